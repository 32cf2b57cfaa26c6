using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Core;

/// <summary>
/// The composition root: starts every service in order, drives the per-frame refreshes,
/// saves on focus loss, pause and quit, and offers the static shortcuts every screen uses.
/// Each subsystem adds its shortcuts in a partial file of its own (MainController.*.cs).
/// </summary>
public sealed partial class MainController : IGameApplication
{
    /// <summary>The local clock every rule reads; tests replace it.</summary>
    public static IGameClock Clock { get; set; } = new SystemGameClock();

    /// <summary>The one random source; --seed and tests fix it.</summary>
    public static GameRandom Rand { get; set; } = new();

    /// <summary>The running stage, once a host started the controller.</summary>
    public static Stage? CurStage { get; private set; }

    /// <summary>Forgets every manager, record and subscription, for a fresh world in tests.</summary>
    public static void ResetWorld(IGameClock clock, int seed)
    {
        SingletonRegistry.ResetAll();
        Clock = clock;
        Rand = new GameRandom(seed);
        CurStage = null;
        ResetHooks?.Invoke();
    }

    /// <summary>Static state outside singletons registers its own reset here.</summary>
    public static event Action? ResetHooks;

    public void Start(Stage stage)
    {
        CurStage = stage;
        // TODO(controller): the start-up sequence.
    }

    public void Frame(float deltaTime)
    {
        // TODO(controller): timer tick and per-frame refreshes.
    }

    public void OnFocusChanged(bool focused) { }

    public void OnPauseChanged(bool paused) { }

    public void OnQuit() { }
}

using System.Numerics;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Hosting;

/// <summary>
/// The engine on headless backends at a fixed step per frame, for tests, --headless and
/// benchmarks. Everything is bounded by frames, never by wall-clock time: a test that
/// waits for something names how many frames it may take.
/// </summary>
public sealed class HeadlessHost
{
    private readonly ScriptedInput input = new();

    /// <summary>A host on the headless backends; a real text backend may be passed for measuring texts.</summary>
    public HeadlessHost(IGameApplication? application = null, string? assetRoot = null, ITextBackend? text = null,
        float step = 1f / 60f, string culture = "en-US", string dataDirectory = "")
        : this(HeadlessBackends.Create(assetRoot ?? AssetRootLocator.Find(), text, dataDirectory, culture), application, step)
    {
    }

    /// <summary>A host on chosen backends; the input backend is always replaced by the scripted one.</summary>
    public HeadlessHost(EngineBackends backends, IGameApplication? application = null, float step = 1f / 60f)
    {
        Step = step > 0 && float.IsFinite(step) ? step : 1f / 60f;
        Backends = backends with { Input = input };
        Stage = new Stage(Backends);
        if (application is not null) Start(application);
    }

    public Stage Stage { get; }
    public EngineBackends Backends { get; }

    /// <summary>The pointer, wheel, text and keys the next frame will see.</summary>
    public ScriptedInput Input => input;

    /// <summary>The platform when it is the headless one (culture, opened URLs, quit requests).</summary>
    public HeadlessPlatform? Platform => Backends.Platform as HeadlessPlatform;

    /// <summary>Seconds of frame time per frame.</summary>
    public float Step { get; }

    public IGameApplication? Application { get; private set; }

    /// <summary>Frames run by this host so far.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Moves the game's wall clock (card regeneration, daily refresh); the game installs
    /// it, because the engine knows no clock but its frame clock.
    /// </summary>
    public Action<TimeSpan>? ClockHook { get; set; }

    /// <summary>Starts an application on this host's stage (once).</summary>
    public void Start(IGameApplication application)
    {
        if (Application is not null)
        {
            Log.Error($"headless host already runs {Application.GetType().Name}; {application.GetType().Name} not started");
            return;
        }
        Application = application;
        application.Start(Stage);
    }

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void RunFrames(int count = 1)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of frame time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(MathF.Max(0, seconds) / Step - 1e-4f));

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, checking before each frame, at
    /// most <paramref name="maxFrames"/> frames. Returns whether it became true.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>
    /// Presses and releases the pointer at the centre of the node at <paramref name="path"/>
    /// (from the canvas root) over three frames: move there, press, release. Returns false
    /// (logged) when there is no active node at that path.
    /// </summary>
    public bool Click(string path)
    {
        var node = Stage.Root.Find(path);
        if (node is null || !node.ActiveInHierarchy)
        {
            Log.Error(node is null ? $"headless click: no node at '{path}'" : $"headless click: '{path}' is not active");
            return false;
        }
        ClickAt(CanvasCenterOf(node));
        return true;
    }

    /// <summary>Moves the pointer to a canvas point (origin centre, y up), presses, then releases, one frame each.</summary>
    public void ClickAt(Vector2 canvasPoint)
    {
        input.PointerDown = false;
        input.PointerPosition = canvasPoint;
        RunFrame();
        input.PointerDown = true;
        RunFrame();
        input.PointerDown = false;
        RunFrame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over <paramref name="frames"/> frames, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        input.PointerDown = false;
        input.PointerPosition = from;
        RunFrame();
        input.PointerDown = true;
        RunFrame();
        for (var i = 1; i <= frames; i++)
        {
            input.PointerPosition = Vector2.Lerp(from, to, (float)i / frames);
            RunFrame();
        }
        input.PointerDown = false;
        RunFrame();
    }

    /// <summary>Moves the pointer without pressing (hover) and runs a frame.</summary>
    public void MovePointer(Vector2 canvasPoint)
    {
        input.PointerPosition = canvasPoint;
        RunFrame();
    }

    /// <summary>Types text into whatever has the keyboard, then runs a frame.</summary>
    public void Type(string text)
    {
        input.Type(text);
        RunFrame();
    }

    /// <summary>Presses one key (a held key's repeat when <paramref name="repeat"/>), then runs a frame.</summary>
    public void Press(EditKey key, bool shift = false, bool repeat = false)
    {
        input.Press(key, shift, repeat);
        RunFrame();
    }

    /// <summary>Moves the game's wall clock through <see cref="ClockHook"/>; logged when no hook is installed.</summary>
    public void AdvanceClock(TimeSpan by)
    {
        if (ClockHook is null)
        {
            Log.Warning("headless host: AdvanceClock called but no clock hook is installed; the clock did not move");
            return;
        }
        ClockHook(by);
    }

    public void SetFocus(bool focused) => Application?.OnFocusChanged(focused);
    public void SetPaused(bool paused) => Application?.OnPauseChanged(paused);
    public void Quit() => Application?.OnQuit();

    /// <summary>The centre of a node's rect in canvas units (origin centre, y up), where a click on it lands.</summary>
    public static Vector2 CanvasCenterOf(Node node) => node.CanvasCenter;

    private void RunFrame()
    {
        Application?.Frame(Step);
        Stage.Step(Step);
        Backends.Renderer.Render(Stage.DrawList);
        Backends.Audio.Update();
        Frames++;
    }
}

using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Assets;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Input;
using TamselBingo.Engine.Rendering;

namespace TamselBingo.Engine.Scene;

/// <summary>
/// One running engine: the canvas root, the frame clock and the per-frame systems. A host
/// (desktop window or headless) creates it with its backends and calls <see cref="Step"/>
/// once per frame. Order within a frame: input, component updates, routines, tweens,
/// end-of-frame routines, layout, draw list.
/// </summary>
public sealed class Stage
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>Longest frame the game ever sees, as mobile engines cap it after a pause.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private readonly List<Component> updatables = [];
    private readonly List<Component> updateBuffer = [];

    public Stage(EngineBackends backends)
    {
        Backends = backends;
        Root = new Node("Canvas") { };
        Root.stage = this;
        Root.SizeDelta = new System.Numerics.Vector2(CanvasWidth, CanvasHeight);
        Clock = new FrameClock();
        Input = new InputSystem(this);
        Tweens = new TweenManager(this);
        Routines = new RoutineScheduler(this);
        Assets = new AssetStore(this);
        DrawList = new DrawList();
    }

    public EngineBackends Backends { get; }
    public Node Root { get; }
    public FrameClock Clock { get; }
    public InputSystem Input { get; }
    public TweenManager Tweens { get; }
    public RoutineScheduler Routines { get; }
    public AssetStore Assets { get; }
    public DrawList DrawList { get; }

    /// <summary>
    /// False when nothing will ever be drawn (a simulation run headless): each frame then
    /// skips building the draw list. A screenshot or test builds it itself when it needs it.
    /// </summary>
    public bool BuildsDrawList { get; set; } = true;

    /// <summary>BCP 47 hint ("ja", "zh-TW") for every label that sets none; null lets each text decide.</summary>
    public string? TextLanguage { get; set; }

    /// <summary>World units per canvas unit; world / CanvasScale is the canvas-local position.</summary>
    public float CanvasScale
    {
        get => canvasScale;
        set
        {
            if (canvasScale == value) return;
            canvasScale = value;
            // Every world matrix hangs off the root's scale.
            Root.Touch();
        }
    }

    private float canvasScale = 1f;

    /// <summary>Bumped by every transform or tree change; nodes recompute their layout when it moved.</summary>
    public long LayoutVersion { get; internal set; }

    /// <summary>Runs before component updates each frame (the game's controller hooks in here).</summary>
    public event Action<float>? BeforeUpdate;

    /// <summary>Advances one frame by <paramref name="unscaledDelta"/> seconds (capped) and builds the draw list, unless told not to.</summary>
    public void Step(float unscaledDelta)
    {
        Clock.Advance(MathF.Min(MathF.Max(unscaledDelta, 0f), MaxDeltaTime));
        Assets.PumpUploads();
        Input.Process();
        BeforeUpdate?.Invoke(Clock.DeltaTime);

        updateBuffer.Clear();
        updateBuffer.AddRange(updatables);
        foreach (var c in updateBuffer)
            if (c.IsActiveAndEnabled) c.Update(Clock.DeltaTime);

        Routines.Tick();
        Tweens.Tick();
        Routines.TickEndOfFrame();
        LayoutPass.Run(Root);
        if (BuildsDrawList) DrawList.Build(this);
    }

    internal void OnComponentEnabled(Component c) => updatables.Add(c);

    internal void OnComponentDisabled(Component c)
    {
        updatables.Remove(c);
        Routines.StopAllOwnedBy(c);
    }

    internal void OnNodeDestroyed(Node node) => Tweens.KillTarget(node);
}

using System.Numerics;
using TamselBingo.Engine.Rendering;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Animation;

/// <summary>Receives the animation events that have no handler registered by name.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}

/// <summary>
/// Plays an animator controller on its node: one current state whose clip keys the
/// properties of nodes found by path below this node, leaving by transitions on bool and
/// trigger parameters and exit times. Time is walked in order, so every event between two
/// frames fires (a looping clip that wraps fires the events of both passes), and a long
/// frame carries its leftover time across the transitions it passes. Enabling the node
/// starts over in the default state; disabling it resets the parameters. A clip that has
/// finished stops writing, so code may move its nodes afterwards.
/// </summary>
public sealed class Animator : Component
{
    private const int MaxStepsPerFrame = 16;

    private AnimatorControllerData? data;
    private AnimatorController? controller;
    private bool[] values = [];
    private int current = -1;
    private float time;
    private float lastSampled = float.NaN;
    private bool eventsFromStart;
    private bool finishedFired;
    private int epoch;
    private Dictionary<CompiledClip, Binding[]> bindings = [];
    private Dictionary<string, Action> handlers = new(StringComparer.Ordinal);
    private HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>The controller played; setting it (re)starts in its default state.</summary>
    public AnimatorControllerData? Controller
    {
        get => data;
        set
        {
            data = value;
            controller = value is null ? null : new AnimatorController(value);
            bindings = [];
            current = -1;
            ResetParameters();
            if (IsActiveAndEnabled) EnterDefault();
        }
    }

    /// <summary>Plays on real frame time, so it keeps moving while the game's time is paused.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Playback rate of every state.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value >= 0f ? value : 1f;
    }
    private float speed = 1f;

    /// <summary>Finds a sprite key ("Atlas/Name"); by default the stage's asset store.</summary>
    public Func<string, Sprite?>? SpriteResolver { get; set; }

    /// <summary>Gets the events no handler is registered for.</summary>
    public IAnimationEventReceiver? Receiver { get; set; }

    /// <summary>Raised with the state's name when a non-looping state's clip reaches its end.</summary>
    public event Action<string>? StateFinished;

    /// <summary>Name of the current state, or null without a controller.</summary>
    public string? CurrentStateName => current >= 0 ? controller!.States[current].Name : null;

    public bool IsInState(string state) => CurrentStateName == state;

    /// <summary>Time in the current state in passes of its clip (1 = one pass; a state without a clip reads 1).</summary>
    public float GetCurrentStateNormalizedTime()
    {
        if (current < 0) return 0f;
        var len = controller!.States[current].Length;
        return len > 0f ? time / len : 1f;
    }

    /// <summary>Maps event names to handlers; later registrations of a name replace earlier ones.</summary>
    public void RegisterEvents(IReadOnlyDictionary<string, Action> table)
    {
        foreach (var (name, action) in table) RegisterEvent(name, action);
    }

    public void RegisterEvent(string name, Action action)
    {
        if (string.IsNullOrEmpty(name) || action is null)
        {
            Log.Warning($"animator on {Node}: an event handler needs a name and an action");
            return;
        }
        handlers[name] = action;
    }

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, true, "SetTrigger");

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, false, "ResetTrigger");

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value, "SetBool");

    public bool GetBool(string name) =>
        controller is not null && controller.ParameterIndex.TryGetValue(name, out var i) && values[i];

    /// <summary>Jumps to <paramref name="state"/> at a normalised time (0 = its start), whatever the transitions say.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (controller is null || !controller.StateIndex.TryGetValue(state ?? "", out var index))
        {
            Log.Warning($"animator on {Node}: Play('{state}') ignored: no such state in '{controller?.Name ?? "no controller"}'");
            return;
        }
        Enter(index, float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f);
    }

    protected override void OnEnable()
    {
        if (controller is not null) EnterDefault();
    }

    protected override void OnDisable() => ResetParameters();

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        // The copy plays on its own: fresh parameters, bindings to its own nodes, and none
        // of this animator's runtime handlers.
        var a = (Animator)copy;
        a.values = (bool[])values.Clone();
        a.current = -1;
        a.bindings = [];
        a.handlers = new Dictionary<string, Action>(StringComparer.Ordinal);
        a.reported = new HashSet<string>(StringComparer.Ordinal);
        a.Receiver = null;
        a.StateFinished = null;
    }

    public override void Update(float deltaTime)
    {
        if (controller is null || current < 0) return;
        var dt = UnscaledTime ? Stage?.Clock.UnscaledDeltaTime ?? deltaTime : deltaTime;
        Advance(dt * speed);
    }

    /// <summary>Moves the animator on by <paramref name="seconds"/> (already scaled), walking every event and transition on the way.</summary>
    public void Advance(float seconds)
    {
        if (controller is null || current < 0 || !float.IsFinite(seconds) || seconds < 0f) return;
        var remaining = seconds;
        for (var step = 0; step < MaxStepsPerFrame; step++)
        {
            if (!IsActiveAndEnabled || current < 0) return;
            if (TryTransition()) continue;
            var state = controller.States[current];
            var rate = state.Speed;
            if (remaining <= 0f || rate <= 0f) return;
            var len = state.Length;
            // Stop at the first exit time that would let a transition go, so the rest of
            // the frame plays in the state it leads to.
            var slice = remaining;
            var exitAt = float.NaN;
            ExitLimit(controller.AnyState, len, rate, ref slice, ref exitAt);
            ExitLimit(state.Transitions, len, rate, ref slice, ref exitAt);
            var target = float.IsNaN(exitAt) ? time + slice * rate : exitAt;
            remaining -= slice;
            if (!MoveTime(target)) continue;
            if (remaining <= 0f && float.IsNaN(exitAt))
            {
                TryTransition();
                return;
            }
        }
        if (reported.Add("\u0001loop"))
            Log.Warning($"animator on {Node}: more than {MaxStepsPerFrame} transitions in one frame in '{controller.Name}'; the rest waits for the next frame");
    }

    private void ExitLimit(CompiledTransition[] transitions, float len, float rate, ref float slice, ref float exitAt)
    {
        foreach (var t in transitions)
        {
            if (!t.HasExitTime || !ConditionsHold(t)) continue;
            var at = t.ExitTime * len;
            if (time >= at) continue;
            var need = (at - time) / rate;
            if (need <= slice)
            {
                slice = need;
                exitAt = float.IsNaN(exitAt) ? at : MathF.Min(exitAt, at);
            }
        }
    }

    private bool TryTransition()
    {
        var c = controller!;
        var len = c.States[current].Length;
        foreach (var t in c.AnyState)
        {
            if (t.To == current && !t.CanTransitionToSelf) continue;
            if (Take(t, len)) return true;
        }
        foreach (var t in c.States[current].Transitions)
            if (Take(t, len)) return true;
        return false;
    }

    private bool Take(CompiledTransition t, float len)
    {
        if (t.HasExitTime && time < t.ExitTime * len) return false;
        if (!ConditionsHold(t)) return false;
        foreach (var (p, _) in t.Conditions)
            if (controller!.ParameterTypes[p] == AnimatorParameterType.Trigger) values[p] = false;
        Enter(t.To, 0f);
        return true;
    }

    private bool ConditionsHold(CompiledTransition t)
    {
        foreach (var (p, mode) in t.Conditions)
        {
            var v = values[p];
            var isTrigger = controller!.ParameterTypes[p] == AnimatorParameterType.Trigger;
            if (mode == AnimatorConditionMode.If ? !v : v || isTrigger) return false;
        }
        return true;
    }

    private void EnterDefault()
    {
        if (controller!.DefaultState >= 0) Enter(controller.DefaultState, 0f);
        else Log.Warning($"animator on {Node}: controller '{controller.Name}' has no states");
    }

    private void Enter(int index, float normalizedTime)
    {
        current = index;
        epoch++;
        time = normalizedTime * controller!.States[index].Length;
        lastSampled = float.NaN;
        eventsFromStart = true;
        finishedFired = false;
        Sample();
    }

    // Moves the state's time to `target`, firing the events crossed and sampling the
    // pose. False when a handler switched state or turned the animator off meanwhile.
    private bool MoveTime(float target)
    {
        var state = controller!.States[current];
        var clip = state.Clip;
        var from = time;
        var inclusive = eventsFromStart;
        time = target;
        eventsFromStart = false;
        var myEpoch = epoch;
        if (clip is not null && !FireEvents(clip, from, target, inclusive, myEpoch)) return false;
        Sample();
        if (clip is not null && !clip.Loop && !finishedFired && time >= clip.Length)
        {
            finishedFired = true;
            try { StateFinished?.Invoke(state.Name); }
            catch (Exception e) { Log.Error($"animator on {Node}: StateFinished handler for '{state.Name}' threw {e.GetType().Name}: {e.Message}"); }
            if (epoch != myEpoch || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    private bool FireEvents(CompiledClip clip, float from, float to, bool inclusive, int myEpoch)
    {
        var times = clip.EventTimes;
        if (times.Length == 0) return true;
        var len = clip.Length;
        if (!clip.Loop || len <= 0f)
        {
            return FireRange(clip, from, MathF.Min(to, len), inclusive, myEpoch);
        }
        var firstPass = MathF.Floor(from / len);
        var lastPass = MathF.Floor(to / len);
        // A pass begins inclusive of its start, except the one already under way.
        for (var k = firstPass; k <= lastPass && k < firstPass + 64; k++)
        {
            var lo = k == firstPass ? from - k * len : 0f;
            var hi = k == lastPass ? to - k * len : len;
            if (!FireRange(clip, lo, hi, k == firstPass ? inclusive : true, myEpoch)) return false;
        }
        return true;
    }

    private bool FireRange(CompiledClip clip, float lo, float hi, bool inclusive, int myEpoch)
    {
        var times = clip.EventTimes;
        for (var i = 0; i < times.Length; i++)
        {
            var t = times[i];
            if (t > hi) break;
            if (t < lo || (t == lo && !inclusive)) continue;
            Dispatch(clip.EventNames[i]);
            if (epoch != myEpoch || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    private void Dispatch(string name)
    {
        try
        {
            if (handlers.TryGetValue(name, out var action)) action();
            else if (Receiver is not null) Receiver.OnAnimationEvent(name);
            else if (reported.Add("event:" + name))
                Log.Warning($"animator on {Node}: event '{name}' has no handler");
        }
        catch (Exception e)
        {
            Log.Error($"animator on {Node}: event '{name}' handler threw {e.GetType().Name}: {e.Message}");
        }
    }

    private void Sample()
    {
        var clip = controller!.States[current].Clip;
        if (clip is null || clip.Curves.Length == 0) return;
        var len = clip.Length;
        var t = clip.Loop && len > 0f ? time % len : MathF.Min(time, len);
        if (clip.Loop && len > 0f && t == 0f && time > 0f) t = len;
        if (t == lastSampled) return;
        lastSampled = t;
        if (!bindings.TryGetValue(clip, out var bound))
        {
            bound = Bind(clip);
            bindings[clip] = bound;
        }
        foreach (var b in bound) b.Apply(t);
    }

    private Binding[] Bind(CompiledClip clip)
    {
        var result = new List<Binding>(clip.Curves.Length);
        foreach (var curve in clip.Curves)
        {
            var node = curve.Path.Length == 0 ? Node : Node.Find(curve.Path);
            if (node is null)
            {
                Log.Warning($"animator on {Node}: clip '{clip.Name}' finds no node at '{curve.Path}'; that curve is skipped");
                continue;
            }
            Component? widget = null;
            if (curve.Property == AnimatedProperty.Alpha)
            {
                widget = (Component?)node.GetComponent<CanvasGroup>() ?? node.GetComponent<Graphic>();
                if (widget is null)
                {
                    Log.Warning($"animator on {Node}: clip '{clip.Name}' fades {node}, which has no canvas group or graphic; skipped");
                    continue;
                }
            }
            Sprite?[]? sprites = null;
            if (curve.Property == AnimatedProperty.Sprite)
            {
                widget = node.GetComponent<Image>();
                if (widget is null)
                {
                    Log.Warning($"animator on {Node}: clip '{clip.Name}' sets a sprite on {node}, which has no image; skipped");
                    continue;
                }
                sprites = curve.Sprites.Select(ResolveSprite).ToArray();
            }
            result.Add(new Binding(curve, node, widget, sprites));
        }
        return result.ToArray();
    }

    private Sprite? ResolveSprite(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (SpriteResolver is not null) return SpriteResolver(key);
        var slash = key.LastIndexOf('/');
        if (slash <= 0 || Stage is null)
        {
            Log.Warning($"animator on {Node}: sprite key '{key}' is not \"Atlas/Name\"");
            return null;
        }
        return Stage.Assets.GetSprite(key[..slash], key[(slash + 1)..]);
    }

    private void ResetParameters()
    {
        values = controller is null ? [] : (bool[])controller.ParameterDefaults.Clone();
    }

    private void Set(string name, AnimatorParameterType type, bool value, string what)
    {
        if (controller is null || !controller.ParameterIndex.TryGetValue(name ?? "", out var i))
        {
            Log.Warning($"animator on {Node}: {what}('{name}') ignored: no such parameter in '{controller?.Name ?? "no controller"}'");
            return;
        }
        if (controller.ParameterTypes[i] != type)
        {
            Log.Warning($"animator on {Node}: {what}('{name}') ignored: '{name}' is a {controller.ParameterTypes[i]}");
            return;
        }
        values[i] = value;
    }

    /// <summary>One curve tied to the node (and widget) it drives.</summary>
    private sealed class Binding(CompiledCurve curve, Node node, Component? widget, Sprite?[]? sprites)
    {
        public void Apply(float t)
        {
            if (node.IsDestroyed) return;
            var i = curve.Locate(t, out var blend);
            var j = Math.Min(i + 1, curve.Times.Length - 1);
            var x = curve.Xs[i] + (curve.Xs[j] - curve.Xs[i]) * blend;
            var y = curve.Ys[i] + (curve.Ys[j] - curve.Ys[i]) * blend;
            switch (curve.Property)
            {
                case AnimatedProperty.LocalPosition:
                    node.LocalPosition = new Vector2(x, curve.HasY ? y : node.LocalPosition.Y);
                    break;
                case AnimatedProperty.AnchoredPosition:
                    node.AnchoredPosition = new Vector2(x, curve.HasY ? y : node.AnchoredPosition.Y);
                    break;
                case AnimatedProperty.Scale:
                    node.LocalScale = new Vector2(x, y);
                    break;
                case AnimatedProperty.Rotation:
                    node.LocalRotation = x;
                    break;
                case AnimatedProperty.Alpha:
                    if (widget is CanvasGroup g) g.Alpha = x;
                    else if (widget is Graphic gr) gr.Color = gr.Color.WithAlpha(x);
                    break;
                case AnimatedProperty.Active:
                    node.SetActive(curve.Xs[i] != 0f);
                    break;
                case AnimatedProperty.Sprite:
                    if (widget is Image image && sprites![i] is { } sprite) image.Sprite = sprite;
                    break;
            }
        }
    }
}

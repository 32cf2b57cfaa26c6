using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Animation;

/// <summary>How a looping tween starts each pass.</summary>
public enum LoopType
{
    /// <summary>Each pass plays from the start again.</summary>
    Restart,

    /// <summary>Passes alternate forwards and backwards.</summary>
    Yoyo,

    /// <summary>Each pass goes on from where the last ended by the same change (a sequence restarts instead).</summary>
    Incremental,
}

/// <summary>Which parts of a target a tween writes; two running tweens that share a bit would fight.</summary>
[Flags]
public enum TweenChannel
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    Position = PositionX | PositionY,
    Scale = 4,
    Rotation = 8,
    Color = 16,
    Fill = 32,
    Size = 64,
}

/// <summary>
/// A timed change: a property tween, a delayed call or a sequence. Its value is computed
/// from the time elapsed (from + (to - from) * ease(t)), so jumping anywhere, or to the
/// end, gives the same result as playing there. Starting values are read when the tween
/// starts (after its delay). A tween is used once: when it completes or is killed it is
/// dead for good. Callbacks are added, never replaced; OnComplete runs at most once, and
/// OnKill runs once when the tween dies for any reason.
/// <para>
/// Overriding: when a tween that writes a channel of a target starts, every other
/// top-level tween already playing on an overlapping channel of the same target is killed
/// (OnKill runs, OnComplete does not). The tween that starts last wins, so of two made in
/// the same frame the later one does, and a delayed one takes over when its delay ends.
/// Tweens nested in a sequence are never killed this way; they belong to their sequence.
/// </para>
/// </summary>
public abstract class Tween
{
    private double elapsed;
    private int renderedLoop = -1;
    private bool started;
    private bool completed;
    private bool killed;
    private bool playing = true;
    private bool targetLost;
    private Action? onComplete;
    private Action? onKill;
    private Action? onUpdate;
    private Action? onStart;

    private protected Tween(float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
        {
            Log.Warning($"tween duration {duration} is not a time; it ends at once");
            duration = 0f;
        }
        Duration = duration;
    }

    internal TweenManager? Manager { get; set; }

    /// <summary>The sequence this tween plays in, if any; it then follows that sequence's time.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>What this tween animates (a node or widget), used by kill-by-target and overriding.</summary>
    public object? Target { get; internal set; }

    public TweenChannel Channel { get; internal set; }

    /// <summary>Length of one pass in seconds.</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; internal set; }
    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>Number of passes; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Runs on real frame time, unaffected by the clock's time scale.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>The end value is taken as a change from the starting value.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>Total playing time after the delay; infinite for an endless loop.</summary>
    public double FullDuration => Duration <= 0f ? 0 : Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !killed;

    public bool IsPlaying => playing && !killed;

    /// <summary>True once the tween reached its end (it may have been killed right after).</summary>
    public bool IsComplete => completed;

    /// <summary>Seconds played since the delay ended.</summary>
    public double Position => Math.Max(0, elapsed - Delay);

    internal bool HasStarted => started;

    internal bool HasAdvanced => elapsed > 0 || started;

    internal void AddOnComplete(Action a) => onComplete += a;
    internal void AddOnKill(Action a) => onKill += a;
    internal void AddOnUpdate(Action a) => onUpdate += a;
    internal void AddOnStart(Action a) => onStart += a;

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (Parent is not null)
        {
            Log.Warning("Kill ignored: a tween inside a sequence lives and dies with its sequence");
            return;
        }
        if (complete) Complete();
        else Die();
    }

    /// <summary>Jumps to the end, completes and dies. An endless loop ends at the end of its current pass.</summary>
    public void Complete()
    {
        if (killed) return;
        if (Parent is not null)
        {
            Log.Warning("Complete ignored: a tween inside a sequence lives and dies with its sequence");
            return;
        }
        var full = FullDuration;
        if (double.IsPositiveInfinity(full))
        {
            var pass = Math.Floor(Position / Duration) + 1;
            full = pass * Duration;
        }
        elapsed = Delay + full;
        RenderAt(full, endOfPass: true);
        if (targetLost)
        {
            Die();
            return;
        }
        Invoke(onUpdate, "OnUpdate");
        Finish();
    }

    /// <summary>Moves the tween to <paramref name="position"/> seconds after its delay (paused or not); at or past the end it completes.</summary>
    public void Goto(double position)
    {
        if (killed) return;
        if (Parent is not null)
        {
            Log.Warning("Goto ignored: a tween inside a sequence lives and dies with its sequence");
            return;
        }
        elapsed = Delay + (double.IsFinite(position) ? Math.Max(0, position) : 0);
        Show();
    }

    public void Pause() => playing = false;
    public void Play() => playing = true;

    /// <summary>Advances a top-level tween by one frame's time.</summary>
    internal void Advance(float dt)
    {
        if (killed || !playing) return;
        elapsed += dt;
        Show();
    }

    // Shows a top-level tween at its elapsed time, completing it at the end.
    private void Show()
    {
        if (elapsed < Delay) return;
        var pos = elapsed - Delay;
        var full = FullDuration;
        var done = pos >= full;
        RenderAt(done ? full : pos);
        if (targetLost)
        {
            // What it animates is gone: die quietly, as if killed with its target.
            Die();
            return;
        }
        if (killed) return;
        Invoke(onUpdate, "OnUpdate");
        if (done && !killed) Finish();
    }

    /// <summary>Shows the tween at <paramref name="local"/> seconds of its slot in a sequence (its delay included).</summary>
    internal void RenderNested(double local)
    {
        if (killed) return;
        var pos = local - Delay;
        if (pos < 0)
        {
            if (!started) return;
            pos = 0;
        }
        elapsed = local;
        var full = FullDuration;
        RenderAt(Math.Min(pos, full));
        Invoke(onUpdate, "OnUpdate");
        if (pos >= full && !completed)
        {
            completed = true;
            Invoke(onComplete, "OnComplete");
        }
    }

    /// <summary>Kills a nested tween along with its sequence.</summary>
    internal void DieWithParent() => Die();

    // With endOfPass, a position on a pass boundary shows the end of the pass before it
    // rather than the start of the next (an endless loop completed between passes).
    private void RenderAt(double position, bool endOfPass = false)
    {
        if (!started)
        {
            started = true;
            Manager?.OnTweenStarting(this);
            Startup();
            Invoke(onStart, "OnStart");
        }
        int loop;
        float t;
        if (Duration <= 0f)
        {
            loop = Loops > 0 ? Loops - 1 : 0;
            t = 1f;
        }
        else
        {
            var l = Math.Floor(position / Duration);
            var local = position - l * Duration;
            loop = l >= int.MaxValue ? int.MaxValue - 1 : (int)l;
            if ((Loops >= 0 && loop >= Loops) || (endOfPass && loop > 0 && local <= 0))
            {
                loop = Loops >= 0 ? Math.Min(loop, Loops) - 1 : loop - 1;
                local = Duration;
            }
            t = (float)(local / Duration);
        }
        // Finish the passes left behind since the last frame, so a sequence's callbacks in
        // them still run (bounded, for a tiny pass in a long frame).
        var fromLoop = Math.Max(renderedLoop, 0);
        if (loop > fromLoop)
        {
            var until = Math.Min(loop, fromLoop + 64);
            for (var l = fromLoop; l < until; l++)
            {
                ApplyPass(l, 1f);
                if (LoopType != LoopType.Yoyo) BeginPass(l + 1);
            }
        }
        renderedLoop = loop;
        ApplyPass(loop, t);
    }

    private void ApplyPass(int loop, float t)
    {
        var backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        Apply(Ease.Evaluate(backwards ? 1f - t : t), loop);
    }

    private void Finish()
    {
        if (!completed)
        {
            completed = true;
            Invoke(onComplete, "OnComplete");
        }
        Die();
    }

    private void Die()
    {
        if (killed) return;
        killed = true;
        OnDied();
        Invoke(onKill, "OnKill");
        onComplete = null;
        onUpdate = null;
        onStart = null;
        onKill = null;
    }

    private protected void MarkTargetLost()
    {
        var root = this;
        while (root.Parent is not null) root = root.Parent;
        root.targetLost = true;
    }

    /// <summary>Reads the starting values; runs once, when the tween first plays.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the tween at eased progress <paramref name="progress"/> of pass <paramref name="loop"/>.</summary>
    private protected abstract void Apply(float progress, int loop);

    /// <summary>Called when a restarting pass begins.</summary>
    private protected virtual void BeginPass(int loop) { }

    private protected virtual void OnDied() { }

    private protected static void Invoke(Action? callback, string what)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"tween {what} callback threw {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>True when the target is a node (or a widget on a node) that was destroyed.</summary>
    private protected static bool IsGone(object? target) => target switch
    {
        Node n => n.IsDestroyed,
        Component c => c.Node is null || c.Node.IsDestroyed,
        _ => false,
    };
}

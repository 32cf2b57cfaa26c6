using System.Numerics;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Animation;

/// <summary>
/// Creates the stage's tweens and runs every live one once per frame (after routines), on
/// scaled or unscaled frame time as each asks. A tween created during this pass first
/// moves in the next frame. A tween whose setter or callback throws is logged and
/// killed; the others go on.
/// </summary>
public sealed class TweenManager
{
    private readonly Stage stage;
    private readonly List<Tween> tweens = [];

    public TweenManager(Stage stage) => this.stage = stage;

    /// <summary>Live top-level tweens (sequences count once).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in tweens) if (t.IsActive && t.Parent is null) n++;
            return n;
        }
    }

    /// <summary>Tweens a float through a getter and a setter.</summary>
    public Tweener<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Register(new Tweener<float>(getter, setter, to, duration, TweenMaths.Float));

    /// <summary>Tweens an int through a getter and a setter (rounded to the nearest).</summary>
    public Tweener<int> To(Func<int> getter, Action<int> setter, int to, float duration) =>
        Register(new Tweener<int>(getter, setter, to, duration, TweenMaths.Int));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Register(new Tweener<Vector2>(getter, setter, to, duration, TweenMaths.Vector2));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Register(new Tweener<Color>(getter, setter, to, duration, TweenMaths.Color));

    /// <summary>A float running from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onStep"/> every frame.</summary>
    public Tweener<float> Value(float from, float to, float duration, Action<float> onStep) =>
        Register(new Tweener<float>(from, to, onStep, duration, TweenMaths.Float));

    /// <summary>An int counting from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onStep"/> every frame.</summary>
    public Tweener<int> Value(int from, int to, float duration, Action<int> onStep) =>
        Register(new Tweener<int>(from, to, onStep, duration, TweenMaths.Int));

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>; killing the returned tween cancels it.</summary>
    public Tween DelayedCall(float seconds, Action action, bool unscaled = false)
    {
        var t = Register(new IntervalTween(seconds));
        t.IsUnscaled = unscaled;
        if (action is null) Log.Warning("DelayedCall without an action only waits");
        else t.AddOnComplete(action);
        return t;
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and the rest.</summary>
    public Sequence Sequence() => Register(new Sequence());

    /// <summary>Kills every live tween of <paramref name="target"/> (and of the widgets on it, for a node).</summary>
    public int KillTarget(object target, bool complete = false)
    {
        if (target is null) return 0;
        var n = 0;
        var count = tweens.Count;
        for (var i = 0; i < count && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.Parent is not null || !Belongs(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>True when a live tween animates <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in tweens)
            if (t.IsActive && t.Parent is null && Belongs(t.Target, target)) return true;
        return false;
    }

    /// <summary>Kills every live tween.</summary>
    public void KillAll(bool complete = false)
    {
        var count = tweens.Count;
        for (var i = 0; i < count && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && t.Parent is null) t.Kill(complete);
        }
    }

    internal T Register<T>(T tween) where T : Tween
    {
        tween.Manager = this;
        tweens.Add(tween);
        return tween;
    }

    internal void Tick()
    {
        var clock = stage.Clock;
        var dt = clock.DeltaTime;
        var udt = clock.UnscaledDeltaTime;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.Parent is not null) continue;
            try
            {
                t.Advance(t.IsUnscaled ? udt : dt);
            }
            catch (Exception e)
            {
                Log.Error($"tween on {t.Target?.ToString() ?? "no target"} killed: it threw {e.GetType().Name}: {e.Message}");
                t.Kill();
            }
        }
        var w = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && t.Parent is null) tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    // The tween that starts last on a channel wins: the ones already playing there die
    // before it writes anything. One still waiting out its delay takes over when it starts.
    internal void OnTweenStarting(Tween starting)
    {
        if (starting.Channel == TweenChannel.None || starting.Target is null) return;
        var count = tweens.Count;
        for (var i = 0; i < count && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t == starting || !t.IsActive || !t.HasStarted || t.Parent is not null) continue;
            if ((t.Channel & starting.Channel) == 0 || !ReferenceEquals(t.Target, starting.Target)) continue;
            if (IsAncestor(t, starting)) continue;
            t.Kill();
        }
    }

    private static bool IsAncestor(Tween candidate, Tween tween)
    {
        for (var p = tween.Parent; p is not null; p = p.Parent)
            if (p == candidate) return true;
        return false;
    }

    private static bool Belongs(object? tweenTarget, object target) =>
        ReferenceEquals(tweenTarget, target) || (target is Node node && tweenTarget is Component c && c.Node == node);
}

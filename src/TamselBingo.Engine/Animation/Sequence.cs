namespace TamselBingo.Engine.Animation;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline and played as one tween.
/// Build it before it first plays; a tween put in a sequence follows the sequence's time
/// and cannot be controlled on its own. Callbacks run whenever the playhead crosses their
/// time (also backwards in a yoyo pass, and when the sequence is completed at once).
/// Incremental loops of a sequence restart.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = [];
    private readonly List<CallbackEntry> callbacks = [];
    private float lastStart;
    private float lastU = -1f;

    internal Sequence() : base(0f) => Ease = Ease.Linear;

    /// <summary>Puts <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Add(Duration, tween);

    /// <summary>Plays <paramref name="tween"/> together with the item added last.</summary>
    public Sequence Join(Tween tween) => Add(lastStart, tween);

    /// <summary>Plays <paramref name="tween"/> from <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween) => Add(atTime, tween);

    /// <summary>Adds an empty stretch at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange("AppendInterval")) return this;
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Log.Warning($"Sequence.AppendInterval ignored: {seconds} is not a length of time");
            return this;
        }
        lastStart = Duration;
        Duration += seconds;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the playhead reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Runs <paramref name="callback"/> when the playhead reaches <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (!CanChange("InsertCallback")) return this;
        if (callback is null || !float.IsFinite(atTime) || atTime < 0f)
        {
            Log.Warning($"Sequence.InsertCallback ignored: needs a callback and a time from 0 on (got {atTime})");
            return this;
        }
        callbacks.Add(new CallbackEntry(atTime, callback));
        lastStart = atTime;
        if (atTime > Duration) Duration = atTime;
        return this;
    }

    private Sequence Add(float atTime, Tween tween)
    {
        if (!CanChange("adding a tween")) return this;
        if (tween is null || tween == this || tween.Parent is not null || !tween.IsActive || tween.HasAdvanced || Contains(tween, this))
        {
            Log.Warning("Sequence: tween not added; it must be new, alive and in no other sequence");
            return this;
        }
        if (!float.IsFinite(atTime) || atTime < 0f)
        {
            Log.Warning($"Sequence: tween not added at {atTime}; times start at 0");
            return this;
        }
        if (tween.Loops < 0)
        {
            Log.Warning("Sequence: an endless tween cannot end inside a sequence; it plays once");
            tween.Loops = 1;
        }
        tween.Parent = this;
        var span = (float)(tween.Delay + tween.FullDuration);
        entries.Add(new Entry(tween, atTime, span));
        lastStart = atTime;
        if (atTime + span > Duration) Duration = atTime + span;
        return this;
    }

    private bool CanChange(string what)
    {
        if (HasStarted || !IsActive || Parent is not null && Parent.HasStarted)
        {
            Log.Warning($"Sequence: {what} ignored; a sequence is built before it plays");
            return false;
        }
        return true;
    }

    private static bool Contains(Tween tween, Sequence seq)
    {
        if (tween is not Sequence s) return false;
        for (Tween? p = seq; p is not null; p = p.Parent)
            if (p == s) return true;
        return false;
    }

    private protected override void Startup() { }

    private protected override void BeginPass(int loop) => lastU = -1f;

    private protected override void Apply(float progress, int loop)
    {
        var u = Math.Clamp(progress, 0f, 1f) * Duration;
        var backwards = u < lastU;
        if (!backwards)
        {
            for (var i = 0; i < entries.Count; i++) RenderEntry(entries[i], u);
        }
        else
        {
            for (var i = entries.Count - 1; i >= 0; i--) RenderEntry(entries[i], u);
        }
        var from = lastU;
        lastU = u;
        for (var i = 0; i < callbacks.Count && IsActive; i++)
        {
            var c = callbacks[i];
            var crossed = backwards ? c.Time >= u && c.Time < from : c.Time > from && c.Time <= u;
            if (crossed) Invoke(c.Callback, "sequence");
        }
    }

    private static void RenderEntry(Entry e, float u)
    {
        var tween = e.Tween;
        if (!tween.HasStarted && u < e.Start + tween.Delay) return;
        var local = Math.Clamp(u - e.Start, 0f, e.Span);
        if (local == e.LastLocal) return;
        e.LastLocal = local;
        tween.RenderNested(local);
    }

    private protected override void OnDied()
    {
        foreach (var e in entries) e.Tween.DieWithParent();
    }

    private sealed class Entry(Tween tween, float start, float span)
    {
        public Tween Tween { get; } = tween;
        public float Start { get; } = start;
        public float Span { get; } = span;
        public float LastLocal { get; set; } = float.NaN;
    }

    private readonly record struct CallbackEntry(float Time, Action Callback);
}

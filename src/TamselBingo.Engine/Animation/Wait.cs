namespace TamselBingo.Engine.Animation;

/// <summary>What a routine waits for before it runs on.</summary>
public enum WaitKind
{
    NextFrame,
    Seconds,
    UnscaledSeconds,
    EndOfFrame,
    Until,
    Routine,
    Tween,
}

/// <summary>
/// One thing a routine yields: the next frame, a time in scaled or unscaled seconds, the
/// end of the frame, a condition, a nested routine, or a tween's end. A value type, so a
/// routine that waits frame after frame allocates nothing.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds = 0f, Func<bool>? predicate = null, IEnumerator<Wait>? nested = null, Tween? tween = null)
    {
        Kind = kind;
        Duration = seconds;
        Predicate = predicate;
        Nested = nested;
        Tween = tween;
    }

    public WaitKind Kind { get; }
    public float Duration { get; }
    public Func<bool>? Predicate { get; }
    public IEnumerator<Wait>? Nested { get; }
    public Tween? Tween { get; }

    /// <summary>Runs on in the next frame's routine pass.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame);

    /// <summary>Runs on at the end of this frame, after tweens have moved (or of the next, when already there).</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>Runs on once this many seconds of scaled time have passed (stops with TimeScale 0).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Runs on once this many seconds of real frame time have passed, whatever the time scale.</summary>
    public static Wait UnscaledSeconds(float seconds) => new(WaitKind.UnscaledSeconds, seconds);

    /// <summary>Checks <paramref name="predicate"/> once a frame from the next frame on and runs on when it is true.</summary>
    public static Wait Until(Func<bool> predicate) => new(WaitKind.Until, predicate: predicate);

    /// <summary>Runs <paramref name="nested"/> at once, and this routine on as soon as it ends.</summary>
    public static Wait Routine(IEnumerator<Wait> nested) => new(WaitKind.Routine, nested: nested);

    /// <summary>Runs on in the first routine pass after <paramref name="tween"/> completed or was killed.</summary>
    public static Wait ForTween(Tween tween) => new(WaitKind.Tween, tween: tween);
}

/// <summary>Names a started routine so it can be stopped; a default handle names none.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal RoutineHandle(RoutineScheduler.Routine routine) => Routine = routine;

    internal RoutineScheduler.Routine? Routine { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning => Routine is { Done: false };

    public bool Equals(RoutineHandle other) => ReferenceEquals(Routine, other.Routine);
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => Routine?.GetHashCode() ?? 0;
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}

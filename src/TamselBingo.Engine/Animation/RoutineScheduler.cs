using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Animation;

/// <summary>
/// Runs component-owned routines across frames. A routine runs at once up to its first
/// wait when started; after that it resumes in <see cref="Tick"/> (after component
/// updates) or, for end-of-frame waits, in <see cref="TickEndOfFrame"/> (after tweens).
/// A wait begun in some frame never ends in that same frame's pass, so a routine started
/// from an update and waiting a frame really skips one. A routine that throws is logged
/// and stopped; the others go on.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Stage stage;
    private readonly List<Routine> routines = [];

    // The last frame whose end-of-frame pass has begun: an end-of-frame wait begun at or
    // after it belongs to the next frame.
    private long endPassFrame = -1;

    public RoutineScheduler(Stage stage) => this.stage = stage;

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in routines) if (!r.Done) n++;
            return n;
        }
    }

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        var routine = new Routine(owner, body);
        routines.Add(routine);
        Advance(routine);
        return new RoutineHandle(routine);
    }

    internal void Stop(RoutineHandle handle)
    {
        if (handle.Routine is { } r) Finish(r);
    }

    internal void Tick()
    {
        var frame = stage.Clock.FrameCount;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.Done || r.WaitKind == WaitKind.EndOfFrame || r.SinceFrame >= frame) continue;
            if (IsOver(r)) Advance(r);
        }
        Compact();
    }

    internal void TickEndOfFrame()
    {
        var frame = stage.Clock.FrameCount;
        endPassFrame = frame;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.Done || r.WaitKind != WaitKind.EndOfFrame || r.ResumeFrame > frame) continue;
            Advance(r);
        }
        Compact();
    }

    internal void StopAllOwnedBy(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) Finish(r);
    }

    private bool IsOver(Routine r)
    {
        var clock = stage.Clock;
        switch (r.WaitKind)
        {
            case WaitKind.Seconds:
                return clock.Time >= r.ResumeTime;
            case WaitKind.UnscaledSeconds:
                return clock.UnscaledTime >= r.ResumeTime;
            case WaitKind.Until:
                try
                {
                    return r.Predicate!();
                }
                catch (Exception e)
                {
                    Log.Error($"routine of {Describe(r.Owner)} stopped: its wait condition threw {e.GetType().Name}: {e.Message}");
                    Finish(r);
                    return false;
                }
            case WaitKind.Tween:
                return r.Tween is not { IsActive: true };
            default:
                return true;
        }
    }

    // Runs the routine from where it waits to its next wait, going into nested routines
    // and straight back out of the ones that end.
    private void Advance(Routine r)
    {
        while (!r.Done)
        {
            var top = r.Stack[^1];
            bool moved;
            r.Running = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                r.Running = false;
                Log.Error($"routine of {Describe(r.Owner)} stopped: it threw {e.GetType().Name}: {e.Message}");
                Finish(r);
                return;
            }
            r.Running = false;
            if (r.Done)
            {
                // Stopped from inside its own body: its bodies can only be closed now.
                DisposeStack(r);
                return;
            }
            if (!moved)
            {
                top.Dispose();
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0) { r.Done = true; return; }
                continue;
            }
            var wait = top.Current;
            if (wait.Kind == WaitKind.Routine)
            {
                if (wait.Nested is null)
                {
                    Log.Warning($"routine of {Describe(r.Owner)} yielded an empty nested routine; it waits a frame instead");
                    Begin(r, Wait.NextFrame);
                    return;
                }
                r.Stack.Add(wait.Nested);
                continue;
            }
            Begin(r, wait);
            return;
        }
    }

    private void Begin(Routine r, Wait wait)
    {
        var clock = stage.Clock;
        var kind = wait.Kind;
        if (kind == WaitKind.Until && wait.Predicate is null)
        {
            Log.Warning($"routine of {Describe(r.Owner)} waited until an empty condition; it waits a frame instead");
            kind = WaitKind.NextFrame;
        }
        var seconds = float.IsFinite(wait.Duration) ? wait.Duration : 0f;
        if (!float.IsFinite(wait.Duration))
            Log.Warning($"routine of {Describe(r.Owner)} waited {wait.Duration} seconds; it waits a frame instead");
        r.WaitKind = kind;
        r.SinceFrame = clock.FrameCount;
        r.Predicate = wait.Predicate;
        r.Tween = wait.Tween;
        // A hair of slack so sixty steps of 1/60 s count as one second.
        r.ResumeTime = kind switch
        {
            WaitKind.Seconds => clock.Time + seconds - 1e-6,
            WaitKind.UnscaledSeconds => clock.UnscaledTime + seconds - 1e-6,
            _ => 0,
        };
        r.ResumeFrame = endPassFrame >= clock.FrameCount ? clock.FrameCount + 1 : clock.FrameCount;
    }

    private static void Finish(Routine r)
    {
        if (r.Done) return;
        r.Done = true;
        if (!r.Running) DisposeStack(r);
    }

    private static void DisposeStack(Routine r)
    {
        // Dispose from the innermost out so each routine's finally blocks run.
        for (var i = r.Stack.Count - 1; i >= 0; i--)
        {
            try { r.Stack[i].Dispose(); }
            catch (Exception e) { Log.Error($"routine of {Describe(r.Owner)} threw while stopping: {e.GetType().Name}: {e.Message}"); }
        }
        r.Stack.Clear();
        r.Predicate = null;
        r.Tween = null;
    }

    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.Done) routines[w++] = r;
        }
        if (w < routines.Count) routines.RemoveRange(w, routines.Count - w);
    }

    private static string Describe(Component owner) => $"{owner.GetType().Name} on {owner.Node}";

    /// <summary>One running routine: its owner, its stack of nested bodies and what it waits for.</summary>
    internal sealed class Routine(Component owner, IEnumerator<Wait> body)
    {
        public Component Owner { get; } = owner;
        public List<IEnumerator<Wait>> Stack { get; } = [body];
        public bool Done { get; set; }
        public bool Running { get; set; }
        public WaitKind WaitKind { get; set; }
        public long SinceFrame { get; set; }
        public long ResumeFrame { get; set; }
        public double ResumeTime { get; set; }
        public Func<bool>? Predicate { get; set; }
        public Tween? Tween { get; set; }
    }
}

/*
 * Drives the timer manager by hand: each test sets timers for plain owner objects, feeds frame
 * lengths to Tick and compares what fired. No real time passes, so a firing comes only from
 * AddTimer itself or from the seconds a tick hands over. The owner object is the key for setting,
 * pausing, removing and reading the state of its timer.
 */
using TamselBingo.Core;

namespace TamselBingo.Tests.Core;

[Collection("World")]
public sealed class TimerManagerTests
{
    /// <summary>
    /// Read anew on each use, so it follows whatever manager MainController holds after the reset
    /// in the constructor.
    /// </summary>
    private static TimerManager Timers => MainController.Timers;

    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so no timer leaks from one case
    /// into the next.
    /// </summary>
    public TimerManagerTests() => MainController.ResetWorld(new ManualGameClock(new DateTime(2025, 1, 1)), 1);

    /// <summary>
    /// Each expected array is one longer than its frames. In the first row the zero delay fires at
    /// set-up (1), 0.5 s is too little (1), the next 0.5 s completes the interval (2), a full
    /// second fires again (3) and 0.4 s does not (3).
    /// </summary>
    public static TheoryData<float, int, float, float[], int[]> Firings => new()
    {
        // interval, times, delay, frame lengths, firings counted after the set-up and after each frame
        { 1f, -1, 0f, [0.5f, 0.5f, 1f, 0.4f], [1, 1, 2, 3, 3] },
        { 1f, 3, 0f, [1f, 1f, 1f, 5f], [1, 2, 3, 3, 3] },
        { 60f, -1, 60f, [59.9f, 0.1f, 59f, 1f], [0, 0, 1, 1, 2] },
        // A long frame fires once; the surplus is worked off one firing per frame.
        { 1f, -1, 0f, [2.5f, 0f, 0f], [1, 2, 3, 3] },
        // The end of a delay and an interval can both fall in one frame.
        { 1f, -1, 0.5f, [2f, 0f], [0, 2, 2] },
        // Ten frames of 0.1 s reach one second despite float rounding.
        { 1f, -1, 0f, [0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f], [1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Firings))]
    public void A_timer_fires_on_accumulated_frame_time(float interval, int times, float delay, float[] frames, int[] expected)
    {
        var fired = 0;
        var owner = new object();
        var seen = new List<int>();
        Timers.AddTimer(owner, interval, times, () => fired++, delay);
        // Sampled before any tick, because a timer with no delay fires inside AddTimer.
        seen.Add(fired);
        foreach (var dt in frames)
        {
            Timers.Tick(dt);
            seen.Add(fired);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_completed_timer_stays_mapped_ignores_ticks_and_can_be_set_again()
    {
        var owner = new object();
        var fired = 0;
        var completed = 0;
        Timers.AddTimer(owner, 1, 2, () => fired++, 0, () => completed++, null);
        Timers.Tick(1);
        Timers.Tick(1);
        Assert.Equal((2, 1, TimerState.Invalid), (fired, completed, Timers.GetState(owner)));

        // One firing is allowed and it happens at once, taking the count to 3; completed stays 1
        // because this set-up passes no completion callback.
        Timers.AddTimer(owner, 1, 1, () => fired++, 0);
        Assert.Equal((3, 1), (fired, completed));
    }

    [Fact]
    public void Setting_an_owner_again_keeps_one_timer_in_its_place_with_the_new_values()
    {
        var calls = new List<string>();
        object a = new(), b = new();
        Timers.AddTimer(a, 1, -1, () => calls.Add("a1"), 5);
        Timers.AddTimer(b, 1, -1, () => calls.Add("b"), 1);
        // Takes over a's place ahead of b, and its delay of 1 replaces the 5 that would have kept
        // a silent in this tick.
        Timers.AddTimer(a, 1, -1, () => calls.Add("a2"), 1);

        Timers.Tick(1);

        Assert.Equal(["a2", "b"], calls);
    }

    [Fact]
    public void Removing_runs_the_release_and_an_unknown_owner_is_ignored()
    {
        var released = new List<string>();
        object a = new(), b = new(), c = new();
        var fired = 0;
        Timers.AddTimer(a, 1, -1, () => fired++, 1, null, () => released.Add("a"));
        Timers.AddTimer(b, 1, -1, () => fired++, 1, null, () => released.Add("b"));
        Timers.AddTimer(c, 1, -1, () => fired++, 1, null, () => released.Add("c"));

        Timers.RemoveTimer(b);
        // Already removed, so this second removal must not run the release again.
        b.RemoveTimer();
        new object().RemoveTimer();
        Timers.Tick(1);
        Assert.Equal(2, fired);
        Assert.Equal(["b"], released);

        Timers.ClearTimers();
        Timers.Tick(1);
        Assert.Equal(2, fired);
        Assert.Equal(["b", "a", "c"], released);
        Assert.Null(Timers.GetState(a));
    }

    [Fact]
    public void A_timer_paused_in_its_delay_resumes_running_with_its_time_so_far()
    {
        var owner = new object();
        var fired = 0;
        owner.AddTimer(2, -1, () => fired++, 10);
        Timers.Tick(1.5f);
        Timers.PauseTimer(owner);
        Timers.Tick(100);
        Assert.Equal((0, TimerState.Pause), (fired, Timers.GetState(owner)));

        Timers.ResumeTimer(owner);
        // The 1.5 s from before the pause plus 0.5 s reach the interval of 2; the 100 s tick while
        // paused and the rest of the delay of 10 count for nothing.
        Timers.Tick(0.5f);
        Assert.Equal((1, TimerState.Running), (fired, Timers.GetState(owner)));
    }

    [Fact]
    public void Timers_changed_during_a_tick_change_the_next_tick()
    {
        var calls = new List<string>();
        object a = new(), b = new(), late = new();
        Timers.AddTimer(a, 1, -1, () =>
        {
            calls.Add("a");
            Timers.RemoveTimer(b);
            Timers.AddTimer(late, 1, -1, () => calls.Add("late"), 1);
        }, 1);
        Timers.AddTimer(b, 1, -1, () => calls.Add("b"), 1);

        Timers.Tick(1);
        Assert.Equal(["a", "b"], calls);

        // Here a sets late again before late's turn, yet late still fires on the earlier set-up:
        // changes made in a callback wait for the next tick.
        Timers.Tick(1);
        Assert.Equal(["a", "b", "a", "late"], calls);
    }
}

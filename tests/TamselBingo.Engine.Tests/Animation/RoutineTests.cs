/*
 * Checks when routines start, resume and end, by stepping a test stage and comparing a log of what
 * the bodies did. A component on a child node owns the routines, and Mark stamps each entry with
 * the frame count, so one list comparison proves both order and timing. A body runs up to its
 * first wait inside StartRoutine, which is why entries made before any step carry frame 0. Within
 * a frame, routines resume before tweens move, and end-of-frame waits come after both.
 */
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Tests.Animation;

public class RoutineTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so 0.5 s is 4 frames with no rounding that could
    /// push a wait into the next one.
    /// </summary>
    private const float Step = 0.125f;

    private readonly Stage stage = TestStage.Create();
    private readonly Node node;
    private readonly Owner owner;
    private readonly List<string> log = [];

    public RoutineTests()
    {
        node = stage.Root.AddChild(new Node("Screen"));
        owner = node.AddComponent<Owner>();
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) stage.Step(Step);
    }

    /// <summary>
    /// Stamps the entry with the frame in progress; the count stays 0 until the first step.
    /// </summary>
    private void Mark(string what) => log.Add($"{what}@{stage.Clock.FrameCount}");

    /// <summary>A component that does nothing but own routines.</summary>
    private sealed class Owner : Component
    {
        /// <summary>
        /// Lets a test run code in the middle of a frame, during the component's own update,
        /// instead of between steps.
        /// </summary>
        public Action? OnUpdate { get; set; }
        public override void Update(float deltaTime) => OnUpdate?.Invoke();
    }

    /// <summary>
    /// Pairs a wait with the frame it should resume in: 0.5 s / 0.125 s gives frame 4, 0.25 s gives
    /// frame 2. A wait of zero seconds still costs one frame.
    /// </summary>
    public static TheoryData<string, int> Waits() => new()
    {
        { "next frame", 1 },
        { "seconds 0.5", 4 },
        { "seconds 0", 1 },
        { "unscaled 0.25", 2 },
        { "until frame 3", 3 },
        { "tween 0.375", 4 }, // tweens move after routines, so the end is seen a frame later
    };

    /// <summary>
    /// Called from inside the routine body, so the delayed call behind the tween wait is created
    /// when the wait begins, not when the test data is built.
    /// </summary>
    private Wait Make(string name) => name switch
    {
        "next frame" => Wait.NextFrame,
        "seconds 0.5" => Wait.Seconds(0.5f),
        "seconds 0" => Wait.Seconds(0f),
        "unscaled 0.25" => Wait.UnscaledSeconds(0.25f),
        "until frame 3" => Wait.Until(() => stage.Clock.FrameCount >= 3),
        "tween 0.375" => Wait.ForTween(stage.Tweens.DelayedCall(0.375f, () => { })),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_in_the_frame_it_ends(string wait, int frame)
    {
        IEnumerator<Wait> Body()
        {
            Mark("start");
            yield return Make(wait);
            Mark("resumed");
        }
        var handle = owner.StartRoutine(Body());
        Assert.Equal(["start@0"], log); // ran at once, up to the wait
        // Goes two frames past the expected one, so a late resume shows in the log with its real
        // frame instead of just being absent.
        Run(frame + 2);
        Assert.Equal(["start@0", $"resumed@{frame}"], log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Started_from_an_update_it_waits_a_whole_frame_and_end_of_frame_comes_after_tweens()
    {
        var value = 0f;
        IEnumerator<Wait> Body()
        {
            Mark("start");
            yield return Wait.EndOfFrame;
            Mark($"end of frame sees {value}");
            yield return Wait.NextFrame;
            Mark("next");
            yield return Wait.EndOfFrame;
            // The first end-of-frame wait ends in frame 3; a second one asked for at that point
            // must wait for the end of frame 4, not finish in the same pass.
            yield return Wait.EndOfFrame;
            Mark("two ends later");
        }
        // The hook runs on every update, so the frame check is what keeps it from starting a new
        // routine each time.
        owner.OnUpdate = () =>
        {
            if (stage.Clock.FrameCount != 2) return;
            // Lasts exactly one step, so it reaches 1 in the frame that creates it. The
            // end-of-frame entry can read 1 only if tweens have moved before it.
            stage.Tweens.To(() => value, v => value = v, 1f, 0.125f);
            owner.StartRoutine(Body());
        };
        Run(5);
        Assert.Equal(["start@2", "end of frame sees 1@2", "next@3", "two ends later@4"], log);
    }

    [Fact]
    public void Scaled_waits_stop_with_time_and_unscaled_ones_do_not()
    {
        // With a scale of 0 frames are still counted but scaled time stands still, so the unscaled
        // 0.25 s ends at frame 2 and the scaled one is still waiting after ten.
        stage.Clock.TimeScale = 0f;
        IEnumerator<Wait> Scaled() { yield return Wait.Seconds(0.25f); Mark("scaled"); }
        IEnumerator<Wait> Unscaled() { yield return Wait.UnscaledSeconds(0.25f); Mark("unscaled"); }
        var scaled = owner.StartRoutine(Scaled());
        owner.StartRoutine(Unscaled());
        Run(10);
        Assert.Equal(["unscaled@2"], log);
        Assert.True(scaled.IsRunning);
    }

    [Fact]
    public void Nested_routines_run_at_once_and_the_outer_goes_on_as_they_end()
    {
        IEnumerator<Wait> Inner()
        {
            Mark("inner");
            yield return Wait.NextFrame;
            Mark("inner done");
        }
        IEnumerator<Wait> Outer()
        {
            yield return Wait.Routine(Inner());
            Mark("outer");
            yield return Wait.Routine(Empty());
            Mark("after empty");
        }
        // Ends without a single wait, so the outer routine must go on in the same frame: "after
        // empty" is logged at 1, not 2.
        static IEnumerator<Wait> Empty() { yield break; }
        owner.StartRoutine(Outer());
        Run(3);
        Assert.Equal(["inner@0", "inner done@1", "outer@1", "after empty@1"], log);
    }

    [Theory]
    [InlineData("stop handle")]
    [InlineData("stop all")]
    [InlineData("deactivate parent")]
    [InlineData("disable component")]
    [InlineData("destroy")]
    public void Stopping_ends_the_routine_and_runs_its_finally(string how)
    {
        IEnumerator<Wait> Body()
        {
            try
            {
                while (true)
                {
                    Mark("tick");
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                Mark("finally");
            }
        }
        var handle = owner.StartRoutine(Body());
        // Gives a second tick at frame 1. The stop below happens between steps with the count
        // still at 1, so "finally@1" proves that the block runs inside the stopping call and not
        // on the next tick.
        Run(1);
        switch (how)
        {
            case "stop handle": owner.StopRoutine(handle); break;
            case "stop all": owner.StopAllRoutines(); break;
            case "deactivate parent": node.SetActive(false); break;
            case "disable component": owner.Enabled = false; break;
            case "destroy": node.Destroy(); break;
        }
        Run(3);
        Assert.Equal(["tick@0", "tick@1", "finally@1"], log);
        Assert.False(handle.IsRunning);
        // The routine must be gone from the stage's list, not merely marked as stopped.
        Assert.Equal(0, stage.Routines.Count);
    }

    [Fact]
    public void Reenabled_owner_does_not_bring_old_routines_back_and_inactive_owner_cannot_start_one()
    {
        IEnumerator<Wait> Body() { Mark("ran"); yield return Wait.NextFrame; Mark("resumed"); }
        owner.StartRoutine(Body());
        node.SetActive(false);
        // Refused because the node is inactive: the body does not even run to its first wait, so
        // "ran" is logged once, and the handle returned equals the default one.
        var refused = owner.StartRoutine(Body());
        node.SetActive(true);
        Run(2);
        Assert.Equal(["ran@0"], log);
        Assert.False(refused.IsRunning);
        Assert.Equal(default, refused);
    }

    [Fact]
    public void A_routine_that_throws_is_stopped_and_the_others_go_on()
    {
        // Two ways to fail: here the body throws as it resumes, while in Bad the condition of the
        // wait throws and the body is never resumed.
        IEnumerator<Wait> Faulty() { yield return Wait.NextFrame; throw new InvalidOperationException("boom"); }
        IEnumerator<Wait> Bad() { yield return Wait.Until(() => throw new InvalidOperationException("boom")); }
        IEnumerator<Wait> Fine() { yield return Wait.NextFrame; yield return Wait.NextFrame; Mark("fine"); }
        var faulty = owner.StartRoutine(Faulty());
        var bad = owner.StartRoutine(Bad());
        owner.StartRoutine(Fine());
        Run(3);
        Assert.False(faulty.IsRunning);
        Assert.False(bad.IsRunning);
        Assert.Equal(["fine@2"], log);
    }

    [Fact]
    public void A_routine_can_stop_itself_and_start_another_from_its_body()
    {
        RoutineHandle self = default;
        IEnumerator<Wait> Second() { Mark("second"); yield break; }
        IEnumerator<Wait> First()
        {
            // This wait is needed: self is assigned when StartRoutine returns, which is after the
            // body has run to its first wait. Without it, StopRoutine would be given the default
            // handle.
            yield return Wait.NextFrame;
            owner.StartRoutine(Second());
            owner.StopRoutine(self);
            Mark("rest"); // a body cannot be cut short: it runs on to its next wait, then ends

            yield return Wait.NextFrame;
        }
        self = owner.StartRoutine(First());
        Run(2);
        Assert.Equal(["second@1", "rest@1"], log);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void Waiting_frame_after_frame_allocates_nothing()
    {
        IEnumerator<Wait> Body()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                // Shorter than one tick of 1/60 s, so the routines keep moving through all three
                // kinds of wait.
                yield return Wait.Seconds(0.01f);
                yield return Wait.EndOfFrame;
            }
        }
        for (var i = 0; i < 20; i++) owner.StartRoutine(Body());
        Allocations.AssertNoneGrowWith(Tick);

        // Drives the clock and the two routine passes by hand instead of stepping the whole stage,
        // so the measurement covers routines and not other work in a frame.
        void Tick()
        {
            stage.Clock.Advance(1f / 60f);
            stage.Routines.Tick();
            stage.Routines.TickEndOfFrame();
        }
    }
}

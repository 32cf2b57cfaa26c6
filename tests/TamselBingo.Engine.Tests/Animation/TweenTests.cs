/*
 * Checks single tweens from creation to their end: values over time, loops, delays, kills,
 * overrides and failures. Each test creates tweens through node and widget helpers or the stage's
 * tween manager, then steps the stage by a fixed eighth of a second, so expected values follow
 * from the step count. Completion and kill are told apart throughout: finishing reports both, a
 * plain kill reports the kill alone. Tweens that write the same property of a node compete, and
 * the later one to start ends the other.
 */
using System.Numerics;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Tests.Animation;

public class TweenTests
{
    private const float Step = 0.125f; // exact in binary, so times add up without drift

    private readonly Stage stage = TestStage.Create();
    private readonly Node node;

    public TweenTests() => node = stage.Root.AddChild(new Node("Box"));

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) stage.Step(Step);
    }

    [Fact]
    public void Value_follows_elapsed_time_and_callbacks_fire_once_in_order()
    {
        var calls = new List<string>();
        var tween = node.AnchorMoveTo(new Vector2(100, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));

        Run(2);
        Assert.Equal(25f, node.AnchoredPosition.X, 3);
        Run(6);
        Assert.Equal(new Vector2(100, 0), node.AnchoredPosition);
        // Extra frames after the end, to show that neither callback fires again.
        Run(4);
        Assert.Equal(["complete", "kill"], calls);
        Assert.False(tween.IsActive);
        // A finished tween is no longer active but still answers that it completed, which is how
        // it differs from a killed one.
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 100f, true)]
    public void Kill_stops_and_completes_only_when_asked(bool complete, float expectedX, bool completed)
    {
        var completes = 0;
        var kills = 0;
        var tween = node.AnchorMoveTo(new Vector2(100, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => completes++).OnKill(() => kills++);
        // Steps no frame at all, so the kill comes before the tween has moved; this is why x is
        // expected to be exactly 0 when completion is not asked for.
        Run(0);
        tween.Kill(complete);
        // Killing an ended tween does nothing, so both counters stay at one at most.
        tween.Kill(complete);
        Run(10);
        Assert.Equal(expectedX, node.AnchoredPosition.X);
        Assert.Equal(completed ? 1 : 0, completes);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void Complete_jumps_to_the_end_at_once_even_before_the_first_frame()
    {
        var completes = 0;
        var tween = node.ScaleTo(3f, 10f).SetDelay(5f).OnComplete(() => completes++);
        // Skips the 5 s delay as well as the 10 s duration, and sets the value and calls back
        // before returning.
        tween.Complete();
        Assert.Equal(new Vector2(3, 3), node.LocalScale);
        Assert.Equal(1, completes);
        tween.Complete();
        Run(1);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Destroying_a_node_kills_its_tweens_and_its_widgets_tweens_quietly()
    {
        var child = node.AddChild(new Node("Child"));
        var rect = child.AddComponent<ColorRect>();
        var completes = 0;
        var kills = 0;
        // The tweens belong to a child and to a widget on it, while the test destroys the parent,
        // so the kill has to reach down the tree.
        var move = child.AnchorMoveTo(new Vector2(50, 50), 1f).OnComplete(() => completes++).OnKill(() => kills++);
        var fade = rect.FadeTo(0f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        // The control: a tween on a node outside the destroyed branch, which must still finish.
        var other = stage.Root.AddChild(new Node("Other")).ScaleTo(2f, 1f);
        Run(2);

        node.Destroy();
        Run(10);

        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.Equal(0, completes);
        Assert.Equal(2, kills);
        Assert.True(other.IsComplete);
    }

    [Fact]
    public void Kill_target_with_complete_leaves_end_values()
    {
        node.AnchorMoveTo(new Vector2(10, 20), 1f);
        node.RotateTo(90f, 1f);
        // Returns how many tweens it ended. No frame has run, so the end values can come only from
        // the completion.
        Assert.Equal(2, stage.Tweens.KillTarget(node, complete: true));
        Assert.Equal(new Vector2(10, 20), node.AnchoredPosition);
        Assert.Equal(90f, node.LocalRotation);
        Assert.False(stage.Tweens.IsTweening(node));
    }

    /// <summary>
    /// Values at 0.5, 1.5 and 2 s of a 0 to 10 tween with two passes of 1 s. Restart repeats 0 to
    /// 10, yoyo comes back from 10 to 0, and incremental starts its second pass at 10, giving 15
    /// and then 20.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 5f, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 5f, 5f, 0f)]
    [InlineData(LoopType.Incremental, 5f, 15f, 20f)]
    public void Loops(LoopType type, float atHalf, float atOneAndHalf, float atEnd)
    {
        var value = 0f;
        var completes = 0;
        stage.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completes++);
        Run(4);
        Assert.Equal(atHalf, value, 3);
        Run(8);
        Assert.Equal(atOneAndHalf, value, 3);
        Run(8);
        Assert.Equal(atEnd, value, 3);
        // Completion is reported for the whole tween, not once per pass.
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Endless_loop_runs_until_killed_and_complete_ends_its_current_pass()
    {
        var value = 0f;
        var tween = stage.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Run(8 * 7 + 4); // 7.5 s: half way back in the eighth pass
        Assert.True(tween.IsActive);
        Assert.Equal(5f, value, 3);
        // An endless loop has no last pass to jump to, so the current one is finished. The eighth
        // pass of a yoyo runs backwards, hence 0 and not 10.
        tween.Complete();
        Assert.Equal(0f, value, 3);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_and_calls_run_while_time_is_stopped()
    {
        stage.Clock.TimeScale = 0f;
        var scaled = node.AnchorMoveTo(new Vector2(100, 0), 0.5f);
        var unscaled = node.ScaleTo(2f, 0.5f).SetUpdate(true);
        // One counter serves both calls: the unscaled one adds 1 and the scaled one 10, so the
        // final value tells which of them ran.
        var called = 0;
        stage.Tweens.DelayedCall(0.5f, () => called++, unscaled: true);
        stage.Tweens.DelayedCall(0.5f, () => called += 10);
        Run(8);
        Assert.Equal(Vector2.Zero, node.AnchoredPosition);
        Assert.True(scaled.IsActive);
        Assert.Equal(new Vector2(2, 2), node.LocalScale);
        Assert.False(unscaled.IsActive);
        Assert.Equal(1, called);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_read_when_it_begins()
    {
        var started = 0;
        node.AnchorMoveTo(new Vector2(100, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        Run(2);
        node.AnchoredPosition = new Vector2(60, 0); // moved during the delay: the tween goes on from here
        // Now at 0.375 s, still inside the 0.5 s delay, so the value set by hand must be left
        // alone.
        Run(1);
        Assert.Equal(0, started);
        Assert.Equal(60f, node.AnchoredPosition.X);
        // One second in all, so half of the move is done: from 60 to 100 that is 80. A start value
        // read at creation would have given 50.
        Run(5);
        Assert.Equal(1, started);
        Assert.Equal(80f, node.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_newer_tween_on_the_same_channel_overrides_the_older_one()
    {
        var log = new List<string>();
        var first = node.AnchorMoveTo(new Vector2(100, 0), 1f).OnComplete(() => log.Add("first complete")).OnKill(() => log.Add("first kill"));
        // Writes just the y axis, yet the later full move still ends it, because that move covers
        // both axes.
        var moveY = node.AnchorMoveYTo(40f, 1f);
        Run(2);
        var second = node.AnchorMoveTo(new Vector2(-100, 0), 0.5f).SetEase(Ease.Linear);
        var scale = node.ScaleTo(2f, 1f);
        Run(1);
        Assert.False(first.IsActive);
        Assert.False(moveY.IsActive);
        // An overridden tween is killed, not completed, so its completion callback stays silent.
        Assert.Equal(["first kill"], log);
        Assert.True(second.IsActive);
        Assert.True(scale.IsActive); // another channel: left alone
        Run(8);
        Assert.Equal(new Vector2(-100, 0), node.AnchoredPosition);
    }

    [Fact]
    public void Of_two_tweens_made_together_the_later_wins_and_a_delayed_one_takes_over_when_it_starts()
    {
        var early = node.ScaleTo(2f, 0.5f);
        var late = node.ScaleTo(3f, 0.5f);
        var delayed = node.ScaleTo(0.5f, 0.25f).SetDelay(0.25f);
        // The override is settled in the first frame: the earlier of the two is ended although
        // both were created before any step.
        Run(1);
        Assert.False(early.IsActive);
        Assert.True(late.IsActive);
        // Reaches 0.25 s, where the delay runs out. Until then the waiting tween leaves the other
        // alone; as it starts, it ends the other with half its time still to go.
        Run(1);
        Assert.True(delayed.IsActive);
        Assert.False(late.IsActive);
        Run(2);
        Assert.Equal(new Vector2(0.5f, 0.5f), node.LocalScale);
    }

    [Fact]
    public void Moves_on_separate_axes_do_not_override_each_other()
    {
        // Each helper writes a single axis, so the two tweens share no channel even though both
        // change the same position.
        node.AnchorMoveXTo(30f, 0.5f);
        node.AnchorMoveYTo(40f, 0.5f);
        Run(4);
        Assert.Equal(new Vector2(30, 40), node.AnchoredPosition);
    }

    /// <summary>
    /// Fast turns the shorter way: 0 to 270 goes back through -45, which is 315, and 0 to 540
    /// covers 180 degrees, half way 90. FastBeyond360 turns the full 540, half way 270. In all
    /// cases the rotation ends on the number asked for, not on an equivalent angle.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Fast, 0f, 10f)]
    [InlineData(10f, 350f, RotateMode.Fast, 0f, 350f)]
    [InlineData(0f, 270f, RotateMode.Fast, 315f, 270f)]
    [InlineData(0f, 540f, RotateMode.Fast, 90f, 540f)]
    [InlineData(0f, 540f, RotateMode.FastBeyond360, 270f, 540f)]
    public void Rotation_takes_the_way_asked(float from, float to, RotateMode mode, float halfWay, float end)
    {
        node.LocalRotation = from;
        node.RotateTo(to, 1f, mode).SetEase(Ease.Linear);
        // The half-way angle may be negative, as -45 is, and % keeps the sign in C#; adding 360
        // and taking the remainder again brings it into the range from 0 to 360.
        Run(4);
        // Half way is compared as a direction: 370 and 10 degrees look the same.
        Assert.Equal(halfWay, ((node.LocalRotation % 360f) + 360f) % 360f, 3);
        Run(4);
        Assert.Equal(end, node.LocalRotation, 3);
    }

    [Fact]
    public void Rotate_by_counts_full_turns_from_where_it_starts()
    {
        node.LocalRotation = 90f;
        node.RotateBy(360f, 1f);
        Run(8);
        // The result is 90 + 360 and is not wrapped back to 90.
        Assert.Equal(450f, node.LocalRotation, 3);
    }

    [Fact]
    public void World_and_local_moves_land_where_asked_under_a_scaled_parent()
    {
        // Scale and offset on the parent make world and local coordinates differ, so a move that
        // mixed them up would miss its target.
        node.LocalScale = new Vector2(2, 2);
        node.AnchoredPosition = new Vector2(100, 0);
        var child = node.AddChild(new Node("Child"));
        var other = node.AddChild(new Node("Other"));
        child.MoveTo(new Vector2(300, 50), 0.5f);
        other.LocalMoveTo(new Vector2(-20, 10), 0.5f);
        Run(4);
        // World positions pass through the parent's transform and are compared to two decimals;
        // the local move is compared exactly.
        Assert.Equal(300f, child.Position.X, 2);
        Assert.Equal(50f, child.Position.Y, 2);
        Assert.Equal(new Vector2(-20, 10), other.LocalPosition);
    }

    [Fact]
    public void Fades_touch_only_alpha_and_widget_tweens_reach_their_ends()
    {
        var rect = node.AddComponent<ColorRect>();
        // The red, green and blue parts all differ, so a fade that wrote to any of them would show
        // in the comparison below.
        rect.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var group = node.AddComponent<CanvasGroup>();
        var image = stage.Root.AddChild(new Node("Bar")).AddComponent<Image>();
        rect.FadeTo(0.25f, 0.5f);
        group.FadeTo(0f, 0.5f);
        image.FillTo(0.75f, 0.5f);
        Run(4);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), rect.Color);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.75f, image.FillAmount);

        rect.ColorTo(Color.White, 0.5f);
        Run(4);
        Assert.Equal(Color.White, rect.Color);
    }

    [Fact]
    public void Int_value_tween_rounds_each_step_and_ends_on_the_target()
    {
        var seen = new List<int>();
        // The callback runs each frame even when the rounded value has not changed: 3.5 and 4.375
        // both give 4. The starting 0 is not reported.
        stage.Tweens.Value(0, 7, 1f, seen.Add).SetEase(Ease.Linear);
        Run(8);
        Assert.Equal([1, 2, 3, 4, 4, 5, 6, 7], seen); // 0.875, 1.75, ... rounded half away from zero
    }

    [Fact]
    public void Relative_tween_adds_to_the_start()
    {
        node.AnchoredPosition = new Vector2(5, 5);
        // The end is taken as an offset from the start: (5, 5) + (10, -5) = (15, 0).
        node.AnchorMoveTo(new Vector2(10, -5), 0.5f).SetRelative();
        Run(4);
        Assert.Equal(new Vector2(15, 0), node.AnchoredPosition);
    }

    [Fact]
    public void Delayed_call_fires_once_and_a_killed_one_never()
    {
        var calls = new List<string>();
        stage.Tweens.DelayedCall(0.25f, () => calls.Add("a"));
        var b = stage.Tweens.DelayedCall(0.25f, () => calls.Add("b"));
        // Stops at 0.125 s, half way to both calls, so the kill comes before the call is due.
        Run(1);
        b.Kill();
        Assert.Empty(calls);
        Run(5);
        Assert.Equal(["a"], calls);
    }

    [Fact]
    public void A_faulty_tween_is_killed_and_the_rest_go_on()
    {
        var value = 0f;
        // Three kinds of failure are told apart. A setter that throws gets its tween killed; a
        // throwing OnUpdate callback does not stop its tween, which still reaches 1; and a delayed
        // call whose action throws still reports its kill once.
        var broken = stage.Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 0.5f);
        var noisy = stage.Tweens.To(() => value, v => value = v, 1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var after = 0;
        stage.Tweens.DelayedCall(0.125f, () => throw new InvalidOperationException("boom")).OnKill(() => after++);
        Run(4);
        Assert.False(broken.IsActive);
        Assert.True(noisy.IsComplete);
        Assert.Equal(1f, value);
        Assert.Equal(1, after);
    }

    [Fact]
    public void Tweens_created_in_a_completion_start_moving_on_the_next_frame()
    {
        var value = 0f;
        // The inner tween is created while the tweens are being moved. Had it moved in that same
        // pass, the value would be 0.5 after the first frame instead of 0.
        stage.Tweens.DelayedCall(0.125f, () => stage.Tweens.To(() => value, v => value = v, 1f, 0.25f).SetEase(Ease.Linear));
        Run(1);
        Assert.Equal(0f, value);
        Run(1);
        Assert.Equal(0.5f, value, 3);
    }

    [Theory]
    [InlineData("outside the stage")]
    [InlineData("end not a number")]
    [InlineData("destroyed node")]
    public void A_tween_that_could_only_do_harm_is_dead_from_the_start(string why)
    {
        // The loose node is never added to a stage. In all three cases the helper still returns a
        // tween that can be asked for its state, and it does not throw.
        var target = why == "outside the stage" ? new Node("Loose") : node;
        if (why == "destroyed node") node.Destroy();
        var tween = target.ScaleTo(why == "end not a number" ? float.NaN : 2f, 0.5f);
        Run(8);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        // The scale must be untouched, so neither the target value nor NaN was written.
        Assert.Equal(Vector2.One, target.LocalScale);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var value = 0f;
        // Mixes moves, rotations and fades on many nodes, all looping without end so that none
        // finishes while being measured.
        for (var i = 0; i < 20; i++)
        {
            var n = stage.Root.AddChild(new Node("N" + i));
            n.AnchorMoveTo(new Vector2(i, i), 1f).SetLoops(-1, LoopType.Yoyo);
            n.RotateTo(180f, 100f).SetLoops(-1);
            n.AddComponent<ColorRect>().FadeTo(0f, 100f).SetLoops(-1);
        }
        stage.Tweens.Value(0f, 1f, 0.5f, v => value = v).SetLoops(-1, LoopType.Incremental);
        var seq = stage.Tweens.Sequence();
        // Includes a callback inside a loop, so replaying it on a new pass is held to the same
        // rule.
        seq.Append(node.ScaleTo(2f, 0.5f)).AppendCallback(() => value = 0f).Append(node.ScaleTo(1f, 0.5f)).SetLoops(-1);
        Allocations.AssertNoneGrowWith(Tick);

        // Advances just the clock and the tweens, so allocations elsewhere in a stage frame cannot
        // blur the result.
        void Tick()
        {
            stage.Clock.Advance(1f / 60f);
            stage.Tweens.Tick();
        }
    }
}

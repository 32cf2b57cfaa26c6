/*
 * Checks sequences, which place tweens, gaps and callbacks on one shared timeline and play them as
 * a single tween. Each test builds a sequence over nodes a and b, steps the stage by eighths of a
 * second, and compares node values and callback logs with times worked out by hand. Once added, a
 * tween belongs to its sequence: it is moved, completed and killed through it. A sequence has to
 * be complete before its first frame, because later additions are refused.
 */
using System.Globalization;
using System.Numerics;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Tests.Animation;

public class SequenceTests
{
    private const float Step = 0.125f;

    private readonly Stage stage = TestStage.Create();
    private readonly Node a;
    private readonly Node b;

    public SequenceTests()
    {
        a = stage.Root.AddChild(new Node("A"));
        b = stage.Root.AddChild(new Node("B"));
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) stage.Step(Step);
    }

    [Fact]
    public void Timeline_places_append_join_insert_interval_and_callbacks()
    {
        var log = new List<string>();
        // The invariant culture keeps the decimal point a dot, so the expected strings match on
        // any machine.
        void Mark(string what) => log.Add(string.Create(CultureInfo.InvariantCulture, $"{what}@{stage.Clock.Time}"));
        // The slots are: move 0 to 1, scale 0 to 0.5 beside it, rotation 0.25 to 0.75, callback at
        // 1.5 after the interval. Inserts go to an absolute time and do not shift what is
        // appended, so the duration is 1 + 0.5.
        var seq = stage.Tweens.Sequence()
            .Append(a.AnchorMoveTo(new Vector2(100, 0), 1f).SetEase(Ease.Linear).OnComplete(() => Mark("move")))
            .Join(b.ScaleTo(2f, 0.5f).OnComplete(() => Mark("scale")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("callback"))
            .Insert(0.25f, b.RotateTo(90f, 0.5f).OnStart(() => Mark("rotate starts")))
            .InsertCallback(0f, () => Mark("begin"));
        seq.OnComplete(() => Mark("sequence"));

        Assert.Equal(1.5f, seq.Duration);
        Run(4);
        Assert.Equal(50f, a.AnchoredPosition.X, 3);
        Run(12);
        // The callback at time 0 is logged at 0.125 because the first step is the first chance to
        // run it. At 1.5 the sequence's own completion comes after the callback placed there.
        Assert.Equal(
            ["begin@0.125", "rotate starts@0.25", "scale@0.5", "move@1", "callback@1.5", "sequence@1.5"],
            log);
        Assert.Equal(new Vector2(2, 2), b.LocalScale);
        Assert.Equal(90f, b.LocalRotation);
    }

    [Fact]
    public void Appended_moves_chain_from_where_the_previous_ended()
    {
        stage.Tweens.Sequence()
            .Append(a.AnchorMoveTo(new Vector2(100, 0), 0.5f))
            .Append(a.AnchorMoveYTo(200f, 0.5f).SetEase(Ease.Linear));
        // At 0.75 s the second move is half way: y is 100, and x stays at the 100 that the first
        // move left.
        Run(6);
        Assert.Equal(new Vector2(100, 100), a.AnchoredPosition);
        Run(2);
        Assert.Equal(new Vector2(100, 200), a.AnchoredPosition);
    }

    [Fact]
    public void A_later_inserted_tween_does_not_undo_an_earlier_finished_one()
    {
        // Both write x: the one whose slot holds the playhead wins, the finished one stays quiet.
        stage.Tweens.Sequence()
            .Append(a.AnchorMoveXTo(100f, 1f).SetEase(Ease.Linear))
            .Insert(0f, a.AnchorMoveXTo(50f, 0.25f));
        // At 0.75 s the long move gives 75. The inserted one ended at 0.25 s and would pull x back
        // to 50 if it were still written.
        Run(6);
        Assert.Equal(75f, a.AnchoredPosition.X, 3);
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    public void Looping_sequence_replays_its_callbacks_each_pass(LoopType type)
    {
        var calls = 0;
        var seq = stage.Tweens.Sequence()
            .Append(a.AnchorMoveXTo(100f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => calls++)
            .SetLoops(3, type);
        Run(2);
        Assert.Equal(1, calls);
        Run(4); // 0.75 s: in the second pass
        Assert.Equal(2, calls);
        Assert.Equal(50f, a.AnchoredPosition.X, 3); // a quarter into the pass, or back from its end
        // Brings the total to 1.5 s, the end of three passes. The third pass of a yoyo runs
        // forward again, so both loop types finish at 100.
        Run(6);
        Assert.Equal(3, calls);
        Assert.True(seq.IsComplete);
        Assert.Equal(100f, a.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Completing_at_once_runs_every_callback_and_completion_once()
    {
        var log = new List<string>();
        var seq = stage.Tweens.Sequence()
            .Append(a.ScaleTo(2f, 1f).OnComplete(() => log.Add("child")))
            .AppendCallback(() => log.Add("cb"))
            .Append(b.AnchorMoveTo(new Vector2(5, 5), 1f))
            .SetLoops(2);
        seq.OnComplete(() => log.Add("done"));
        seq.Complete();
        Run(20);
        // Two passes give two callbacks, but the child's completion is reported once for the whole
        // sequence. The frames run before this show that nothing fires again later.
        Assert.Equal(["child", "cb", "cb", "done"], log);
        Assert.Equal(new Vector2(5, 5), b.AnchoredPosition);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_and_a_nested_tween_cannot_be_killed_alone()
    {
        var kills = new List<string>();
        var move = a.AnchorMoveTo(new Vector2(100, 0), 1f).OnKill(() => kills.Add("move"));
        var seq = stage.Tweens.Sequence().Append(move).OnKill(() => kills.Add("seq"));
        Run(2);
        // Has no effect, since the sequence owns the move. Killing the sequence then ends its
        // children first and itself last.
        move.Kill();
        Assert.True(move.IsActive);
        seq.Kill();
        Assert.Equal(["move", "seq"], kills);
        Assert.False(move.IsActive);
    }

    [Fact]
    public void Sequence_dies_quietly_when_a_node_it_moves_is_destroyed()
    {
        var calls = 0;
        var seq = stage.Tweens.Sequence()
            .Append(a.AnchorMoveTo(new Vector2(100, 0), 1f))
            .AppendCallback(() => calls++);
        Run(2);
        a.Destroy();
        // Runs well past the 1 s mark where the callback sits, to show that it is dropped and not
        // just late.
        Run(10);
        Assert.False(seq.IsActive);
        Assert.False(seq.IsComplete);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_sequence_is_built_before_it_plays()
    {
        var seq = stage.Tweens.Sequence().Append(a.ScaleTo(2f, 0.25f));
        Run(1);
        var late = b.ScaleTo(2f, 0.25f);
        // Refused because the sequence has already played a frame: its duration stays 0.25 s, and
        // the tween keeps no parent and plays by itself.
        seq.Append(late);
        Assert.Null(late.Parent);
        Assert.Equal(0.25f, seq.Duration);
        Run(2);
        Assert.Equal(new Vector2(2, 2), b.LocalScale); // still runs on its own
    }
}

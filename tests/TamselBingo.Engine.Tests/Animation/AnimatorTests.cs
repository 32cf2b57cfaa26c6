/*
 * Drives an Animator over a small tree of nodes, Popup/Panel/Badge, and checks the states it
 * enters, the events it fires and the values its curves write. The constructor builds the tree and
 * gives the animator a fresh PopupController, so tests begin in Show at time zero. Time moves by
 * Advance on the animator itself or by Step on the whole stage. Events without a registered
 * handler reach the Recorder, which adds their names to the shared events list in firing order.
 */
using System.Numerics;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Tests.Animation;

public class AnimatorTests
{
    private readonly Stage stage = TestStage.Create();
    private readonly Node popup;
    private readonly Node panel;
    private readonly Node badge;
    private readonly CanvasGroup group;
    private readonly Animator animator;
    private readonly List<string> events = [];

    public AnimatorTests()
    {
        popup = stage.Root.AddChild(new Node("Popup"));
        panel = popup.AddChild(new Node("Panel"));
        badge = panel.AddChild(new Node("Badge"));
        group = panel.AddComponent<CanvasGroup>();
        // The animator sits on Popup, so clip paths are relative to it: a curve without a path
        // writes to Popup itself, and "Panel/Badge" leads to the badge. The receiver is attached
        // before the controller so that it is in place once the default state is entered.
        animator = popup.AddComponent<Animator>();
        animator.Receiver = new Recorder(events);
        animator.Controller = PopupController();
    }

    private sealed class Recorder(List<string> into) : IAnimationEventReceiver
    {
        public void OnAnimationEvent(string name) => into.Add(name);
    }

    /// <summary>
    /// Y stays null for curves with a single value; on a scale curve this means that Value serves
    /// both axes.
    /// </summary>
    private static KeyframeData Key(float time, float value, float? y = null) => new() { Time = time, Value = value, Y = y };

    private static AnimationEventData Event(float time, string name) => new() { Time = time, Name = name };

    private static AnimatorConditionData When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If) =>
        new() { Parameter = parameter, Mode = mode };

    /// <summary>Show plays once into a looping Idle; a bool opens it; a trigger hides it from anywhere.</summary>
    private static AnimatorControllerData PopupController() => new()
    {
        Name = "Popup",
        DefaultState = "Show",
        Parameters =
        [
            new() { Name = "Hide", Type = AnimatorParameterType.Trigger },
            new() { Name = "Open", Type = AnimatorParameterType.Bool },
        ],
        Clips =
        [
            new()
            {
                // The events are listed out of time order on purpose: the tests expect
                // OnShowStart, Mid, OnShowEnd, so playback has to go by time and not by position
                // in the list.
                Name = "Show",
                Length = 1f,
                Curves =
                [
                    new() { Property = AnimatedProperty.Scale, Keys = [Key(0, 0), Key(0.5f, 1.2f), Key(1, 1)] },
                    new() { Path = "Panel", Property = AnimatedProperty.Alpha, Keys = [Key(0, 0), Key(1, 1)] },
                    new() { Path = "Panel/Badge", Property = AnimatedProperty.Active, Keys = [Key(0, 0), Key(0.5f, 1)] },
                ],
                Events = [Event(1f, "OnShowEnd"), Event(0f, "OnShowStart"), Event(0.5f, "Mid")],
            },
            new()
            {
                Name = "Idle",
                Length = 1f,
                Loop = true,
                Curves =
                [
                    new() { Property = AnimatedProperty.Rotation, Interpolation = CurveInterpolation.Step, Keys = [Key(0, 0), Key(0.5f, 90)] },
                    new() { Path = "Panel", Property = AnimatedProperty.AnchoredPosition, Keys = [Key(0, 0, 0), Key(1, 100, -50)] },
                ],
                Events = [Event(0.2f, "Tick"), Event(0.9f, "Tock")],
            },
            new() { Name = "Hide", Length = 0.5f, Events = [Event(0.5f, "OnHideEnd")] },
        ],
        States =
        [
            new() { Name = "Show", Clip = "Show", Transitions = [new() { To = "Idle", HasExitTime = true, ExitTime = 1f }] },
            new() { Name = "Idle", Clip = "Idle", Transitions = [new() { To = "Opened", Conditions = [When("Open")] }] },
            new() { Name = "Opened", Transitions = [new() { To = "Idle", Conditions = [When("Open", AnimatorConditionMode.IfNot)] }] },
            new() { Name = "Hide", Clip = "Hide" },
        ],
        AnyStateTransitions = [new() { To = "Hide", Conditions = [When("Hide")] }],
    };

    [Fact]
    public void One_long_frame_fires_every_event_in_order_and_carries_over_into_the_next_state()
    {
        var finished = new List<string>();
        animator.StateFinished += finished.Add;

        // Show uses 1 s of the 2.5 and leaves 1.5 s for Idle, which passes Tick at 0.2, Tock at
        // 0.9 and Tick again at 1.2. The normalized time keeps counting over loops, hence 1.5 and
        // not 0.5. The extra 0.1 s ends at 1.6, short of the next Tock at 1.9.
        animator.Advance(2.5f);

        Assert.Equal(["OnShowStart", "Mid", "OnShowEnd", "Tick", "Tock", "Tick"], events);
        Assert.Equal(["Show"], finished);
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(1.5f, animator.GetCurrentStateNormalizedTime(), 4);
        animator.Advance(0.1f);
        Assert.Equal(6, events.Count);
    }

    [Fact]
    public void A_looping_clip_crossing_its_end_fires_the_wrapped_events()
    {
        // From 0.8 the first step ends at 1.3 and passes Tock at 0.9 and Tick at 1.2. The next
        // one, to 3.3, passes 1.9, 2.2, 2.9 and 3.2, so no event is lost or doubled at a loop's
        // end.
        animator.Play("Idle", 0.8f);
        animator.Advance(0.5f);
        Assert.Equal(["Tock", "Tick"], events);
        animator.Advance(2f); // two whole passes more: 1.3 s to 3.3 s
        Assert.Equal(["Tock", "Tick", "Tock", "Tick", "Tock", "Tick"], events);
    }

    [Fact]
    public void Curves_sample_linear_and_stepped_keys_on_nodes_found_by_path()
    {
        Assert.Equal(Vector2.Zero, popup.LocalScale); // the first pose shows on entering
        Assert.False(badge.ActiveSelf);

        // A quarter second is half way to the scale key of 1.2 at 0.5 s, which gives 0.6; alpha
        // runs over the full second and is at 0.25.
        animator.Advance(0.25f);
        Assert.Equal(0.6f, popup.LocalScale.X, 4);
        Assert.Equal(0.6f, popup.LocalScale.Y, 4); // a key without y scales both axes
        Assert.Equal(0.25f, group.Alpha, 4);
        Assert.False(badge.ActiveSelf);

        // Now at 0.75 s, half way from 1.2 down to 1, so the scale is 1.1. The badge's key at 0.5
        // s has been passed and it is active.
        animator.Advance(0.5f);
        Assert.Equal(1.1f, popup.LocalScale.X, 4);
        Assert.True(badge.ActiveSelf);

        // Play poses the nodes at once, without an Advance. At 0.4 the position is 0.4 of (100,
        // -50), while the stepped rotation holds 0 until its key at 0.5; the following 0.2 s
        // passes that key and it jumps to 90.
        animator.Play("Idle", 0.4f);
        Assert.Equal(0f, popup.LocalRotation);
        Assert.Equal(new Vector2(40, -20), panel.AnchoredPosition);
        animator.Advance(0.2f);
        Assert.Equal(90f, popup.LocalRotation);
    }

    [Fact]
    public void Trigger_moves_from_any_state_once_and_bools_switch_both_ways()
    {
        // The three thirds bring Show to its exit time of 1 s; the further 0.1 s takes it past
        // that point whatever the rounding of the sum.
        stage.Step(1f / 3f);
        stage.Step(1f / 3f);
        stage.Step(1f / 3f);
        stage.Step(0.1f);
        Assert.True(animator.IsInState("Idle"));

        animator.SetBool("Open", true);
        stage.Step(0.1f);
        Assert.True(animator.IsInState("Opened"));
        animator.SetBool("Open", false);
        stage.Step(0.1f);
        Assert.True(animator.IsInState("Idle"));

        animator.SetTrigger("Hide");
        stage.Step(0.1f);
        Assert.True(animator.IsInState("Hide"));
        // Play leaves Hide by force. A trigger still set would fire the any-state transition again
        // in the next step, so remaining in Idle shows that the first move consumed it.
        animator.Play("Idle");
        stage.Step(0.1f);
        Assert.True(animator.IsInState("Idle")); // the trigger was used up
    }

    [Fact]
    public void A_finished_clip_stops_writing_so_code_may_move_its_nodes()
    {
        // Show is entered at its very end, then code moves the popup. Hide's clip has no curves,
        // so the scale of 5 survives only if the finished Show no longer writes its last key of 1.
        animator.Play("Show", 1f);
        popup.LocalScale = new Vector2(5, 5);
        animator.SetTrigger("Hide");
        animator.Advance(1f);
        Assert.True(animator.IsInState("Hide"));
        Assert.Equal(new Vector2(5, 5), popup.LocalScale);
        Assert.Equal(["OnHideEnd"], events);
    }

    [Fact]
    public void Registered_handlers_take_their_events_and_may_switch_state_mid_walk()
    {
        var calls = new List<string>();
        // Registered names go to their handlers and not to the receiver, so "start" lands in calls
        // while the unregistered OnHideEnd lands in events. Mid switches to Hide at 0.5 s, inside
        // the same Advance, and enough of the 2 s is left for Hide to play its 0.5 s to the end.
        animator.RegisterEvents(new Dictionary<string, Action>
        {
            ["OnShowStart"] = () => calls.Add("start"),
            ["Mid"] = () => animator.Play("Hide"),
        });
        animator.Advance(2f);
        Assert.Equal(["start"], calls);
        Assert.Equal(["OnHideEnd"], events); // OnShowEnd never came: Show was left at its middle
        Assert.True(animator.IsInState("Hide"));
    }

    [Fact]
    public void Enabling_again_starts_over_in_the_default_state_with_parameters_reset()
    {
        animator.Advance(1.5f);
        animator.SetBool("Open", true);
        // Turning the node off and on again is the restart: it drops Idle and the bool set above,
        // and writes Show's first pose, a scale of zero.
        popup.SetActive(false);
        popup.SetActive(true);
        Assert.True(animator.IsInState("Show"));
        Assert.False(animator.GetBool("Open"));
        Assert.Equal(Vector2.Zero, popup.LocalScale);
    }

    [Fact]
    public void A_cloned_animator_plays_on_its_own_nodes()
    {
        // The original is taken into Idle first, so the copy's start in Show proves that the
        // playing state is not cloned. Advancing the copy must move its own panel to 0.25 and
        // leave the original's alpha at 1. The receiver is not carried over either; a clone needs
        // its own.
        animator.Advance(1.5f);
        var copy = popup.Clone(stage.Root);
        var other = copy.GetComponent<Animator>()!;
        Assert.True(other.IsInState("Show"));
        other.Advance(0.25f);
        Assert.Equal(0.25f, copy.Find("Panel")!.GetComponent<CanvasGroup>()!.Alpha, 4);
        Assert.Equal(1f, group.Alpha);
        Assert.True(animator.IsInState("Idle"));
        Assert.Null(other.Receiver);
    }

    [Fact]
    public void Faulty_data_is_left_out_and_the_rest_plays()
    {
        // PopupController builds new data on each call, so these changes do not reach other tests.
        // Index 1 is Idle, index 3 is Hide and clip 0 is Show; the faults are put in before the
        // assignment, which is when the animator receives them.
        var data = PopupController();
        data.States[1].Transitions.Add(new() { To = "Nowhere" });
        data.States[3].Clip = "Missing";
        data.Clips[0].Curves.Add(new() { Path = "No/Such/Node", Property = AnimatedProperty.Scale, Keys = [Key(0, 3)] });
        animator.Controller = data;

        animator.SetTrigger("NoSuchTrigger");
        animator.SetTrigger("Open"); // a bool, not a trigger
        animator.Play("Nowhere");
        // Show still runs its second and hands over to Idle. The faulty transition has no
        // conditions, yet Idle is not left, and the curve for the unknown path has not written its
        // 3 to the popup, whose scale ends at 1.
        animator.Advance(1.5f);

        Assert.True(animator.IsInState("Idle"));
        Assert.False(animator.GetBool("Open"));
        Assert.Equal(1f, popup.LocalScale.X, 4);
        animator.SetTrigger("Hide");
        animator.Advance(0.1f);
        Assert.True(animator.IsInState("Hide"));
        // Hide can still be entered although its clip is missing; with nothing to play it reports
        // a normalized time of exactly 1, as a finished state would.
        Assert.Equal(1f, animator.GetCurrentStateNormalizedTime());
    }
}

/*
 * Checks the event bus that MainController holds: when it creates events, how owners are told
 * apart, and in what order and to whom it delivers. The tests subscribe plain objects as owners,
 * send events and compare the recorded calls. The constructor resets the static world, so no
 * subscription carries over from one test to the next.
 */
using TamselBingo.Core;

namespace TamselBingo.Tests.Core;

[Collection("World")]
public sealed class EventCenterTests
{
    /// <summary>An event that counts how often the bus made one.</summary>
    private sealed class CountedEvent
    {
        /// <summary>
        /// The counter is static and outlives a test, so a test has to set it to zero before it
        /// counts.
        /// </summary>
        public static int Made { get; set; }

        public CountedEvent() => Made++;
    }

    private sealed class OtherEvent;

    private static EventCenter Bus => MainController.Events;

    public EventCenterTests() => MainController.ResetWorld(new ManualGameClock(new DateTime(2025, 1, 1)), 1);

    [Fact]
    public void Sending_a_class_nobody_subscribed_to_makes_no_instance()
    {
        CountedEvent.Made = 0;
        Bus.Send<CountedEvent>();
        Assert.Equal(0, CountedEvent.Made);
        // Sending must not leave an empty list behind either; the list comes with the first
        // subscription.
        Assert.False(Bus.HasList<CountedEvent>());

        var owner = new object();
        var got = 0;
        Bus.Subscribe<CountedEvent>(owner, _ => got++);
        Bus.Send<CountedEvent>();
        // The first send made no event, so after the second one both the number made and the
        // number received are 1.
        Assert.Equal((1, 1), (CountedEvent.Made, got));
    }

    [Fact]
    public void An_owner_keeps_its_first_handler_and_one_unsubscribe_removes_it()
    {
        var owner = new object();
        var calls = new List<string>();
        Bus.Subscribe<OtherEvent>(owner, _ => calls.Add("first"));
        // A second subscription by the same owner is ignored and does not replace the first, so a
        // handler is not called twice when a screen subscribes again.
        Bus.Subscribe<OtherEvent>(owner, _ => calls.Add("second"));
        Bus.Send(new OtherEvent());
        Assert.Equal(["first"], calls);

        Bus.Unsubscribe<OtherEvent>(owner);
        Bus.Send(new OtherEvent());
        Assert.Equal(["first"], calls);
        // The list stays, empty, until the bus is cleared.
        Assert.True(Bus.HasList<OtherEvent>());
        Assert.Equal(0, Bus.HandlerCount<OtherEvent>());
        Bus.Clear();
        Assert.False(Bus.HasList<OtherEvent>());
    }

    [Fact]
    public void Owners_hear_in_subscription_order_and_unsubscribing_one_leaves_the_others()
    {
        var calls = new List<string>();
        object a = new(), b = new(), c = new();
        // AddEvent and RemoveEvent are called on the owner itself and act on the same bus, so
        // Bus.Send reaches these handlers.
        a.AddEvent<OtherEvent>(_ => calls.Add("a"));
        b.AddEvent<OtherEvent>(_ => calls.Add("b"));
        c.AddEvent<OtherEvent>(_ => calls.Add("c"));
        Bus.Send<OtherEvent>();
        b.RemoveEvent<OtherEvent>();
        Bus.Send<OtherEvent>();
        // The first send gives a, b, c. With b removed the second gives a, c, so removal keeps the
        // order of the rest.
        Assert.Equal(["a", "b", "c", "a", "c"], calls);
    }

    [Fact]
    public void Owners_that_compare_equal_are_still_told_apart()
    {
        // Records compare by value; the bus keys owners by identity.
        var first = new Owner("screen");
        var second = new Owner("screen");
        var calls = 0;
        Bus.Subscribe<OtherEvent>(first, _ => calls++);
        Bus.Subscribe<OtherEvent>(second, _ => calls++);
        Bus.Send<OtherEvent>();
        Assert.Equal(2, calls);
    }

    private sealed record Owner(string Name);

    public static TheoryData<string, string[]> ChangesDuringDelivery => new()
    {
        // A handler that subscribes a new owner: the newcomer hears the next send only.
        { "subscribe", ["a", "b", "a", "b", "late"] },
        // A handler that unsubscribes a later owner: it is still called this time.
        { "unsubscribe", ["a", "b", "a"] },
    };

    [Theory]
    [MemberData(nameof(ChangesDuringDelivery))]
    public void Changes_made_during_a_delivery_count_from_the_next_send(string change, string[] expected)
    {
        var calls = new List<string>();
        object a = new(), b = new(), late = new();
        // The change is made during the first delivery only; otherwise the second send would
        // repeat it.
        var changed = false;
        Bus.Subscribe<OtherEvent>(a, _ =>
        {
            calls.Add("a");
            if (changed) return;
            changed = true;
            if (change == "subscribe") Bus.Subscribe<OtherEvent>(late, _ => calls.Add("late"));
            else Bus.Unsubscribe<OtherEvent>(b);
        });
        Bus.Subscribe<OtherEvent>(b, _ => calls.Add("b"));

        // The first send calls a, which makes the change, and then b in both cases. The second
        // shows the effect: "late" comes after b, or b is gone.
        Bus.Send<OtherEvent>();
        Bus.Send<OtherEvent>();

        Assert.Equal(expected, calls);
    }
}

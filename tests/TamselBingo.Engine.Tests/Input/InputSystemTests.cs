/*
 * Checks how scripted pointer and key input turns into clicks, drags, hover, focus and the back
 * event. Most tests build a stage with one button, then drive it with the pointer extensions,
 * where every move, press or release also steps one frame. The order of those calls is therefore
 * the order of frames the input system sees. Listeners write to a list, so a test can check both
 * how often and in which order handlers ran.
 */
using System.Numerics;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Input;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Tests;

public class InputSystemTests
{
    /// <summary>
    /// The button is 200 by 100 around the origin, so it covers x from -100 to 100 and y from -50
    /// to 50. Its first listener adds the node's name to the list. One frame runs before the stage
    /// is returned, so tests start from a stage that has already been stepped.
    /// </summary>
    private static (Stage Stage, Button Button, List<string> Clicks) StageWithButton(string name = "Play")
    {
        var stage = TestStage.Create();
        var node = stage.Box(name, new Vector2(0, 0), new Vector2(200, 100));
        node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add(name));
        stage.Step(PointerScript.Frame);
        return (stage, button, clicks);
    }

    [Fact]
    public void ListenersRunInOrderOncePerClick()
    {
        var (stage, button, clicks) = StageWithButton();
        button.OnClick.AddListener(() => clicks.Add("second"));

        stage.Tap(Vector2.Zero);

        Assert.Equal(["Play", "second"], clicks);
    }

    [Fact]
    public void TopmostTargetTakesThePressAndNonTargetsPassItThrough()
    {
        var (stage, _, clicks) = StageWithButton("Under");
        var over = stage.Box("Over", new Vector2(50, 0), new Vector2(100, 100));
        over.AddComponent<Image>();
        over.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("Over"));
        // This image covers both tap points and is painted last, so it would take the presses if
        // it were a raycast target.
        var decoration = stage.Box("Sparkle", new Vector2(50, 0), new Vector2(300, 300));
        decoration.AddComponent<Image>().RaycastTarget = false;

        // Under spans x from -100 to 100 and Over from 0 to 100, so x = 60 lies in both and x =
        // -80 in the first alone.
        stage.Tap(new Vector2(60, 0));   // where both buttons lie: the later sibling wins
        stage.Tap(new Vector2(-80, 0));  // only the first

        Assert.Equal(["Over", "Under"], clicks);
    }

    [Fact]
    public void PressOnAChildGraphicBubblesToTheButtonAbove()
    {
        var (stage, button, clicks) = StageWithButton();
        // The icon is the topmost graphic at the tap point but has no click handler, so the press
        // must travel up to its parent.
        var icon = stage.Box("Icon", Vector2.Zero, new Vector2(40, 40), parent: button.Node);
        icon.AddComponent<Image>();

        stage.Tap(Vector2.Zero);

        Assert.Equal(["Play"], clicks);
    }

    [Theory]
    [InlineData("released elsewhere", 500f, 0f, false)]
    [InlineData("released back over it", 0f, 0f, true)]
    public void ClickOnlyWhenReleasedOverThePressedHandler(string _, float releaseX, float releaseY, bool clicked)
    {
        var (stage, _, clicks) = StageWithButton();
        stage.Down(Vector2.Zero);
        // The pointer is still held while it leaves the button, whose right edge is at x = 100.
        // Leaving alone must not cancel the click; where the release happens decides it.
        stage.Down(new Vector2(500, 0));
        stage.Up(new Vector2(releaseX, releaseY));

        Assert.Equal(clicked ? 1 : 0, clicks.Count);
    }

    [Fact]
    public void DraggingAListCancelsTheClickOfTheButtonInIt()
    {
        var stage = TestStage.Create();
        var view = stage.Box("List", Vector2.Zero, new Vector2(400, 400));
        view.AddComponent<Image>();
        var content = stage.Box("Content", Vector2.Zero, new Vector2(400, 1200), parent: view);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var item = stage.Box("Item", Vector2.Zero, new Vector2(300, 100), parent: content);
        item.AddComponent<Image>();
        var button = item.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        stage.Drag(Vector2.Zero, new Vector2(0, 80));

        // The press began on the button, but the list above it took over the drag, which ends both
        // the click and the pressed state.
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.True(content.AnchoredPosition.Y > 0, "the content followed the drag");

        // Two seconds of frames let the scrolling settle. The item's centre is then read afresh
        // because the content has moved.
        stage.RunFrames(120);
        stage.Tap(stage.Root.Find("List/Content/Item")!.CanvasCenter);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Records the drag callbacks in order; it sits on the button's own node, so the button and the
    /// drag handler share one press.
    /// </summary>
    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Calls { get; } = [];
        public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");
        public void OnDrag(PointerEventData e) => Calls.Add("drag");
        public void OnEndDrag(PointerEventData e) => Calls.Add("end");
    }

    [Fact]
    public void DraggingTheButtonItselfEndsWithNoClick()
    {
        var (stage, button, clicks) = StageWithButton();
        var probe = button.Node.AddComponent<DragProbe>();

        // Start and end both lie inside the button, so a missing click comes from the drag and not
        // from a release elsewhere. Each of the 4 moves of 25 units yields one drag call, with
        // begin ahead of the first.
        stage.Drag(new Vector2(-50, 0), new Vector2(50, 0), steps: 4);

        Assert.Empty(clicks);
        Assert.Equal(["begin", "drag", "drag", "drag", "drag", "end"], probe.Calls);
    }

    [Fact]
    public void SmallJitterIsStillAClick()
    {
        var (stage, button, clicks) = StageWithButton();
        // A drag handler above the button makes the press a drag candidate.
        stage.Root.AddComponent<ScrollRect>();
        // The pointer travels 5 units in all (a 3-4-5 triangle), which is too little to turn the
        // press into a drag.
        stage.Drag(Vector2.Zero, new Vector2(4, 3));

        Assert.Single(clicks);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Each row pairs a label with an action applied after the button has been set up. The last row
    /// covers the canvas with a fully clear rectangle: it can't be seen, but it still catches the
    /// pointer.
    /// </summary>
    public static TheoryData<string, Action<Stage, Button>> Blockers => new()
    {
        { "button not interactable", (_, b) => b.Interactable = false },
        { "group not interactable", (s, b) => b.Node.AddComponent<CanvasGroup>().Interactable = false },
        { "input blocked", (s, _) => s.Input.Blocked = true },
        { "button node hidden", (_, b) => b.Node.SetActive(false) },
        { "covered by a popup blocker", (s, _) => s.Box("Blocker", Vector2.Zero, new Vector2(1080, 1920)).AddComponent<ColorRect>().Color = Color.Clear },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void NoClickReachesAButtonThatIsBlocked(string _, Action<Stage, Button> block)
    {
        var (stage, button, clicks) = StageWithButton();
        block(stage, button);

        stage.Tap(Vector2.Zero);

        Assert.Empty(clicks);
    }

    [Fact]
    public void GroupThatDoesNotBlockRaycastsLetsThePointerThroughToWhatLiesBelow()
    {
        var (stage, _, clicks) = StageWithButton("Below");
        var overlay = stage.Box("Overlay", Vector2.Zero, new Vector2(1080, 1920));
        overlay.AddComponent<ColorRect>();
        overlay.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("Overlay"));
        var group = overlay.AddComponent<CanvasGroup>();

        stage.Tap(Vector2.Zero);
        // Switching the flag off takes the overlay, including the button on the group's own node,
        // out of the raycast, so the same tap now reaches Below.
        group.BlocksRaycasts = false;
        stage.Tap(Vector2.Zero);

        Assert.Equal(["Overlay", "Below"], clicks);
    }

    [Fact]
    public void BlockingDuringAPressReleasesItWithoutAClick()
    {
        var (stage, button, clicks) = StageWithButton();
        stage.Down(Vector2.Zero);
        Assert.True(button.IsPressed);

        // Blocking starts between press and release. The extra frame after unblocking shows that
        // no delayed click turns up and that the button isn't left pressed.
        stage.Input.Blocked = true;
        stage.Up(Vector2.Zero);
        stage.Input.Blocked = false;
        stage.Step(PointerScript.Frame);

        Assert.False(button.IsPressed);
        Assert.Empty(clicks);
    }

    [Theory]
    // rotation, scale, point -> hit
    [InlineData(0f, 1f, 90f, 0f, true)]
    [InlineData(0f, 1f, 0f, 90f, false)]
    [InlineData(90f, 1f, 0f, 90f, true)]
    [InlineData(90f, 1f, 90f, 0f, false)]
    [InlineData(0f, 2f, 190f, 0f, true)]
    [InlineData(0f, 0f, 0f, 0f, false)]
    public void HitTestFollowsRotationAndScale(float rotation, float scale, float x, float y, bool hit)
    {
        // The bar reaches 100 units sideways and 10 up or down. A quarter turn swaps these, so (0,
        // 90) hits and (90, 0) misses. Scale 2 extends it to 200, which takes in x = 190, and
        // scale 0 leaves no area, so even the centre misses.
        var stage = TestStage.Create();
        var bar = stage.Box("Bar", Vector2.Zero, new Vector2(200, 20));
        bar.LocalRotation = rotation;
        bar.LocalScale = new Vector2(scale, scale);
        var image = bar.AddComponent<Image>();

        Assert.Equal(hit ? image : null, stage.Input.Raycast(new Vector2(x, y)));
    }

    [Fact]
    public void MaskHidesItsOverflowFromThePointer()
    {
        var stage = TestStage.Create();
        var window = stage.Box("Window", Vector2.Zero, new Vector2(200, 200));
        window.AddComponent<RectMask>();
        // The item spans y from 50 to 250 while the window ends at 100. The point at 80 is in
        // both; the point at 180 is inside the item but cut off by the mask.
        var inside = stage.Box("Item", new Vector2(0, 150), new Vector2(100, 200), parent: window);
        var image = inside.AddComponent<Image>();

        Assert.Equal(image, stage.Input.Raycast(new Vector2(0, 80)));
        Assert.Null(stage.Input.Raycast(new Vector2(0, 180)));
    }

    [Fact]
    public void HoverAndPressTintTheTargetAndDisabledGreysIt()
    {
        var (stage, button, _) = StageWithButton();
        var image = button.Node.GetComponent<Image>()!;
        var colors = button.Colors;

        stage.MoveTo(Vector2.Zero);
        // State colours and scale change over time, so 20 frames, a third of a second, are run
        // before they are compared.
        stage.RunFrames(20);
        Assert.True(button.IsHovered);
        Assert.Equal(colors.Highlighted, image.StateTint);

        stage.Down(Vector2.Zero);
        stage.RunFrames(20);
        Assert.Equal(colors.Pressed, image.StateTint);
        Assert.Equal(button.PressedScale, button.VisualScale, 3);

        // Releasing outside the button ends the hover too, so the last check sees the disabled
        // state alone.
        stage.Up(new Vector2(800, 0));
        button.Interactable = false;
        stage.RunFrames(20);
        Assert.False(button.IsHovered);
        Assert.Equal(colors.Disabled, image.StateTint);
        Assert.Equal(1f, button.VisualScale, 3);
        // The state colour lives in a separate tint, so the image's own colour must come through
        // unchanged.
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void EscapeIsBackUnlessAFocusedFieldTakesIt()
    {
        var stage = TestStage.Create();
        var backs = 0;
        stage.Input.Back += () => backs++;
        var field = stage.Box("Name", Vector2.Zero, new Vector2(400, 80)).AddComponent<InputField>();
        field.Node.AddComponent<Image>();

        stage.Pointer().Press(EditKey.Escape);
        stage.Step(PointerScript.Frame);
        Assert.Equal(1, backs);

        // With the field focused, Escape removes the focus and raises no back event, so the count
        // stays at 1.
        stage.Tap(Vector2.Zero);
        Assert.True(field.IsFocused);
        stage.Pointer().Press(EditKey.Escape);
        stage.Step(PointerScript.Frame);
        Assert.Equal(1, backs);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void HandlerThatThrowsIsLoggedAndTheGameGoesOn()
    {
        var (stage, button, clicks) = StageWithButton();
        using var log = Log.Capture();
        // The throwing listener stands between two others: the one after it must still run, and
        // the exception's message must reach the error log.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));

        stage.Tap(Vector2.Zero);

        Assert.Equal(["Play", "after"], clicks);
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("boom", StringComparison.Ordinal));
    }
}

/// <summary>
/// Steps frames without touching the scripted pointer, so a button held down before the call stays
/// held throughout.
/// </summary>
internal static class StageFrames
{
    public static void RunFrames(this Stage stage, int frames)
    {
        for (var i = 0; i < frames; i++) stage.Step(PointerScript.Frame);
    }
}

/*
 * Checks the guide overlay that dims the screen around one target: where the hole, tap area, hand
 * and bubble lie, when it closes and what it reports. Guides are opened through
 * MainController.ShowGuide, or by a request when the test needs to inspect it, and are then
 * observed in three places: the top view of the mask layer, the GuideClosedEvent stream and the
 * player's GuideStep. Positions are compared in canvas units whose origin is the middle of the
 * screen, so targets with different parents, pivots and scales can share the same checks.
 */
using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Lobby;
using TamselBingo.UI;

namespace TamselBingo.Tests.Lobby;

[Collection("World")]
public sealed class UI_GuideTests
{
    private const string Guide = "MaskLayerParent/UI_Guide";
    private const string Play = LobbyWorld.MainPath + "/Content/playButton";

    // A lobby with no guide of its own in front, in Pack A or B.
    private static LobbyWorld Lobby(bool packB = false) => new(packB, p =>
    {
        p.FirstGetCash = true;
        LobbyWorld.PastTutorial(p);
    });

    /// <summary>
    /// Returns a live list that grows as guides close. Call it before ShowGuide: a guide may close
    /// inside that very call, and its event would be gone before a later subscription.
    /// </summary>
    private static List<GuideClosedEvent> CaptureClosed()
    {
        var seen = new List<GuideClosedEvent>();
        MainController.Events.Subscribe<GuideClosedEvent>(new object(), seen.Add);
        return seen;
    }

    /// <summary>
    /// A closed guide may remain in the layer as a hidden node, so being on top is not enough; the
    /// pattern also demands an active node and otherwise gives null.
    /// </summary>
    private static UI_Guide? Showing => MainController.UIMgr.TopOf(UILayer.MaskLayer) is UI_Guide { Node.ActiveInHierarchy: true } guide ? guide : null;

    /// <summary>
    /// Fails with the path in the message, which tells more than a null reference further on.
    /// </summary>
    private static Node Find(LobbyWorld world, string path) => world.Host.Stage.Root.Find(path) ?? throw new InvalidOperationException("no node at " + path);

    // The node's rectangle as drawn, in canvas units.
    private static Engine.Rect CanvasRect(Node node)
    {
        var r = node.Rect;
        var m = node.CanvasMatrix;
        // Two opposite corners are enough while the matrix scales and moves but does not rotate.
        // Min and Abs keep the result upright if a negative scale swaps the corners.
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var min = Vector2.Min(a, b);
        var size = Vector2.Abs(b - a);
        return new Engine.Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>
    /// Each of the four values may be off by just under half a canvas unit, which absorbs float
    /// rounding from the matrices.
    /// </summary>
    private static void AssertRect(Engine.Rect expected, Engine.Rect actual, string what)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.5f && MathF.Abs(expected.Y - actual.Y) < 0.5f
            && MathF.Abs(expected.Width - actual.Width) < 0.5f && MathF.Abs(expected.Height - actual.Height) < 0.5f,
            $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// The edge row separates the target's middle from its position. Under an unscaled parent, 400
    /// by 56 at 0.75 is drawn 300 by 42, so the hole is 350 by 92 and its middle lies 150 right of
    /// the pivot. Code that used the raw size or the node's position would pass for a centred,
    /// unscaled button and fail here.
    /// </summary>
    [Theory]
    // target: the play button, a balance in the bar, a bar pivoted on its left edge and drawn at three quarters
    [InlineData("play")]
    [InlineData("gold")]
    [InlineData("edge")]
    public void The_hole_and_its_tap_area_are_the_target_grown_by_25_on_each_side_with_the_hand_at_its_middle(string which)
    {
        using var world = Lobby();
        var target = which switch
        {
            "play" => Find(world, Play),
            "gold" => Find(world, LobbyWorld.MenuPath + "/Top/goldButton"),
            _ => new Node("Bar") { Pivot = new Vector2(0f, 0.5f), SizeDelta = new Vector2(400, 56), LocalScale = new Vector2(0.75f) },
        };
        // The parent has to be set before the measurement below, because the canvas matrix
        // includes the parents' placement.
        if (which == "edge") target.SetParent(Find(world, LobbyWorld.MainPath + "/Content"));
        var drawn = CanvasRect(target);
        var request = MainController.GuideRequestFor(GuideType.GameGuide_ClickCard, target);

        MainController.UIMgr.OpenView(Views.Guide, request);
        world.Host.RunFrames(1);

        var guide = Assert.IsType<UI_Guide>(Showing);
        Assert.Empty(guide.MissedLookups);
        var hole = new Engine.Rect(drawn.X - 25, drawn.Y - 25, drawn.Width + 50, drawn.Height + 50);
        Assert.Equal(hole.Size, request.maskSize);
        AssertRect(hole, guide.Hole, "hole");
        AssertRect(hole, CanvasRect(guide.ClickArea!), "tap area");
        // The hand's local position can stand for a canvas position as long as its parent is
        // centred on the canvas and unscaled; moving it under another node would break this
        // comparison.
        Assert.True(Vector2.Distance(hole.Center, Find(world, Guide + "/mHand").LocalPosition) < 0.5f, "the hand is not on the hole");
        // The dim ring ends exactly at the hole's edges.
        var mask = Guide + "/maskImage/";
        // Y grows upwards, so the top strip must begin at the hole's YMax and the bottom strip
        // must end at its Y. The last argument compares to one decimal, so neither a gap nor an
        // overlap passes.
        Assert.Equal(hole.YMax, CanvasRect(Find(world, mask + "Top")).Y, 1);
        Assert.Equal(hole.Y, CanvasRect(Find(world, mask + "Bottom")).YMax, 1);
        Assert.Equal(hole.X, CanvasRect(Find(world, mask + "Left")).XMax, 1);
        Assert.Equal(hole.XMax, CanvasRect(Find(world, mask + "Right")).X, 1);
    }

    /// <summary>
    /// When a row says the guide stays open, its tap column is not read, since the test then
    /// expects no event at all.
    /// </summary>
    public static TheoryData<GuideType, string, bool, bool, bool, int?> CloseRules => new()
    {
        // guide, what the player does, Pack B → it closes, reporting a tap on the hole, the guide step after (null: untouched)
        { GuideType.PlayGame, "outside", false, false, false, null },
        { GuideType.PlayGame, "wait", false, false, false, null },
        { GuideType.PlayGame, "hole", false, true, true, 3 },
        { GuideType.GameGuide_ClickCard, "outside", false, false, false, null },
        { GuideType.GameGuide_ClickCard, "hole", false, true, true, 4 },
        { GuideType.GameGuide_ExtraProp, "outside", false, true, false, 5 },
        { GuideType.Unlock_Task, "outside", false, true, false, null },
        { GuideType.Unlock_Task, "wait", false, true, false, null },
        { GuideType.Unlock_Task, "hole", false, true, true, null },
        { GuideType.Unlock_Giveaways, "wait", true, true, false, null },
        { GuideType.Cashout_Amazon, "outside", true, false, false, null },
        { GuideType.Cashout_Cash, "wait", true, false, false, null },
        { GuideType.NewPlayer_CashOut1, "outside", true, false, false, null },
    };

    [Theory]
    [MemberData(nameof(CloseRules))]
    public void Each_guide_closes_by_its_own_rules_and_reports_whether_the_hole_was_tapped(
        GuideType type, string action, bool packB, bool closes, bool clicked, int? stepAfter)
    {
        using var world = Lobby(packB);
        var closed = CaptureClosed();
        // Taken before the guide opens, so a step changed by the opening, not just by the closing,
        // also fails a row marked untouched.
        var stepBefore = MainController.UserData.GuideStep;
        MainController.ShowGuide(type, Find(world, Play));
        world.Host.RunFrames(1);
        var guide = Assert.IsType<UI_Guide>(Showing);
        Assert.Equal(type, guide.guideStep);

        switch (action)
        {
            case "hole": world.Click(Guide + "/clickArea"); break;
            // Far from the play button, on the dim.
            case "outside": world.Host.ClickAt(new Vector2(0, 600)); break;
            default: world.Host.RunSeconds(UI_Guide.SelfCloseSeconds - 0.2f); break;
        }
        // Nothing closes later than the self-close.
        if (action == "wait") Assert.NotNull(Showing);
        // For "wait" the frames so far end about 0.2 seconds short of the self-close, so this half
        // second carries the guide roughly 0.3 seconds past it. For the taps it gives the closing
        // time to finish.
        world.Host.RunSeconds(0.5f);

        Assert.Equal(!closes, Showing is not null);
        if (closes) Assert.Equal([(type, clicked)], closed.Select(e => (e.guideType, e.isClickGuideArea)));
        else Assert.Empty(closed);
        Assert.Equal(stepAfter ?? stepBefore, MainController.UserData.GuideStep);
    }

    [Theory]
    // Pack B, guide, its button hidden (its screen still to come)
    [InlineData(false, GuideType.Cashout_Cash, false)]
    [InlineData(false, GuideType.Cashout_Amazon, false)]
    [InlineData(true, GuideType.Unlock_Task, true)]
    public void A_guide_with_nothing_to_point_at_closes_at_once_and_still_reports(bool packB, GuideType type, bool hidden)
    {
        using var world = Lobby(packB);
        var closed = CaptureClosed();
        var target = Find(world, LobbyWorld.MenuPath + "/Top/goldButton");
        if (hidden) target.SetActive(false);

        // No frame runs between this call and the checks, so the guide has to close and report
        // within ShowGuide itself. In the Pack A rows the gold button is visible, which leaves the
        // guide's type, not a missing target, as the reason for closing.
        MainController.ShowGuide(type, target);

        Assert.Null(Showing);
        Assert.Equal([(type, false)], closed.Select(e => (e.guideType, e.isClickGuideArea)));
        Assert.Equal(5, MainController.UserData.GuideStep);
        // The overlay is free for the next guide.
        MainController.ShowGuide(GuideType.Unlock_Task, Find(world, Play));
        Assert.Equal(GuideType.Unlock_Task, Showing?.guideStep);
    }

    [Theory]
    // guide → its bubble, which side of the hole it keeps to
    [InlineData(GuideType.Cashout_Cash, "cashGuideRect", "above")]
    [InlineData(GuideType.Cashout_Amazon, "amazonGuideRect", "below")]
    [InlineData(GuideType.GameGuide_ExtraProp, "dialogueRect", "right")]
    [InlineData(GuideType.NewPlayer_CashOut1, null, null)]
    public void A_guide_with_words_shows_its_bubble_beside_the_hole_and_on_the_screen(GuideType type, string? bubble, string? side)
    {
        using var world = Lobby(packB: true);
        MainController.ShowGuide(type, Find(world, LobbyWorld.MenuPath + "/Top/cashButton"));
        world.Host.RunFrames(1);
        var guide = Assert.IsType<UI_Guide>(Showing);
        var hole = guide.Hole;

        // Checks all three bubbles, so a leftover from another guide fails too; the row with a
        // null name expects none of them.
        foreach (var name in new[] { "cashGuideRect", "amazonGuideRect", "dialogueRect" })
            Assert.Equal(name == bubble, Find(world, Guide + "/" + name).ActiveSelf);
        if (bubble is null) return;
        var box = CanvasRect(Find(world, Guide + "/" + bubble));
        switch (side)
        {
            case "above": Assert.Equal(hole.YMax, box.Y, 1); break;
            case "below": Assert.Equal(hole.Y, box.YMax, 1); break;
            // A bubble to the right may be pushed back to stay on the screen. It passes if it
            // starts at the hole's right edge or if its own right end has come within 20 units of
            // the screen's edge.
            default: Assert.True(box.X >= hole.XMax - 0.5f || box.XMax >= Stage.CanvasWidth / 2 - 20f, $"the bubble at {box} is not right of {hole}"); break;
        }
        Assert.True(box.X >= -Stage.CanvasWidth / 2 && box.XMax <= Stage.CanvasWidth / 2, $"the bubble at {box} runs off the screen");
        if (type == GuideType.Cashout_Cash)
            Assert.Equal("Card_" + MainController.LanguageMgr.GetLanguageSuffix(), world.Widget<Engine.Widgets.Image>(Guide + "/cashGuideRect/cashGuideIcon").Sprite?.Name);
    }

    [Fact]
    public void A_guide_asked_for_while_another_shows_waits_for_it_and_then_shows()
    {
        using var world = Lobby(packB: true);
        var closed = CaptureClosed();
        MainController.ShowGuide(GuideType.Unlock_Task, Find(world, LobbyWorld.MenuPath + "/Top/goldButton"));
        MainController.ShowGuide(GuideType.NewPlayer_CashOut1, Find(world, LobbyWorld.MenuPath + "/Top/cashButton"));
        world.Host.RunFrames(1);
        Assert.Equal(GuideType.Unlock_Task, Showing?.guideStep);

        // A tap beside the hole closes Unlock_Task, as in the close rules above, and that is what
        // makes room for the waiting guide.
        world.Host.ClickAt(new Vector2(0, 200));
        world.Host.RunFrames(2);

        Assert.Equal(GuideType.NewPlayer_CashOut1, Showing?.guideStep);
        // One event, from the first guide: the second was held back, not opened and closed in
        // passing.
        Assert.Equal([(GuideType.Unlock_Task, false)], closed.Select(e => (e.guideType, e.isClickGuideArea)));
        var cash = CanvasRect(Find(world, LobbyWorld.MenuPath + "/Top/cashButton"));
        Assert.True(Vector2.Distance(cash.Center, Showing!.Hole.Center) < 0.5f, "the waiting guide lost its target");
    }
}

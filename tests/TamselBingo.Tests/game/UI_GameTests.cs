/*
 * Plays the game screen on the headless host and compares what its views show with the state of
 * the static BingoGameManager. The constructor prepares the player record, then Open starts a game
 * and runs it past READY/GO, so a test begins with the state at Playing. From there tests advance
 * time by hand and act in one of three ways: real taps at canvas positions, AutoOpen to mark cells
 * without waiting for balls, or events sent as if another popup had closed. The model is shared
 * static state, so the class belongs to the World collection and does not run alongside the others
 * in it.
 */
using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Game;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Game;

/// <summary>The game screen on the headless host with the shipped templates and tables.</summary>
[Collection("World")]
public sealed class UI_GameTests : IDisposable
{
    // READY/GO plus one frame of slack.
    private const float OpeningSeconds = 1.7f;

    private readonly UiWorld world = new();

    public UI_GameTests()
    {
        // The extra-reward introductions are not what these tests are about.
        var flags = MainController.UserData.HasFirstGetExtraReward;
        // An introduction would open over the board and pause the game in the middle of a test.
        for (var i = 0; i < flags.Count; i++) flags[i] = true;
        // Enough for a four-card game followed by a four-card replay.
        MainController.UserData.CardNum = 20;
    }

    public void Dispose() => world.Dispose();

    private static BingoGameManager Mgr => MainController.GameMgr;

    /// <summary>
    /// Opens a game on the given number of cards and returns once it is Playing. A view that failed
    /// to open fails here with the logged errors, not later as a null reference.
    /// </summary>
    private UI_Game Open(int cards)
    {
        var game = UiWorld.Mgr.OpenView(Views.Game, cards) as UI_Game;
        Assert.True(game is not null, string.Join(" | ", world.Errors));
        world.Host.RunSeconds(OpeningSeconds);
        Assert.Equal(BingoGameState.Playing, BingoGameManager.GameState);
        return game;
    }

    /// <summary>
    /// True once the summary is visible, or once an error naming it has been logged. The second
    /// case stops the play loop early when the summary was asked for but could not open.
    /// </summary>
    private bool SummaryRequested() =>
        UiWorld.Mgr.LoadedViews.TryGetValue("UI_GameOver", out var summary) && summary.Node.ActiveSelf
        || world.Errors.Any(e => e.Contains("UI_GameOver", StringComparison.Ordinal));

    /// <summary>Taps every cell whose number has been called, as a diligent player would, until the summary is asked for.</summary>
    private int PlayByClicking(UI_Game game, int maxFrames)
    {
        var taps = 0;
        // The summary is looked for before popups are closed. It is a popup too, so the other
        // order could close it unseen and play on to the frame limit.
        for (var frame = 0; frame < maxFrames && !SummaryRequested(); frame++)
        {
            // An open popup holds back the next ball, so it has to go before the game can move on.
            CloseAnyPopup();
            for (var c = 0; c < Mgr.all_panel_cardItem_Datas.Count; c++)
            {
                foreach (var data in Mgr.all_panel_cardItem_Datas[c])
                {
                    // Skips cells already marked and numbers not yet called, so taps counts only
                    // taps that should mark a cell.
                    if (data.Opened || !Mgr.hasShowBallNums.Contains(data.RewardNum)) continue;
                    world.Host.ClickAt(game.CellView(c, data.PosX, data.PosY)!.Node.CanvasCenter);
                    taps++;
                }
            }
            world.Host.RunFrames(1);
        }
        return taps;
    }

    /// <summary>
    /// Closes only the topmost popup; one lying beneath it goes on a later call. Does nothing when
    /// the layer is empty.
    /// </summary>
    private static void CloseAnyPopup()
    {
        if (UiWorld.Mgr.TopOf(UILayer.PopupLayer) is { } popup) popup.CloseImmediately();
    }

    /// <summary>
    /// positions holds x and y in pairs, so card c sits at entries 2c and 2c + 1. With four cards,
    /// card 2 reads entries 4 and 5: (255, -364).
    /// </summary>
    [Theory]
    [InlineData(1, 1f, new[] { 0f, -40f })]
    [InlineData(2, 0.9f, new[] { 0f, 140f, 0f, -528f })]
    [InlineData(4, 0.75f, new[] { -260f, 217f, 255f, 217f, 255f, -364f, -260f, -364f })]
    public void A_game_played_by_tapping_every_called_number_reaches_the_summary(int cards, float scale, float[] positions)
    {
        var game = Open(cards);
        for (var c = 0; c < cards; c++)
        {
            Assert.Equal(new Vector2(scale, scale), game.Panels[c].LocalScale);
            Assert.Equal(new Vector2(positions[2 * c], positions[2 * c + 1]), game.Panels[c].LocalPosition);
        }
        var goldBefore = MainController.UserData.Gold;

        // The limit of 14,400 frames only stops a game that never ends; a normal game leaves the
        // loop when its summary is requested.
        var taps = PlayByClicking(game, 60 * 60 * 4);

        Assert.True(SummaryRequested(), "the game never asked for its summary");
        // The summary is told the game's bingos and the cards it was played on.
        var summary = (UI_GameOver)UiWorld.Mgr.LoadedViews["UI_GameOver"];
        Assert.Equal((Mgr.GGlCount, cards), (summary.mData!.Bingos, summary.mData.CardsPlayed));
        // Guards against a game that reaches its summary without really being played, which would
        // let the loop below pass with little to check.
        Assert.True(taps > 10, $"only {taps} taps");
        // Every called number on every card was marked by a tap.
        foreach (var card in Mgr.all_panel_cardItem_Datas)
        {
            foreach (var data in card)
            {
                if (Mgr.hasShowBallNums.Contains(data.RewardNum)) Assert.True(data.Opened, $"{data.RewardNum} left unmarked");
            }
        }
        Assert.True(MainController.UserData.Gold > goldBefore, "no gold was paid out");
        // The ball views must stay within their maximum however many numbers were called over the
        // whole game.
        Assert.InRange(game.BallViews.Count, 1, UI_Game.MaxBallViews);
        Assert.Equal(1, MainController.UserData.CompleteGameTimes);
    }

    [Fact]
    public void The_board_follows_each_play_setting_as_soon_as_it_changes()
    {
        var game = Open(4);
        // Row 2 of card 0 with the free centre and three marks: its last cell is one to go.
        foreach (var x in new[] { 0, 1, 3 }) game.CellView(0, x, 2)!.AutoOpen();
        // The index runs column by column: i / 5 is the column and i % 5 the row, so 22 is cell
        // (4, 2). The query is lazy and rereads the board at each use, so both uses must come
        // before the settings change below.
        var frames = Enumerable.Range(0, 25).Where(i => game.CellView(0, i / 5, i % 5)!.ShowsOneToGo).Select(i => new CellPos(i / 5, i % 5));
        Assert.Equal(Mgr.OneToGoCells(0), frames.ToHashSet());
        Assert.Contains(new CellPos(4, 2), frames);
        // Card 0 lacks one cell in its row. The other cards have only their free centre, so their
        // best line still needs four.
        Assert.Equal([1, 4, 4, 4], game.ShownToGo);

        // No frame is run between changing a setting and checking it, so the board has to react to
        // the change itself and not on its next update.
        MainController.PlaySettings.OneToGo = false;
        MainController.PlaySettings.NumbersToGo = false;
        Assert.False(game.CellView(0, 4, 2)!.ShowsOneToGo);
        Assert.Equal([0, 0, 0, 0], game.ShownToGo);
        Assert.False(game.Panels[0].Find(UI_Game.ToGoName)!.ActiveSelf);
        MainController.PlaySettings.OneToGo = true;
        Assert.True(game.CellView(0, 4, 2)!.ShowsOneToGo);

        // A ball view with a negative Column shows no ball yet, and the colour checks below use
        // Column as an index into the sprite tables.
        Assert.True(world.Host.RunUntil(() => game.BallViews.Any(b => b.Column >= 0), 60 * 10), "no ball was called");
        var ball = game.BallViews.First(b => b.Column >= 0);
        var letterMark = game.Panels[0].Find("Letters/MarkB")!;
        MainController.PlaySettings.ColourBlind = true;
        Assert.Equal(UI_Game.BINGO_COLOR_SAFE[ball.Column], ball.OutImage!.Sprite!.Name);
        Assert.Equal(UI_Game.ColumnShapes[ball.Column], ball.Node.Find("Mark")!.GetComponent<TamselBingo.Engine.Widgets.Image>()!.Sprite!.Name);
        Assert.True(letterMark.ActiveSelf);
        MainController.PlaySettings.ColourBlind = false;
        Assert.Equal(UI_Game.BINGO_COLOR[ball.Column], ball.OutImage.Sprite!.Name);
        Assert.False(ball.Node.Find("Mark")!.ActiveSelf);
        Assert.False(letterMark.ActiveSelf);
    }

    [Fact]
    public void A_popup_stops_the_countdown_of_the_newest_ball_until_it_closes()
    {
        Open(1);
        world.Host.RunSeconds(2f);
        var game = (UI_Game)UiWorld.Mgr.TryGetView<UIView>(Views.Game)!;
        // Kept so that the popup can be shown to freeze the countdown, not restart it.
        var timer = game.BallTimer;
        Assert.Single(Mgr.hasShowBallNums);

        UiWorld.Open<ProbePopupA>();
        // Longer than the five seconds between balls, so a countdown that kept running would have
        // called a second one.
        world.Host.RunSeconds(6f);

        Assert.Equal(timer, game.BallTimer);
        Assert.Single(Mgr.hasShowBallNums);

        UiWorld.Mgr.TopOf(UILayer.PopupLayer)!.CloseImmediately();
        // BallTimer counts up to five seconds, so only the rest is run, plus a little slack: with
        // 1.5 on the timer that is 3.6 seconds.
        world.Host.RunSeconds(5f - timer + 0.1f);
        Assert.Equal(2, Mgr.hasShowBallNums.Count);
    }

    [Fact]
    public void A_tap_on_a_number_not_yet_called_does_nothing_and_marks_once_it_is_called()
    {
        var game = Open(1);
        // The number must still be among the balls to come. A card can also hold numbers that are
        // not due to be called, and waiting for one of those would never end in a mark.
        var cell = Mgr.all_panel_cardItem_Datas[0].Cast<CardCellData>()
            .First(d => !d.Opened && Mgr.ballNums.Contains(d.RewardNum) && !Mgr.hasShowBallNums.Contains(d.RewardNum));
        var view = game.CellView(0, cell.PosX, cell.PosY)!;

        world.Host.ClickAt(view.Node.CanvasCenter);
        Assert.False(cell.Opened);
        // An ignored tap must not be counted as a click on the card either.
        Assert.Equal(0, Mgr.clickBingoCardTime);

        Assert.True(world.Host.RunUntil(() => Mgr.hasShowBallNums.Contains(cell.RewardNum), 60 * 5 * 30));
        world.Host.ClickAt(view.Node.CanvasCenter);
        Assert.True(cell.Opened);
        Assert.True(view.bingoEffect!.ActiveSelf);
        // The marked cell still shows its number.
        Assert.True(view.numText!.Node.ActiveSelf);
    }

    [Fact]
    public void The_game_ends_at_once_when_every_card_has_three_bingos_even_with_balls_left()
    {
        var game = Open(1);
        // Three full columns: B, I and N (the centre is free).
        for (var x = 0; x < 3; x++)
        {
            // AutoOpen marks the cells without their numbers being called, so the balls are still
            // waiting when the third bingo is made.
            for (var y = 0; y < 5; y++) game.CellView(0, x, y)!.AutoOpen();
        }
        world.Host.RunFrames(1);

        Assert.Equal(3, Mgr.all_panel_bingoCount[0]);
        Assert.Equal(BingoGameState.GameOver, BingoGameManager.GameState);
        // Balls left over prove that the bingos ended the game and not an empty ball supply.
        Assert.NotEmpty(Mgr.ballNums);
        Assert.True(BingoGameManager.IsPause);
    }

    [Fact]
    public void Bonus_icons_land_one_per_cell_apart_from_each_other_and_leave_when_the_game_ends()
    {
        var game = Open(4);
        // The fastest calling speed brings the bonuses round in fewer frames.
        Mgr.GenerateBallSpeed = BingoGameManager.MAX_GENERATE_BALL_SPEED;
        var flyRoot = game.Node.Find("Fly")!;
        var icons = new List<TamselBingo.Engine.Widgets.Image>();
        // Flattens the cells of all four cards; OfType also drops empty entries.
        var cells = Mgr.all_panel_cardItems.SelectMany(c => c.Cast<IBingoCellView?>()).OfType<BingoItem>().ToList();

        // Tap what is called until two icons of a bonus wait on their cells at once.
        var landed = false;
        for (var frame = 0; frame < 60 * 120 && !landed; frame++)
        {
            CloseAnyPopup();
            foreach (var data in Mgr.all_panel_cardItem_Datas.SelectMany(c => c.Cast<CardCellData>()))
            {
                if (!data.Opened && Mgr.hasShowBallNums.Contains(data.RewardNum))
                    world.Host.ClickAt(game.CellView(data.CardIndex, data.PosX, data.PosY)!.Node.CanvasCenter);
            }
            world.Host.RunFrames(1);
            // Icons are only gathered while a bonus is in flight. The list from the last such
            // frame is used again after the game ends.
            if (!game.IsFlyingExtraRewards) continue;
            icons.Clear();
            flyRoot.GetComponentsInChildren(icons, includeInactive: true);
            // The icons already on their cells wait there for the rest.
            var shown = icons.Where(i => i.Node.ActiveSelf && cells.Any(c => Vector2.Distance(c.Node.CanvasCenter, i.Node.CanvasCenter) < 0.5f)).ToList();
            // Fewer than two landed icons make no pair to compare, so play continues.
            if (shown.Count < 2) continue;
            landed = true;
            for (var a = 0; a < shown.Count; a++)
            {
                for (var b = a + 1; b < shown.Count; b++)
                {
                    // Two icons overlap only if their centres are closer than half their combined
                    // size on both axes. Two icons 60 by 60 have a reach of 60, so they fail when
                    // both gaps are below 59.5; the half unit allows for edges that just touch.
                    var gap = Vector2.Abs(shown[a].Node.CanvasCenter - shown[b].Node.CanvasCenter);
                    var reach = (shown[a].Node.SizeDelta + shown[b].Node.SizeDelta) / 2f;
                    Assert.False(gap.X < reach.X - 0.5f && gap.Y < reach.Y - 0.5f, $"two bonus icons lie on each other at {shown[a].Node.CanvasCenter} and {shown[b].Node.CanvasCenter}");
                }
            }
        }
        Assert.True(landed, "no two bonus icons were seen on their cells at once");

        // Ends the game by direct call, while the bonus icons are still waiting on their cells, to
        // prove that they are cleared away.
        game.GameOver();
        world.Host.RunFrames(1);
        Assert.DoesNotContain(icons, i => i.Node.ActiveSelf);
    }

    [Fact]
    public void A_bingo_banner_bursts_then_shrinks_into_the_header_medal_which_keeps_the_count()
    {
        var game = Open(1);
        var banner = game.Panels[0].Find("Bingo")!;
        var medal = game.Panels[0].Find(UI_Game.BingoBadgeName)!;
        Assert.False(medal.ActiveSelf);

        // A full first column makes the first bingo.
        for (var y = 0; y < 5; y++) game.CellView(0, 0, y)!.AutoOpen();
        world.Host.RunFrames(2);
        Assert.True(banner.ActiveSelf);

        world.Host.RunSeconds(UI_Game.BingoBadgeDelay + 0.2f);
        Assert.False(banner.ActiveSelf);
        Assert.True(medal.ActiveSelf);
        Assert.Equal("1", medal.Find("Num")!.GetComponent<TamselBingo.Engine.Widgets.Label>()!.Text);

        // The second column adds exactly one more bingo: two columns and the free centre complete
        // no row or diagonal.
        for (var y = 0; y < 5; y++) game.CellView(0, 1, y)!.AutoOpen();
        world.Host.RunSeconds(UI_Game.BingoBadgeDelay + 0.2f);
        Assert.Equal("2", medal.Find("Num")!.GetComponent<TamselBingo.Engine.Widgets.Label>()!.Text);
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void Tapping_speed_cycles_one_two_three_and_back_to_one()
    {
        Open(1);
        var seen = new List<(int, string)>();
        for (var i = 0; i < 3; i++)
        {
            // The game starts at speed 1, so the first tap gives 2 and the third returns to 1.
            // Model and label are read together after each tap, so they cannot drift apart
            // unnoticed.
            world.Host.Click("BackgroundLayerParent/UI_Game/TopBar/SpeedButton");
            var text = world.Host.Stage.Root.Find("BackgroundLayerParent/UI_Game/TopBar/SpeedButton/Text")!
                .GetComponent<TamselBingo.Engine.Widgets.Label>()!.Text;
            seen.Add((Mgr.GenerateBallSpeed, text));
        }

        Assert.Equal([(2, "X2"), (3, "X3"), (1, "X1")], seen);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(4, 4)]
    public void Play_again_from_the_summary_pays_for_and_starts_the_bigger_game(int cards, int next)
    {
        Open(cards);
        var held = MainController.UserData.CardNum;

        // Sends what the summary sends when its play-again button closes it, which tests the game
        // screen's reply without playing to the end.
        MainController.Events.Send(new ViewClosedEvent { from = "UI_GameOver", param = 1 });
        world.Host.RunSeconds(OpeningSeconds);

        Assert.Equal(held - next, MainController.UserData.CardNum);
        Assert.Equal(next, Mgr.all_panel_bingoCount.Count);
        Assert.Equal(BingoGameState.Playing, BingoGameManager.GameState);
    }

    [Fact]
    public void Leaving_through_the_back_dialog_returns_to_the_lobby_without_ending_the_game()
    {
        Open(1);
        world.Host.RunSeconds(1f);
        // Subscribed before the event is sent, because Capture only sees events from that point
        // on.
        var returned = GameWorld.Capture<ReturnToLobbyEvent>();
        var called = Mgr.hasShowBallNums.Count;

        MainController.Events.Send(new ViewClosedEvent { from = "UI_BackMain", param = 1 });
        // Time for at least two more balls at five seconds each, so a game still running in the
        // background would change the count.
        world.Host.RunSeconds(12f);

        Assert.Single(returned);
        Assert.NotEqual(BingoGameState.GameOver, BingoGameManager.GameState);
        Assert.Equal(called, Mgr.hasShowBallNums.Count);
        Assert.Equal(0, MainController.UserData.CompleteGameTimes);
    }

    [Fact]
    public void The_tutorial_game_waits_on_its_card_guide_then_calls_its_fixed_balls_in_order_without_the_extra_reward_bar()
    {
        // Has to be set before Open so that the game starts as the tutorial.
        MainController.UserData.GuideStep = 3;
        var game = Open(1);
        // Three intervals would normally call several balls; finding only 8 afterwards shows that
        // the guide is holding the game.
        world.Host.RunSeconds(3 * BingoGameManager.GENERATE_NEXT_INTERVAL);

        // The first ball points at the top left cell, and the game holds until the player taps it.
        var guide = Assert.IsType<TamselBingo.Lobby.UI_Guide>(UiWorld.Mgr.TopOf(UILayer.MaskLayer));
        Assert.Equal(GuideType.GameGuide_ClickCard, guide.guideStep);
        Assert.Equal([8], Mgr.hasShowBallNums);
        Assert.True(BingoGameManager.IsPause);
        var cell = game.CellView(0, 0, 0)!;
        Assert.True(Vector2.Distance(cell.Node.CanvasCenter, guide.ClickArea!.CanvasCenter) < 0.5f);

        // The tap goes to the guide's own click area, which lies over the cell, and must still
        // mark the cell beneath.
        Assert.True(world.Host.Click("MaskLayerParent/UI_Guide/clickArea"));
        // Three more intervals bring 55, 69 and 29; the extra 0.2 is slack so that the last of
        // them is not missed.
        world.Host.RunSeconds(3.2f * BingoGameManager.GENERATE_NEXT_INTERVAL);

        Assert.True(Mgr.all_panel_cardItem_Datas[0][0, 0] is { RewardNum: 8, Opened: true });
        Assert.Equal(4, MainController.UserData.GuideStep);
        Assert.Equal([8, 55, 69, 29], Mgr.hasShowBallNums);
        Assert.False(world.Host.Stage.Root.Find("BackgroundLayerParent/UI_Game/InfoBar/ExtraReward")!.ActiveSelf);
    }
    [Fact]
    public void A_paying_cell_draws_its_payout_over_the_other_cells_and_under_the_bingo_banner()
    {
        var game = Open(1);
        // The earliest-built paying cell draws under all its neighbours until it is raised.
        var cell = Mgr.all_panel_cardItem_Datas[0].Cast<CardCellData>()
            .Where(d => !d.Opened && d.RewardType is RewardType.Gold or RewardType.Cash)
            .OrderBy(d => d.PosX).ThenBy(d => d.PosY).First();
        var view = game.CellView(0, cell.PosX, cell.PosY)!;

        // Marking the cell starts its payout animation and must also move it to the end of the
        // cells' drawing order, since later siblings draw on top.
        view.AutoOpen();

        Assert.True(view.click_bingo_rewardAnimation!.ActiveSelf);
        var panel = game.Panels[0];
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                var other = game.CellView(0, x, y)!;
                if (other != view) Assert.True(other.Node.SiblingIndex < view.Node.SiblingIndex, $"cell ({x}, {y}) draws over the payout");
            }
        }
        // The banner's overlay must remain the panel's last child, so raising a paying cell has to
        // stop just below it.
        Assert.Equal(panel.ChildCount - 1, panel.Find(BingoItem.BingoOverlayName)!.SiblingIndex);
    }
}

using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Widgets;
using TamselBingo.Game;
using TamselBingo.Tests.Lobby;
using TamselBingo.UI;

namespace TamselBingo.Tests.Game;

/// <summary>
/// Whole games as a player plays them on the headless host, from the lobby's buttons through
/// the cards to the summary and beyond, every step a click.
/// </summary>
[Collection("World")]
public sealed class GameFlowTests
{
    private const string Main = LobbyWorld.MainPath;
    private const string Game = "BackgroundLayerParent/UI_Game";
    private const string Summary = "PopupLayerParent/UI_GameOver";
    private const string Back = LobbyWorld.MenuPath + "/Top/backMainButton";

    // A game at normal speed lasts 27 balls of 5 seconds; four minutes of frames leave room for its end.
    private const int GameFrames = 60 * 60 * 4;

    private static BingoGameManager Mgr => MainController.GameMgr;

    // Past the tutorial and the first game, so the lobby and the back button behave as for a regular.
    private static void Regular(GameData p)
    {
        p.GuideStep = 5;
        p.PlayGameTimes = 1;
        p.CompleteGameTimes = 1;
    }

    private static UI_Game? GameScreen => MainController.UIMgr.LoadedViews.GetValueOrDefault(nameof(UI_Game)) as UI_Game;

    private static bool SummaryShows =>
        MainController.UIMgr.LoadedViews.GetValueOrDefault(nameof(UI_GameOver)) is { Node.ActiveInHierarchy: true };

    private static void StartFromLobby(LobbyWorld world, int cards)
    {
        world.Click($"{Main}/Content/Toggles/Toggle{cards}");
        world.Click(Main + "/Content/playButton");
        Assert.True(world.Host.RunUntil(() => GameScreen is { Node.ActiveInHierarchy: true } && BingoGameManager.GameState == BingoGameState.Playing, 60 * 5),
            "the game never started");
        Assert.Equal(cards, GameScreen!.PanelNum);
    }

    /// <summary>
    /// Answers what shows in front, as a player would: the house ad's close button once it is up,
    /// else the accepting button of the front popup (an offer, an introduction, an end screen).
    /// False when nothing but the game or the summary shows.
    /// </summary>
    private static bool AnswerFront(LobbyWorld world, Dictionary<UIView, int> answered)
    {
        if (world.Host.Stage.Root.Find("HouseAd") is { ActiveInHierarchy: true } ad)
        {
            if (ad.Find("Close") is { ActiveInHierarchy: true } close) world.Host.ClickAt(close.CanvasCenter);
            else world.Host.RunFrames(10);
            return true;
        }
        foreach (var layer in new[] { UILayer.RewardLayer, UILayer.PopupLayer, UILayer.MainLayer })
        {
            if (MainController.UIMgr.TopOf(layer) is not { Node.ActiveInHierarchy: true } popup || popup is UI_GameOver) continue;
            world.Host.RunSeconds(0.6f);
            if (popup.Node.GetComponentInChildren<TamselBingo.Rewards.ScratchHandle>() is { isFinish: false, IsAuto: false } foil)
            {
                ScratchOff(world, foil.Node);
                // Without real pixels the headless foil never counts as rubbed off; the cards are not what these tests check.
                if (!foil.isFinish && popup is TamselBingo.Rewards.UI_Scratch) popup.CloseImmediately();
                return true;
            }
            if (popup is TamselBingo.Rewards.UI_Scratch)
            {
                // The headless foil has no pixels to rub off, so the scratch cards would never finish; they have their own tests.
                popup.CloseImmediately();
                return true;
            }
            var tries = answered.GetValueOrDefault(popup);
            answered[popup] = tries + 1;
            // An offer that stays after two yeses is closed instead, as a player gives up on it.
            var button = TamselBingo.Bot.AutoPlayer.PickButton(popup.Node, accept: tries % 4 < 2, []);
            if (button is not null) world.Host.ClickAt(button.Node.CanvasCenter);
            else world.Host.RunSeconds(0.5f);
            return true;
        }
        return false;
    }

    /// <summary>Rubs the foil off row by row, as a finger would.</summary>
    private static void ScratchOff(LobbyWorld world, Engine.Scene.Node cover)
    {
        var rect = cover.Rect;
        for (var v = 0.05f; v < 1f; v += 0.1f)
        {
            var y = rect.Y + rect.Height * v;
            world.Host.Drag(System.Numerics.Vector2.Transform(new System.Numerics.Vector2(rect.X + rect.Width * 0.04f, y), cover.CanvasMatrix),
                System.Numerics.Vector2.Transform(new System.Numerics.Vector2(rect.X + rect.Width * 0.96f, y), cover.CanvasMatrix), frames: 6);
        }
    }

    /// <summary>Taps every called number (unless <paramref name="tap"/> is false) and answers every popup, until the summary shows.</summary>
    private static void PlayToSummary(LobbyWorld world, bool tap = true, Action? atGameOver = null)
    {
        var game = GameScreen!;
        var answered = new Dictionary<UIView, int>();
        var until = world.Host.Frames + GameFrames;
        while (world.Host.Frames < until && !SummaryShows)
        {
            if (BingoGameManager.GameState == BingoGameState.GameOver && atGameOver is not null)
            {
                atGameOver();
                atGameOver = null;
            }
            if (AnswerFront(world, answered)) continue;
            for (var c = 0; tap && BingoGameManager.GameState == BingoGameState.Playing && c < Mgr.all_panel_cardItem_Datas.Count; c++)
            {
                foreach (var data in Mgr.all_panel_cardItem_Datas[c])
                {
                    if (data.Opened || !Mgr.hasShowBallNums.Contains(data.RewardNum)) continue;
                    world.Host.ClickAt(game.CellView(c, data.PosX, data.PosY)!.Node.CanvasCenter);
                }
            }
            world.Host.RunFrames(1);
        }
        Assert.True(SummaryShows, "the game never reached its summary; in front: " + Front());
        world.Host.RunSeconds(0.5f);
    }

    private static string Front() =>
        string.Join(", ", new[] { UILayer.RewardLayer, UILayer.PopupLayer, UILayer.MainLayer }
            .Select(l => MainController.UIMgr.TopOf(l)?.Node.Name ?? "-"));

    /// <summary>Ends the game at once with three bingos on every card, then answers the end screens up to the summary.</summary>
    private static void EndAndReachSummary(LobbyWorld world)
    {
        EndWithThreeBingosEach();
        PlayToSummary(world);
    }

    private static void EndWithThreeBingosEach()
    {
        // Three full columns per card: B, I and N (the centre is free).
        for (var c = 0; c < GameScreen!.PanelNum; c++)
        {
            for (var x = 0; x < 3; x++)
            {
                for (var y = 0; y < 5; y++) GameScreen.CellView(c, x, y)!.AutoOpen();
            }
        }
    }

    private static TamselBingo.Lobby.UI_Guide? GuideShowing =>
        MainController.UIMgr.TopOf(UILayer.MaskLayer) is TamselBingo.Lobby.UI_Guide { Node.ActiveInHierarchy: true } guide ? guide : null;

    [Fact]
    public void A_new_player_is_guided_from_the_play_button_through_the_tutorial_card_to_the_extra_reward_bar()
    {
        using var world = new LobbyWorld();
        Assert.Equal(GuideType.PlayGame, GuideShowing?.guideStep);
        Assert.Equal(1, LobbyWorld.Main!.SelectedCount);

        // The hole over the play button is the play button.
        world.Click(Main + "/Content/playButton");
        Assert.Equal(3, MainController.UserData.GuideStep);
        Assert.True(world.Host.RunUntil(() => GuideShowing?.guideStep == GuideType.GameGuide_ClickCard, 60 * 10), "the card guide never came");

        // The tutorial card, its first ball called, the game held until the lit cell is tapped.
        Assert.Equal(1, GameScreen!.PanelNum);
        Assert.Equal([8], Mgr.hasShowBallNums);
        Assert.True(BingoGameManager.IsPause);
        Assert.False(world.Host.Stage.Root.Find(Game + "/InfoBar/ExtraReward")!.ActiveSelf);
        world.Click("MaskLayerParent/UI_Guide/clickArea");
        Assert.True(Mgr.all_panel_cardItem_Datas[0][0, 0] is { RewardNum: 8, Opened: true });
        Assert.Equal(4, MainController.UserData.GuideStep);
        Assert.False(BingoGameManager.IsPause);

        PlayToSummary(world);
        world.Click(Summary + "/Panel/againButton");
        Assert.True(world.Host.RunUntil(() => GuideShowing?.guideStep == GuideType.GameGuide_ExtraProp, 60 * 10), "the extra-reward guide never came");

        // The next game shows its extra-reward bar and points at it on the first ball.
        var bar = world.Host.Stage.Root.Find(Game + "/InfoBar/ExtraReward")!;
        Assert.True(bar.ActiveInHierarchy);
        Assert.True(System.Numerics.Vector2.Distance(bar.CanvasCenter, GuideShowing!.ClickArea!.CanvasCenter) < 0.5f);
        Assert.True(BingoGameManager.IsPause);
        world.Click("MaskLayerParent/UI_Guide/clickArea");

        Assert.Equal(5, MainController.UserData.GuideStep);
        Assert.Null(GuideShowing);
        Assert.False(BingoGameManager.IsPause);
        Assert.Equal(BingoGameState.Playing, BingoGameManager.GameState);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_game_chosen_in_the_lobby_is_paid_played_by_tapping_and_summed_up(int cards)
    {
        using var world = new LobbyWorld(player: Regular);
        var held = MainController.UserData.CardNum;
        var goldBefore = MainController.UserData.Gold;

        StartFromLobby(world, cards);
        Assert.Equal(held - cards, MainController.UserData.CardNum);
        PlayToSummary(world);

        // Every called number was marked by its tap, and the taps paid. A game that ended at
        // once on its last bingo may leave the numbers of that frame's later taps unmarked.
        var endedOnBingos = Mgr.all_panel_bingoCount.All(n => n >= BingoGameManager.MaxBingoPerCard);
        foreach (var card in Mgr.all_panel_cardItem_Datas)
        {
            foreach (var data in card)
            {
                if (Mgr.hasShowBallNums.Contains(data.RewardNum) && !endedOnBingos) Assert.True(data.Opened, $"{data.RewardNum} was called but left unmarked");
            }
        }
        Assert.True(MainController.UserData.Gold > goldBefore, "the marked cells paid no gold");
        Assert.Equal(2, MainController.UserData.CompleteGameTimes);

        // The summary lists what the game paid, one row per kind, lowest kind first.
        var summary = Assert.IsType<UI_GameOver>(MainController.UIMgr.TryGetView<UIView>(Views.GameOver));
        var kinds = Mgr.allGetRewards.Where(r => r.Value > 0).Select(r => r.Key).Order().ToList();
        var rows = summary.mItems.Where(i => i.Node.ActiveSelf).ToList();
        Assert.Equal(kinds.Count, rows.Count);
        Assert.Equal(Math.Min(2 * cards, 4), summary.mData!.CardNum);
    }

    /// <summary>
    /// One seeded four-card game, every called number tapped at once or left to auto-mark; what
    /// the play booked up to the end of the game, as text: the ledger's bookings, the balances,
    /// the bingos and scratch cards won, the cells marked, the game's running summary, the daily
    /// tasks and the statistics' player properties. (The scratch cards and the wheel after the
    /// game draw their prizes from the shared random stream, which a game ending 0.4 s later
    /// reaches at another point, so they are left out.)
    /// </summary>
    private static string PlaySeededGame(bool autoMark)
    {
        using var world = new LobbyWorld(player: Regular);
        MainController.PlaySettings.AutoMark = autoMark;
        var booked = GameWorld.Capture<RewardBookedEvent>();
        StartFromLobby(world, 4);
        var result = "";
        PlayToSummary(world, tap: !autoMark, atGameOver: () =>
        {
            var data = MainController.UserData;
            var marked = Mgr.all_panel_cardItem_Datas.SelectMany(card => card.Cast<CardCellData>()).Where(d => d.Opened).Select(d => $"{d.CardIndex}:{d.PosX}{d.PosY}");
            result = string.Join("\n",
                "booked " + string.Join(" ", booked.Select(b => $"{b.Type}{b.Num:+#;-#;0}").Order(StringComparer.Ordinal)),
                $"gold {data.Gold} cash {MainController.DataMgr.GetRewardNum(RewardType.Cash)} keys {data.Key} cards {data.CardNum} score {data.CurTotalBingoScore}",
                $"bingos {string.Join(",", Mgr.all_panel_bingoCount)} scratch {Mgr.GGlCount} balls {Mgr.hasShowBallNums.Count}",
                "marked " + string.Join(" ", marked.Order(StringComparer.Ordinal)),
                "summary " + string.Join(" ", Mgr.allGetRewards.OrderBy(r => r.Key).Select(r => $"{r.Key}={r.Value}")),
                "tasks " + string.Join(" ", MainController.DailyTaskMgr.GetTasks().Select(t => $"{t.CfgId}={t.Progress}")),
                "stats " + string.Join(" ", MainController.StaMgr.mProperties.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
        });
        return result;
    }

    [Fact]
    public void Auto_mark_books_every_reward_a_tap_would_over_the_same_seeded_game()
    {
        var tapped = PlaySeededGame(autoMark: false);
        var auto = PlaySeededGame(autoMark: true);

        Assert.Contains("Gold+", tapped, StringComparison.Ordinal);
        Assert.Contains("bingos 3,3,3,3", tapped, StringComparison.Ordinal);
        Assert.Equal(tapped, auto);
    }

    private static CardCellData? CalledUnmarked() =>
        Mgr.all_panel_cardItem_Datas.SelectMany(card => card.Cast<CardCellData>())
            .FirstOrDefault(d => !d.Opened && Mgr.hasShowBallNums.Contains(d.RewardNum));

    [Fact]
    public void Auto_mark_waits_out_a_pause_and_leaves_the_tutorial_to_its_tap_guide()
    {
        using (var world = new LobbyWorld(player: Regular))
        {
            MainController.PlaySettings.AutoMark = true;
            StartFromLobby(world, 4);
            Assert.True(world.Host.RunUntil(() => CalledUnmarked() is not null, 60 * 60), "no called number landed on a card");
            var cell = CalledUnmarked()!;

            // The help popup holds the game: the call's 0.4 s do not run out behind it.
            world.Click(Game + "/InfoBar/HelpButton");
            world.Host.RunSeconds(2f);
            Assert.True(BingoGameManager.IsPause);
            Assert.False(cell.Opened);

            world.Click("PopupLayerParent/UI_Help/Panel/closeButton");
            world.Host.RunSeconds(0.2f);
            Assert.False(cell.Opened);
            world.Host.RunSeconds(0.5f);
            Assert.True(cell.Opened);
        }

        using var fresh = new LobbyWorld();
        MainController.PlaySettings.AutoMark = true;
        fresh.Click(Main + "/Content/playButton");
        Assert.True(fresh.Host.RunUntil(() => GuideShowing?.guideStep == GuideType.GameGuide_ClickCard, 60 * 10), "the card guide never came");
        fresh.Host.RunSeconds(3f);
        Assert.False(Mgr.all_panel_cardItem_Datas[0][0, 0].Opened);
        fresh.Click("MaskLayerParent/UI_Guide/clickArea");
        Assert.True(Mgr.all_panel_cardItem_Datas[0][0, 0].Opened);
    }

    [Theory]
    // cards played → cards the summary's play-again pays for and starts
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(4, 4)]
    public void Play_again_on_the_summary_pays_for_and_starts_the_next_bigger_game(int cards, int next)
    {
        using var world = new LobbyWorld(player: Regular);
        StartFromLobby(world, cards);
        EndAndReachSummary(world);
        var held = MainController.UserData.CardNum;

        world.Click(Summary + "/Panel/againButton");

        Assert.True(world.Host.RunUntil(() => BingoGameManager.GameState == BingoGameState.Playing, 60 * 5), "the next game never started");
        Assert.Equal(held - next, MainController.UserData.CardNum);
        Assert.Equal(next, GameScreen!.PanelNum);
        Assert.Equal(next, Mgr.all_panel_bingoCount.Count);
        Assert.All(Mgr.all_panel_bingoCount, n => Assert.Equal(0, n));
        Assert.False(SummaryShows);
    }

    /// <summary>Closes whatever shows in front until only the game shows: every popup's closing button, the house ad's too.</summary>
    private static void CloseFront(LobbyWorld world)
    {
        for (var tries = 0; tries < 20; tries++)
        {
            world.Host.RunSeconds(1.2f);
            if (world.Host.Stage.Root.Find("HouseAd") is { ActiveInHierarchy: true } ad)
            {
                if (ad.Find("Close") is { ActiveInHierarchy: true } close) world.Host.ClickAt(close.CanvasCenter);
                continue;
            }
            var front = new[] { UILayer.RewardLayer, UILayer.PopupLayer, UILayer.MainLayer }
                .Select(l => MainController.UIMgr.TopOf(l)).FirstOrDefault(v => v is { Node.ActiveInHierarchy: true });
            if (front is null) return;
            var button = TamselBingo.Bot.AutoPlayer.PickButton(front.Node, accept: false, []);
            if (button is not null) world.Host.ClickAt(button.Node.CanvasCenter);
            else front.CloseImmediately();
        }
    }

    // Balls keep coming: the game is not paused once nothing shows in front of it.
    private static void AssertBallsKeepComing(LobbyWorld world)
    {
        Assert.False(BingoGameManager.IsPause, "the game stayed paused with nothing in front of it");
        var called = Mgr.hasShowBallNums.Count;
        world.Host.RunSeconds(6f);
        Assert.True(Mgr.hasShowBallNums.Count > called || BingoGameManager.GameState != BingoGameState.Playing, "no ball came");
    }

    [Fact]
    public void The_key_popup_that_brings_the_third_key_never_leaves_the_game_paused()
    {
        using var world = new LobbyWorld(player: Regular);
        StartFromLobby(world, 1);
        TamselBingo.Services.GameSet.ISTestMode = true;
        TamselBingo.Services.GameSet.ISADTestMode = true;
        MainController.UserData.Key = 2;

        world.Click(Game + "/InfoBar/Keys");
        world.Host.RunSeconds(1.2f);
        world.Click("PopupLayerParent/UI_GetKey/Panel/freeButton");

        Assert.Equal(3, MainController.UserData.Key);
        // The draw box follows the key popup where it exists; once it closes the game goes on.
        CloseFront(world);
        AssertBallsKeepComing(world);
    }

    [Theory]
    [InlineData("Top/goldButton")]
    [InlineData("Top/cashButton")]
    [InlineData("Top/amazonButton")]
    [InlineData("InGame/gamePhoneButton")]
    public void In_pack_b_a_balance_or_giveaways_tap_during_a_game_never_leaves_it_paused(string button)
    {
        using var world = new LobbyWorld(packB: true, player: p =>
        {
            Regular(p);
            p.FirstGetCash = true;
            p.IsLockGiveaways = false;
        });
        StartFromLobby(world, 1);

        var path = LobbyWorld.MenuPath + "/" + button;
        if (world.Host.Stage.Root.Find(path) is { ActiveInHierarchy: true }) world.Click(path);
        CloseFront(world);
        AssertBallsKeepComing(world);
    }

    [Theory]
    // bingos before this game since the board was last shown → the board shows after it
    [InlineData(51, true)]
    [InlineData(0, false)]
    public void The_rank_board_follows_the_wheel_once_the_bingos_since_it_last_showed_buy_a_place(int earlier, bool shows)
    {
        using var world = new LobbyWorld(player: p =>
        {
            Regular(p);
            p.CurTotalBingoScore = 100 + earlier;
            p.LastTotalBingoScore = 100;
        });
        var closed = GameWorld.Capture<ViewClosedEvent>();
        StartFromLobby(world, 1);
        EndAndReachSummary(world);

        var order = closed.Select(e => e.from).ToList();
        Assert.Equal(shows, order.Contains(nameof(TamselBingo.Rewards.UI_Rank)));
        if (shows)
        {
            Assert.True(order.IndexOf(nameof(TamselBingo.Rewards.UI_Wheel)) < order.IndexOf(nameof(TamselBingo.Rewards.UI_Rank)), string.Join(", ", order));
            Assert.Equal(MainController.UserData.CurTotalBingoScore, MainController.UserData.LastTotalBingoScore);
            Assert.True(MainController.UserData.LastRankOrder < 954385);
        }
        else
        {
            Assert.Equal(100, MainController.UserData.LastTotalBingoScore);
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 2)]
    public void The_wheel_after_the_scratch_cards_gives_every_spin_of_the_game(int cards, int spins)
    {
        using var world = new LobbyWorld(player: Regular);
        var before = MainController.UserData.PlayWheelTimes;
        StartFromLobby(world, cards);
        EndAndReachSummary(world);

        Assert.Equal(spins, MainController.UserData.PlayWheelTimes - before);
    }

    [Fact]
    public void The_stage_of_a_running_four_card_game_allocates_nothing_between_balls()
    {
        using var world = new LobbyWorld(player: Regular);
        StartFromLobby(world, 4);
        // Text layouts, buffers and pools settle over the first balls.
        world.Host.RunFrames(60 * 12);

        var host = world.Host;
        var frames = new List<(long Bytes, int Balls)>();
        for (var frame = 0; frame < 60 * 12 && BingoGameManager.GameState == BingoGameState.Playing; frame++)
        {
            // The game's own frame first, as the host runs it; then the stage's update, layout,
            // draw list and render, which are measured.
            host.Application!.Frame(host.Step);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Stage.Step(host.Step);
            host.Backends.Renderer.Render(host.Stage.DrawList);
            host.Backends.Audio.Update();
            frames.Add((GC.GetAllocatedBytesForCurrentThread() - before, Mgr.hasShowBallNums.Count));
        }

        // A new ball rolls in over about half a second with new texts and tweens; every other frame is steady.
        const int ballFrames = 40;
        var allocating = new List<string>();
        for (var i = 0; i < frames.Count; i++)
        {
            var nearBall = false;
            for (var k = Math.Max(1, i - ballFrames); k <= Math.Min(frames.Count - 1, i + ballFrames) && !nearBall; k++)
                nearBall = frames[k].Balls != frames[k - 1].Balls;
            if (frames[i].Bytes > 0 && !nearBall) allocating.Add($"frame {i}: {frames[i].Bytes} B");
        }
        Assert.True(frames.Count > 300, "the game ended before its frames were measured");
        Assert.True(allocating.Count == 0, "steady frames allocated: " + string.Join(", ", allocating.Take(10)));
    }

    [Fact]
    public void Home_on_the_summary_returns_to_the_lobby_without_paying()
    {
        using var world = new LobbyWorld(player: Regular);
        StartFromLobby(world, 2);
        EndAndReachSummary(world);
        var held = MainController.UserData.CardNum;

        world.Click(Summary + "/Panel/homeButton");
        world.Host.RunSeconds(1f);

        Assert.True(LobbyWorld.Main!.Node.ActiveInHierarchy, "the lobby did not come back");
        Assert.Equal(held, MainController.UserData.CardNum);
        Assert.Equal(BingoGameState.None, BingoGameManager.GameState);
    }

    [Fact]
    public void Leaving_through_the_back_dialog_returns_to_the_lobby_at_once_without_an_end()
    {
        using var world = new LobbyWorld(player: Regular);
        StartFromLobby(world, 4);
        world.Host.RunSeconds(12f);
        var called = Mgr.hasShowBallNums.Count;
        var held = MainController.UserData.CardNum;
        Assert.True(called > 0);

        world.Click(Back);
        world.Host.RunSeconds(0.5f);
        // The game waits while the question is asked.
        world.Host.RunSeconds(6f);
        Assert.Equal(called, Mgr.hasShowBallNums.Count);
        world.Click("PopupLayerParent/UI_BackMain/Panel/leaveButton");
        world.Host.RunSeconds(1f);

        Assert.True(LobbyWorld.Main!.Node.ActiveInHierarchy, "the lobby did not come back");
        Assert.False(GameScreen!.Node.ActiveInHierarchy);
        Assert.Equal(BingoGameState.None, BingoGameManager.GameState);
        // No game-over, no end steps, no summary; the cards stay spent.
        Assert.Equal(1, MainController.UserData.CompleteGameTimes);
        Assert.False(SummaryShows);
        Assert.Equal(held, MainController.UserData.CardNum);
        world.Host.RunSeconds(10f);
        Assert.Equal(called, Mgr.hasShowBallNums.Count);

        // The lobby plays a fresh game from there.
        StartFromLobby(world, 1);
        Assert.Equal(held - 1, MainController.UserData.CardNum);
    }

    [Fact]
    public void Staying_in_the_back_dialog_resumes_the_same_game()
    {
        using var world = new LobbyWorld(player: Regular);
        StartFromLobby(world, 1);
        world.Host.RunSeconds(3f);
        var called = Mgr.hasShowBallNums.Count;

        world.Click(Back);
        world.Host.RunSeconds(0.5f);
        world.Click("PopupLayerParent/UI_BackMain/Panel/stayButton");
        world.Host.RunSeconds(6f);

        Assert.True(GameScreen!.Node.ActiveInHierarchy);
        Assert.Equal(BingoGameState.Playing, BingoGameManager.GameState);
        Assert.True(Mgr.hasShowBallNums.Count > called, "the balls did not come again");
        Assert.True(world.Widget<Button>(Back).Interactable);
    }
}

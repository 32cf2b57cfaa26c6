/*
 * Drives BingoGameManager through its public calls and checks marking, line credit, rewards, extra
 * balls, pausing and hints. A test usually builds a GameWorld, starts a game, loads fixed or
 * generated cards, and then opens or taps cells and compares the manager's lists, counters and
 * captured events. The manager is reached through static members and shared by the tests, so they
 * sit in the "World" collection and run in turn. Cells are addressed as [x, y] with x the column
 * and y the row.
 */
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Game;

using TamselBingo.UI;

namespace TamselBingo.Tests.Game;

[Collection("World")]
public sealed class BingoGameManagerTests
{
    /// <summary>A cell view that counts its locks.</summary>
    private sealed class FakeCell : IBingoCellView
    {
        public int Locks { get; private set; }

        public void ShowBingoLock() => Locks++;
    }

    private static BingoGameManager Mgr => GameWorld.Mgr;

    /// <summary>
    /// Hands out the manager's own cell object, so a change made by a later mark shows in a
    /// reference taken earlier.
    /// </summary>
    private static CardCellData Cell(int card, int x, int y) => Mgr.all_panel_cardItem_Datas[card][x, y];

    /// <summary>
    /// Puts a counting view into every slot of one card, so a test can see which cells a completed
    /// line locked, and how often. It writes into the manager's view grid and therefore comes after
    /// the cards are loaded.
    /// </summary>
    private static FakeCell[,] AttachViews(int card)
    {
        var views = new FakeCell[5, 5];
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                views[x, y] = new FakeCell();
                Mgr.all_panel_cardItems[card][x, y] = views[x, y];
            }
        }
        return views;
    }

    /// <summary>
    /// Opens cells directly through OpenCell, which does not ask whether the number was called as
    /// ClickCell does. The result is ignored, so naming the free centre, which is already open,
    /// does no harm.
    /// </summary>
    private static void Mark(int card, params (int X, int Y)[] cells)
    {
        foreach (var (x, y) in cells) Mgr.OpenCell(Cell(card, x, y));
    }

    /// <summary>
    /// The last corner lies on column 0, row 0, the main diagonal and the corners line, so one mark
    /// completes four lines at once. Credit stops at three, while the locks follow all four lines.
    /// </summary>
    [Fact]
    public void A_corner_that_completes_four_lines_credits_three_and_locks_all_four()
    {
        using var world = new GameWorld();
        Mgr.StartGame(1);
        GameWorld.LoadCards(GameWorld.PlainCard());
        var views = AttachViews(0);
        // Everything of column 0, row 0, the main diagonal and the corners except [0,0].
        Mark(0, (0, 1), (0, 2), (0, 3), (0, 4), (1, 0), (2, 0), (3, 0), (4, 0), (1, 1), (3, 3), (4, 4));
        // Capturing starts only now, so the eleven preparatory marks are not among the events
        // counted below.
        var bingos = GameWorld.Capture<BingoEvent>();
        var marks = GameWorld.Capture<CellMarkedEvent>();
        // A foreach over a two-dimensional array yields single elements, so this looks at each of
        // the 25 views.
        foreach (var row in views) Assert.Equal(0, row.Locks);

        Assert.True(Mgr.OpenCell(Cell(0, 0, 0)));

        Assert.Equal(3, Mgr.all_panel_bingoCount[0]);
        Assert.Equal(3, Mgr.GGlCount);
        Assert.Equal(3, GameWorld.Data.CurTotalBingoScore);
        var bingo = Assert.Single(bingos);
        Assert.Equal((0, false), (bingo.Index, bingo.end));
        Assert.Single(marks);
        // A cell is locked once for each completed line through it: [0, 0] lies on all four, the
        // other corners on two (the corners line plus a column, row or diagonal), the centre only
        // on the diagonal, and [2, 3] on none.
        Assert.Equal(4, views[0, 0].Locks);
        Assert.Equal(2, views[0, 4].Locks);
        Assert.Equal(2, views[4, 4].Locks);
        Assert.Equal(2, views[4, 0].Locks);
        Assert.Equal(1, views[2, 2].Locks);
        Assert.Equal(0, views[2, 3].Locks);
    }

    /// <summary>
    /// Shows that the limit of three holds per card over several marks too. The fourth column still
    /// sends its five mark events, but no bingo event, and both the card's count and the game's
    /// count stay at 3.
    /// </summary>
    [Fact]
    public void Lines_beyond_the_third_are_marked_but_not_credited()
    {
        using var world = new GameWorld();
        Mgr.StartGame(2);
        GameWorld.LoadCards(GameWorld.PlainCard(), GameWorld.PlainCard());
        // Three columns on card 1, then a fourth.
        for (var x = 0; x < 3; x++) Mark(1, [.. Enumerable.Range(0, 5).Select(y => (x, y))]);
        Assert.Equal(3, Mgr.GGlCount);
        var bingos = GameWorld.Capture<BingoEvent>();
        var marks = GameWorld.Capture<CellMarkedEvent>();

        Mark(1, (3, 0), (3, 1), (3, 2), (3, 3), (3, 4));

        Assert.Empty(bingos);
        Assert.Equal(5, marks.Count);
        Assert.Equal([0, 3], Mgr.all_panel_bingoCount);
        Assert.Equal(3, Mgr.GGlCount);
    }

    [Fact]
    public void A_tap_marks_a_cell_only_once_its_number_was_called()
    {
        using var world = new GameWorld();
        Mgr.StartGame(1);
        Mgr.LoadCards(Mgr.GenerateCards(1));
        // The outer index of the list is the card, the next the column, and the inner list holds
        // rows. This finds the first column with a rewarded cell and takes its first row.
        var x = Mgr.hasRewardCardPos[0].FindIndex(column => column.Count > 0);
        var y = Mgr.hasRewardCardPos[0][x][0];
        var cell = Cell(0, x, y);

        Assert.False(Mgr.ClickCell(cell));
        Assert.False(cell.Opened);

        Mgr.hasShowBallNums.Add(cell.RewardNum);
        // 99 becomes the newest call, so the tap below shows that an earlier called number still
        // counts.
        Mgr.hasShowBallNums.Add(99);
        Assert.True(Mgr.ClickCell(cell));
        // The second tap on the same cell is refused, which is why the tap counter ends at 1
        // although ClickCell ran three times.
        Assert.False(Mgr.ClickCell(cell));

        Assert.True(cell.Opened);
        Assert.Equal(1, Mgr.clickBingoCardTime);
        // Marking takes the cell out of the list of rewarded positions, so that list holds only
        // cells still to be opened.
        Assert.DoesNotContain(y, Mgr.hasRewardCardPos[0][x]);
        Assert.False(Mgr.OpenCell(cell));
    }

    /// <summary>
    /// The free centre [2, 2] is open as soon as the cards are loaded. A null result tells the
    /// caller that the reward was not placed, and the cell keeps its Empty type.
    /// </summary>
    [Fact]
    public void A_marked_cell_takes_no_new_reward()
    {
        using var world = new GameWorld();
        Mgr.StartGame(1);
        GameWorld.LoadCards(GameWorld.PlainCard());

        var set = Mgr.SetCellReward(Cell(0, 1, 1), RewardType.Gold, 3);
        Assert.NotNull(set);
        Assert.Equal((RewardType.Gold, 3), (Cell(0, 1, 1).RewardType, Cell(0, 1, 1).Rate));
        Assert.Null(Mgr.SetCellReward(Cell(0, 2, 2), RewardType.Gold, 1));
        Assert.Equal(RewardType.Empty, Cell(0, 2, 2).RewardType);
    }

    /// <summary>
    /// The rows cover a card index past the end, a negative card, a column past the end and a
    /// negative row.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 2, 2)]
    [InlineData(0, 5, 0)]
    [InlineData(0, 0, -1)]
    public void A_cell_this_game_does_not_have_is_logged_and_changes_nothing(int card, int x, int y)
    {
        // A view of an earlier, larger game can still be tapped; the tap must not end the game.
        using var world = new GameWorld();
        world.ExpectErrors("on card");
        Mgr.StartGame(1);
        GameWorld.LoadCards(GameWorld.PlainCard());
        // With all 75 numbers called, the tap on number 1 cannot be turned down for want of a
        // call, so only the bad position can stop it.
        Mgr.hasShowBallNums.AddRange(Enumerable.Range(1, 75));
        var stray = new CardCellData { CardIndex = card, PosX = x, PosY = y, RewardNum = 1 };
        var marks = GameWorld.Capture<CellMarkedEvent>();

        Assert.False(Mgr.ClickCell(stray));
        Assert.False(Mgr.OpenCell(stray));
        Assert.Null(Mgr.SetCellReward(stray, RewardType.Gold, 3));
        Mgr.CheckBingo(stray);

        Assert.Empty(marks);
        Assert.Equal(0, Mgr.clickBingoCardTime);
        // The single open cell is the free centre; none of the four calls marked another.
        Assert.Equal(1, Mgr.all_panel_cardItem_Datas[0].Cast<CardCellData>().Count(c => c.Opened));
        // ClickCell, OpenCell, SetCellReward and CheckBingo each log one line about the position,
        // which makes four.
        Assert.Equal(4, world.Logs.Count(l => l.Text.Contains($"no cell [{x}, {y}] on card {card}", StringComparison.Ordinal)));
    }

    /// <summary>
    /// IsPause reads true while a popup is open, even though its stored value was set to false just
    /// before, and it drops back once the popup has closed.
    /// </summary>
    [Fact]
    public void An_open_popup_pauses_the_game_before_any_game_screen_exists()
    {
        using var ui = new TamselBingo.Tests.UI.UiWorld();
        BingoGameManager.IsPause = false;
        Assert.False(BingoGameManager.IsPause);

        var popup = TamselBingo.Tests.UI.UiWorld.Open<TamselBingo.Tests.UI.ProbeStillPopup>()!;
        Assert.True(BingoGameManager.IsPause);

        popup.CloseImmediately();
        Assert.False(BingoGameManager.IsPause);
    }

    /// <summary>
    /// The amount depends on the gold held, and the bound is inclusive: at 100 a gold cell pays 20,
    /// at 101 nothing. Amazon has no row in the table, which gives 0 and an expected error in the
    /// log.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Key, 5000, 1)]
    [InlineData(RewardType.Gold, 100, 20)]
    [InlineData(RewardType.Gold, 101, 0)]
    [InlineData(RewardType.Cash, 0, 5)]
    [InlineData(RewardType.Amazon, 0, 0)]
    public void A_cell_pays_by_the_players_holding(RewardType reward, int gold, int expected)
    {
        using var world = new GameWorld();
        world.ExpectErrors("CardReward has no row for");
        GameWorld.Data.Gold = gold;
        Assert.Equal(expected, Mgr.GetRewardAmount(reward));
    }

    /// <summary>
    /// Star is owed two picks by _MinTimes, so it fills the first two whatever the weights say. The
    /// other four are drawn by weight, where ExtraGold has 1000000 against 1 for Star. A limit of 0
    /// does not bind, while TribleReward is out as soon as gold equals its limit of 50.
    /// </summary>
    [Fact]
    public void Rows_owed_picks_come_first_then_the_pick_is_weighted()
    {
        using var world = new GameWorld();
        GameWorld.LoadSheet<BingoGame_ExtraItem_Sheet>("""
            {"elements":[
              {"_Name":"Star","_LimitType":"Gold","_Limit":0,"_MinTimes":2,"_MinNum":1,"_MaxNum":1,"_Weight":1},
              {"_Name":"ExtraGold","_LimitType":"Gold","_Limit":0,"_MinTimes":0,"_MinNum":1,"_MaxNum":1,"_Weight":1000000},
              {"_Name":"TribleReward","_LimitType":"Gold","_Limit":50,"_MinTimes":1,"_MinNum":1,"_MaxNum":1,"_Weight":1}
            ]}
            """);
        GameWorld.Data.Gold = 50;
        // The second round shows that StartGame makes the owed picks due again; without that Star
        // would not lead a second time.
        for (var game = 0; game < 2; game++)
        {
            Mgr.StartGame(1);
            var picks = Enumerable.Range(0, 6).Select(_ => Mgr.PickExtraReward()!.Name).ToList();
            // TribleReward is over its gold limit, so it is neither owed nor drawn.
            Assert.Equal(["Star", "Star", "ExtraGold", "ExtraGold", "ExtraGold", "ExtraGold"], picks);
        }
    }

    /// <summary>
    /// Star is owed three picks but gets one, because the gold then reaches its limit of 10. The
    /// limit wins over the debt, and the pick falls to the weighted draw instead of returning
    /// nothing.
    /// </summary>
    [Fact]
    public void A_row_owed_picks_that_reaches_its_limit_lets_the_free_pick_go_on()
    {
        using var world = new GameWorld();
        GameWorld.LoadSheet<BingoGame_ExtraItem_Sheet>("""
            {"elements":[
              {"_Name":"Star","_LimitType":"Gold","_Limit":10,"_MinTimes":3,"_MinNum":1,"_MaxNum":1,"_Weight":1},
              {"_Name":"ExtraGold","_LimitType":"Gold","_Limit":0,"_MinTimes":0,"_MinNum":1,"_MaxNum":1,"_Weight":1}
            ]}
            """);
        Mgr.StartGame(1);
        Assert.Equal("Star", Mgr.PickExtraReward()!.Name);
        GameWorld.Data.Gold = 10;
        Assert.Equal("ExtraGold", Mgr.PickExtraReward()!.Name);
    }

    /// <summary>
    /// Each kind has its own source list. Star takes filler cells and removes them, TribleReward
    /// takes rewarded cells and leaves their list as it was, and ExtraGold moves cells from the
    /// unrewarded list to the rewarded one.
    /// </summary>
    [Fact]
    public void Extra_reward_cells_come_from_the_list_of_their_kind()
    {
        using var world = new GameWorld();
        Mgr.StartGame(2);
        Mgr.LoadCards(Mgr.GenerateCards(2));
        var rows = MainController.GetAllConfig<ExtraItem_Record>().ToDictionary(r => r.Name);
        var fillers = BingoGameManager.CountAll(Mgr.notBingoCardPos[0]);
        // A copy is kept so that the later comparison is not the live list against itself.
        var rewarded = BingoGameManager.CopyNestList(Mgr.hasRewardCardPos[0]);

        var stars = Mgr.PickExtraRewardCells(rows["Star"], 0, 2);
        Assert.Equal(2, stars.Count);
        Assert.All(stars, p => Assert.DoesNotContain(p.Y, Mgr.notBingoCardPos[0][p.X]));
        Assert.Equal(fillers - 2, BingoGameManager.CountAll(Mgr.notBingoCardPos[0]));

        // Asking for 100 cells gives only as many as the card has rewarded, with no repeats to
        // fill up the number.
        var tripled = Mgr.PickExtraRewardCells(rows["TribleReward"], 0, 100);
        Assert.Equal(BingoGameManager.CountAll(rewarded), tripled.Count);
        Assert.Equal(BingoGameManager.Flatten(rewarded).Order(), BingoGameManager.Flatten(Mgr.hasRewardCardPos[0]).Order());

        var plain = BingoGameManager.CountAll(Mgr.noRewardCardPos[0]);
        var gold = Mgr.PickExtraRewardCells(rows["ExtraGold"], 0, 3);
        Assert.Equal(3, gold.Count);
        Assert.All(gold, p => Assert.Contains(p.Y, Mgr.hasRewardCardPos[0][p.X]));
        Assert.Equal(plain - 3, BingoGameManager.CountAll(Mgr.noRewardCardPos[0]));
        Assert.Equal(gold.Count, gold.Distinct().Count());

        // A card with three bingos can score no more, so it is offered no cells at all.
        Mgr.all_panel_bingoCount[1] = 3;
        Assert.Empty(Mgr.PickExtraRewardCells(rows["ExtraGold"], 1, 3));
    }

    /// <summary>
    /// The first offer takes the row whose _BlackBox is 1 and gives 7, although its weight is 0.
    /// The second has no such row and draws 3 or 4 at even odds; over 100 picks both turn up all
    /// but surely.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 7 })]
    [InlineData(1, new[] { 3, 4 })]
    public void The_more_balls_offer_follows_its_black_box_then_the_weights(int offersSoFar, int[] possible)
    {
        using var world = new GameWorld();
        GameWorld.LoadSheet<BingoGame_GetBingoStar_Sheet>("""
            {"elements":[
              {"_Id":1,"_Num":7,"_Weight":0,"_BlackBox":1},
              {"_Id":2,"_Num":3,"_Weight":50,"_BlackBox":0},
              {"_Id":3,"_Num":4,"_Weight":50,"_BlackBox":0}
            ]}
            """);
        GameWorld.Data.TotalGetMoreBingoStarTimes = offersSoFar;
        var seen = Enumerable.Range(0, 100).Select(_ => Mgr.PickMoreBallCount()).ToHashSet();
        Assert.Equal(possible.Order(), seen.Order());
    }

    /// <summary>
    /// All balls but the last hit a number still open on card 0, so 6 balls give 5 hits and a
    /// single ball gives none.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(6, 5)]
    public void More_balls_land_on_open_cells_of_cards_that_can_still_score_but_the_last(int count, int expectedHits)
    {
        using var world = new GameWorld();
        for (var seed = 0; seed < 50; seed++)
        {
            MainController.Rand.Reseed(seed);
            Mgr.StartGame(2);
            GameWorld.LoadCards(GameWorld.PlainCard(), GameWorld.PlainCard(5));
            // Card 1 is done; on card 0 a cell is marked and one more number was called.
            Mgr.all_panel_bingoCount[1] = 3;
            Mgr.hasShowBallNums.AddRange([1, 2]);
            Mgr.ClickCell(Cell(0, 0, 0));
            // The index runs over all 25 cells, column by column: 7 becomes column 1, row 2. A
            // called number counts as used even when its cell is still unmarked.
            var open = Enumerable.Range(0, 25).Select(i => Cell(0, i / 5, i % 5))
                .Where(c => !c.Opened && !Mgr.hasShowBallNums.Contains(c.RewardNum)).Select(c => c.RewardNum).ToHashSet();

            var balls = Mgr.GenerateMoreBalls(count);

            Assert.Equal(count, balls.Count);
            Assert.Equal(count, balls.Distinct().Count());
            Assert.Equal(expectedHits, balls.Count(open.Contains));
            Assert.DoesNotContain(balls[^1], open);
            Assert.All(balls, n => Assert.DoesNotContain(n, Mgr.hasShowBallNums));
        }
    }

    /// <summary>
    /// Leftovers are put in before the start, so the test fails if StartGame forgets to clear one
    /// of them. The end shows that IsPause is true when either the stored flag or the PopupShowing
    /// callback says so.
    /// </summary>
    [Fact]
    public void A_game_start_resets_the_games_counters_and_keeps_no_rewards()
    {
        using var world = new GameWorld();
        Mgr.RecordReward(RewardType.Gold, 10);
        Mgr.RecordReward(RewardType.Gold, 5);
        Assert.Equal(15, Mgr.allGetRewards[RewardType.Gold]);
        Mgr.GenerateBallSpeed = 3;
        Mgr.GGlCount = 4;

        Mgr.StartGame(4);

        Assert.Empty(Mgr.allGetRewards);
        Assert.Equal((2, 0, 1, 1), (Mgr.WheelCount, Mgr.GGlCount, Mgr.Speed, Mgr.GenerateBallSpeed));
        Assert.Equal(BingoGameState.Start, BingoGameManager.GameState);
        Assert.True(BingoGameManager.IsPause);
        BingoGameManager.IsPause = false;
        Assert.False(BingoGameManager.IsPause);
        MainController.GameMgr.PopupShowing = () => true;
        Assert.True(BingoGameManager.IsPause);
    }

    /// <summary>
    /// Two marked corners leave the corners line two short. The third leaves it one short, and no
    /// other line is that close yet.
    /// </summary>
    [Fact]
    public void A_line_one_mark_short_is_near_bingo()
    {
        using var world = new GameWorld();
        GameWorld.LoadCards(GameWorld.PlainCard());
        Assert.False(Mgr.HasNearBingo());
        Mark(0, (0, 0), (4, 0));
        Assert.False(Mgr.HasNearBingo());
        Mark(0, (0, 4));
        Assert.True(Mgr.HasNearBingo());
    }

    /// <summary>
    /// A fresh card needs 4, both for a line through the free centre and for the four corners. In
    /// the last row column 2 is already full, and row 0, the main diagonal and the corners each
    /// lack three.
    /// </summary>
    public static TheoryData<(int X, int Y)[], (int X, int Y)[], int?> HintCases => new()
    {
        // marked (besides the free centre) → the cells that would complete a line, the fewest marks still needed
        { [], [], 4 },
        // Row 2 has the centre and three more: its last cell completes it.
        { [(0, 2), (1, 2), (3, 2)], [(4, 2)], 1 },
        // Three corners: the fourth completes the corners line.
        { [(0, 0), (4, 0), (0, 4)], [(4, 4)], 1 },
        // One cell finishing two lines at once (column 0 and row 0) is named once.
        { [(0, 1), (0, 2), (0, 3), (0, 4), (1, 0), (2, 0), (3, 0), (4, 0)], [(0, 0)], 1 },
        // The main diagonal needs (0, 0) and (4, 4): two to go, no single cell completes anything.
        { [(1, 1), (3, 3)], [], 2 },
        // A complete column does not count as "to go": the next line is what matters.
        { [(2, 0), (2, 1), (2, 3), (2, 4), (0, 0)], [], 3 },
    };

    [Theory]
    [MemberData(nameof(HintCases))]
    public void The_hints_name_exactly_the_cells_that_complete_a_line_and_the_fewest_marks_to_the_next_bingo((int X, int Y)[] marked, (int X, int Y)[] oneToGo, int? toGo)
    {
        using var world = new GameWorld();
        Mgr.StartGame(1);
        GameWorld.LoadCards(GameWorld.PlainCard());
        Mark(0, marked);

        // Both sides are compared as sets of positions, so the order in which the cells are found
        // does not matter.
        Assert.Equal(oneToGo.Select(c => new CellPos(c.X, c.Y)).ToHashSet(), Mgr.OneToGoCells(0));
        Assert.Equal(toGo, Mgr.NumbersToGo(0));
    }

    [Fact]
    public void A_card_with_three_bingos_gets_no_hints()
    {
        using var world = new GameWorld();
        Mgr.StartGame(2);
        GameWorld.LoadCards(GameWorld.PlainCard(), GameWorld.PlainCard());
        // Columns B, I and N: three bingos; row 0 then lacks only its last two cells.
        for (var x = 0; x < 3; x++) Mark(0, [.. Enumerable.Range(0, 5).Select(y => (x, y))]);
        // Row 0 now lacks only (4, 0), which would be named as a hint if the card could still
        // score.
        Mark(0, (3, 0));
        Assert.Equal(3, Mgr.all_panel_bingoCount[0]);

        Assert.Empty(Mgr.OneToGoCells(0));
        Assert.Null(Mgr.NumbersToGo(0));
        Assert.Equal(4, Mgr.NumbersToGo(1));
        // Card 5 is not in this two-card game, and the answer is an empty result instead of an
        // exception.
        Assert.Empty(Mgr.OneToGoCells(5));
    }
}

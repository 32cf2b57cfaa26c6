/*
 * Generates many games from known seeds and checks the cards against the ball list and the
 * position lists the manager fills alongside them. Generate runs the manager and wraps both in a
 * Game record, which sorts a card's cells into drawn ones and fillers. Drawn cells carry numbers
 * from the ball set, while fillers are the cells named in the not-bingo list. Further tests cover
 * the reward table, the tutorial card, a refused card count and the line counter.
 */
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine;
using TamselBingo.Game;

namespace TamselBingo.Tests.Game;

[Collection("World")]
public sealed class CardGenerationTests
{
    /// <summary>
    /// Each seed is one generated game. A rule that breaks only for rare draws has 400 chances to
    /// show, and the same seed repeats the failure.
    /// </summary>
    private const int Seeds = 400;

    private static readonly (int X, int Y)[][] Lines = BuildLines();

    /// <summary>One generated game, read back from what the model was given.</summary>
    private sealed record Game(List<CardBingoInfo[,]> Cards, List<int> Balls, List<List<List<int>>> NotBingo, List<List<List<int>>> HasReward, List<List<List<int>>> NoReward)
    {
        /// <summary>
        /// The list is indexed by card and column and holds row numbers, so a cell is looked up by
        /// its y within column x.
        /// </summary>
        public bool IsFiller(int card, int x, int y) => NotBingo[card][x].Contains(y);

        /// <summary>
        /// Every cell that is not a filler counts as drawn, the centre included.
        /// </summary>
        public IEnumerable<(int X, int Y)> DrawnCells(int card) =>
            from x in Enumerable.Range(0, 5) from y in Enumerable.Range(0, 5) where !IsFiller(card, x, y) select (x, y);

        public IEnumerable<(int X, int Y)> FillerCells(int card) =>
            from x in Enumerable.Range(0, 5) from y in Enumerable.Range(0, 5) where IsFiller(card, x, y) select (x, y);
    }

    /// <summary>
    /// The lists are read from the manager only after GenerateCards has run, because that call
    /// fills them.
    /// </summary>
    private static Game Generate(int panelNum)
    {
        var mgr = GameWorld.Mgr;
        var cards = mgr.GenerateCards(panelNum);
        return new Game(cards, mgr.ballNums, mgr.notBingoCardPos, mgr.hasRewardCardPos, mgr.noRewardCardPos);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Every_card_is_built_around_the_drawn_numbers(int panelNum)
    {
        using var world = new GameWorld();
        for (var seed = 0; seed < Seeds; seed++)
        {
            MainController.Rand.Reseed(seed);
            // Logs are cleared for each seed, since a warning left from an earlier game would
            // relax the checks for all later ones.
            world.ClearLogs();
            var game = Generate(panelNum);
            var context = $"seed {seed}";
            Assert.Equal(panelNum, game.Cards.Count);
            Assert.Equal(game.Balls.Count, game.Balls.Distinct().Count());

            // Collects the drawn numbers card by card, so that each card is judged against the set
            // as it stood when its turn came.
            var ballSetSoFar = new HashSet<int>();
            for (var c = 0; c < panelNum; c++)
            {
                var grid = game.Cards[c];
                var numbers = new List<int>();
                for (var x = 0; x < 5; x++)
                {
                    for (var y = 0; y < 5; y++)
                    {
                        var n = grid[x, y].num;
                        if (n == -1) continue;
                        // Column x holds the fifteen numbers from 15x + 1, so column 2 runs from
                        // 31 to 45. A cell holding -1 is left out of this check and of the one for
                        // duplicates.
                        Assert.InRange(n, 15 * x + 1, 15 * x + 15);
                        numbers.Add(n);
                    }
                }
                Assert.True(numbers.Count == numbers.Distinct().Count(), $"{context}: a number twice on card {c}");
                Assert.False(game.IsFiller(c, 2, 2), context);

                var drawn = game.DrawnCells(c).ToList();
                foreach (var (x, y) in drawn) Assert.Contains(grid[x, y].num, game.Balls);
                ballSetSoFar.UnionWith(drawn.Select(p => grid[p.X, p.Y].num));

                // The complete line and the 15 to 18 drawn cells are required only when generation
                // logged nothing above Info level; the other rules hold either way.
                var generationComplained = world.Logs.Any(l => l.Level != LogLevel.Info);
                if (!generationComplained)
                {
                    Assert.True(Lines.Any(line => line.All(p => !game.IsFiller(c, p.X, p.Y))), $"{context}: card {c} has no line of drawn numbers");
                    Assert.InRange(drawn.Count, 15, 18);
                }

                // A filler is outside the ball set as it stood when the card was finished.
                foreach (var (x, y) in game.FillerCells(c))
                {
                    // The whole ball list would be the wrong measure here: a later card may add a
                    // number that already stands on a filler of an earlier one.
                    Assert.DoesNotContain(grid[x, y].num, ballSetSoFar);
                }
            }
            Assert.True(ballSetSoFar.Count <= BingoGameManager.MAX_BALL_NUM, context);
        }
    }

    /// <summary>
    /// The 15 to 18 drawn numbers plus three extra balls give 18 to 21. The extras come last in the
    /// list and match no cell of the card, not even a filler.
    /// </summary>
    [Fact]
    public void A_one_card_game_draws_its_set_and_three_numbers_on_no_card()
    {
        using var world = new GameWorld();
        for (var seed = 0; seed < Seeds; seed++)
        {
            MainController.Rand.Reseed(seed);
            var game = Generate(1);
            var onCard = Enumerable.Range(0, 25).Select(i => game.Cards[0][i / 5, i % 5].num).ToHashSet();
            Assert.InRange(game.Balls.Count, 18, 21);
            Assert.All(game.Balls.Take(game.Balls.Count - 3), n => Assert.Contains(n, onCard));
            Assert.All(game.Balls.TakeLast(3), n => Assert.DoesNotContain(n, onCard));
        }
    }

    /// <summary>
    /// Four cards have far more drawn cells than the set has balls, so later cards must share
    /// numbers. Reuse between the first and the fourth card is summed over all seeds, as one game
    /// alone need not show it.
    /// </summary>
    [Fact]
    public void Larger_games_stop_the_ball_set_at_27_and_reuse_drawn_numbers_on_later_cards()
    {
        using var world = new GameWorld();
        var reused = 0;
        for (var seed = 0; seed < Seeds; seed++)
        {
            MainController.Rand.Reseed(seed);
            var game = Generate(4);
            Assert.Equal(BingoGameManager.MAX_BALL_NUM, game.Balls.Count);
            var first = game.DrawnCells(0).Select(p => game.Cards[0][p.X, p.Y].num).ToHashSet();
            reused += game.DrawnCells(3).Count(p => first.Contains(game.Cards[3][p.X, p.Y].num));
        }
        Assert.True(reused > 0);
    }

    [Fact]
    public void Rewards_sit_on_the_cells_their_lists_name()
    {
        // The fixture asks for 4 gold (3 on drawn cells, 1 on a filler) and 2 cash per card.
        using var world = new GameWorld();
        for (var seed = 0; seed < 100; seed++)
        {
            MainController.Rand.Reseed(seed);
            var game = Generate(4);
            for (var c = 0; c < 4; c++)
            {
                var grid = game.Cards[c];
                var drawn = game.DrawnCells(c).ToList();
                var rewards = drawn.Select(p => grid[p.X, p.Y].reward).ToList();
                // Gold splits into three drawn cells and one filler, and both cash cells are drawn
                // ones. One key is on a drawn cell, and a second may sit on a filler.
                Assert.Equal(3, rewards.Count(r => r == RewardType.Gold));
                Assert.Equal(2, rewards.Count(r => r == RewardType.Cash));
                Assert.Equal(1, rewards.Count(r => r == RewardType.Key));
                var fillerRewards = game.FillerCells(c).Select(p => grid[p.X, p.Y].reward).ToList();
                Assert.Equal(1, fillerRewards.Count(r => r == RewardType.Gold));
                Assert.Equal(0, fillerRewards.Count(r => r == RewardType.Cash));
                Assert.InRange(fillerRewards.Count(r => r == RewardType.Key), 0, 1);

                for (var x = 0; x < 5; x++)
                {
                    for (var y = 0; y < 5; y++)
                    {
                        var rewarded = grid[x, y].reward != RewardType.Empty;
                        // The two lists must agree with the grid cell by cell: a rewarded cell is
                        // in the first, an unrewarded one in the second. The centre is kept out of
                        // the second, so it is not offered as a free place.
                        Assert.Equal(rewarded, game.HasReward[c][x].Contains(y));
                        Assert.Equal(!rewarded && (x, y) != (2, 2), game.NoReward[c][x].Contains(y));
                    }
                }
            }
        }
    }

    /// <summary>
    /// A holding of 100 still gets the four gold cells and 101 gets none. The count is checked both
    /// as the table lookup returns it and as it ends up on each generated card.
    /// </summary>
    [Theory]
    [InlineData(99, 4)]
    [InlineData(100, 4)]
    [InlineData(101, 0)]
    public void Gold_cells_follow_the_players_holding(int gold, int expectedCells)
    {
        using var world = new GameWorld();
        GameWorld.Data.Gold = gold;
        Assert.Equal(expectedCells, GameWorld.Mgr.GetCardRewardCount(RewardType.Gold));
        var game = Generate(2);
        foreach (var grid in game.Cards)
        {
            Assert.Equal(expectedCells, grid.Cast<CardBingoInfo>().Count(i => i.reward == RewardType.Gold));
        }
    }

    [Fact]
    public void A_table_asking_for_more_cells_than_a_card_has_places_what_fits_and_says_so()
    {
        using var world = new GameWorld();
        world.ExpectErrors("配置表奖励不足", "CardReward has no row for Cash");
        GameWorld.LoadSheet<BingoGame_CardReward_Sheet>("""
            {"elements":[{"_Name":"Gold","_RandomConditionValue":[100],"_CardNum":[40],"_RewardNum":[1]}]}
            """);
        var game = Generate(1);
        var gold = game.Cards[0].Cast<CardBingoInfo>().Count(i => i.reward == RewardType.Gold);
        // Of the 40 gold cells asked for, three go on drawn cells and the rest fill up the
        // fillers. With 16 drawn cells there are 9 fillers, which gives 12 gold cells.
        Assert.Equal(3 + game.FillerCells(0).Count(), gold);
        Assert.Contains(world.Logs, l => l.Level == LogLevel.Warning && l.Text.StartsWith("card rewards:", StringComparison.Ordinal));
        Assert.Contains(world.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("Cash", StringComparison.Ordinal));
    }

    /// <summary>
    /// At guide step 3 the requested four cards are ignored and one fixed card comes back. The
    /// first balls, 8, 55 and 69, are the numbers of [0, 0], [3, 3] and [4, 4], and the reward
    /// position list stays empty.
    /// </summary>
    [Fact]
    public void The_tutorial_uses_its_fixed_card_and_ball_order()
    {
        using var world = new GameWorld();
        GameWorld.Data.GuideStep = 3;
        var cards = GameWorld.Mgr.CreateCards(4)!;

        var grid = Assert.Single(cards);
        Assert.Equal((8, RewardType.Cash), (grid[0, 0].num, grid[0, 0].reward));
        Assert.Equal((30, RewardType.Empty), (grid[2, 2].num, grid[2, 2].reward));
        Assert.Equal((55, RewardType.Key), (grid[3, 3].num, grid[3, 3].reward));
        Assert.Equal((69, RewardType.Cash), (grid[4, 4].num, grid[4, 4].reward));
        Assert.Equal(27, GameWorld.Mgr.ballNums.Count);
        Assert.Equal([8, 55, 69], GameWorld.Mgr.ballNums.Take(3));
        Assert.Empty(GameWorld.Mgr.hasRewardCardPos);
    }

    [Fact]
    public void A_game_without_cards_is_refused_with_a_log_line_and_the_last_game_kept()
    {
        using var world = new GameWorld();
        world.ExpectErrors("a game needs at least one card");
        GameWorld.Mgr.GenerateCards(2);
        var balls = GameWorld.Mgr.ballNums;

        Assert.Null(GameWorld.Mgr.CreateCards(0));

        // The same list object, not merely equal contents: the refusal comes before anything of
        // the previous game is replaced.
        Assert.Same(balls, GameWorld.Mgr.ballNums);
        Assert.Contains(world.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("at least one card", StringComparison.Ordinal));
    }

    [Fact]
    public void Count_complete_lines_counts_rows_columns_diagonals_and_corners()
    {
        var grid = new CardBingoInfo[5, 5];
        for (var x = 0; x < 5; x++)
        {
            // Here -1 means that the cell does not lie on that diagonal or on the corners line,
            // while 0 means that it does but nothing is marked. Such a grid must count no lines.
            for (var y = 0; y < 5; y++) grid[x, y] = new CardBingoInfo(-1, 0, 0, x == y ? 0 : -1, x == 4 - y ? 0 : -1, -1, RewardType.Empty);
        }
        Assert.Equal(0, BingoGameManager.CountCompleteLines(grid));
        // Every cell of a line carries the line's mark count: 5 completes a row, column or
        // diagonal, 4 the corners. Row 1, column 3 and the second diagonal meet in cell [3, 1],
        // and each must still be counted once, which makes four lines with the corners.
        for (var x = 0; x < 5; x++) grid[x, 1].horizontal = 5;
        for (var y = 0; y < 5; y++) grid[3, y].vertical = 5;
        foreach (var (x, y) in new[] { (0, 0), (0, 4), (4, 0), (4, 4) }) grid[x, y].corner = 4;
        for (var i = 0; i < 5; i++) grid[i, 4 - i].slopeB = 5;
        Assert.Equal(4, BingoGameManager.CountCompleteLines(grid));
    }

    /// <summary>
    /// Lists the 13 lines by position, separate from the manager's own counters: five rows, five
    /// columns, two diagonals and the corners. Each pass of the loop adds row i, then column i.
    /// </summary>
    private static (int X, int Y)[][] BuildLines()
    {
        var lines = new List<(int, int)[]>();
        for (var i = 0; i < 5; i++)
        {
            lines.Add([.. Enumerable.Range(0, 5).Select(j => (j, i))]);
            lines.Add([.. Enumerable.Range(0, 5).Select(j => (i, j))]);
        }
        lines.Add([.. Enumerable.Range(0, 5).Select(j => (j, j))]);
        lines.Add([.. Enumerable.Range(0, 5).Select(j => (j, 4 - j))]);
        lines.Add([(0, 0), (0, 4), (4, 0), (4, 4)]);
        return [.. lines];
    }
}

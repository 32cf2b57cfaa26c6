/*
 * Checks the rank arithmetic as plain functions, then the rank board that applies it on screen.
 * Open writes the last score, the current score and the last rank into the user data before it
 * opens the view, because the board works out its climb from them on opening. The board tests read
 * the stored result at once, run frames until isAnimation falls, and only then compare the rows,
 * since continue does nothing while the rows move. The last test holds the shipped robot names
 * against the shipped fonts and the board's own list.
 */
using System.Text;
using System.Text.Json;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Desktop.Skia;
using TamselBingo.Tests.Config;
using TamselBingo.Rewards;
using TamselBingo.Tests.Game;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Rewards;

/// <summary>The rank board on the headless host with the shipped template: the stored climb and the scroll that shows it.</summary>
[Collection("World")]
public sealed class UI_RankTests : IDisposable
{
    private readonly UiWorld world = new(probes: false);
    private readonly List<ViewClosedEvent> closed = GameWorld.Capture<ViewClosedEvent>();

    public UI_RankTests()
    {
        // The language is set before the logs are cleared, so anything logged by the switch is
        // dropped too.
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);
        world.ClearLogs();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Only whole places are bought: 100 bingos at 25 each move 954385 up by 4, at 54 each by 1,
    /// and 24 at 25 by none. From rank 3 a gain of 1000 would buy 40 places, and the result stops
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(954385, 100, 25, 954381)]
    [InlineData(954385, 100, 54, 954384)]
    [InlineData(954385, 24, 25, 954385)]
    [InlineData(3, 1000, 25, 1)]
    [InlineData(1, 500, 25, 1)]
    // A record whose score fell or whose rank is no place gains nothing and slides back nowhere.
    [InlineData(500, -300, 25, 500)]
    [InlineData(0, 100, 25, 1)]
    public void Bingos_buy_places_at_the_drawn_price_never_past_first(int lastRank, int gain, int perPlace, int expected) =>
        Assert.Equal(expected, RankRules.NewRank(lastRank, gain, perPlace));

    /// <summary>
    /// The gain alone decides: 53 new bingos are too few and 54 are enough, so 54 buys a place even
    /// at the dearest draw. A player already in first place is never due.
    /// </summary>
    [Theory]
    [InlineData(0, 53, 954385, false)]
    [InlineData(0, 54, 954385, true)]
    [InlineData(100, 200, 1, false)]
    public void After_a_game_the_board_is_due_once_the_new_bingos_buy_a_place_whatever_the_draw(int last, int score, int rank, bool due) =>
        Assert.Equal(due, RankRules.IsClimbDue(last, score, rank));

    private static UI_Rank Open(int lastScore, int score, int lastRank)
    {
        var data = MainController.UserData;
        // These three values must be in place before the view opens, because the climb is computed
        // and stored during opening.
        data.LastTotalBingoScore = lastScore;
        data.CurTotalBingoScore = score;
        data.LastRankOrder = lastRank;
        var view = UiWorld.Mgr.OpenView(Views.Rank) as UI_Rank;
        Assert.NotNull(view);
        Assert.Empty(view.MissedLookups);
        return view;
    }

    // Every row in view stands one place per pitch from the player's row: better places above, worse below.
    private static void AssertRowsInOrder(UI_Rank board)
    {
        var self = board.selfRankItem!;
        var selfY = self.Node.CanvasCenter.Y;
        var visible = 0;
        foreach (var row in board.allRankItems)
        {
            // Canvas Y grows upwards, so a row two pitches below the player gives k = 2 and must
            // show the player's order plus 2, while one above gives a negative k. Rounding absorbs
            // small offsets.
            var k = (int)MathF.Round((selfY - row.Node.CanvasCenter.Y) / UI_Rank.RankSpace);
            // Zero is the player's own row, and rows more than four pitches away are left
            // unchecked.
            if (k == 0 || Math.Abs(k) > 4) continue;
            visible++;
            Assert.True(self.order + k == row.order, $"the row {k} places below the player shows {row.order}, the player {self.order}");
        }
        // Without a minimum the loop could pass having compared nothing. Four is the number a
        // player in first place can still reach, with rows only below.
        Assert.True(visible >= 4, $"only {visible} rows stand in view");
    }

    /// <summary>
    /// The cases cover long and short climbs and those that end in first place: even at 54 a place,
    /// 60000000 bingos buy more than a million places, beyond the 954385 there are.
    /// </summary>
    [Theory]
    [InlineData(954385, 20000)]
    [InlineData(954385, 100)]
    [InlineData(40, 5000)]
    [InlineData(4, 5000)]
    [InlineData(7, 60)]
    [InlineData(954385, 60000000)]
    public void The_climb_is_stored_at_once_and_the_board_scrolls_until_the_players_row_shows_it(int lastRank, int gain)
    {
        var board = Open(1000, 1000 + gain, lastRank);
        var data = MainController.UserData;

        // The last score catches up on opening, so the same bingos cannot buy places a second
        // time.
        Assert.Equal(1000 + gain, data.LastTotalBingoScore);
        // The price is drawn, so only a range is known: the cheapest price buys the most places
        // and gives the lower bound, the dearest gives the upper, and neither goes past first.
        Assert.InRange(data.LastRankOrder, Math.Max(lastRank - gain / RankRules.MinScorePerPlace, 1), Math.Max(lastRank - gain / RankRules.MaxScorePerPlace, 1));
        Assert.True(board.isAnimation);
        // The player cannot leave while the rows move.
        board.OnContinueClick();
        Assert.Empty(closed);

        // The scroll has 60 * 30 frames, about thirty simulated seconds, to come to rest.
        Assert.True(world.Host.RunUntil(() => !board.isAnimation, 60 * 30), "the scroll never came to rest");
        Assert.Equal(data.LastRankOrder, board.selfRankItem!.order);
        Assert.Equal(1000 + gain, board.selfRankItem.Score);
        AssertRowsInOrder(board);
        Assert.Empty(world.Errors);

        // The same call that was ignored during the scroll now closes the board. Settle lets the
        // closing finish before the event is read.
        board.OnContinueClick();
        world.Settle();
        Assert.Equal(nameof(UI_Rank), Assert.Single(closed).from);
    }

    [Fact]
    public void A_climb_a_popup_covers_ends_when_the_board_is_back_so_continue_closes_it()
    {
        // A gain of 2000 bingos buys places at any price, so the board is sure to be scrolling
        // when the popup covers it.
        var board = Open(1000, 3000, 954385);
        Assert.True(board.isAnimation);
        // A popup over the board switches it off, and its scroll with it.
        var cover = UiWorld.Mgr.OpenView(Views.Help);
        Assert.NotNull(cover);
        world.Host.RunFrames(30);
        // No frame runs between this close and the checks below, so the board has to end its climb
        // as it is switched back on.
        cover.CloseImmediately();

        Assert.Same(board, UiWorld.Mgr.TopOf(UILayer.PopupLayer));
        Assert.False(board.isAnimation);
        board.OnContinueClick();
        world.Settle();
        Assert.False(board.Node.ActiveSelf);
        // Contains is used, not Single, because the covering popup may have reported its own
        // closing as well.
        Assert.Contains(closed, e => e.IsFrom(Views.Rank));
    }

    [Fact]
    public void Without_new_bingos_the_rank_stays_and_the_neighbours_are_a_few_bingos_apart()
    {
        // Equal scores mean a gain of zero: nothing is bought and no scroll starts.
        var board = Open(300, 300, 954385);
        world.Settle();

        Assert.False(board.isAnimation);
        Assert.Equal(954385, MainController.UserData.LastRankOrder);
        Assert.Equal(954385, board.selfRankItem!.order);
        AssertRowsInOrder(board);
        var byOrder = board.allRankItems.OrderBy(r => r.order).ToList();
        // In ascending order each row must score 1 to 99 more than the next, so two neighbours
        // never tie and a worse place never outscores a better one.
        for (var i = 1; i < byOrder.Count; i++) Assert.InRange(byOrder[i - 1].Score - byOrder[i].Score, 1, 99);
        Assert.All(board.allRankItems, r => Assert.False(string.IsNullOrEmpty(r.textName!.Text)));
    }

    [Fact]
    public void The_robot_names_are_several_hundred_in_many_scripts_and_every_letter_can_be_drawn()
    {
        // The list is read straight from the shipped asset, so its contents are checked apart from
        // the board that loads it.
        var json = File.ReadAllText(Path.Combine(ShippedAssets.Root, RobotNameList.Path + ".json"));
        var names = JsonSerializer.Deserialize<RobotNameList>(json)!.nameList;
        var fonts = SkiaTextBackend.FromAssets(ShippedAssets.Root);

        Assert.InRange(names.Count, 300, 2000);
        // An ordinal comparison treats names as equal only when their characters are identical,
        // whatever the culture.
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        // Latin, Cyrillic, Devanagari, kana, Hangul and Han all take part.
        foreach (var (from, to) in new[] { (0x41, 0x7A), (0x400, 0x4FF), (0x900, 0x97F), (0x3040, 0x30FF), (0xAC00, 0xD7A3), (0x4E00, 0x9FFF) })
            Assert.Contains(names, n => n.EnumerateRunes().Any(r => r.Value >= from && r.Value <= to));
        // Runes are used instead of chars so that a letter stored as a surrogate pair is looked up
        // as one code point. White space needs no glyph. Collecting the gaps lets one run report
        // them all.
        var missing = names.SelectMany(n => n.EnumerateRunes().Where(r => !Rune.IsWhiteSpace(r) && !fonts.HasGlyph(r.Value)).Select(r => $"{n}: U+{r.Value:X4}")).ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        // The board loads them all.
        var board = Open(0, 0, 954385);
        Assert.Equal(names.Count, board.nameList.Count);
    }
}

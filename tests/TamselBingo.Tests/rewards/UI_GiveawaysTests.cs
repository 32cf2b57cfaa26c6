/*
 * Checks the giveaways screen in two layers. The static helpers BuildSpinData, PickTarget and
 * SpinPath are tested on their own for the board, the draw and the light's run; the opened view is
 * then driven through whole spins, its prize rows and its closing. Most boards come from small
 * sheets that LoadBoard puts in place of the loaded one, and this must happen before the view
 * opens or the board is built. The sheets are shared static configuration, so Dispose loads the
 * shipped one again.
 */
using System.Globalization;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Hosting;
using TamselBingo.Rewards;
using TamselBingo.Services;
using TamselBingo.Tests.Game;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Rewards;

/// <summary>The giveaways screen on the headless host with the shipped template: the board it draws, the light's run and the spin's grant.</summary>
[Collection("World")]
public sealed class UI_GiveawaysTests : IDisposable
{
    private readonly UiWorld world = new(probes: false);

    public UI_GiveawaysTests()
    {
        GameSet.ISTestMode = true;
        GameSet.ISADTestMode = true;
        GameSet.ISABTestMode = true;
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);
        world.ClearLogs();
    }

    public void Dispose()
    {
        // LoadBoard replaces the shared sheet; without this reload, later tests would draw from a
        // made-up board.
        MainController.mEEDataManager.LoadSheet(AssetRootLocator.Find(), typeof(DrawReward_Giveaways_Sheet));
        world.Dispose();
    }

    /// <summary>
    /// Builds one sheet record as JSON. The doubled dollar sign makes single braces literal and
    /// double braces insertions. By default a record is unlocked, has weight 10, and has neither a
    /// limit nor a first-win amount, for which 0 stands.
    /// </summary>
    private static string Row(string name, int weight = 10, int limit = 0, bool locked = false, int first = 0, int num = 1) =>
        string.Create(CultureInfo.InvariantCulture,
            $$"""{"_Name":"{{name}}","_Weight":{{weight}},"_Limit":{{limit}},"_Lock":{{(locked ? "true" : "false")}},"_FirstRewardNum":{{first}},"_Num":{{num}}}""");

    private static void LoadBoard(params string[] rows) =>
        GameWorld.LoadSheet<DrawReward_Giveaways_Sheet>("{\"elements\":[" + string.Join(",", rows) + "]}");

    /// <summary>
    /// The names must match RewardType members. Tests take the first seven to fill a board of eight
    /// beside one special record, which must not be among those seven, or the reward would appear
    /// twice.
    /// </summary>
    private static readonly string[] Prizes = ["Macbook", "SamsungPhone", "SonyTV", "LV_Bag", "iPad", "DysonHairDryer", "Switch", "PhilipsCoffeeMachine", "GucciPerfume", "ChanelLipstick"];

    private static UI_Giveaways Open()
    {
        var view = UiWorld.Mgr.OpenView(Views.Giveaways) as UI_Giveaways;
        Assert.NotNull(view);
        Assert.Empty(view.MissedLookups);
        return view;
    }

    [Fact]
    public void A_board_holds_every_locked_record_and_random_others_up_to_eight_each_once()
    {
        // Twelve records compete for eight cells: the two locked ones are fixed, leaving six cells
        // for ten prizes. Gold has an amount of 0 and must still keep its cell.
        LoadBoard([Row("Gem", locked: true, num: 2), Row("Gold", locked: true, num: 0), .. Prizes.Select(p => Row(p))]);
        var seen = new HashSet<RewardType>();
        // The choice is random, so many boards are built: the rules are checked on each one, and
        // the rewards seen are collected over all of them.
        for (var i = 0; i < 200; i++)
        {
            var board = UI_Giveaways.BuildSpinData(MainController.GetAllConfig<Giveaways_Record>());
            Assert.Equal(UI_Giveaways.CellCount, board.Count);
            Assert.Equal(board.Count, board.Select(d => d.RewardType).Distinct().Count());
            Assert.Contains(board, d => d.RewardType == RewardType.Gem);
            Assert.Contains(board, d => d.RewardType == RewardType.Gold);
            seen.UnionWith(board.Select(d => d.RewardType));
        }
        // Every unlocked prize gets its turn on some board.
        Assert.Equal(12, seen.Count);
    }

    [Theory]
    // first-win amount, amount, won before, limit, held -> offered, can win
    [InlineData(5, 1, false, 0, 0, 5, true)]
    [InlineData(5, 1, true, 0, 0, 1, true)]
    [InlineData(0, 2, false, 0, 0, 2, true)]
    [InlineData(5, 1, false, 20, 19, 5, true)]
    [InlineData(5, 1, false, 20, 20, 5, false)]
    public void A_cell_offers_the_first_win_amount_until_won_and_stops_winning_at_its_limit(int first, int num, bool won, int limit, int held, int offered, bool canGet)
    {
        // Locked, so that the cell under test is certain to be on the board.
        LoadBoard([Row("ChanelLipstick", limit: limit, first: first, num: num, locked: true), .. Prizes.Take(7).Select(p => Row(p))]);
        var data = MainController.UserData;
        // Both arrays are indexed by the distance from Macbook, which therefore has index 0.
        data.GiveawaysFirstGet[RewardType.ChanelLipstick - RewardType.Macbook] = won;
        data.FragmentNums[RewardType.ChanelLipstick - RewardType.Macbook] = held;

        var cell = UI_Giveaways.BuildSpinData(MainController.GetAllConfig<Giveaways_Record>()).Single(d => d.RewardType == RewardType.ChanelLipstick);

        // The limit is compared with the fragments held, not with the sum after a win: at 19 of 20
        // the cell may still win 5. At 20 it keeps showing its amount but can no longer win.
        Assert.Equal((offered, canGet), (cell.RewardNum, cell.CanGet));
    }

    [Fact]
    public void The_spin_draws_only_cells_that_may_win_and_stops_on_the_first_cell_of_that_reward()
    {
        // The Gold cells weigh 10 each but may not win. A draw that ignored CanGet would soon pick
        // one of them instead of cell 2, whose weight is just 1.
        var board = Enumerable.Range(0, 8).Select(i => new SpinData { RewardType = RewardType.Gold, Weight = 10, CanGet = false }).ToList();
        board[2] = new SpinData { RewardType = RewardType.Gem, Weight = 1, CanGet = true };
        board[6] = new SpinData { RewardType = RewardType.Gem, Weight = 50, CanGet = false };
        for (var i = 0; i < 50; i++) Assert.Equal(2, UI_Giveaways.PickTarget(board));

        // Now no cell may win; the draw must report this with -1 and a logged error instead of a
        // cell index.
        board[2] = new SpinData { RewardType = RewardType.Gem, Weight = 1, CanGet = false };
        world.ExpectErrors("no cell of the board can be won");
        Assert.Equal(-1, UI_Giveaways.PickTarget(board));
        Assert.Contains(world.Errors, e => e.Contains("no cell of the board can be won", StringComparison.Ordinal));
    }

    [Fact]
    public void With_target_six_the_light_passes_it_three_times_then_slows_from_cell_one_and_stops_on_it()
    {
        var path = UI_Giveaways.SpinPath(6);
        var cells = path.Select(p => p.Cell).ToList();

        // The light starts from cell 0, which is not listed itself, and runs 1, 2, 3, then back
        // through 7, 6, 5, 4 to 0.
        Assert.Equal([1, 2, 3, 7, 6, 5, 4, 0], cells.Take(8));
        Assert.Equal([0, 1, 2, 3, 7, 6], cells.TakeLast(6));
        // Cell 6 is visited at steps 5, 13, 21 and 29; the last visit is the stop, so it is
        // subtracted.
        Assert.Equal(3, cells.Count(c => c == 6) - 1);
        // The last four steps each wait 0.1 s longer than the one before: 0.15 on cell 2, 0.25 on
        // 3, 0.35 on 7 and 0.45 on 6. The steps before them keep 0.05.
        Assert.Equal([0.05f, 0.05f, 0.15f, 0.25f, 0.35f, 0.45f], path.TakeLast(6).Select(p => MathF.Round(p.Wait, 2)));
        Assert.All(path.SkipLast(4), p => Assert.Equal(0.05f, p.Wait, 3));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void Every_run_follows_the_ring_and_ends_on_its_target_after_three_full_speed_passes(int target)
    {
        var path = UI_Giveaways.SpinPath(target);
        // The run starts on cell 0, so the first entry must be that cell's successor.
        var from = 0;
        foreach (var (cell, _) in path)
        {
            Assert.Equal(UI_Giveaways.NextRingCell(from), cell);
            from = cell;
        }
        Assert.Equal(target, path[^1].Cell);
        // The final entry is the stop itself and is left out of the passes.
        Assert.Equal(3, path.SkipLast(1).Count(p => p.Cell == target));
    }

    [Fact]
    public void A_token_spin_spends_the_token_and_a_gem_win_flies_then_the_next_spin_needs_a_video()
    {
        // The other rows weigh 0, so the draw can land on Gem alone, and the lock keeps Gem on the
        // board for the second spin as well.
        LoadBoard([.. Enumerable.Repeat(Row("Gem", num: 3, locked: true), 1), .. Prizes.Take(7).Select(p => Row(p, weight: 0))]);
        var data = MainController.UserData;
        data.GiveawaysToken = 1;
        var plays = data.GiveawaysPlayCount;
        var gems = data.Gem;
        var view = Open();
        Assert.False(view.mSpinAdIcon!.ActiveSelf);

        view.Spin();
        // The token is gone as soon as Spin returns, while the light is still running.
        Assert.Equal(0, data.GiveawaysToken);
        Assert.True(view.mSpinAdIcon.ActiveSelf);
        Assert.False(view.mSpinTokenIcon!.ActiveSelf);
        Assert.True(world.Host.RunUntil(() => !view.IsSpinning, 60 * 10), "the spin never ended");
        // The light must rest on the drawn reward's cell, whose place on the board is random.
        Assert.Equal(view.mSpinDatas.ToList().FindIndex(d => d.RewardType == RewardType.Gem), view.mCurIndex);
        // Gives the gems time to fly before the balance is read; by then the light is off again
        // and its index is back to -1.
        world.Host.RunSeconds(1f);

        Assert.Equal(gems + 3, data.Gem);
        Assert.Equal(plays + 1, data.GiveawaysPlayCount);
        Assert.Equal(-1, view.mCurIndex);

        // No token left: the ad test mode plays the video at once and the spin runs without one.
        view.Spin();
        Assert.True(view.IsSpinning);
        Assert.Equal(0, data.GiveawaysToken);
        Assert.True(world.Host.RunUntil(() => !view.IsSpinning, 60 * 10));
        world.Host.RunSeconds(1f);
        Assert.Equal(gems + 6, data.Gem);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_fragment_win_takes_its_first_win_and_opens_the_fragment_popup_over_the_screen()
    {
        // iPad is filtered out of the fillers because it is among the first seven names and would
        // otherwise be on the sheet twice.
        LoadBoard([Row("iPad", first: 5, num: 1, locked: true), .. Prizes.Where(p => p != "iPad").Take(7).Select(p => Row(p, weight: 0))]);
        var data = MainController.UserData;
        var view = Open();

        view.Spin();
        Assert.True(world.Host.RunUntil(() => !view.IsSpinning, 60 * 10));

        Assert.True(data.GiveawaysFirstGet[RewardType.iPad - RewardType.Macbook]);
        var popup = UiWorld.Mgr.TryGetView<UI_GetReward>(Views.GetReward);
        Assert.True(popup is { Node.ActiveSelf: true }, "no fragment popup: " + string.Join(" | ", world.Errors));
        // The offer carries the first-win amount of 5 rather than the plain 1, even though the
        // first win is already marked as taken.
        Assert.Equal(new RewardPopupMsg(RewardType.iPad, 5, OpenFrom.Giveaways), popup!.mData);
        Assert.True(view.Node.ActiveSelf);
        // The next board offers the plain amount.
        world.Host.RunSeconds(1f);
        Assert.Equal(1, view.mSpinDatas.Single(d => d.RewardType == RewardType.iPad).RewardNum);
    }

    [Fact]
    public void The_prize_rows_show_the_cash_card_first_and_bars_by_the_fragments_held()
    {
        var data = MainController.UserData;
        data.FragmentNums[RewardType.CashCard - RewardType.Macbook] = 15;
        data.FragmentNums[RewardType.Macbook - RewardType.Macbook] = 1;
        var view = Open();

        // The row order is fixed: the cash card at 0, then Macbook at 1 through ChanelLipstick at
        // 10.
        Assert.Equal(UI_Giveaways.GiftCount, view.mGiftItems.Count);
        Assert.Equal(RewardType.CashCard, view.mGiftItems[0].Type);
        Assert.Equal([RewardType.Macbook, RewardType.ChanelLipstick], new[] { view.mGiftItems[1].Type, view.mGiftItems[10].Type });
        Assert.Equal("15/30", view.mGiftItems[0].progressText!.Text);
        Assert.Equal(117f, view.mGiftItems[0].progressImage!.Node.SizeDelta.X, 1f);
        // One of sixty still shows a round bar; none shows none.
        Assert.Equal(GiftItem.MinBarWidth, view.mGiftItems[1].progressImage!.Node.SizeDelta.X, 1f);
        Assert.False(view.mGiftItems[2].progressImage!.Node.ActiveSelf);
        // Holding more than needed, 70 of 60, must not push the bar beyond its full width.
        Assert.Equal(GiftItem.BarWidth, GiftItem.BarWidthFor(70, 60));

        // A fragment booked elsewhere moves the bar at once.
        MainController.DataMgr.ApplyReward(RewardType.CashCard, 15, true);
        // No frame runs between the booking and this check, so the row has to update during the
        // booking: 15 + 15 = 30.
        Assert.Equal("30/30", view.mGiftItems[0].progressText!.Text);
    }

    [Fact]
    public void Closing_lets_a_paused_game_go_on_even_when_nothing_paused_it()
    {
        var view = Open();
        // Set after opening, so it is the closing that has to clear it.
        MainController.IsGamePaused = true;
        view.Close();
        world.Settle();
        Assert.False(MainController.IsGamePaused);

        // This time nothing was paused: closing must leave the flag false, which a mere toggle
        // would not do.
        Open().Close();
        world.Settle();
        Assert.False(MainController.IsGamePaused);
    }
}

/*
 * Spins the prize wheel over a sheet that each test writes itself, so that the prizes, weights and
 * forced spins are known. LoadWheel must run before Open, which passes the number of spins to the
 * view. RunToClose then steps one frame at a time and notices a draw by the rise of PlayWheelTimes
 * and a grant by the change in gold, checking the slot under the pointer at that moment. Other
 * tests cover the filters, the hand-over to the multiplier popup, a wheel that cannot spin, and
 * the way from a finished game to its summary. Dispose loads the shipped sheet again.
 */
using System.Globalization;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;
using TamselBingo.Game;
using TamselBingo.Rewards;
using TamselBingo.Services;
using TamselBingo.Tests.Game;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Rewards;

/// <summary>The prize wheel on the headless host with the shipped template and a wheel sheet of the test's own.</summary>
[Collection("World")]
public sealed class UI_WheelTests : IDisposable
{
    // A spin plays 5 s, resting a second on its result; the direct grant waits 0.5 s more.
    private const int SpinFrames = 60 * 6;

    private readonly UiWorld world = new(probes: false);
    private readonly List<ViewClosedEvent> closed = GameWorld.Capture<ViewClosedEvent>();

    public UI_WheelTests()
    {
        GameSet.ISTestMode = true;
        GameSet.ISADTestMode = true;
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);
        world.ClearLogs();
    }

    public void Dispose()
    {
        // The tests overwrite the wheel sheet in the shared data manager, so the shipped one is
        // put back for whatever runs next.
        MainController.mEEDataManager.LoadSheet(AssetRootLocator.Find(), typeof(DrawReward_Wheel_Sheet));
        world.Dispose();
    }

    /// <summary>Twelve direct gold slots paying 10 × Id, with some rows replaced.</summary>
    private static void LoadWheel(Dictionary<int, string>? rows = null, int count = UI_Wheel.NEED_NUM)
    {
        // Ids run from 1 to count. An id missing from rows gives null and falls back to the plain
        // gold slot, so slot 5 pays 50. The doubled dollar signs keep single braces as JSON text
        // and fill in only the doubled ones.
        var all = Enumerable.Range(1, count).Select(id => rows?.GetValueOrDefault(id)
            ?? string.Create(CultureInfo.InvariantCulture, $$"""{"_Id":{{id}},"_Name":"Gold","_Weight":10,"_Num":{{10 * id}},"_BlackBox":[],"_Limit":0,"_RandomRate":[1],"_RandomWeight":[100]}"""));
        GameWorld.LoadSheet<DrawReward_Wheel_Sheet>("{\"elements\":[" + string.Join(",", all) + "]}");
    }

    /// <summary>
    /// The black box, rates and weights are passed as ready JSON arrays and pasted in unquoted, so
    /// each must be valid JSON. Rates and weights pair up by position.
    /// </summary>
    private static string Row(int id, string name, int num, string blackBox = "[]", int limit = 0, int weight = 10, string rates = "[1]", string weights = "[100]") =>
        string.Create(CultureInfo.InvariantCulture, $$"""{"_Id":{{id}},"_Name":"{{name}}","_Weight":{{weight}},"_Num":{{num}},"_BlackBox":{{blackBox}},"_Limit":{{limit}},"_RandomRate":{{rates}},"_RandomWeight":{{weights}}}""");

    private UI_Wheel Open(int spins)
    {
        var view = UiWorld.Mgr.OpenView(Views.Wheel, spins) as UI_Wheel;
        Assert.True(view is not null, string.Join(" | ", world.Errors));
        Assert.Empty(view.MissedLookups);
        return view;
    }

    private static UI_Wheel? Wheel => UiWorld.Mgr.LoadedViews.GetValueOrDefault(nameof(UI_Wheel)) as UI_Wheel;

    /// <summary>
    /// The pattern is false for a wheel that never loaded as well as for one that is hidden.
    /// </summary>
    private static bool WheelShows => Wheel is { Node.ActiveSelf: true };

    /// <summary>Runs the wheel to its close, noting each spin's draw and the remaining text it showed.</summary>
    private (List<WheelItemData> Drawn, List<string> Remaining) RunToClose(UI_Wheel wheel, int spins)
    {
        var drawn = new List<WheelItemData>();
        var remaining = new List<string>();
        // Both counters are compared with their last seen value, so a change marks the frame of a
        // draw or a grant.
        var spun = MainController.UserData.PlayWheelTimes;
        var gold = MainController.UserData.Gold;
        // One spin's worth of frames more than needed leaves room for the closing: three spins get
        // 360 * 4 = 1440 frames. The loop ends early once the wheel hides.
        for (var frame = 0; frame < SpinFrames * (spins + 1) && WheelShows; frame++)
        {
            // Single steps matter: with larger ones two changes could fall together, or mTmpData
            // could already belong to the next spin.
            world.Host.RunFrames(1);
            // The text is noted only when it differs from the last one noted, so each value
            // appears once however many frames it stays.
            if (wheel.text_Remaining!.Text is { Length: > 0 } text && (remaining.Count == 0 || remaining[^1] != text)) remaining.Add(text);
            if (MainController.UserData.PlayWheelTimes != spun)
            {
                spun = MainController.UserData.PlayWheelTimes;
                drawn.Add(wheel.mTmpData!);
            }
            if (MainController.UserData.Gold != gold)
            {
                // This must run in the frame of the payment, while the winning slot still stands
                // under the pointer.
                AssertUnderPointer(wheel, MainController.UserData.Gold - gold);
                gold = MainController.UserData.Gold;
            }
        }
        Assert.False(WheelShows, "the wheel never closed: " + string.Join(" | ", world.Errors));
        return (drawn, remaining);
    }

    // At the grant the slot that stands under the pointer, straight above the wheel's centre, shows what was paid.
    private void AssertUnderPointer(UI_Wheel wheel, int paid)
    {
        var centre = world.Host.Stage.Root.Find("PopupLayerParent/UI_Wheel/Panel/Wheel")!.CanvasCenter;
        // The slots lie in a circle and canvas Y grows upwards, so the highest icon is the one
        // under the pointer.
        var top = wheel.mItems.MaxBy(i => i.iconImage!.Node.CanvasCenter.Y)!;
        var icon = top.iconImage!.Node.CanvasCenter;
        Assert.Equal(centre.X, icon.X, 1f);
        Assert.Equal(paid.ToString(CultureInfo.InvariantCulture), top.numText!.Text);
        // Compares the object itself, not its values, because swapped slots can hold equal looking
        // gold prizes.
        Assert.Same(wheel.mTmpData, top.Data);
        // That slot is lit, alone, and the plate names what it gave.
        Assert.True(top.IsHighlighted);
        Assert.Single(wheel.mItems, i => i.IsHighlighted);
        Assert.True(wheel.ResultPlate!.ActiveSelf);
        Assert.Equal(paid.ToString(CultureInfo.InvariantCulture), wheel.ResultPlate.Find("Row/Amount")!.GetComponent<Engine.Widgets.Label>()!.Text);
        Assert.Equal("Gold", wheel.ResultPlate.Find("Name")!.GetComponent<Engine.Widgets.Label>()!.Text);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void Each_spin_is_drawn_granted_under_the_pointer_and_the_wheel_closes_after_the_last(int spins, bool swapped)
    {
        // Swapped: without Pack B the eleven prize slots all take slot 1's gold record, which
        // draws its amount per slot, so a drawn slot's place is no longer its record's Id.
        LoadWheel(swapped
            ? Enumerable.Range(2, 11).ToDictionary(id => id, id => Row(id, "iPad", 1)).Append(new(1, Row(1, "Gold", -1))).ToDictionary()
            : null);
        var gold = MainController.UserData.Gold;
        // The wheel task may be missing from the player's daily tasks, so its progress is compared
        // only when it is there.
        var task = MainController.DailyTaskMgr.GetTasks().FirstOrDefault(t => t.Type == nameof(DailyTaskType.PlayWheel));
        var progress = task?.Progress ?? 0;

        var (drawn, remaining) = RunToClose(Open(spins), spins);

        Assert.Equal(spins, drawn.Count);
        Assert.Equal(spins, MainController.UserData.PlayWheelTimes);
        // Summing the drawn amounts, not the sheet's, also covers the swapped wheel, where each
        // slot draws its own.
        Assert.Equal(gold + drawn.Sum(d => d.Num), MainController.UserData.Gold);
        // Three spins show 3, 2 and 1. A "Remaining: 0" would fail the test.
        Assert.Equal(Enumerable.Range(1, spins).Reverse().Select(n => $"Remaining: {n}"), remaining);
        if (task is not null) Assert.Equal(progress + spins, task.Progress);
        var e = Assert.Single(closed);
        Assert.Equal((nameof(UI_Wheel), 0), (e.from, e.param));
    }

    /// <summary>
    /// The black box [1, 3] names spins counted over all games: after 2 earlier spins, this game's
    /// first is the third and is forced, and the next two are the fourth and fifth. Holding 500
    /// gold against a limit of 100, or having weight 0, shuts the slot out altogether.
    /// </summary>
    public static TheoryData<int, int, int, int, bool[]> ForcedSpins() => new()
    {
        // limit, weight, gold held, wheel spins before this game, forced on this game's spins 1..3
        { 0, 10, 0, 0, [true, false, true] },
        { 0, 10, 0, 2, [true, false, false] },
        { 100, 10, 500, 0, [false, false, false] },
        { 0, 0, 0, 0, [false, false, false] },
    };

    [Theory]
    [MemberData(nameof(ForcedSpins))]
    public void A_black_box_slot_wins_the_spins_it_names_when_its_limit_and_weight_let_it(int limit, int weight, int held, int before, bool[] forced)
    {
        LoadWheel(new() { [5] = Row(5, "Gold", 7, blackBox: "[1, 3]", limit: limit, weight: weight) });
        // Held gold and earlier spins are set before opening, since the limit and the black box
        // are judged against them.
        MainController.UserData.Gold = held;
        MainController.UserData.PlayWheelTimes = before;

        var (drawn, _) = RunToClose(Open(3), 3);

        Assert.Equal(3, drawn.Count);
        // When some spins are forced, the others are left unchecked, because slot 5 may still win
        // them by chance.
        for (var spin = 0; spin < 3; spin++)
        {
            if (forced[spin]) Assert.Equal(5, drawn[spin].Record.Id);
            // A slot its filters shut out never wins, forced or drawn.
            else if (!forced.Any(f => f) && (limit > 0 || weight == 0)) Assert.NotEqual(5, drawn[spin].Record.Id);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_pack_b_the_wheel_shows_only_gold_and_cash(bool packB)
    {
        GameSet.ISABTestMode = packB;
        LoadWheel(new() { [12] = Row(12, "iPad", 1), [4] = Row(4, "Cash", 25) });

        // Zero spins are enough here: the slots are filled during opening and are read before any
        // frame runs.
        var wheel = Open(0);

        // Either gold or cash may replace the slot, so both names are folded into one label before
        // comparing. Index 11 is the slot with Id 12.
        Assert.Equal(packB ? "iPad" : "Gold or Cash", wheel.mDatas[11].Name is "Gold" or "Cash" ? "Gold or Cash" : wheel.mDatas[11].Name);
        Assert.Equal("Cash", wheel.mDatas[3].Name);
    }

    [Theory]
    [InlineData("Gold", 50, "[2, 3]", "[0, 100]", true)]
    [InlineData("Gem", 4, "[1]", "[100]", false)]
    public void A_reward_with_a_popup_waits_for_it_and_one_without_is_booked_directly(string name, int num, string rates, string weights, bool popup)
    {
        // With Pack B, so the gem slot is not swapped for gold or cash.
        GameSet.ISABTestMode = true;
        // Naming spin 1 in the black box forces slot 3 to win. Weights 0 and 100 make rate 3
        // certain for the gold case, so the popup's message is known exactly.
        LoadWheel(new() { [3] = Row(3, name, num, blackBox: "[1]", rates: rates, weights: weights) });
        var type = CommonFormat.ParseRewardType(name);
        var before = MainController.DataMgr.GetRewardNum(type);

        Open(1);
        // The counter rises when the spin is drawn. The four seconds after it let the wheel stop
        // and the popup open, if there is one.
        Assert.True(world.Host.RunUntil(() => MainController.UserData.PlayWheelTimes == 1, SpinFrames));
        world.Host.RunSeconds(4f);

        var offer = UiWorld.Mgr.LoadedViews.GetValueOrDefault(nameof(UI_MultiplicityReward)) as UI_MultiplicityReward;
        Assert.Equal(popup, offer is { Node.ActiveSelf: true });
        if (popup)
        {
            Assert.Equal(new MultiplyPopupMsg(OpenFrom.Wheel, RewardType.Gold, num, 3), offer!.mData);
            // The wheel must not close while the popup is still up.
            Assert.Empty(closed);
            world.Host.RunSeconds(1.2f);
            // Closing the popup pays the base without the rate, so both cases end with the same
            // gain of num.
            Assert.True(world.Host.Click("PopupLayerParent/UI_MultiplicityReward/Panel/closeButton"));
        }
        else
        {
            Assert.Contains(world.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("no popup opened for 4 Gem", StringComparison.Ordinal));
        }
        world.Host.RunSeconds(2f);

        Assert.Equal(before + num, MainController.DataMgr.GetRewardNum(type));
        Assert.False(WheelShows, "the wheel did not close after its only spin");
        Assert.Equal(nameof(UI_Wheel), Assert.Single(closed).from);
    }

    /// <summary>
    /// The two ways to spin nothing: a full sheet with no spins, and a sheet one slot short with
    /// one spin.
    /// </summary>
    [Theory]
    [InlineData(12, 0)]
    [InlineData(11, 1)]
    public void A_wheel_with_no_spins_or_no_slots_closes_granting_nothing(int records, int spins)
    {
        // A wheel sheet short of its twelve slots is logged and spins nothing.
        world.ExpectErrors("配置表奖励不足");
        LoadWheel(count: records);
        var gold = MainController.UserData.Gold;

        Open(spins);
        world.Host.RunSeconds(6f);

        Assert.False(WheelShows);
        Assert.Equal(gold, MainController.UserData.Gold);
        // The spin on the short wheel still counts as played, although it grants nothing.
        Assert.Equal(spins, MainController.UserData.PlayWheelTimes);
        Assert.Equal(nameof(UI_Wheel), Assert.Single(closed).from);
        // The error must appear for the short sheet and must be absent for the full one.
        Assert.Equal(records < UI_Wheel.NEED_NUM, world.Errors.Contains("配置表奖励不足12"));
    }

    [Fact]
    public void A_finished_game_goes_through_the_wheel_to_its_summary()
    {
        LoadWheel();
        var player = MainController.UserData;
        player.CardNum = 20;
        player.GuideStep = 5;
        for (var i = 0; i < player.HasFirstGetExtraReward.Count; i++) player.HasFirstGetExtraReward[i] = true;
        // The game is opened with 2, and the last check expects the same number of wheel spins.
        var game = Assert.IsType<UI_Game>(UiWorld.Mgr.OpenView(Views.Game, 2));
        Assert.True(world.Host.RunUntil(() => BingoGameManager.GameState == BingoGameState.Playing, 60 * 10), "the game never started");

        // Ends the game directly instead of playing it out. What follows has to come from the
        // game's own flow, as the test opens no further view.
        game.GameOver();

        Assert.True(world.Host.RunUntil(() => WheelShows, 60 * 10), "the wheel did not follow the game: " + string.Join(" | ", world.Errors));
        // Three spins' worth of frames cover the two spins and the closing of the wheel before the
        // summary.
        Assert.True(world.Host.RunUntil(() => UiWorld.Mgr.LoadedViews.GetValueOrDefault(nameof(UI_GameOver)) is { Node.ActiveSelf: true }, SpinFrames * 3),
            "the summary did not follow the wheel");
        // The first check ties the spins to the count the game worked out, and the second pins
        // that count to 2, so the two cannot agree on a wrong number.
        Assert.Equal(MainController.GameMgr.WheelCount, player.PlayWheelTimes);
        Assert.Equal(2, player.PlayWheelTimes);
    }
}

/*
 * Plays the nine-box draw and checks which prizes come up, how keys run out and are fetched by
 * ads, how prizes are paid, and how the screen holds the bingo game. The constructor sets the ad,
 * pack and language switches for each case, and a test may change them before it opens the view.
 * Most tests then load a small sheet of their own and call Open with a number of keys, in that
 * order, because the view works from both. Boxes are opened by clicks, or by OnBoxClick where many
 * visits are run. Dispose puts the shipped sheet back.
 */
using System.Globalization;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;
using TamselBingo.Game;
using TamselBingo.Rewards;
using TamselBingo.Services;
using TamselBingo.Tests.Game;
using TamselBingo.Tests.UI;
using TamselBingo.UI;
using Xunit.Abstractions;

namespace TamselBingo.Tests.Rewards;

/// <summary>The nine-box draw on the headless host with the shipped template and draw box sheets of the tests' own.</summary>
[Collection("World")]
public sealed class UI_DrawBoxTests : IDisposable
{
    private const string Screen = "PopupLayerParent/UI_DrawBox/Panel/";

    private readonly UiWorld world = new(probes: false);
    /// <summary>
    /// Field initialisers run in the order written, so this subscription is made after the world
    /// above exists.
    /// </summary>
    private readonly List<ViewClosedEvent> closed = GameWorld.Capture<ViewClosedEvent>();
    private readonly ITestOutputHelper output;

    /// <summary>
    /// xUnit builds a new instance for each test case, so these settings are applied afresh before
    /// every one and a change made by one test does not reach the next.
    /// </summary>
    public UI_DrawBoxTests(ITestOutputHelper output)
    {
        this.output = output;
        // Simulated ads: a video is granted at once, an interstitial ends at once.
        GameSet.ISTestMode = true;
        GameSet.ISADTestMode = true;
        GameSet.ISABTestMode = false;
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);
        // Gold and cash fly somewhere, as they do to the menu bar in the game.
        var target = new Node("FlyTarget");
        world.Host.Stage.Root.AddChild(target);
        // A fly without a registered target logs an error and shows no icon, which would muddy the
        // logs these tests read.
        foreach (var type in new[] { RewardType.Gold, RewardType.Cash, RewardType.Amazon }) MainController.RewardFly.RegisterTarget(type, target);
        // Drops what the set-up logged, so the ad placements found later come from the test's own
        // actions.
        world.Logs.Clear();
    }

    public void Dispose()
    {
        // The sheet belongs to the static data manager and would outlive this test, so later tests
        // would otherwise draw from its rows.
        MainController.mEEDataManager.LoadSheet(AssetRootLocator.Find(), typeof(DrawReward_DrawBox_Sheet));
        world.Dispose();
    }

    /// <summary>
    /// Builds one JSON record. With the doubled dollar sign, single braces are literal and double
    /// braces insert a value. blackBox is pasted in as it stands, so it must be a JSON array such
    /// as [9], and a limit of 0 means no limit.
    /// </summary>
    private static string Row(int id, string name, int weight, int num, string blackBox = "[]", int limit = 0) =>
        string.Create(CultureInfo.InvariantCulture, $$"""{"_Id":{{id}},"_Name":"{{name}}","_Weight":{{weight}},"_Num":{{num}},"_BlackBox":{{blackBox}},"_Limit":{{limit}}}""");

    private static void LoadBox(params string[] rows) =>
        GameWorld.LoadSheet<DrawReward_DrawBox_Sheet>("{\"elements\":[" + string.Join(",", rows) + "]}");

    // Gold and cash only, so no box opens a popup; record 2 stops at 300 gold held, record 5
    // has no weight, record 4 is forced into the ninth box.
    private static void LoadQuotaSheet() => LoadBox(
        Row(1, "Gold", 30, 100),
        Row(2, "Gold", 30, 200, limit: 300),
        Row(3, "Cash", 50, 5),
        Row(4, "Cash", 20, 7, blackBox: "[9]"),
        Row(5, "Cash", 0, 9, blackBox: "[1, 2, 3]"));

    /// <summary>
    /// Keys are set before the view opens, because it decides from them whether to show the key
    /// panel or the ad offer.
    /// </summary>
    private UI_DrawBox Open(int keys)
    {
        MainController.UserData.Key = keys;
        var view = UiWorld.Mgr.OpenView(Views.DrawBox) as UI_DrawBox;
        Assert.True(view is not null, string.Join(" | ", world.Errors));
        Assert.Empty(view.MissedLookups);
        // Past the entrance, when the boxes stand at full size.
        world.Host.RunSeconds(1f);
        return view;
    }

    /// <summary>
    /// A path that does not exist counts as hidden, so a negative check passes for a misspelt path
    /// too; keep paths in step with the template.
    /// </summary>
    private static bool Shows(string path) => MainController.UIMgr.UiCanvas!.Find("PopupLayerParent/UI_DrawBox/Panel/" + path) is { ActiveInHierarchy: true };

    /// <summary>
    /// Unlike a direct call to OnBoxClick, this fails when nothing clickable lies at the path, so
    /// it also proves that the button can be reached.
    /// </summary>
    private void Click(string path) => Assert.True(world.Host.Click(Screen + path), "nothing to click at " + path + ": " + string.Join(" | ", world.Errors));

    [Fact]
    public void Every_visit_holds_two_gold_in_boxes_one_to_three_three_in_one_to_six_and_the_black_box_ninth()
    {
        LoadQuotaSheet();
        var view = Open(0);
        const int visits = 400;
        // Indexed by the order of opening, not by the box's place on screen.
        var goldByBox = new int[UI_DrawBox.BoxCount];
        for (var visit = 0; visit < visits; visit++)
        {
            if (visit > 0) MainController.UIMgr.OpenView(Views.DrawBox);
            // Opened in a different order every visit: the quota counts boxes as they open, not by place.
            var order = Enumerable.Range(0, UI_DrawBox.BoxCount).OrderBy(_ => MainController.Rand.Next(1000)).ToList();
            foreach (var index in order)
            {
                // Each opened box costs one key, so one is handed out before every click.
                MainController.UserData.Key = 1;
                // Read before the click, because gold is booked during it and the limit applies to
                // what was held at the time of the draw.
                var goldHeld = MainController.UserData.Gold;
                view.OnBoxClick(index);
                var drawn = view.mRewardList[^1];
                if (drawn.Id == 2) Assert.True(goldHeld < 300, $"record 2 drawn with {goldHeld} gold held, past its limit");
                // Record 5 names boxes 1 to 3 in its black box list, yet its zero weight must keep
                // it out of those too.
                Assert.NotEqual(5, drawn.Id);
            }
            var gold = view.mRewardList.Select(r => r.Name == "Gold").ToList();
            Assert.Equal(UI_DrawBox.GoldInFirstThree, gold.Take(3).Count(g => g));
            Assert.Equal(UI_DrawBox.GoldInFirstSix, gold.Take(6).Count(g => g));
            // Index 8 is the ninth box opened, wherever it stands, and record 4 is the one forced
            // there.
            Assert.Equal(4, view.mRewardList[8].Id);
            Assert.True(view.continueButton!.Node.ActiveSelf, "no continue after nine boxes");
            for (var b = 0; b < gold.Count; b++) goldByBox[b] += gold[b] ? 1 : 0;
            // Closes without the exit animation. Each visit must publish one closed event, and the
            // total is compared with the number of visits at the end.
            view.CloseImmediately();
            // The gold and cash flies land between visits.
            world.Host.RunFrames(40);
        }
        // Informational only: the spread over the other boxes is random, and just the ninth box
        // has a fixed figure, zero, since its prize is cash.
        output.WriteLine($"gold by box over {visits} visits: {string.Join(", ", goldByBox)}");
        Assert.Equal(0, goldByBox[8]);
        Assert.Equal(visits, closed.Count(e => e.IsFrom(Views.DrawBox)));
    }

    /// <summary>
    /// A limit of 50 lets the record through with 10 cards held and blocks it with 100. A limit of
    /// 0 blocks nothing, but a weight of 0 rules the record out even then.
    /// </summary>
    public static TheoryData<int, int, int, bool> BlackBoxNine => new()
    {
        // limit, weight, game cards held, forced into the ninth box
        { 0, 10, 0, true },
        { 50, 10, 10, true },
        { 50, 10, 100, false },
        { 0, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(BlackBoxNine))]
    public void A_black_box_nine_record_fills_the_ninth_box_of_every_visit_its_filters_let_through(int limit, int weight, int cards, bool forced)
    {
        LoadBox(Row(1, "Gold", 50, 100), Row(2, "Cash", 50, 5), Row(3, "GameCard", weight, 2, blackBox: "[9]", limit: limit));
        var view = Open(0);
        for (var visit = 0; visit < 20; visit++)
        {
            if (visit > 0) MainController.UIMgr.OpenView(Views.DrawBox);
            MainController.UserData.CardNum = cards;
            for (var i = 0; i < 8; i++)
            {
                MainController.UserData.Key = 1;
                view.OnBoxClick(i);
            }
            MainController.UserData.Key = 1;
            // Set again because card prizes from the first eight boxes can have changed the
            // holding, and the filter for the ninth box must see the number under test.
            MainController.UserData.CardNum = cards;
            view.OnBoxClick(8);
            // A blocked record must be missing from the whole visit, not only from the ninth box.
            if (forced) Assert.Equal(3, view.mRewardList[8].Id);
            else Assert.DoesNotContain(view.mRewardList, r => r.Id == 3);
            // A game-card box opens its popup; it goes, and the draw box shows again.
            while (MainController.UIMgr.TopOf(UILayer.PopupLayer) is { } top && top != view) MainController.UIMgr.HideViewImmediately(top, false);
            view.CloseImmediately();
        }
    }

    /// <summary>
    /// A count below zero gives an interstitial and no ad mark, so starting at -2 there are two of
    /// them; from 0 on it is a video with the mark. The last row has test ads off, so no keys
    /// arrive.
    /// </summary>
    [Theory]
    // extra keys fetched before, ad test mode → ad mark, the placement logged, keys after
    [InlineData(-2, true, false, "TestIV获得额外钥匙来开箱子", 3)]
    [InlineData(-1, true, false, "TestIV获得额外钥匙来开箱子", 3)]
    [InlineData(0, true, true, "TestRV获得额外钥匙来开箱子", 3)]
    [InlineData(4, true, true, "TestRV获得额外钥匙来开箱子", 3)]
    [InlineData(0, false, true, null, 0)]
    public void Out_of_keys_the_ad_button_fetches_three_after_an_interstitial_twice_then_a_video(int fetched, bool adTestMode, bool mark, string? logged, int keysAfter)
    {
        LoadQuotaSheet();
        GameSet.ISADTestMode = adTestMode;
        // Set before opening, as the counter decides which kind of ad the button offers.
        MainController.UserData.GetMoreKeysTimes = fetched;
        var view = Open(3);
        // Taken before any box opens, so the later checks count only the reports made in this
        // test.
        var reports = MainController.UserData.TotalOpenBoxTimes;
        for (var i = 1; i <= 3; i++)
        {
            Assert.True(Shows("Keys"), "the key panel hid with keys left");
            Click($"Boxes/Box{i}/boxButton");
            world.Host.RunFrames(3);
        }
        // Box 1 was reported; the fourth will be.
        Assert.Equal(reports + 1, MainController.UserData.TotalOpenBoxTimes);
        Assert.False(Shows("Keys"));
        Assert.True(Shows("adButton"), "no offer of keys once they ran out");
        Assert.Equal(mark, view.ad_iconRect!.ActiveSelf);
        // The label moves aside only when the ad icon needs room beside it.
        Assert.Equal(mark ? UI_DrawBox.AdTextShiftX : 0f, view.ad_textRect!.LocalPosition.X);
        // Checks at 0.8 s and again 0.4 s later bracket the one-second delay from both sides.
        world.Host.RunSeconds(0.8f);
        Assert.False(Shows("nothanksButton"), "no, thanks came before its second");
        world.Host.RunSeconds(0.4f);
        Assert.True(Shows("nothanksButton"), "no, thanks never came");

        Click("adButton");
        world.Settle();

        Assert.Equal(keysAfter, MainController.UserData.Key);
        // The counter moves only when keys were granted, for example from -2 to -1; a failed ad
        // leaves it alone, so the same kind of offer stands.
        Assert.Equal(fetched + (keysAfter > 0 ? 1 : 0), MainController.UserData.GetMoreKeysTimes);
        if (logged is not null) Assert.Contains(world.Logs, l => l.Text == logged);
        Assert.Equal(keysAfter == 0, Shows("adButton"));
        Assert.Equal(keysAfter == 0, Shows("nothanksButton"));
        // The rest opens another box, which needs a key.
        if (keysAfter == 0) return;
        Assert.True(Shows("Keys/Slot3/Key"));
        Click("Boxes/Box4/boxButton");
        Assert.Equal(reports + 2, MainController.UserData.TotalOpenBoxTimes);
        // With keys back, a second does not bring no, thanks.
        world.Host.RunSeconds(1.5f);
        Assert.False(Shows("nothanksButton"));
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void A_tap_on_a_closed_box_without_keys_asks_for_a_video_and_opens_nothing(bool adTestMode, int keysAfter)
    {
        LoadQuotaSheet();
        GameSet.ISADTestMode = adTestMode;
        var view = Open(0);
        // Without keys the offer and its way out show from the start.
        Assert.True(Shows("adButton"));
        world.Host.RunSeconds(1.2f);
        Assert.True(Shows("nothanksButton"));

        Click("Boxes/Box5/boxButton");
        world.Host.RunSeconds(4f);

        // Three keys, not two: the video pays out, but the tapped box is not opened with one of
        // them.
        Assert.Equal(keysAfter, MainController.UserData.Key);
        // The list counts from 0, so index 4 is Box5.
        Assert.False(view.allBoxItems[4].HasOpen);
        Assert.Empty(view.mRewardList);
        Assert.True(Shows("Boxes/Box5/boxButton"));
        if (adTestMode) Assert.Contains(world.Logs, l => l.Text == "TestRV" + UI_DrawBox.NoKeyTapPlacement);
    }

    [Fact]
    public void No_thanks_closes_after_an_interstitial_and_the_closing_is_reported_once()
    {
        LoadQuotaSheet();
        var view = Open(1);
        // Spends the only key, which brings up the ad offer and starts the second's wait for the
        // way out.
        Click("Boxes/Box9/boxButton");
        world.Host.RunSeconds(1.2f);

        Click("nothanksButton");
        world.Settle();

        Assert.Contains(world.Logs, l => l.Text == "TestIV" + UI_DrawBox.DeclinePlacement);
        // Single guards against the closing being announced both by the button and by the view.
        var e = Assert.Single(closed);
        Assert.Equal((nameof(UI_DrawBox), 0), (e.from, e.param));
        Assert.False(view.Node.ActiveSelf, "the draw box stayed open");
    }

    public static TheoryData<string, bool, string?> Routes => new()
    {
        // the box's prize, Pack B → the popup that books it (null: booked at once, flying from the box)
        { "Gold", false, null },
        { "Cash", false, null },
        { "Cash", true, "UI_GetCash" },
        { "GameCard", false, "UI_GetMoreBingoCards" },
        { "Amazon", true, "UI_GetCash" },
        { "Key", true, "UI_GetKey" },
        { "iPad", true, "UI_GetReward" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_prize_takes_its_route(string name, bool packB, string? popup)
    {
        GameSet.ISABTestMode = packB;
        // The prize under test is forced into the first box by its black box entry; the gold and
        // cash rows give the draw its ordinary stock.
        LoadBox(Row(1, "Gold", 10, 100), Row(2, "Cash", 10, 5), Row(3, name, 10, 25, blackBox: "[1]"));
        var type = CommonFormat.ParseRewardType(name);
        // Read through the prize's own type, so the same check serves gold, cash, cards, keys and
        // goods.
        var before = MainController.DataMgr.GetRewardNum(type);
        var view = Open(1);

        Click("Boxes/Box1/boxButton");
        world.Host.RunSeconds(1f);

        Assert.Equal(name, view.mRewardList[0].Name);
        Assert.True(view.allBoxItems[0].rewardGo!.ActiveSelf, "the box did not open");
        var top = MainController.UIMgr.TopOf(UILayer.PopupLayer)!;
        Assert.Equal(popup ?? nameof(UI_DrawBox), top.GetType().Name);
        // Booked at once only when no popup does it.
        Assert.Equal(popup is null ? before + 25 : before, MainController.DataMgr.GetRewardNum(type));
        var text = world.Host.Stage.Root.Find(Screen + "Boxes/Box1/rewardGo/numText")!.GetComponent<Engine.Widgets.Label>()!.Text;
        // Cash and Amazon are shown as money through the game's formatter, while other prizes show
        // a plus sign and the bare count.
        Assert.Equal(type is RewardType.Cash or RewardType.Amazon ? GameUtil.FormatRewardNum(type, 25) : "+25", text);
    }

    /// <summary>
    /// Loads no sheet of its own, so it runs on the shipped one; a change to that sheet's prizes or
    /// their order has to be matched in these rows.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "Gold", "Cash", "GameCard" })]
    [InlineData(true, new[] { "Gold", "Cash", "GameCard", "Amazon", "CashCard", "iPad", "SamsungPhone" })]
    public void Without_pack_b_only_gold_cash_and_game_cards_are_on_offer(bool packB, string[] offered)
    {
        GameSet.ISABTestMode = packB;
        var view = Open(3);

        Assert.All(view.mGoldRewards, r => Assert.Equal("Gold", r.Name));
        // Gold is skipped because it sits in its own list, checked just above. Distinct yields
        // names in order of first appearance, so the order is compared as well.
        Assert.Equal(offered.Skip(1), view.mOtherRewards.Select(r => r.Name).Distinct());
        var strip = world.Host.Stage.Root.Find(Screen + "Prizes")!;
        // The strip shows one active picture for each prize on offer, gold included.
        Assert.Equal(offered.Length, strip.Children.Count(c => c.ActiveSelf));
    }

    [Fact]
    public void The_third_key_of_a_game_opens_the_draw_box_which_holds_the_balls_until_it_closes()
    {
        LoadQuotaSheet();
        var flags = MainController.UserData.HasFirstGetExtraReward;
        for (var i = 0; i < flags.Count; i++) flags[i] = true;
        MainController.UserData.CardNum = 20;
        Assert.NotNull(UiWorld.Mgr.OpenView(Views.Game, 1));
        world.Host.RunSeconds(1.7f);
        Assert.Equal(BingoGameState.Playing, BingoGameManager.GameState);

        // Three keys at once bring the count to the point where the draw opens by itself; the test
        // never opens it.
        MainController.DataMgr.ApplyReward(RewardType.Key, 3, true);
        world.Host.RunSeconds(1f);

        Assert.IsType<UI_DrawBox>(MainController.UIMgr.TopOf(UILayer.PopupLayer));
        // Counted once the draw box is already on top, so balls called before it opened do not
        // matter.
        var called = MainController.GameMgr.hasShowBallNums.Count;
        world.Host.RunSeconds(8f);
        Assert.Equal(called, MainController.GameMgr.hasShowBallNums.Count);
        // Uses up all three keys, since the way out appears only after they are gone.
        for (var i = 1; i <= 3; i++) Click($"Boxes/Box{i}/boxButton");
        world.Host.RunSeconds(1.2f);
        Click("nothanksButton");
        world.Settle();

        Assert.False(BingoGameManager.IsPause, "the game stayed paused after the draw box closed");
        // The same eight seconds that brought no ball while the box was open must now bring at
        // least one, which shows that the earlier silence came from the pause.
        world.Host.RunSeconds(8f);
        Assert.True(MainController.GameMgr.hasShowBallNums.Count > called, "no ball was called after the draw box closed");
    }
}

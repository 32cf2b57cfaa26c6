/*
 * Checks the prize-fragment popup from opening to closing, and which popup the reward router picks
 * for a reward type. Tests set ad switches and player data, open a popup, click or advance host
 * time, and compare fragments held, captured change events and the view's animated nodes. A claim
 * books at the click, while the drop animation runs on before the popup closes. The view instance
 * is reused by the next opening, so whatever the animation moved or hid has to be put back.
 */
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Rewards;
using TamselBingo.Services;
using TamselBingo.Tests.Game;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Rewards;

/// <summary>The prize-fragment popup and the router on the headless host with the shipped templates.</summary>
[Collection("World")]
public sealed class UI_GetRewardTests : IDisposable
{
    private const string Popup = "PopupLayerParent/UI_GetReward/";

    private readonly UiWorld world = new(probes: false);
    private readonly List<FragmentChangedEvent> fragmentEvents = GameWorld.Capture<FragmentChangedEvent>();

    public UI_GetRewardTests()
    {
        AdTestMode(true);
        // The popups' texts come from the shipped English data.
        MainController.LanguageMgr.UseData(LanguageData.Parse(LanguageWorld.ShippedJson)!);
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);
        world.ClearLogs();
    }

    public void Dispose() => world.Dispose();

    private static void AdTestMode(bool on)
    {
        GameSet.ISTestMode = on;
        GameSet.ISADTestMode = on;
    }

    private UI_GetReward Open(RewardType type, int num)
    {
        GameUtil.ShowRewardPopup(type, num, OpenFrom.Giveaways, 0, false);
        var view = UiWorld.Mgr.TryGetView<UIView>(Views.GetReward) as UI_GetReward;
        Assert.True(view is not null, string.Join(" | ", world.Errors));
        Assert.Empty(view.MissedLookups);
        // Runs the opening to its end, so positions and scales read by callers are at rest.
        world.Settle();
        return view;
    }

    private void Click(string path) =>
        Assert.True(world.Host.Click(Popup + path), $"{path} could not be clicked: " + string.Join(" | ", world.Errors));

    /// <summary>
    /// A closed view may stay loaded, so being in the dictionary is not enough; its node must be
    /// active too.
    /// </summary>
    private static bool Showing(string view) => UiWorld.Mgr.LoadedViews.TryGetValue(view, out var v) && v.Node.ActiveSelf;

    private static int Held(RewardType type) => MainController.DataMgr.GetRewardNum(type);

    [Fact]
    public void A_claim_counts_the_offer_once_drops_the_prize_into_the_counter_and_parks_it_for_the_next_open()
    {
        MainController.DataMgr.ApplyReward(RewardType.iPad, 3, true);
        // The three fragments booked as a starting stock raise events of their own. Clearing them
        // lets the later check count the claim alone.
        fragmentEvents.Clear();
        var view = Open(RewardType.iPad, 2);
        var need = MainController.GetConfig<DrawRewardBase_Record>("iPad")!.Need;

        // The counter previews the claim: 3 held plus 2 offered, although nothing has been booked
        // yet.
        Assert.Equal($"5/{need}", view.fragmenNumText!.Text);
        Assert.Equal("Tablet", view.rewardNameText!.Text);
        Assert.Equal(UI_GetReward.RewardScale, view.rewardImage!.Node.LocalScale.X);
        Assert.Same(view.rewardImage.Sprite, view.fragmenImage!.Sprite);
        Assert.False(view.progressImage!.Node.ActiveInHierarchy, "the progress bar shows");
        // Remembered at rest, to prove after the drop that the prize returned to its place.
        var home = view.rewardImage.Node.LocalPosition;
        // The light behind the prize turns clockwise, half a turn every 1.1 s, on and on.
        var turnedFrom = view.lights!.LocalRotation;
        world.Host.RunSeconds(0.55f);
        // Half a turn in 1.1 s makes 90 degrees in 0.55 s. Clockwise lowers the angle, hence start
        // minus current. The double remainder brings the result into 0 to 360: from 0 to 270 gives
        // -270, and adding 360 gives 90.
        Assert.Equal(90f, ((turnedFrom - view.lights.LocalRotation) % 360f + 360f) % 360f, 1f);

        Click("Panel/claimButton");
        // Checked before any frame runs: the booking happens at the click and does not wait for
        // the animation.
        Assert.Equal(5, Held(RewardType.iPad));
        Assert.Single(fragmentEvents);
        // A second report of the same video (or a second tap) must not book again.
        view.GetReward();
        Assert.Equal(5, Held(RewardType.iPad));

        // The counter has slid in and the prize is on its way down into it.
        world.Host.RunSeconds(1f);
        Assert.True(view.IsDropping);
        Assert.Equal(UI_GetReward.FragmentShownPosition, view.fragmenRT!.AnchoredPosition);
        Assert.False(view.claimButton!.Node.ActiveSelf || view.closeButton!.Node.ActiveSelf || view.title!.ActiveSelf || view.lights!.ActiveSelf);
        // The prize shrinks on its way down, so its scale must already lie below the resting one.
        Assert.True(view.rewardImage.Node.LocalScale.X < UI_GetReward.RewardScale);

        world.Host.RunSeconds(1.5f);
        Assert.False(Showing(nameof(UI_GetReward)), "the popup stayed open after the drop");

        var again = Open(RewardType.LV_Bag, 1);
        // The same instance comes back, so anything the drop left displaced or hidden would show
        // up in the checks that follow.
        Assert.Same(view, again);
        Assert.Equal(UI_GetReward.FragmentParkedPosition, view.fragmenRT.AnchoredPosition);
        Assert.Equal(home, view.rewardImage.Node.LocalPosition);
        Assert.Equal(UI_GetReward.RewardScale, view.rewardImage.Node.LocalScale.X);
        Assert.True(view.claimButton.Node.ActiveSelf && view.closeButton.Node.ActiveSelf && view.title.ActiveSelf && view.lights.ActiveSelf);
        // None of this prize was held, so the counter reads 0 + 1 and carries nothing over from
        // the tablet.
        Assert.Equal($"1/{MainController.GetConfig<DrawRewardBase_Record>("LV_Bag")!.Need}", view.fragmenNumText.Text);
        Assert.Equal(5, Held(RewardType.iPad));
    }

    [Theory]
    [InlineData(true, 0, "Panel/closeButton")]   // test mode: the interstitial "shows" at once
    [InlineData(false, 0, "Panel/closeButton")]  // first game: pacing holds the interstitial back
    [InlineData(false, 5, "Panel/closeButton")]  // an interstitial is due but none is loaded
    [InlineData(false, 5, "Panel/claimButton")]  // no rewarded video and no interstitial at all
    public void Declining_or_finding_no_ad_closes_the_popup_and_grants_nothing(bool testMode, int gamesPlayed, string button)
    {
        AdTestMode(testMode);
        // Set before opening, as the number of games played decides whether an interstitial is
        // due.
        MainController.UserData.PlayGameTimes = gamesPlayed;
        Open(RewardType.Macbook, 2);

        Click(button);
        world.Settle();

        Assert.False(Showing(nameof(UI_GetReward)), "the popup stayed open");
        Assert.Equal(0, Held(RewardType.Macbook));
        Assert.Empty(fragmentEvents);
    }

    [Theory]
    [InlineData(RewardType.CashCard, 3, nameof(UI_GetReward))]
    [InlineData(RewardType.Key, 2, nameof(UI_GetKey))]
    [InlineData(RewardType.Cash, 150, nameof(UI_GetCash))]
    [InlineData(RewardType.Amazon, 40, nameof(UI_GetCash))]
    public void The_router_opens_the_popup_that_grants_the_reward_with_its_offer(RewardType type, int num, string screen)
    {
        GameUtil.ShowRewardPopup(type, num, OpenFrom.DrawBox, 0, false);

        Assert.True(Showing(screen), $"{screen} did not open: " + string.Join(" | ", world.Errors));
        // An unexpected view type yields null, which fails the comparison with the expected offer.
        object? offer = UiWorld.Mgr.TryGetView<UIView>(TestScreens.KeyOf(screen)) switch
        {
            UI_GetReward r => r.mData,
            UI_GetKey k => k.mData,
            UI_GetCash c => c.mData,
            _ => null,
        };
        // The message is compared by value, so reward, amount and source must all arrive
        // unchanged. Cash and Amazon share one message type; Key's message carries no reward type,
        // since its popup handles a single one.
        object expected = type switch
        {
            RewardType.Key => new KeyPopupMsg(OpenFrom.DrawBox, num),
            RewardType.Cash or RewardType.Amazon => new CashPopupMsg(type, num, OpenFrom.DrawBox),
            _ => new RewardPopupMsg(type, num, OpenFrom.DrawBox),
        };
        Assert.Equal(expected, offer);
        Assert.Empty(world.Errors);
    }

    public static TheoryData<RewardPopupMsg, string> NotAFragmentOffer => new()
    {
        { new RewardPopupMsg(RewardType.Gold, 500, OpenFrom.Wheel), "Gold is not a prize fragment" },
        { new RewardPopupMsg(RewardType.Key, 2, OpenFrom.Wheel), "Key is not a prize fragment" },
    };

    [Theory]
    [MemberData(nameof(NotAFragmentOffer))]
    public void An_open_without_a_fragment_offer_is_logged_and_a_claim_grants_nothing(RewardPopupMsg msg, string logged)
    {
        world.ExpectErrors(logged);
        var gold = MainController.UserData.Gold;
        var keys = MainController.UserData.Key;
        // Opened directly, past the router, which would send Key to its own popup and so hide the
        // case under test.
        UiWorld.Mgr.OpenView(Views.GetReward, msg);
        world.Settle();

        // The claim button must still work after the bad offer: it closes the popup without
        // booking anything.
        Click("Panel/claimButton");
        world.Settle();

        Assert.Contains(world.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        // Compares gold and keys together, so the refused offer must not slip into either balance.
        Assert.Equal((gold, keys), (MainController.UserData.Gold, MainController.UserData.Key));
        Assert.Empty(fragmentEvents);
        Assert.False(Showing(nameof(UI_GetReward)));
    }
}

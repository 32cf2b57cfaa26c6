/*
 * Checks what the cash popup shows, books and closes. Each test prepares the static player data
 * and ad switches, opens the popup through GameUtil.ShowRewardPopup, clicks nodes by path or calls
 * the view directly, lets host time pass, and compares balances, node states and texts. The
 * constructor turns ad test mode on and loads the English texts before any popup opens, so a test
 * that wants no ads must switch them off itself before opening. Because player data, settings and
 * game state are static, the class joins the "World" collection, whose tests do not run in
 * parallel with one another, and cleans up in Dispose.
 */
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Game;
using TamselBingo.Lobby;
using TamselBingo.Rewards;
using TamselBingo.Services;
using TamselBingo.Tests.Game;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Rewards;

/// <summary>The cash popup on the headless host with the shipped template and the shipped new-player goal.</summary>
[Collection("World")]
public sealed class UI_GetCashTests : IDisposable
{
    private const string Popup = "PopupLayerParent/UI_GetCash/";

    private readonly UiWorld world = new(probes: false);
    /// <summary>
    /// Field initialisers run top to bottom, so the capture is set up after the world has been
    /// built.
    /// </summary>
    private readonly List<CashOutGuideEvent> guides = GameWorld.Capture<CashOutGuideEvent>();

    public UI_GetCashTests()
    {
        AdTestMode(true);
        // The popups' texts come from the shipped English data.
        MainController.LanguageMgr.UseData(LanguageData.Parse(LanguageWorld.ShippedJson)!);
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);
        world.ClearLogs();
    }

    public void Dispose()
    {
        // The guide test may leave this static state at Playing, which a later test would take for
        // a running game.
        BingoGameManager.GameState = BingoGameState.None;
        world.Dispose();
    }

    /// <summary>
    /// Read from the loaded table at each use, so expectations follow the configured goal instead
    /// of a copied number.
    /// </summary>
    private static int Need => MainController.DataMgr.mNewPlayerActiveNeedCash;

    private static void AdTestMode(bool on)
    {
        GameSet.ISTestMode = on;
        GameSet.ISADTestMode = on;
    }

    /// <summary>Ends the new-player period with <paramref name="commonCash"/> cents in the common balance.</summary>
    private static void NoLongerNew(int commonCash)
    {
        // The test clock stands at UiWorld.Start when a test begins, so an end one day earlier is
        // already past.
        MainController.UserData.NewPlayerActiveEndTime = UiWorld.Start.AddDays(-1);
        MainController.UserData.CommonCash = commonCash;
    }

    /// <summary>
    /// Looks the view up after the router has run, and quotes the logged errors if it is missing.
    /// It does not settle the host, so a caller can still see the popup before its count-up; the
    /// bar test relies on that.
    /// </summary>
    private UI_GetCash Open(RewardType type, int cents, OpenFrom from = OpenFrom.Wheel)
    {
        GameUtil.ShowRewardPopup(type, cents, from, 0, false);
        var view = UiWorld.Mgr.TryGetView<UIView>(Views.GetCash) as UI_GetCash;
        Assert.True(view is not null, string.Join(" | ", world.Errors));
        Assert.Empty(view.MissedLookups);
        return view;
    }

    private void Click(string path) =>
        Assert.True(world.Host.Click(Popup + path), $"{path} could not be clicked: " + string.Join(" | ", world.Errors));

    /// <summary>
    /// Asks for the state in the hierarchy: a node whose own flag is on still counts as hidden
    /// under an inactive parent.
    /// </summary>
    private bool Active(string path) => world.Host.Stage.Root.Find(Popup + path)!.ActiveInHierarchy;

    [Theory]
    [InlineData(RewardType.Cash, OpenFrom.Wheel, true)]
    [InlineData(RewardType.Amazon, OpenFrom.Scratch, true)]
    [InlineData(RewardType.Cash, OpenFrom.NewPlayerReward, false)]   // granted without any video
    public void A_claim_books_the_reward_exactly_once_and_closes(RewardType type, OpenFrom from, bool adTestMode)
    {
        // The NewPlayerReward row runs with ads off: if that claim asked for a video, it would
        // find none and grant nothing.
        AdTestMode(adTestMode);
        var before = MainController.DataMgr.GetRewardNum(type);
        var watched = MainController.UserData.WatchAdTimes;
        var view = Open(type, 250, from);
        // Outlasts the bar's count-up, which is done within a second.
        world.Host.RunSeconds(1.2f);

        Click("Panel/claimButton");
        // The click has already claimed. These two calls stand for a repeated video report and a
        // second tap, and the balance must still rise by 250, not 500 or 750.
        view.GetReward();
        view.Claim();
        world.Settle();

        Assert.Equal(before + 250, MainController.DataMgr.GetRewardNum(type));
        Assert.Equal(from == OpenFrom.NewPlayerReward ? watched : watched + 1, MainController.UserData.WatchAdTimes);
        Assert.False(view.Node.ActiveSelf, "the popup stayed open");
    }

    [Theory]
    [InlineData(true, 0, "Panel/closeButton")]
    [InlineData(false, 5, "Panel/NewPlayerTop/closeButton")]
    [InlineData(false, 5, "Panel/claimButton")]   // no video and no interstitial to be had
    public void Declining_or_finding_no_ad_closes_and_grants_nothing(bool adTestMode, int gamesPlayed, string button)
    {
        AdTestMode(adTestMode);
        // Set before opening: after five games an interstitial is due, so with ads off the popup
        // must cope with finding none.
        MainController.UserData.PlayGameTimes = gamesPlayed;
        var cash = MainController.DataMgr.Cash;
        var view = Open(RewardType.Cash, 300);
        world.Host.RunSeconds(1.2f);

        Click(button);
        world.Settle();

        Assert.Equal(cash, MainController.DataMgr.Cash);
        Assert.False(view.Node.ActiveSelf, "the popup stayed open");
    }

    [Fact]
    public void The_bar_counts_up_within_a_second_to_the_next_goal_above_the_cash_after_the_reward()
    {
        NoLongerNew(3000);
        var view = Open(RewardType.Cash, 500);
        // Integer division counts the goals already passed, and adding one gives the next. With a
        // goal of 1000 cents, 3000 + 500 = 3500 gives 3500 / 1000 = 3, so the target is 4000.
        var target = Need * (3500 / Need + 1);

        Assert.Equal(target, view.ProgressTarget);
        // No frame has run since opening, so the count still stands at zero.
        Assert.Equal($"$0/{target.FormatCash(true)}", view.progressText!.Text);
        Assert.Equal(0f, view.progressImage!.FillAmount);
        world.Host.RunSeconds(1.1f);

        // 3500 cents are the balance plus the reward; the claim has not been made, so the bar
        // previews it.
        Assert.Equal($"$35/{target.FormatCash(true)}", view.progressText.Text);
        Assert.Equal(3500f / target, view.progressImage.FillAmount, 3);
        Assert.Equal("$5.00", view.mRewardNum!.Text);
        Assert.False(view.rewardNameText!.Node.ActiveSelf, "the new-player goal line shows for a former new player");
    }

    [Theory]
    // need, cash after the reward, new player, goal
    [InlineData(1000, 3500, false, 4000)]
    [InlineData(1000, 4000, false, 5000)]   // a goal just reached points at the next one
    [InlineData(1000, 999, false, 1000)]
    [InlineData(1000, 1200, true, 1000)]    // a new player always aims at the new-player goal
    [InlineData(0, 300, false, 300)]        // no goal in the table: logged, the bar simply fills
    public void The_goal_is_the_next_multiple_of_the_new_player_goal(int need, int after, bool newPlayer, int goal)
    {
        // Announced for every row, because the last assertion decides: the error must appear for a
        // goal of zero and must be absent otherwise.
        world.ExpectErrors("cash goal is 0");
        // 999 / 1000 is 0, so the goal is 1000, while exactly 4000 gives 4 + 1 and moves on to
        // 5000. A goal of zero cannot be divided by; the cash itself, 300, then becomes the
        // target.
        Assert.Equal(goal, UI_GetCash.CashTarget(need, after, newPlayer));
        Assert.Equal(need <= 0, world.Errors.Any(e => e.Contains("cash goal is 0", StringComparison.Ordinal)));
    }

    [Theory]
    // reward, new player, from: header, bar, goal line, title, header close button, ad mark
    // (without the mark the claim caption stands in the middle of its button)
    [InlineData(RewardType.Cash, true, OpenFrom.Wheel, true, true, true, false, true, true)]
    [InlineData(RewardType.Cash, true, OpenFrom.NewPlayerReward, true, true, true, false, false, false)]
    [InlineData(RewardType.Cash, false, OpenFrom.Wheel, false, true, false, true, false, true)]
    [InlineData(RewardType.Amazon, true, OpenFrom.Wheel, false, false, false, true, false, true)]
    public void What_the_popup_shows_follows_the_reward_and_the_player(RewardType type, bool newPlayer, OpenFrom from,
        bool header, bool bar, bool goalLine, bool title, bool headerClose, bool adMark)
    {
        // The world starts with a player who is still new, so just the former-player rows need a
        // change.
        if (!newPlayer) NoLongerNew(0);
        Open(type, 200, from);
        world.Host.RunSeconds(1.2f);

        var caption = world.Host.Stage.Root.Find(Popup + "Panel/claimButton/Text")!;
        // The header's close button is expected with "header &&" because it cannot be active under
        // a hidden header. The constant true demands the plain close button in each row. The last
        // value tests centring: offsets such as -40 and 40 add up to 0, and less than half a unit
        // is tolerated.
        Assert.Equal(
            (header, bar, goalLine, title, header && headerClose, adMark, true, !adMark),
            (Active("Panel/NewPlayerTop"), Active("Panel/Progress"), Active("Panel/rewardNameText"), Active("Panel/Title"),
             Active("Panel/NewPlayerTop/closeButton"), Active("Panel/claimButton/AdIcon"), Active("Panel/closeButton"),
             MathF.Abs(caption.OffsetMin.X + caption.OffsetMax.X) < 0.5f));
    }

    [Fact]
    public void A_new_player_sees_the_wallet_after_the_reward_the_goal_and_the_time_left()
    {
        // 600 cents held plus the 200 offered make the $8.00 expected below.
        MainController.UserData.NewPlayerCash = 600;
        // 3,723,456 ms are 1 h, 2 min, 3 s and 456 ms; the last field shows hundredths, hence 45.
        MainController.UserData.NewPlayerActiveEndTime = UiWorld.Start.AddMilliseconds(3723456);
        var view = Open(RewardType.Cash, 200);

        Assert.Equal(Need, view.ProgressTarget);
        Assert.Equal("Play cash: $8.00", view.mNewPlayerWalletText!.Text);
        Assert.Equal($"Reach {Need.FormatCash(true)} to redeem", view.rewardNameText!.Text);
        Assert.Equal(("01", "02", "03", "45"),
            (view.mNewPlayerHText!.Text, view.mNewPlayerMText!.Text, view.mNewPlayerSText!.Text, view.mNewPlayerMSText!.Text));

        // The countdown follows the clock while the popup is open.
        ((ManualGameClock)MainController.Clock).Advance(TimeSpan.FromSeconds(63));
        // 63 seconds later 1 h 1 min 0 s and 456 ms remain. The frames let the view read the clock
        // again, and the hundredths are left out of the comparison.
        world.Host.RunFrames(2);
        Assert.Equal(("01", "01", "00"), (view.mNewPlayerHText.Text, view.mNewPlayerMText.Text, view.mNewPlayerSText.Text));
    }

    [Theory]
    [InlineData(RewardType.Cash, false, false, GuideType.Cashout_Cash)]
    [InlineData(RewardType.Amazon, false, false, GuideType.Cashout_Amazon)]
    [InlineData(RewardType.Cash, true, false, null)]      // the cash guide was shown before
    [InlineData(RewardType.Amazon, false, true, null)]    // a game is running
    public void Closing_outside_a_game_points_a_first_timer_at_the_cash_out(RewardType type, bool seenBefore, bool inGame, GuideType? guide)
    {
        // Both flags get the same value, so one row setting serves whichever reward type it opens.
        MainController.UserData.FirstGetCash = seenBefore;
        MainController.UserData.FirstGetAmazon = seenBefore;
        BingoGameManager.GameState = inGame ? BingoGameState.Playing : BingoGameState.None;
        Open(type, 100);
        world.Host.RunSeconds(1.2f);

        Click("Panel/closeButton");
        world.Settle();

        // Compares the whole list, so a guide raised twice fails just as a missing one does.
        Assert.Equal(guide is { } g ? [g] : Array.Empty<GuideType>(), guides.Select(e => e.guideType));
    }
}

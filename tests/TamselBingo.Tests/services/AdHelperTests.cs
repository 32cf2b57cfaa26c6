/*
 * Plays rewarded and interstitial requests through the static AdHelper on a headless host, and
 * checks what the player sees, which callback runs and what gets reported. AdWorld does the
 * set-up: it wires timers, layers and the ad SDK to one stage, lets the first loads be answered
 * and throws away the start-up events. A test then sets the game state, asks AdHelper for an ad,
 * runs frames until something shows or a callback fires, and closes the ad if there is one.
 * Settings changed after the constructor reach later loads only, so the fill rates that decide the
 * first loads must be passed in.
 */
using TamselBingo.Core;
using TamselBingo.Engine.Hosting;
using TamselBingo.Services;
using TamselBingo.Services.Sdk;
using TamselBingo.UI;

namespace TamselBingo.Tests.Services;

/// <summary>
/// A started ad service on the headless host: the UI layers (for the ad mask), statistics
/// writing to a folder of their own, and a house network that answers loads after 0.2 s.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public const string Placement = "测试位置";

    /// <summary>
    /// A field initializer runs before the constructor body, so the statistics world and its clock
    /// exist before the host and the ad service start.
    /// </summary>
    private readonly StatisticsWorld stats = new();

    public AdWorld(AdNetworkSettings? settings = null, float step = 1f / 60f)
    {
        Host = new HeadlessHost(step: step);
        // Timers get the same step as the stage, so waits that run on them pass as the host runs
        // frames.
        Host.Stage.BeforeUpdate += dt => MainController.Timers.Tick(dt);
        MainController.UIMgr.InitLayers(Host.Stage.Root);
        MainController.TipsMgr.InitTips();
        // The fixed seed makes the random outcomes repeat from run to run.
        Sdk.Random = new GameRandom(5);
        // These must be in place before InitAds, because the first loads go out during start-up
        // and use the rates set here.
        Sdk.Settings = settings ?? new AdNetworkSettings { InitDelaySeconds = 0, LoadDelaySeconds = 0.2f, FillRate = 1 };
        Ads.AttachTo(Host.Stage);
        Ads.InitAds("house-key", "rv-unit", "iv-unit", "banner-unit");
        // Half a second outlasts the 0.2 s load delay, so when the constructor returns the first
        // loads have filled or failed.
        Host.RunSeconds(0.5f);
        stats.TakeNew();
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Running frames does not move this clock; only the test advances it. Pacing by time is
    /// therefore exact, however many frames an ad stays up.
    /// </summary>
    public ManualGameClock Clock => stats.Clock;

    public List<string> Logs => stats.Logs;

    public static AdManager Ads => MainController.AdMgr;

    public static AdSdk Sdk => MainController.Services.AdSdk;

    /// <summary>
    /// A mask that was never loaded counts as not showing, just like one that is loaded but
    /// inactive.
    /// </summary>
    public static bool MaskShowing => MainController.UIMgr.LoadedViews.TryGetValue(nameof(UI_ADMask), out var mask) && mask.Node.ActiveSelf;

    /// <summary>The "ad" / "noads" reports since the last take, as "ad:1" (rewarded) or "noads:0" (interstitial).</summary>
    public string TakeRequests() => string.Join(",", stats.TakeNew()
        .Where(e => e.Name is "ad" or "noads")
        .Select(e => $"{e.Name}:{e["id"].GetInt32()}"));

    /// <summary>
    /// Takes from the same source as TakeRequests, so whichever is called first leaves nothing for
    /// the other.
    /// </summary>
    public List<LoggedEvent> TakeEvents() => stats.TakeNew();

    /// <summary>Runs until the ad on screen can be closed, then closes it with a click on its close button.</summary>
    public void WatchAndClose()
    {
        // With no ad on screen the comparison is false, so the wait also covers the frames before
        // the ad appears.
        Assert.True(Host.RunUntil(() => Sdk.ShowingAd?.CanClose == true, 600));
        Assert.True(Host.Click(HouseAdView.NodeName + "/Close"));
        Host.RunFrames(2);
        Assert.Null(Sdk.ShowingAd);
    }

    public void Dispose() => stats.Dispose();
}

/// <summary>
/// The tests change static state in MainController, GameSet and AdHelper. xUnit runs the classes of
/// one collection one after another, which keeps them from disturbing each other.
/// </summary>
[Collection("World")]
public sealed class AdHelperTests
{
    public enum Shown { Nothing, Rewarded, Interstitial }

    /// <summary>
    /// After the inputs come: mask seen, ad shown, reward, failure, rise in WatchAdTimes, reports.
    /// In the fourth row the rewarded load has failed and stays unfilled, so the mask goes up for
    /// the wait, then the loaded interstitial shows instead. The player is still rewarded, but
    /// WatchAdTimes does not rise, and the reports read "noads:1,ad:0".
    /// </summary>
    [Theory]
    // test mode, rewarded fill, interstitial fill, rewarded fills during the wait, expected ...
    [InlineData(true, 0.0, 0.0, false, false, Shown.Nothing, true, false, 1, "")]
    [InlineData(false, 1.0, 1.0, false, false, Shown.Rewarded, true, false, 1, "ad:1")]
    [InlineData(false, 0.0, 1.0, true, true, Shown.Rewarded, true, false, 1, "noads:1,ad:1")]
    [InlineData(false, 0.0, 1.0, false, true, Shown.Interstitial, true, false, 0, "noads:1,ad:0")]
    [InlineData(false, 0.0, 0.0, false, true, Shown.Nothing, false, true, 0, "noads:1,noads:0")]
    public void The_rewarded_gate_shows_what_it_can_and_grants_only_with_an_ad(bool testMode, double rvFill, double ivFill, bool rvFillsDuringWait,
        bool expectMask, Shown expectShown, bool expectReward, bool expectFail, int expectWatched, string expectReports)
    {
        using var world = new AdWorld(new AdNetworkSettings { InitDelaySeconds = 0, LoadDelaySeconds = 0.2f, RewardedFillRate = rvFill, InterstitialFillRate = ivFill });
        if (testMode)
        {
            GameSet.ISTestMode = true;
            GameSet.ISADTestMode = true;
        }
        // The load made in the constructor has already failed at the old rate, so only a retry
        // during the gate's wait can fill.
        if (rvFillsDuringWait) AdWorld.Sdk.Settings = AdWorld.Sdk.Settings with { RewardedFillRate = 1 };
        var watchedBefore = MainController.UserData.WatchAdTimes;
        int rewards = 0, fails = 0;
        var maskSeen = false;

        AdHelper.PlayRewardedAd(() => rewards++, AdWorld.Placement, () => fails++);
        world.Host.RunUntil(() =>
        {
            // The mask may be gone again before the wait ends, so a single sighting in any frame
            // is kept.
            maskSeen |= AdWorld.MaskShowing;
            return AdWorld.Sdk.ShowingAd is not null || rewards + fails > 0;
        }, 300);

        var ad = AdWorld.Sdk.ShowingAd;
        Assert.Equal(expectShown, ad is null ? Shown.Nothing : ad.IsRewarded ? Shown.Rewarded : Shown.Interstitial);
        Assert.Equal(expectMask, maskSeen);
        // Whatever shows, the mask is gone by then, closed once: by itself or by the gate, not by both.
        Assert.False(AdWorld.MaskShowing && ad is not null);
        Assert.DoesNotContain(world.Logs, l => l.Contains("nothing to close", StringComparison.Ordinal));
        if (ad is not null)
        {
            // The ad appearing must not pay yet; the reward may come only once it is watched.
            Assert.Equal(0, rewards);
            world.WatchAndClose();
        }

        Assert.Equal((expectReward ? 1 : 0, expectFail ? 1 : 0), (rewards, fails));
        Assert.Equal(watchedBefore + expectWatched, MainController.UserData.WatchAdTimes);
        Assert.Equal(expectReports, world.TakeRequests());
        Assert.Equal(testMode, world.Logs.Contains("TestRV" + AdWorld.Placement));
        // The interstitial fallback leaves the pacing alone.
        Assert.Equal(DateTime.MinValue, AdHelper.lastPlayIVTime);
    }

    /// <summary>
    /// Two conditions must hold: at least two games played, and a gap that passes between 14.0 s
    /// (still skipped) and 14.2 s (shown). A paced-out request runs the ended callback at once so
    /// the caller can go on, while a request that passes the pacing but finds no ad runs only the
    /// failed one.
    /// </summary>
    [Theory]
    // games played, seconds since the last interstitial ended (null: none yet this run), interstitial loaded, expected
    [InlineData(1, null, true, "at once")]
    [InlineData(2, null, true, "shown")]
    [InlineData(2, 10.0, true, "at once")]
    [InlineData(2, 14.0, true, "at once")]
    [InlineData(2, 14.2, true, "shown")]
    [InlineData(5, 60.0, false, "failed")]
    public void Interstitials_are_paced_by_games_played_and_the_time_since_the_last(int games, double? secondsSince, bool loaded, string expected)
    {
        using var world = new AdWorld(new AdNetworkSettings { InitDelaySeconds = 0, LoadDelaySeconds = 0.2f, InterstitialFillRate = loaded ? 1 : 0 });
        MainController.UserData.PlayGameTimes = games;
        if (secondsSince is { } s) AdHelper.lastPlayIVTime = world.Clock.Now.AddSeconds(-s);
        // Kept for the last check: a skipped or failed request must leave the pacing time as it
        // was.
        var before = AdHelper.lastPlayIVTime;
        int ended = 0, failed = 0;

        AdHelper.PlayInterstitialAd(() => ended++, AdWorld.Placement, () => failed++);
        world.Host.RunFrames(2);
        var shown = AdWorld.Sdk.ShowingAd is { IsRewarded: false };
        if (shown)
        {
            Assert.Equal(0, ended);
            // Moves the clock while the ad is up, so the last check can tell the time the ad ended
            // from the time it was shown, 2.5 s earlier. The pacing counts from the end.
            world.Clock.AdvanceSeconds(2.5);
            world.WatchAndClose();
        }

        var outcome = shown ? "shown" : failed > 0 ? "failed" : "at once";
        Assert.Equal(expected, outcome);
        Assert.Equal((expected != "failed" ? 1 : 0, expected == "failed" ? 1 : 0), (ended, failed));
        Assert.Equal(expected switch { "shown" => "ad:0", "failed" => "noads:0", _ => "" }, world.TakeRequests());
        Assert.Equal(shown ? world.Clock.Now : before, AdHelper.lastPlayIVTime);
    }

    [Fact]
    public void A_second_interstitial_ten_seconds_after_the_first_is_skipped_and_one_after_fifteen_shows()
    {
        using var world = new AdWorld();
        MainController.UserData.PlayGameTimes = 2;
        var ended = 0;

        AdHelper.PlayInterstitialAd(() => ended++, AdWorld.Placement, null);
        world.Host.RunFrames(2);
        world.WatchAndClose();
        // Gives the next interstitial time to load, so the skip below comes from the pacing and
        // not from a missing ad.
        world.Host.RunSeconds(0.5f);

        world.Clock.AdvanceSeconds(10);
        AdHelper.PlayInterstitialAd(() => ended++, AdWorld.Placement, null);
        world.Host.RunFrames(2);
        Assert.Null(AdWorld.Sdk.ShowingAd);
        Assert.Equal(2, ended);

        // This makes 15 s since the first ad ended. The skipped request at 10 s must not have
        // restarted the gap, or only 5 s would have passed and this one would be skipped too.
        world.Clock.AdvanceSeconds(5);
        AdHelper.PlayInterstitialAd(() => ended++, AdWorld.Placement, null);
        world.Host.RunFrames(2);
        Assert.NotNull(AdWorld.Sdk.ShowingAd);
        world.WatchAndClose();
        Assert.Equal(3, ended);
        // Three requests leave two reports, because the one held back by the pacing reports
        // neither "ad" nor "noads".
        Assert.Equal("ad:0,ad:0", world.TakeRequests());
    }

    [Fact]
    public void The_ad_test_mode_ends_every_interstitial_at_once_and_restarts_the_pacing()
    {
        using var world = new AdWorld();
        // Two games and no earlier interstitial would let a normal one show, so it is the test
        // mode that ends this request.
        MainController.UserData.PlayGameTimes = 2;
        GameSet.ISTestMode = true;
        GameSet.ISADTestMode = true;
        var ended = 0;

        AdHelper.PlayInterstitialAd(() => ended++, MainController.ReturnFromBackgroundPlacement, null);
        world.Host.RunFrames(2);

        Assert.Equal(1, ended);
        Assert.Null(AdWorld.Sdk.ShowingAd);
        // Unlike a request skipped by the pacing, one ended by the test mode does set the time.
        Assert.Equal(world.Clock.Now, AdHelper.lastPlayIVTime);
        Assert.Contains("TestIV" + MainController.ReturnFromBackgroundPlacement, world.Logs);
        Assert.Equal("", world.TakeRequests());
    }
}

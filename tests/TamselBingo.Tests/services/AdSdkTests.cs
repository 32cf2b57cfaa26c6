/*
 * Tests the ad SDK below AdManager: fill rates, the order of notifications, failed shows, mode
 * names and the debugger's dump. Two tests build their own AdSdk and move time by calling Tick,
 * which allows hundreds of loads without a window; the others that need a running SDK take it from
 * AdWorld, where ads really open. Answers arrive through the events of the Rewarded and
 * Interstitial formats during a later Tick, not from the load call itself. A loaded unit has to be
 * shown, or fail to show, before it can load again.
 */
using TamselBingo.Core;
using TamselBingo.Engine.Hosting;
using TamselBingo.Services.Sdk;

namespace TamselBingo.Tests.Services;

[Collection("World")]
public sealed class AdSdkTests
{
    [Theory]
    [InlineData("normal", 0.90, 1.00, false)]
    [InlineData("none", 0.00, 0.00, false)]
    [InlineData("flaky", 0.42, 0.58, true)]
    public void Each_mode_fills_at_its_rate_on_a_seeded_source(string modeText, double minFill, double maxFill, bool networkErrors)
    {
        using var world = new ServicesWorld();
        var mode = AdNetworkSettings.ParseMode(modeText)!.Value;
        var sdk = new AdSdk { Settings = AdNetworkSettings.For(mode), Random = new GameRandom(99) };
        var codes = new List<int>();
        var fills = 0;
        sdk.Rewarded.OnAdLoaded += (_, _) => fills++;
        sdk.Rewarded.OnAdLoadFailed += (_, error) => codes.Add(error.Code);
        sdk.InitializeSdk();
        // Initialisation also finishes in a Tick, so this one comes before the first load.
        sdk.Tick(1);

        const int loads = 600;
        for (var i = 0; i < loads; i++)
        {
            sdk.LoadRewardedAd("rv");
            // Steps by exactly the load delay, so the answer to this load is due now.
            sdk.Tick(sdk.Settings.LoadDelaySeconds);
            // Without a window the show fails, which frees the unit for the next load.
            if (sdk.IsRewardedAdReady("rv")) sdk.ShowRewardedAd("rv");
            // A step of no length delivers the failed show's notification without moving time on.
            sdk.Tick(0);
        }

        // Each load must be answered once, as a fill or as a failure; a lost or doubled answer
        // breaks the sum.
        Assert.Equal(loads, fills + codes.Count);
        // For the flaky row the band means 252 to 348 fills out of 600, wide enough for chance but
        // far from the other two modes.
        Assert.InRange((double)fills / loads, minFill, maxFill);
        Assert.Equal(networkErrors, codes.Contains(AdErrorInfo.NetworkErrorCode));
        Assert.All(codes, code => Assert.Contains(code, new[] { AdErrorInfo.NoFillCode, AdErrorInfo.NetworkErrorCode }));
    }

    [Fact]
    public void Due_notifications_run_earliest_first_in_request_order_and_an_idle_step_makes_no_garbage()
    {
        using var world = new ServicesWorld();
        var sdk = new AdSdk { Settings = new AdNetworkSettings { InitDelaySeconds = 0, LoadDelaySeconds = 0.5f, FillRate = 1 }, Random = new GameRandom(3) };
        var order = new List<string>();
        sdk.Rewarded.OnAdLoaded += (unit, _) => order.Add(unit);
        sdk.Interstitial.OnAdLoaded += (unit, _) => order.Add(unit);
        sdk.InitializeSdk();
        sdk.Tick(0);

        sdk.LoadInterstitial("iv");
        sdk.LoadRewardedAd("rv");
        sdk.Tick(0.25f);
        // Asked at 0.25 s, this falls due at 0.75 s, while the first two are both due at 0.5 s and
        // keep their order of asking: "iv", then "rv".
        sdk.LoadRewardedAd("rv2");
        // All three fall due within one long step: by due time, ties in the order asked.
        sdk.Tick(5);
        Assert.Equal(["iv", "rv", "rv2"], order);

        // A few steps first, so one-time allocations are over before the count begins. The counter
        // covers this thread alone, so work on other threads does not show in it.
        for (var i = 0; i < 10; i++) sdk.Tick(1f / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) sdk.Tick(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Flaky_mode_fails_some_shows_and_a_failed_show_frees_the_unit_for_the_next_load()
    {
        // Loads always fill here, so the failures counted below come from showing and not from
        // loading.
        using var world = new AdWorld(AdNetworkSettings.Flaky with { InitDelaySeconds = 0, FillRate = 1, LoadDelaySeconds = 0.1f });
        var sdk = AdWorld.Sdk;
        int failedShows = 0, shown = 0;
        sdk.Interstitial.OnAdDisplayFailed += (_, error, _) =>
        {
            Assert.Equal(AdErrorInfo.DisplayFailedCode, error.Code);
            failedShows++;
        };
        sdk.Interstitial.OnAdDisplayed += (_, _) => shown++;

        for (var i = 0; i < 40; i++)
        {
            // This is where a unit left blocked by a failed show would be noticed: it would never
            // become ready for the next round.
            Assert.True(world.Host.RunUntil(() => sdk.IsInterstitialReady("iv-unit"), 120));
            sdk.ShowInterstitial("iv-unit");
            world.Host.RunFrames(1);
            if (sdk.ShowingAd is { } ad)
            {
                world.Host.RunSeconds(HouseAdView.InterstitialCloseSeconds + 0.1f);
                ad.Close();
            }
        }

        Assert.Equal(40, failedShows + shown);
        // That is 10 to 45 percent of the shows: some must fail, but not most. AdWorld's fixed
        // seed keeps the number the same on each run.
        Assert.InRange(failedShows, 4, 18);
    }

    /// <summary>
    /// Case and surrounding spaces do not matter. An unknown name or null gives null instead of a
    /// default mode, so the caller can tell that nothing valid was given.
    /// </summary>
    [Theory]
    [InlineData("Normal", AdMode.Normal)]
    [InlineData(" flaky ", AdMode.Flaky)]
    [InlineData("NONE", AdMode.None)]
    [InlineData("sometimes", null)]
    [InlineData(null, null)]
    public void Ads_modes_read_from_their_names(string? text, AdMode? expected) =>
        Assert.Equal(expected, AdNetworkSettings.ParseMode(text));

    [Fact]
    public void The_mediation_debugger_dumps_every_unit_to_the_log()
    {
        using var world = new AdWorld();

        // Both units read as ready because AdWorld let their first loads fill. The returned text
        // is also what goes to the log.
        var dump = AdWorld.Sdk.ShowMediationDebugger();

        Assert.Contains(dump, world.Logs);
        Assert.Contains("REWARDED 'rv-unit': Ready", dump, StringComparison.Ordinal);
        Assert.Contains("INTER 'iv-unit': Ready", dump, StringComparison.Ordinal);
    }
}

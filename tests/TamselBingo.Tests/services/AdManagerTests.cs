/*
 * Runs AdManager and the house ad network together and checks retry waits, the ad window,
 * callbacks, analytics events and the banner. A test starts from an AdWorld whose first loads are
 * already answered, changes Sdk.Settings where it needs a failure or a fill, then asks for an ad
 * and runs a frame to bring it up. New settings affect later loads and shows but not an ad already
 * loaded, so the order of these steps matters. When an ad closes, the manager runs the caller's
 * callback, drops it and loads the next ad.
 */
using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Services;
using TamselBingo.Services.Sdk;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Services;

[Collection("World")]
public sealed class AdManagerTests
{
    [Fact]
    public void Failed_loads_back_off_2_4_8_16_32_then_64_seconds_and_a_fill_resets_the_count()
    {
        // Loads answer at once, so the gaps between failures are the retry waits alone.
        using var world = new AdWorld(new AdNetworkSettings { InitDelaySeconds = 0, LoadDelaySeconds = 0, FillRate = 0 }, step: 0.25f);
        // The load made in AdWorld's constructor has failed by now, so this list starts with the
        // second failure and the first wait of 2 s is not among the gaps.
        var failures = new List<double>();
        AdWorld.Sdk.Interstitial.OnAdLoadFailed += (_, _) => failures.Add(AdWorld.Sdk.Time);

        world.Host.RunUntil(() => failures.Count >= 7, 2000);
        var gaps = failures.Zip(failures.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(6, gaps.Count);
        foreach (var (gap, expected) in gaps.Zip(new[] { 4.0, 8, 16, 32, 64, 64 }))
        {
            // Retries can only fall on a frame, and a frame is 0.25 s here, so the tolerance is a
            // little over one step.
            Assert.InRange(gap, expected - 0.3, expected + 0.3);
        }
        // One failure in the constructor and seven in the list make eight. The count keeps rising
        // although the wait stops growing at 64 s.
        Assert.Equal(8, AdWorld.Ads.retryAttemptI);

        // The next attempt fills: the count starts over, and the failure after the next show waits 2 s again.
        AdWorld.Sdk.Settings = AdWorld.Sdk.Settings with { InterstitialFillRate = 1 };
        Assert.True(world.Host.RunUntil(AdWorld.Ads.IsInterstitialReady, 400));
        Assert.Equal(0, AdWorld.Ads.retryAttemptI);

        // The ad that is ready stays ready; the zero rate hits the load that follows its closing.
        AdWorld.Sdk.Settings = AdWorld.Sdk.Settings with { InterstitialFillRate = 0 };
        AdWorld.Ads.ShowInterstitial(null);
        world.Host.RunFrames(1);
        // After this, the first entry is the load started by closing the ad and the second is its
        // first retry, so their distance is the first wait.
        failures.Clear();
        world.WatchAndClose();
        world.Host.RunUntil(() => failures.Count >= 2, 100);
        Assert.InRange(failures[1] - failures[0], 1.7, 2.3);
    }

    [Theory]
    [InlineData(true, HouseAdView.RewardedSeconds)]
    [InlineData(false, HouseAdView.InterstitialCloseSeconds)]
    public void A_house_ad_counts_down_over_every_layer_then_closes_on_its_button(bool rewarded, float seconds)
    {
        using var world = new AdWorld();
        int rewards = 0, ended = 0;
        if (rewarded) AdWorld.Ads.ShowRewardedVideo(() => rewards++);
        else AdWorld.Ads.ShowInterstitial(() => ended++);
        world.Host.RunFrames(1);

        var ad = AdWorld.Sdk.ShowingAd!;
        Assert.NotNull(ad);
        // The flag tells which format was shown last: true after a rewarded show, false after an
        // interstitial.
        Assert.Equal(rewarded, AdManager.IsRvBack);
        // It is the last thing on the canvas and takes a touch anywhere, even over the layers.
        Assert.Same(world.Host.Stage.Root.Children[^1], ad.Node);
        var hit = world.Host.Stage.Input.Raycast(new Vector2(-300, 700))!;
        // The touch may land on the ad's root or on something inside it, whose path begins with
        // the root's.
        Assert.True(hit.Node == ad.Node || hit.Node.ToString().StartsWith(ad.Node.ToString(), StringComparison.Ordinal));

        var countdown = ad.Node.Find("Timer/Text")!.GetComponent<TamselBingo.Engine.Widgets.Label>()!;
        Assert.EndsWith($" in {seconds} s", countdown.Text, StringComparison.Ordinal);

        // The text rounds up: with 5 s in all and about 4.8 s gone, the 0.2 s left still read as 1
        // s.
        world.Host.RunSeconds(seconds - 0.2f);
        // The countdown follows the whole seconds left.
        Assert.EndsWith(" in 1 s", countdown.Text, StringComparison.Ordinal);
        Assert.False(ad.CanClose);
        Assert.False(world.Host.Click(HouseAdView.NodeName + "/Close"));
        Assert.Equal(0, rewards);

        // Steps about 0.2 s past the end of the countdown. A reward is paid at this point, before
        // the ad is closed, whereas an interstitial's caller has to wait for the close.
        world.Host.RunSeconds(0.4f);
        Assert.True(ad.CanClose);
        Assert.Equal(rewarded ? 1 : 0, rewards);
        Assert.Equal(0, ended);

        Assert.True(world.Host.Click(HouseAdView.NodeName + "/Close"));
        Assert.Null(AdWorld.Sdk.ShowingAd);
        Assert.True(ad.Node.IsDestroyed);
        Assert.Equal(rewarded ? 0 : 1, ended);
        // The stored callback is cleared once the ad is over, so a later ad cannot run it again.
        Assert.Null(rewarded ? AdWorld.Ads.rvCallBack : AdWorld.Ads.ivCallBack);

        var type = rewarded ? AdManager.RewardedVideoType : AdManager.InterstitialType;
        // The log also holds events of other services, so only the analytics ones are compared.
        // Their order counts: inventory, impression, then the revenue event.
        var events = world.TakeEvents().Where(e => e.Service == AnalyticsSdk.Service).ToList();
        Assert.Equal(["ad_inventory", "ad_impression", "ad_imp"], events.Select(e => e.Name).Where(n => n.StartsWith("ad_", StringComparison.Ordinal)));
        Assert.All(events.Where(e => e.Name.StartsWith("ad_", StringComparison.Ordinal)), e => Assert.Equal(type, e["ad_type"].GetString()));
        var revenue = events.Single(e => e.Name == "ad_imp")["Revenue"].GetDouble();
        // Revenue varies from ad to ad, so it is held to a range for its format.
        Assert.InRange(revenue, rewarded ? 0.010 : 0.003, rewarded ? 0.030 : 0.012);

        // Closing starts the next load.
        Assert.True(world.Host.RunUntil(() => rewarded ? AdWorld.Ads.IsRewardedReady() : AdWorld.Ads.IsInterstitialReady(), 60));
    }

    /// <summary>
    /// A null language means no language data is loaded, and the ad has to fall back on its
    /// built-in English.
    /// </summary>
    [Theory]
    [InlineData(null, "AD", "Reward in 5 s", "PLAY NOW")]
    [InlineData(LanguageTypeEnum.German, "ANZEIGE", "Belohnung in 5 s", "JETZT SPIELEN")]
    [InlineData(LanguageTypeEnum.Japanese, "広告", "報酬まで 5 秒", "今すぐプレイ")]
    public void A_house_ad_reads_in_the_players_language_and_in_english_before_one_is_loaded(
        LanguageTypeEnum? language, string badge, string countdown, string callToAction)
    {
        using var world = new AdWorld();
        if (language is { } chosen)
        {
            // The texts go in before the language is chosen.
            MainController.LanguageMgr.UseData(LanguageData.Parse(LanguageWorld.ShippedJson)!);
            MainController.LanguageMgr.SetLanguage(chosen);
        }
        AdWorld.Ads.ShowRewardedVideo(null);
        world.Host.RunFrames(1);

        var ad = AdWorld.Sdk.ShowingAd!;
        string Text(string path) => ad.Node.Find(path)!.GetComponent<TamselBingo.Engine.Widgets.Label>()!.Text;
        // Which creative comes up is not fixed by the test, so the expected headline is taken from
        // the one on screen: its own text without a language, otherwise the translation of its
        // key.
        var headline = language is null ? ad.Creative.Headline : MainController.TextOf(ad.Creative.HeadlineKey);
        Assert.Equal((badge, countdown, callToAction, headline), (Text("Badge/Text"), Text("Timer/Text"), Text("Card/Cta/Text"), Text("Card/Headline")));
    }

    [Fact]
    public void A_tap_on_the_call_to_action_reports_a_click_and_the_ad_stays_up()
    {
        using var world = new AdWorld();
        AdWorld.Ads.ShowInterstitial(null);
        world.Host.RunFrames(1);

        Assert.True(world.Host.Click(HouseAdView.NodeName + "/Card/Cta"));

        Assert.NotNull(AdWorld.Sdk.ShowingAd);
        // Single also fails on a second click event, so one tap must report exactly once.
        var click = world.TakeEvents().Single(e => e.Name == "ad_click");
        Assert.Equal(AdManager.InterstitialType, click["ad_type"].GetString());
    }

    [Fact]
    public void An_interstitial_that_cannot_play_still_ends_its_caller_but_a_rewarded_one_grants_nothing()
    {
        using var world = new AdWorld();
        // Both ads are already loaded, so the requests get as far as showing and fail there rather
        // than for lack of a fill.
        AdWorld.Sdk.Settings = AdWorld.Sdk.Settings with { DisplayFailRate = 1 };
        int rewards = 0, ended = 0;

        AdWorld.Ads.ShowRewardedVideo(() => rewards++);
        AdWorld.Ads.ShowInterstitial(() => ended++);
        world.Host.RunSeconds(6);

        Assert.Null(AdWorld.Sdk.ShowingAd);
        // The interstitial's caller is waiting to go on, so a failed show must still run its
        // callback. A reward for an ad nobody saw would be a free grant.
        Assert.Equal((0, 1), (rewards, ended));
        // Both formats load again after the failed show.
        Assert.True(AdWorld.Ads.IsRewardedReady() && AdWorld.Ads.IsInterstitialReady());
    }

    [Fact]
    public void An_ad_torn_down_under_the_player_ends_as_hidden_and_the_next_one_loads()
    {
        using var world = new AdWorld();
        var ended = 0;
        AdWorld.Ads.ShowInterstitial(() => ended++);
        world.Host.RunFrames(1);

        // Destroys the window without a click on its button. The callback must run within this
        // call, as no frame follows before the check.
        AdWorld.Sdk.ShowingAd!.Node.Destroy();

        Assert.Equal(1, ended);
        Assert.True(world.Host.RunUntil(AdWorld.Ads.IsInterstitialReady, 60));
    }

    [Fact]
    public void The_banner_shows_at_the_bottom_and_hides_again()
    {
        using var world = new AdWorld();

        AdHelper.ShowBannerAd();
        world.Host.RunFrames(1);

        Assert.True(AdWorld.Sdk.IsBannerShowing);
        var banner = world.Host.Stage.Root.Find(HouseAdBannerView.NodeName)!;
        // Setting X to zero takes it out of the comparison, so only the lower anchor at the bottom
        // edge is tested.
        Assert.Equal(Vector2.Zero, banner.AnchorMin with { X = 0 });
        // A banner reports revenue only, without the inventory and impression events of the
        // full-screen formats.
        Assert.Equal("ad_imp", world.TakeEvents().Single(e => e.Name.StartsWith("ad_", StringComparison.Ordinal)).Name);

        AdHelper.HideBannerAd();
        world.Host.RunFrames(1);
        Assert.False(AdWorld.Sdk.IsBannerShowing);
        // Hiding deactivates the banner's node and keeps it, so the reference found above can
        // still be read.
        Assert.False(banner.ActiveSelf);
    }
}

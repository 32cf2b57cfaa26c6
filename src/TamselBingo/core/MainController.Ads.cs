using TamselBingo.Engine.Hosting;
using TamselBingo.Services;
using TamselBingo.Services.Sdk;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    /// <summary>The placement of the interstitial shown when the player comes back from the background.</summary>
    public const string ReturnFromBackgroundPlacement = "从后台返回插屏";

    /// <summary>Environment variable that picks the ad network's behaviour when --ads is not given: normal, none or flaky.</summary>
    public const string AdsModeVariable = "TAMSEL_ADS";

    /// <summary>The ad service.</summary>
    public static AdManager AdMgr => Services.Ads;

    /// <summary>The host's --ads (normal|none|flaky); call before start-up. Unknown text is logged and changes nothing.</summary>
    public static void SetAdsFromHost(string? mode)
    {
        if (string.IsNullOrWhiteSpace(mode))
        {
            Services.HostAdsMode = null;
            return;
        }
        Services.HostAdsMode = AdNetworkSettings.ParseMode(mode);
        if (Services.HostAdsMode is null) LogUtil.LogWarning($"--ads '{mode}' is not normal, none or flaky; ads run normally");
    }

    /// <summary>
    /// Start-up step after Pack B: the ad network's behaviour from --ads (else TAMSEL_ADS),
    /// then the ad service with the SDK key and the rewarded, interstitial and banner unit ids.
    /// </summary>
    public static void InitAds(string appKey, string rv, string iv, string banner)
    {
        var settings = AdNetworkSettings.For(AdsMode());
        Services.AdSdk.Settings = Options.QuickAds ? settings.Quick() : settings;
        AdMgr.InitAds(appKey, rv, iv, banner);
        HouseAdPreview.StartIfAsked();
    }

    /// <summary>The same step with the ad-mediation section of the app configuration.</summary>
    public static void InitAds()
    {
        var max = AppCfg.max;
        InitAds(max.SdkKey, max.RewardedAdUnitId, max.InterstitialAdUnitId, max.BannerAdUnitId);
    }

    // The host's --ads wins when it named anything but the default; the variable serves runs without a command line.
    private static AdMode AdsMode()
    {
        if (Services.HostAdsMode is { } fromHost) return fromHost;
        if (Options.Ads != AdMode.Normal) return Options.Ads;
        var text = Environment.GetEnvironmentVariable(AdsModeVariable);
        if (string.IsNullOrWhiteSpace(text)) return AdMode.Normal;
        if (AdNetworkSettings.ParseMode(text) is { } mode) return mode;
        LogUtil.LogWarning($"{AdsModeVariable}='{text}' is not normal, none or flaky; ads run normally");
        return AdMode.Normal;
    }
}

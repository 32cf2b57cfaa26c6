using TamselBingo.Core;

namespace TamselBingo.Services.Sdk;

/// <summary>
/// A look at the house ads without playing up to one: TAMSEL_SHOW_AD=rewarded, interstitial
/// or banner, read once at start, shows that ad as soon as the network has one.
/// </summary>
public static class HouseAdPreview
{
    public const string Variable = "TAMSEL_SHOW_AD";

    /// <summary>Reads the variable and, when it names an ad, waits for it to load and shows it.</summary>
    public static void StartIfAsked()
    {
        var asked = Environment.GetEnvironmentVariable(Variable)?.Trim().ToLowerInvariant();
        if (string.IsNullOrEmpty(asked)) return;
        var ads = MainController.AdMgr;
        var sdk = MainController.Services.AdSdk;
        switch (asked)
        {
            case "rewarded":
                sdk.Rewarded.OnAdLoaded += Once(() => ads.ShowRewardedVideo(() => LogUtil.Log("house ad preview: reward earned")));
                break;
            case "interstitial":
                sdk.Interstitial.OnAdLoaded += Once(() => ads.ShowInterstitial(() => LogUtil.Log("house ad preview: interstitial closed")));
                break;
            case "banner":
                sdk.OnSdkInitialized += ads.ShowBanner;
                break;
            default:
                LogUtil.LogWarning($"{Variable}='{asked}' is not rewarded, interstitial or banner; no preview");
                return;
        }
        // A preview is a quick look: the network fills it for sure.
        sdk.Settings = sdk.Settings with { FillRate = 1, RewardedFillRate = null, InterstitialFillRate = null, DisplayFailRate = 0 };
        LogUtil.Log($"house ad preview: the {asked} ad shows as soon as it is loaded");
    }

    private static Action<string, AdInfo> Once(Action show)
    {
        var done = false;
        return (_, _) =>
        {
            if (done) return;
            done = true;
            show();
        };
    }
}

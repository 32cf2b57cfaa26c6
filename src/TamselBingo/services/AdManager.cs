using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Services.Sdk;
using TamselBingo.UI;

namespace TamselBingo.Services;

/// <summary>
/// Wraps the ad-mediation SDK: keeps one rewarded video and one interstitial loaded, retries
/// failed loads with a doubling back-off, holds one pending callback per format and reports
/// every ad step to statistics.
/// </summary>
public sealed class AdManager
{
    public const string InterstitialType = "Interstitial";
    public const string RewardedVideoType = "RewardedVideo";
    public const string BannerType = "Banner";

    /// <summary>Units the house network serves when the app configuration names none (the shipped one leaves them to deployment).</summary>
    public const string HouseRewardedUnit = "house-rewarded";
    public const string HouseInterstitialUnit = "house-interstitial";
    public const string HouseBannerUnit = "house-banner";

    /// <summary>The longest wait between two load attempts is 2^6 = 64 seconds.</summary>
    public const int MaxRetryExponent = 6;

    /// <summary>
    /// Set while the player is away for a rewarded video (or the on-screen keyboard); the
    /// controller clears it when focus comes back, and skips the return interstitial once.
    /// </summary>
    public static bool IsRvBack
    {
        get => MainController.Services.IsRvBack;
        set => MainController.Services.IsRvBack = value;
    }

    /// <summary>Waits for the reward of the rewarded video on screen.</summary>
    public Action? rvCallBack { get; private set; }

    /// <summary>Waits for the end of the interstitial on screen.</summary>
    public Action? ivCallBack { get; private set; }

    public string maxRVID { get; private set; } = "";
    public string maxIVID { get; private set; } = "";
    public string maxBanner { get; private set; } = "";

    /// <summary>Consecutive interstitial load failures.</summary>
    public int retryAttemptI { get; private set; }

    /// <summary>Consecutive rewarded load failures.</summary>
    public int retryAttemptR { get; private set; }

    public bool IsInit { get; private set; }

    /// <summary>The stage the ad service waits and draws on: the attached one, else the running game's.</summary>
    public Stage? Stage => attachedStage ?? MainController.CurStage;

    private Stage? attachedStage;

    /// <summary>Runs the service (and the ad network) on <paramref name="stage"/>; for hosts other than the game's own.</summary>
    public void AttachTo(Stage stage)
    {
        attachedStage = stage;
        Sdk.AttachTo(stage);
    }

    private static AdSdk Sdk => MainController.Services.AdSdk;

    /// <summary>Seconds to wait before the next load after <paramref name="attempt"/> consecutive failures: 2, 4, 8 … 64.</summary>
    public static float RetryDelaySeconds(int attempt) => MathF.Pow(2, Math.Clamp(attempt, 0, MaxRetryExponent));

    /// <summary>Starts the SDK with its key and the rewarded, interstitial and banner unit ids.</summary>
    public void InitAds(string appKey, string maxRVID, string maxIVID, string maxBanner)
    {
        if (IsInit)
        {
            LogUtil.LogWarning("AdManager.InitAds called again; the ad service is already started");
            return;
        }
        IsInit = true;
        this.maxRVID = UnitOrHouse(maxRVID, "rewarded", HouseRewardedUnit);
        this.maxIVID = UnitOrHouse(maxIVID, "interstitial", HouseInterstitialUnit);
        this.maxBanner = UnitOrHouse(maxBanner, "banner", HouseBannerUnit);
        Sdk.OnSdkInitialized += OnSdkInitialized;
        Sdk.SetSdkKey(appKey);
        Sdk.InitializeSdk();
    }

    private void OnSdkInitialized()
    {
        var iv = Sdk.Interstitial;
        iv.OnAdLoaded += (_, _) => retryAttemptI = 0;
        iv.OnAdLoadFailed += OnInterstitialLoadFailed;
        iv.OnAdDisplayed += (_, _) => MainController.StaMgr.ReportAdImpression(InterstitialType);
        iv.OnAdDisplayFailed += (_, _, _) => EndInterstitial();
        iv.OnAdHidden += (_, _) => EndInterstitial();
        iv.OnAdClicked += (_, _) => MainController.StaMgr.ReportAdClick(InterstitialType);
        iv.OnAdRevenuePaid += (_, info) => ReportRevenue(InterstitialType, info);

        var rv = Sdk.Rewarded;
        rv.OnAdLoaded += (_, _) => retryAttemptR = 0;
        rv.OnAdLoadFailed += OnRewardedLoadFailed;
        rv.OnAdDisplayed += (_, _) => MainController.StaMgr.ReportAdImpression(RewardedVideoType);
        // A video that could not play grants nothing; its caller simply never hears back.
        rv.OnAdDisplayFailed += (_, _, _) => LoadRewarded();
        rv.OnAdClicked += (_, _) => MainController.StaMgr.ReportAdClick(RewardedVideoType);
        rv.OnAdHidden += (_, _) => LoadRewarded();
        rv.OnAdReceivedReward += (_, _, _) => GrantReward();
        rv.OnAdRevenuePaid += (_, info) => ReportRevenue(RewardedVideoType, info);

        Sdk.Banner.OnAdClicked += (_, _) => MainController.StaMgr.ReportAdClick(BannerType);
        Sdk.Banner.OnAdRevenuePaid += (_, info) => ReportRevenue(BannerType, info);

        LoadInterstitial();
        LoadRewarded();

        if (GameSet.ISTestMode && GameSet.IsOpenMaxDebugMode) Sdk.ShowMediationDebugger();
    }

    public void LoadInterstitial() => Sdk.LoadInterstitial(maxIVID);

    public void LoadRewarded() => Sdk.LoadRewardedAd(maxRVID);

    public bool IsRewardedReady() => Sdk.IsRewardedAdReady(maxRVID);

    public bool IsInterstitialReady() => Sdk.IsInterstitialReady(maxIVID);

    /// <summary>Shows the rewarded video; <paramref name="callBack"/> runs when the reward was earned.</summary>
    public void ShowRewardedVideo(Action? callBack)
    {
        IsRvBack = true;
        rvCallBack = callBack;
        Sdk.ShowRewardedAd(maxRVID);
        MainController.StaMgr.ReportAdInventory(RewardedVideoType);
    }

    /// <summary>Shows the interstitial; <paramref name="callBack"/> runs when it closed or could not be shown.</summary>
    public void ShowInterstitial(Action? callBack)
    {
        ivCallBack = callBack;
        Sdk.ShowInterstitial(maxIVID);
        MainController.StaMgr.ReportAdInventory(InterstitialType);
    }

    public void ShowBanner()
    {
        Sdk.ShowBanner(maxBanner);
        Sdk.CreateBanner(maxBanner, AdBannerPosition.BottomCenter);
    }

    public void HideBanner() => Sdk.HideBanner(maxBanner);

    /// <summary>Waits <paramref name="delayTime"/> seconds across frames, then loads the interstitial.</summary>
    public IEnumerator<Wait> DelayLoadInterstitialAdAsync(float delayTime)
    {
        yield return Wait.Seconds(delayTime);
        LoadInterstitial();
    }

    /// <summary>Waits <paramref name="time"/> seconds across frames, then loads the rewarded video.</summary>
    public IEnumerator<Wait> DelayLoadRewardedAdAsync(float time)
    {
        yield return Wait.Seconds(time);
        LoadRewarded();
    }

    private void OnInterstitialLoadFailed(string adUnitId, AdErrorInfo error)
    {
        retryAttemptI++;
        var delay = RetryDelaySeconds(retryAttemptI);
        LogUtil.Log($"AdManager: interstitial load failed ({error}); retry {retryAttemptI} in {delay:0} s");
        AdRoutineHost.Run(Stage, DelayLoadInterstitialAdAsync(delay), "the interstitial retry");
    }

    private void OnRewardedLoadFailed(string adUnitId, AdErrorInfo error)
    {
        retryAttemptR++;
        var delay = RetryDelaySeconds(retryAttemptR);
        LogUtil.Log($"AdManager: rewarded load failed ({error}); retry {retryAttemptR} in {delay:0} s");
        AdRoutineHost.Run(Stage, DelayLoadRewardedAdAsync(delay), "the rewarded retry");
    }

    private void GrantReward()
    {
        var callBack = rvCallBack;
        rvCallBack = null;
        callBack?.Invoke();
    }

    private void EndInterstitial()
    {
        var callBack = ivCallBack;
        ivCallBack = null;
        callBack?.Invoke();
        LoadInterstitial();
    }

    private static string UnitOrHouse(string? configured, string format, string house)
    {
        if (!string.IsNullOrWhiteSpace(configured)) return configured;
        // The desktop build ships without vendor ids on purpose; the house stand-ins are the normal case.
        LogUtil.Log($"AdManager: the app configuration names no {format} ad unit; the house unit '{house}' is used");
        return house;
    }

    private static void ReportRevenue(string type, AdInfo info) =>
        MainController.StaMgr.ReportAdRevenue(type, info.NetworkName, info.NetworkPlacement, info.Revenue, info.AdUnitIdentifier);
}

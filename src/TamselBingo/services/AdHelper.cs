using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.UI;

namespace TamselBingo.Services;

/// <summary>
/// The ad gate screens call: interstitial pacing, the short wait behind the loading mask
/// when no rewarded video is ready, the interstitial fallback, the count of watched videos,
/// and the test panel's simulated ads.
/// </summary>
public static class AdHelper
{
    /// <summary>Seconds the gate waits behind the mask for a rewarded video.</summary>
    public const float RewardedWaitSeconds = 3f;

    /// <summary>Whole seconds that must have passed since the last interstitial before another may show.</summary>
    public const int InterstitialPacingSeconds = 14;

    /// <summary>When the last interstitial ended; the first of a run is never held back by it.</summary>
    public static DateTime lastPlayIVTime
    {
        get => MainController.Services.LastInterstitialTime;
        set => MainController.Services.LastInterstitialTime = value;
    }

    /// <summary>True when the test panel simulates ads: its test mode and ad test mode are both on.</summary>
    public static bool ISRealTestAD => GameSet.ISTestMode && GameSet.ISADTestMode;

    private static AdManager AdMgr => MainController.AdMgr;

    /// <summary>This gate for the ad offers.</summary>
    public static IAdGate Gate { get; } = new HelperGate();

    /// <summary>Screens show their watch-an-ad icons while this holds.</summary>
    public static bool IsAdEnabled() => true;

    /// <summary>
    /// Shows a rewarded video for placement <paramref name="des"/>. <paramref name="rewardedCallback"/>
    /// runs once the reward is earned; <paramref name="failThreeTimeCallback"/> when no ad at all could be shown.
    /// </summary>
    public static void PlayRewardedAd(Action? rewardedCallback, string des, Action? failThreeTimeCallback)
    {
        des ??= "";
        if (ISRealTestAD)
        {
            LogUtil.Log("TestRV" + des);
            MainController.DataMgr.CountAdWatched();
            rewardedCallback?.Invoke();
            return;
        }
        if (AdMgr.IsRewardedReady())
        {
            AdMgr.ShowRewardedVideo(() =>
            {
                MainController.DataMgr.CountAdWatched();
                rewardedCallback?.Invoke();
            });
            MainController.StaMgr.ReportAdRequest(true, des, true);
            return;
        }
        MainController.StaMgr.ReportAdRequest(true, des, false);
        if (!AdRoutineHost.Run(AdMgr.Stage, CheckAdAsync(rewardedCallback, des, failThreeTimeCallback), "the wait for a rewarded video"))
        {
            // Nothing steps frames, so there is nothing to wait for: decide at once.
            ChooseAfterWait(rewardedCallback, des, failThreeTimeCallback);
        }
    }

    /// <summary>
    /// The wait behind the ad mask: up to three seconds of frame time for a rewarded video,
    /// then that video, else an interstitial that still grants the reward, else the failure callback.
    /// </summary>
    public static IEnumerator<Wait> CheckAdAsync(Action? rewardedCallback, string des, Action? failThreeTimeCallback)
    {
        MainController.UIMgr.OpenView(Views.ADMask);
        var t = 0f;
        while (t < RewardedWaitSeconds && !AdMgr.IsRewardedReady())
        {
            t += AdMgr.Stage?.Clock.DeltaTime ?? RewardedWaitSeconds;
            yield return Wait.EndOfFrame;
        }
        // The mask gives up by itself on its fourth tick, the same third second; closing it
        // again would only be refused and logged, so it is closed only while still up.
        var ui = MainController.UIMgr;
        if (ui.LoadedViews.TryGetValue(nameof(UI_ADMask), out var mask) && ui.IsInStack(mask)) ui.HideView(mask, null, false);
        ChooseAfterWait(rewardedCallback, des, failThreeTimeCallback);
    }

    /// <summary>
    /// Shows an interstitial for placement <paramref name="des"/> when pacing allows. <paramref name="ivCallback"/>
    /// runs after it ended, or at once when pacing holds the ad back; <paramref name="failCallback"/> runs instead
    /// when pacing allowed an ad but none was ready.
    /// </summary>
    public static void PlayInterstitialAd(Action? ivCallback, string des, Action? failCallback)
    {
        des ??= "";
        if (ISRealTestAD)
        {
            LogUtil.Log("TestIV" + des);
            lastPlayIVTime = MainController.Clock.Now;
            ivCallback?.Invoke();
            return;
        }
        var playGameTimes = MainController.HasUserData ? MainController.UserData.PlayGameTimes : 0;
        var sinceLast = Math.Ceiling((MainController.Clock.Now - lastPlayIVTime).TotalSeconds);
        if (playGameTimes > 1 && sinceLast > InterstitialPacingSeconds)
        {
            if (AdMgr.IsInterstitialReady())
            {
                AdMgr.ShowInterstitial(() =>
                {
                    ivCallback?.Invoke();
                    lastPlayIVTime = MainController.Clock.Now;
                });
                MainController.StaMgr.ReportAdRequest(false, des, true);
            }
            else
            {
                failCallback?.Invoke();
                MainController.StaMgr.ReportAdRequest(false, des, false);
            }
            return;
        }
        ivCallback?.Invoke();
    }

    /// <summary>The same gate with the placement first, as the return-from-background call reads.</summary>
    public static void PlayInterstitialAd(string des, Action? ivCallback, Action? failCallback) =>
        PlayInterstitialAd(ivCallback, des, failCallback);

    public static void ShowBannerAd() => AdMgr.ShowBanner();

    public static void HideBannerAd() => AdMgr.HideBanner();

    private static void ChooseAfterWait(Action? rewardedCallback, string des, Action? failThreeTimeCallback)
    {
        if (AdMgr.IsRewardedReady())
        {
            PlayRewardedAd(rewardedCallback, des, failThreeTimeCallback);
        }
        else if (AdMgr.IsInterstitialReady())
        {
            // The fallback still grants the reward, but is not a watched video and leaves the pacing alone.
            AdMgr.ShowInterstitial(() => rewardedCallback?.Invoke());
            MainController.StaMgr.ReportAdRequest(false, des, true);
        }
        else
        {
            MainController.StaMgr.ReportAdRequest(false, des, false);
            failThreeTimeCallback?.Invoke();
        }
    }

    private sealed class HelperGate : IAdGate
    {
        public void PlayRewardedAd(Action rewarded, string placement, Action? failed) => AdHelper.PlayRewardedAd(rewarded, placement, failed);

        public void PlayInterstitialAd(Action done, string placement, Action? failed) => AdHelper.PlayInterstitialAd(done, placement, failed);
    }
}

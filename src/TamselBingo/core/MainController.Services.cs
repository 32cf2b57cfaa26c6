using System.Reflection;
using TamselBingo.Lobby;
using TamselBingo.Services;
using TamselBingo.Services.Sdk;
using TamselBingo.UI;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    /// <summary>The Pack B switch.</summary>
    public static PackBManager PackBMgr => Services.PackB;

    /// <summary>The encrypted app configuration.</summary>
    public static AppConfig AppCfg => Services.AppConfig;

    /// <summary>Push notifications.</summary>
    public static PushManager PushMgr => Services.Push;

    /// <summary>The store review stand-in.</summary>
    public static ReviewHelper ReviewMgr => Services.Review;

    /// <summary>The advertising id.</summary>
    public static DeviceIdHelper DeviceIdMgr => Services.DeviceId;

    /// <summary>The event bus every screen and model meets on.</summary>
    public static EventCenter Events => Services.Events;

    /// <summary>Repeating timers on the frame clock.</summary>
    public static TimerManager Timers => Services.Timers;

    /// <summary>Toast texts above every layer.</summary>
    public static TipsManager TipsMgr => Services.Tips;

    /// <summary>The Pack B variant of this run (frozen once loading finished).</summary>
    public static bool IsPackB => PackBMgr.IsPackB;

    /// <summary>The app's version string: the host's, else this assembly's.</summary>
    public static string AppVersion =>
        CurStage?.Backends.Platform.AppVersion is { Length: > 0 } fromHost
            ? fromHost
            : typeof(MainController).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    /// <summary>Start-up step after statistics: applies a host --pack-b request and asks the A/B server.</summary>
    public static void InitPackB() => PackBMgr.Init();

    /// <summary>Start-up step after the ad service: starts push with the configured app id.</summary>
    public static void InitPush() => PushMgr.InitPush(AppCfg.basic.oneSignalAppID);

    /// <summary>The host's --pack-b switch; call before start-up. It sticks, like a server's yes.</summary>
    public static void SetPackBFromHost(bool packB) => PackBManager.HostWantsPackB = packB;

    /// <summary>
    /// The host's --attribution (organic|non-organic; null reads TAMSEL_ATTRIBUTION): what the
    /// attribution stand-in reports for this install. Call before start-up.
    /// </summary>
    public static void SetAttributionFromHost(string? setting) =>
        AttributionSdk.ConversionStatus = PackBManager.AttributionStatusOf(setting);

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public static void PostToMainThread(Action work) => Services.MainThreadQueue.Enqueue(work);

    /// <summary>
    /// Runs the work other threads queued, once per frame from the controller's frame step.
    /// Only what was queued before the call runs, so work that queues more cannot stall a frame.
    /// </summary>
    public static void PumpMainThread()
    {
        var queue = Services.MainThreadQueue;
        for (var n = queue.Count; n > 0 && queue.TryDequeue(out var work); n--)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                LogUtil.LogError($"main-thread work failed: {e}");
            }
        }
    }

    /// <summary>Hands a URL to the desktop's opener; without a running host it is only logged.</summary>
    public static void OpenUrl(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            LogUtil.LogWarning("OpenUrl: no URL given; nothing opened");
            return;
        }
        // The query of a mail link carries the player's diagnostics; the log needs only where it goes.
        var shown = url.IndexOf('?', StringComparison.Ordinal) is var q and >= 0 ? url[..q] + "?…" : url;
        if (CurStage?.Backends.Platform is not { } platform)
        {
            LogUtil.LogWarning($"OpenUrl {shown}: no platform to open it with");
            return;
        }
        LogUtil.Log($"OpenUrl {shown}");
        platform.OpenUrl(url);
    }

    /// <summary>Opens the support mail, pre-filled with this player's diagnostics.</summary>
    public static void ContactMail() => Lobby.ContactMail.Open();
}

using TamselBingo.Core;

namespace TamselBingo.Services;

/// <summary>
/// The desktop stand-in for the push-notification SDK: it records the app id it was started
/// with, logs each step a phone would take, and hands opened notifications to listeners.
/// </summary>
public sealed class PushManager
{
    private readonly List<string> openedNotifications = [];

    /// <summary>The app id push was started with; empty before <see cref="InitPush"/> or when none is configured.</summary>
    public string AppId { get; private set; } = "";

    public bool IsInitialized { get; private set; }

    /// <summary>True once the player was asked for notification permission (the answer is not used).</summary>
    public bool PermissionAsked { get; private set; }

    /// <summary>The payloads of opened notifications, oldest first.</summary>
    public IReadOnlyList<string> OpenedNotifications => openedNotifications;

    /// <summary>Raised on the main thread for every opened notification, with its payload.</summary>
    public event Action<string>? NotificationOpened;

    /// <summary>Starts push with the configured app id; a second call only logs.</summary>
    public void InitPush(string oneSigalAppID)
    {
        if (IsInitialized)
        {
            LogUtil.LogWarning("push is already started; the second start is ignored");
            return;
        }
        AppId = oneSigalAppID ?? "";
        if (AppId.Length == 0) LogUtil.Log("push starts without an app id (none in the app configuration)");
        // No automatic permission prompt and no in-app launch URLs; foreground notifications show as system ones.
        LogUtil.Log($"push started with app id \"{AppId}\": auto prompt off, in-app launch URLs off, foreground display as notification");
        IsInitialized = true;
        PermissionAsked = true;
        LogUtil.Log("push permission asked");
    }

    /// <summary>The SDK's notification-opened callback; the desktop host and tests call it.</summary>
    public void OnNotificationOpened(string payload)
    {
        payload ??= "";
        LogUtil.Log("push notification opened: " + payload);
        openedNotifications.Add(payload);
        NotificationOpened?.Invoke(payload);
    }
}

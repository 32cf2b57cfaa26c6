using TamselBingo.Core;
using TamselBingo.Data;

namespace TamselBingo.Services;

/// <summary>
/// The advertising id. The desktop has none, so this stand-in makes a random one once per
/// install and keeps it in the store; with tracking off there is no id at all.
/// </summary>
public sealed class DeviceIdHelper
{
    public const string SaveKey = "DeviceId_AdvertisingId";

    /// <summary>Environment variable that turns ad tracking off with "0", "off", "false" or "no".</summary>
    public const string TrackingVariable = "TAMSEL_AD_TRACKING";

    private string adid = "";
    private bool requestPending;

    /// <summary>Whether the player allows ad tracking; the host may set it, otherwise <see cref="TrackingVariable"/> decides.</summary>
    public static bool? TrackingEnabledSetting
    {
        get => MainController.Services.TrackingEnabledSetting;
        set => MainController.Services.TrackingEnabledSetting = value;
    }

    public static bool TrackingEnabled => TrackingEnabledSetting ?? !IsOff(Environment.GetEnvironmentVariable(TrackingVariable));

    /// <summary>The id held so far. While it is empty a read asks for it, and the answer lands on a later frame.</summary>
    public string ADID
    {
        get
        {
            if (adid.Length == 0) RequestAdId();
            return adid;
        }
    }

    /// <summary>Asks the platform for the id; the answer is applied on the main thread at the next pump.</summary>
    public void RequestAdId()
    {
        if (requestPending) return;
        requestPending = true;
        var tracking = TrackingEnabled;
        MainController.PostToMainThread(() => OnAdIdAnswer(tracking ? InstallId() : "", tracking, tracking ? "" : "ad tracking is off"));
    }

    private void OnAdIdAnswer(string id, bool trackingEnabled, string error)
    {
        requestPending = false;
        if (!GameServices.IsCurrent(this)) return;
        if (trackingEnabled) adid = id;
        else LogUtil.Log("advertising id: " + error);
    }

    // The system GUID source (crypto randomness), not the seeded draws: the id must differ between installs even under --seed.
    private static string InstallId()
    {
        var stored = PrefsUtil.GetString(SaveKey);
        if (Guid.TryParse(stored, out _)) return stored;
        if (stored.Length > 0) LogUtil.LogWarning($"stored advertising id \"{stored}\" is no id; a new one is made");
        var id = Guid.NewGuid().ToString("D");
        PrefsUtil.SetString(SaveKey, id);
        PrefsUtil.Save();
        return id;
    }

    private static bool IsOff(string? value) =>
        value?.Trim().ToLowerInvariant() is "0" or "off" or "false" or "no";
}

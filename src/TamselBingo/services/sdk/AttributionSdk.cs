using TamselBingo.Core;

namespace TamselBingo.Services.Sdk;

/// <summary>What the install-attribution service tells its listener, on the main thread.</summary>
public interface IAttributionConversionListener
{
    void OnConversionDataSuccess(IReadOnlyDictionary<string, object?> conversionData);

    void OnConversionDataFail(string error);

    void OnAppOpenAttribution(IReadOnlyDictionary<string, string> attributionData);

    void OnAppOpenAttributionFailure(string error);
}

/// <summary>
/// Desktop stand-in for the install-attribution service: in-app events go out as "attribution"
/// lines of events.jsonl, and the install's conversion data comes from
/// <see cref="ConversionStatus"/> (organic unless the host says otherwise), delivered on the
/// next frame as the real service delivers it later.
/// </summary>
public sealed class AttributionSdk
{
    public const string Service = "attribution";

    public const string Organic = "Organic";

    /// <summary>
    /// The "af_status" the stand-in reports for this install ("Organic", "Non-organic"); null or
    /// empty makes the conversion request fail. A host setting; the default is organic.
    /// </summary>
    public static string? ConversionStatus
    {
        get => MainController.Services.AttributionStatus;
        set => MainController.Services.AttributionStatus = value;
    }

    private IAttributionConversionListener? listener;

    public bool IsDebugLog { get; private set; } = true;

    public bool IsInitialized { get; private set; }

    public bool IsStarted { get; private set; }

    public string AppId { get; private set; } = "";

    /// <summary>True when a developer key was given; the key itself is never logged.</summary>
    public bool HasDevKey { get; private set; }

    public void SetDebugLog(bool on) => IsDebugLog = on;

    public void InitSdk(string? devKey, string? appId, IAttributionConversionListener? conversionListener)
    {
        HasDevKey = !string.IsNullOrEmpty(devKey);
        AppId = appId ?? "";
        listener = conversionListener;
        IsInitialized = true;
        if (!HasDevKey) LogUtil.Log("attribution: no developer key is configured; events are still recorded locally");
    }

    /// <summary>Starts the service; the conversion data follows on the next frame.</summary>
    public void StartSdk()
    {
        if (!IsInitialized)
        {
            LogUtil.LogWarning("attribution: started before it was initialised; starting without a key or listener");
            InitSdk(null, null, null);
        }
        if (IsStarted) return;
        IsStarted = true;
        LogUtil.Log("attribution: started");
        var status = ConversionStatus;
        MainController.PostToMainThread(() => DeliverConversion(status));
    }

    /// <summary>Sends a named in-app event with its values.</summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? values)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            LogUtil.LogWarning("attribution: an event without a name was not sent");
            return;
        }
        MainController.Services.EventLog.Append(Service, eventName, values?.Select(kv => new KeyValuePair<string, object?>(kv.Key, kv.Value)));
        MainController.Services.EventLog.Flush();
    }

    private void DeliverConversion(string? status)
    {
        // A fresh world in between has its own service and listener.
        if (!GameServices.IsCurrent(this) || listener is null) return;
        if (string.IsNullOrEmpty(status))
        {
            listener.OnConversionDataFail("no conversion data for this install");
            return;
        }
        listener.OnConversionDataSuccess(new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["af_status"] = status,
            ["is_first_launch"] = true,
        });
    }
}

using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Services.Sdk;

namespace TamselBingo.Services;

/// <summary>
/// Lives on the controller's node for the whole run: starts the install-attribution service
/// with the configured developer key and hands the install's conversion result to the Pack B
/// switch.
/// </summary>
public sealed class AttributionManager : Component, IAttributionConversionListener
{
    protected override void Awake() => StartAttribution(MainController.AppCfg.appsflyer.DevKey);

    /// <summary>Debug logging off, then initialise with <paramref name="devKey"/>, an empty app id and this listener, then start.</summary>
    public void StartAttribution(string devKey)
    {
        var sdk = MainController.Services.Attribution;
        sdk.SetDebugLog(false);
        sdk.InitSdk(devKey, "", this);
        sdk.StartSdk();
    }

    public void OnConversionDataSuccess(IReadOnlyDictionary<string, object?> conversionData)
    {
        var status = conversionData.TryGetValue("af_status", out var value) ? value?.ToString() : null;
        MainController.PackBMgr.OnConversionData(status);
    }

    public void OnConversionDataFail(string error) => LogUtil.Log("onConversionDataFail: " + error);

    public void OnAppOpenAttribution(IReadOnlyDictionary<string, string> attributionData) =>
        LogUtil.Log("onAppOpenAttribution: " + string.Join(", ", attributionData.Select(kv => kv.Key + "=" + kv.Value)));

    public void OnAppOpenAttributionFailure(string error) => LogUtil.Log("onAppOpenAttributionFailure: " + error);
}

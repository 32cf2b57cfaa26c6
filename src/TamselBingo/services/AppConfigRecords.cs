namespace TamselBingo.Services;

/// <summary>The top-level texts of the app configuration; every one is empty when the file did not give it.</summary>
public sealed record Basic
{
    public string version { get; init; } = "";
    public string bIName { get; init; } = "";
    public string platform { get; init; } = "";
    public string gameName { get; init; } = "";
    public string sroteID { get; init; } = "";
    public string packageName { get; init; } = "";
    public string inviteName { get; init; } = "";
    public string email { get; init; } = "";
    public string oneSignalAppID { get; init; } = "";

    /// <summary>Kept for the attribution SDK's own use; the file never fills it.</summary>
    public string adjustAttribute { get; init; } = "";
    public string moneyAttribute { get; init; } = "";

    /// <summary>The A/B request URL as a composite format: {0} bi name, {1} app version, {2} platform.</summary>
    public string abTestServer { get; init; } = "";
    public string friendServer { get; init; } = "";
}

/// <summary>The "ironsrc" section.</summary>
public sealed record IronsrcLib
{
    /// <summary>True when the section is present in the file.</summary>
    public bool Vaild { get; init; }
    public string AppID { get; init; } = "";
}

/// <summary>The "data_eye" section.</summary>
public sealed record DataEyeLib
{
    public bool Vaild { get; init; }
    public string AppID { get; init; } = "";
    public string ServerUrl { get; init; } = "";
    public IReadOnlyDictionary<string, string> events { get; init; } = new Dictionary<string, string>();
}

/// <summary>The "adjust" section.</summary>
public sealed record AdjustLib
{
    public bool Vaild { get; init; }
    public string AppID { get; init; } = "";
    public IReadOnlyDictionary<string, string> events { get; init; } = new Dictionary<string, string>();
}

/// <summary>The "facebook" section.</summary>
public sealed record FacebookLib
{
    public bool Vaild { get; init; }
    public string AppID { get; init; } = "";
}

/// <summary>The "appsflyer" section: the install-attribution key.</summary>
public sealed record AppsflyerLib
{
    public bool Vaild { get; init; }
    public string DevKey { get; init; } = "";
}

/// <summary>The "admob" section.</summary>
public sealed record AdmobLib
{
    public bool Vaild { get; init; }
    public string AppID { get; init; } = "";
}

/// <summary>The "max" section: the ad-mediation key and unit ids the ad service starts with.</summary>
public sealed record MaxLib
{
    public bool Vaild { get; init; }
    public string SdkKey { get; init; } = "";
    public string InterstitialAdUnitId { get; init; } = "";
    public string RewardedAdUnitId { get; init; } = "";
    public string BannerAdUnitId { get; init; } = "";
}

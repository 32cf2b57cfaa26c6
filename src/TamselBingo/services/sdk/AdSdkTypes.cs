using System.Globalization;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Services.Sdk;

/// <summary>The knobs of the stand-in network: how long a load takes, how often it fills, how often a show fails.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>Seconds from a load request to its answer.</summary>
    public float LoadDelaySeconds { get; init; } = 1.5f;

    /// <summary>Share of loads that come back with an ad (0 to 1).</summary>
    public double FillRate { get; init; } = 0.95;

    /// <summary>Fill rate of rewarded videos when it differs from <see cref="FillRate"/>.</summary>
    public double? RewardedFillRate { get; init; }

    /// <summary>Fill rate of interstitials when it differs from <see cref="FillRate"/>.</summary>
    public double? InterstitialFillRate { get; init; }

    /// <summary>Share of shows that fail to play (0 to 1).</summary>
    public double DisplayFailRate { get; init; }

    /// <summary>Share of failed loads that are network errors rather than an empty answer.</summary>
    public double NetworkErrorShare { get; init; }

    /// <summary>Seconds from initialisation to the initialised notification.</summary>
    public float InitDelaySeconds { get; init; } = 0.3f;

    /// <summary>Seconds a rewarded house ad counts down before its reward and close button.</summary>
    public float RewardedSeconds { get; init; } = HouseAdView.RewardedSeconds;

    /// <summary>Seconds before an interstitial house ad can be closed.</summary>
    public float InterstitialCloseSeconds { get; init; } = HouseAdView.InterstitialCloseSeconds;

    /// <summary>How long a quick ad stays before its reward or close button: not quite nothing, so it still takes a frame.</summary>
    public const float QuickSeconds = 0.05f;

    /// <summary>
    /// The same network, but ads load and play without their waits: a watched video counts
    /// and pays as before yet costs no game time. A simulation's stand-in; fills and failures
    /// stay as they were.
    /// </summary>
    public AdNetworkSettings Quick() => this with
    {
        LoadDelaySeconds = 0, InitDelaySeconds = 0, RewardedSeconds = QuickSeconds, InterstitialCloseSeconds = QuickSeconds,
    };

    /// <summary>The fill rate of one format (<see cref="AdSdk.RewardedFormat"/>, <see cref="AdSdk.InterstitialFormat"/>, …).</summary>
    public double FillRateOf(string format) => format switch
    {
        AdSdk.RewardedFormat => RewardedFillRate ?? FillRate,
        AdSdk.InterstitialFormat => InterstitialFillRate ?? FillRate,
        _ => FillRate,
    };

    public static AdNetworkSettings Normal { get; } = new();

    public static AdNetworkSettings None { get; } = new() { LoadDelaySeconds = 1f, FillRate = 0 };

    public static AdNetworkSettings Flaky { get; } = new() { LoadDelaySeconds = 3f, FillRate = 0.5, DisplayFailRate = 0.25, NetworkErrorShare = 0.5 };

    /// <summary>The settings of --ads normal (quick loads that nearly always fill), none (nothing ever fills) or flaky (slow, half empty, some shows fail).</summary>
    public static AdNetworkSettings For(AdMode mode) => mode switch
    {
        AdMode.None => None,
        AdMode.Flaky => Flaky,
        _ => Normal,
    };

    /// <summary>Reads "normal", "none" or "flaky" (any case); anything else is null.</summary>
    public static AdMode? ParseMode(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "normal" => AdMode.Normal,
        "none" => AdMode.None,
        "flaky" => AdMode.Flaky,
        _ => null,
    };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"load {LoadDelaySeconds}s, fill {FillRate:P0}, display failures {DisplayFailRate:P0}");
}

/// <summary>What the network tells about one ad: where it came from and what it paid.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string NetworkPlacement, string Placement, double Revenue);

/// <summary>Why a load or a show failed.</summary>
public sealed record AdErrorInfo(int Code, string Message)
{
    public const int NoFillCode = 204;
    public const int NetworkErrorCode = -1009;
    public const int NotInitializedCode = -5601;
    public const int NotReadyCode = -24;
    public const int DisplayFailedCode = -23;
    public const int InvalidAdUnitCode = -5603;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Code} {Message}");
}

/// <summary>The reward a rewarded ad grants; the game gives its own, so this is informative.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>The notifications of one ad format, as a mediation SDK delivers them (on the main thread).</summary>
public sealed class AdFormatEvents
{
    public AdFormatEvents(string format) => Format = format;

    public string Format { get; }

    public event Action<string, AdInfo>? OnAdLoaded;
    public event Action<string, AdErrorInfo>? OnAdLoadFailed;
    public event Action<string, AdInfo>? OnAdDisplayed;
    public event Action<string, AdErrorInfo, AdInfo>? OnAdDisplayFailed;
    public event Action<string, AdInfo>? OnAdClicked;
    public event Action<string, AdInfo>? OnAdHidden;
    public event Action<string, AdReward, AdInfo>? OnAdReceivedReward;
    public event Action<string, AdInfo>? OnAdRevenuePaid;

    internal void Loaded(string unit, AdInfo info) => OnAdLoaded?.Invoke(unit, info);
    internal void LoadFailed(string unit, AdErrorInfo error) => OnAdLoadFailed?.Invoke(unit, error);
    internal void Displayed(string unit, AdInfo info) => OnAdDisplayed?.Invoke(unit, info);
    internal void DisplayFailed(string unit, AdErrorInfo error, AdInfo info) => OnAdDisplayFailed?.Invoke(unit, error, info);
    internal void Clicked(string unit, AdInfo info) => OnAdClicked?.Invoke(unit, info);
    internal void Hidden(string unit, AdInfo info) => OnAdHidden?.Invoke(unit, info);
    internal void ReceivedReward(string unit, AdReward reward, AdInfo info) => OnAdReceivedReward?.Invoke(unit, reward, info);
    internal void RevenuePaid(string unit, AdInfo info) => OnAdRevenuePaid?.Invoke(unit, info);
}

/// <summary>Where a banner sits.</summary>
public enum AdBannerPosition
{
    BottomCenter,
    TopCenter,
}

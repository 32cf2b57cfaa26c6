namespace TamselBingo.Engine.Hosting;

/// <summary>How the ad stand-in behaves: fills normally, never fills, or fails now and then.</summary>
public enum AdMode { Normal, None, Flaky }

/// <summary>The attribution the stand-in reports for this install.</summary>
public enum AttributionMode { Organic, NonOrganic }

/// <summary>
/// What the command line asked of this run, handed to the app before it starts.
/// Null means "not given": the app keeps its own default.
/// </summary>
public sealed record HostOptions
{
    /// <summary>Where saves, logs and events live; null uses the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>A language code such as "fr" or "hi" that overrides the system language.</summary>
    public string? Language { get; init; }

    /// <summary>Fixes every draw of the run.</summary>
    public int? Seed { get; init; }

    /// <summary>A bot plays as a diligent player and reports each finished game.</summary>
    public bool Autoplay { get; init; }

    /// <summary>How many games the bot plays before quitting; null plays on.</summary>
    public int? Games { get; init; }

    public AdMode Ads { get; init; } = AdMode.Normal;

    /// <summary>Ads load and play without their waits (a simulation's stand-in); whether they fill is still <see cref="Ads"/>'s.</summary>
    public bool QuickAds { get; init; }
    public AttributionMode Attribution { get; init; } = AttributionMode.Organic;

    /// <summary>Forces the cash-out features on, as if the remote switch said so.</summary>
    public bool PackB { get; init; }

    /// <summary>True when no window is open (--headless).</summary>
    public bool Headless { get; init; }

    public static HostOptions Default { get; } = new();
}

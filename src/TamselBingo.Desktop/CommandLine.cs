using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Desktop;

/// <summary>What one run of the desktop program was asked to do.</summary>
public sealed record DesktopOptions
{
    public HostOptions Host { get; init; } = HostOptions.Default;

    /// <summary>The window's client size; null fits the monitor at 9:16.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>Writes a PNG of the canvas to this file after <see cref="After"/> seconds and exits.</summary>
    public string? Screenshot { get; init; }
    public float After { get; init; } = 1f;

    /// <summary>Runs <see cref="Frames"/> frames without a window.</summary>
    public bool Headless { get; init; }
    public int Frames { get; init; } = 60;

    public bool Gallery { get; init; }

    /// <summary>Plays this sound file on the sound device and exits: a check that sound comes out.</summary>
    public string? SoundCheck { get; init; }

    /// <summary>With <see cref="SoundCheck"/>: stream the file as music for this many seconds instead.</summary>
    public float? AsMusic { get; init; }

    /// <summary>Measures this many frames of an empty window and of the gallery, then prints the figures.</summary>
    public int? Measure { get; init; }

    /// <summary>Set when the parser already answered (help, version): exit with this code.</summary>
    public int? ExitCode { get; init; }
}

/// <summary>
/// Reads the command line. A value that cannot be used is logged and replaced by its
/// default, so a typo never keeps the game from starting.
/// </summary>
public static class CommandLine
{
    public static DesktopOptions Parse(string[] args, TextWriter? helpOutput = null)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, logs and events", HelpName = "DIR" };
        var lang = new Option<string?>("--lang") { Description = "Language code, for example en, fr, hi", HelpName = "CODE" };
        var seed = new Option<string?>("--seed") { Description = "Fixes every random draw", HelpName = "N" };
        var window = new Option<string?>("--window") { Description = "Window size, for example 720x1280", HelpName = "WxH" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the screen and exit", HelpName = "FILE" };
        var after = new Option<string?>("--after") { Description = "Seconds to run before the screenshot (default 1)", HelpName = "SECONDS" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window" };
        var frames = new Option<string?>("--frames") { Description = "Frames to run with --headless (default 60)", HelpName = "N" };
        var gallery = new Option<bool>("--gallery") { Description = "Show the widget gallery instead of the game" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays and prints one line per game" };
        var games = new Option<string?>("--games") { Description = "Games the bot plays before quitting", HelpName = "N" };
        var ads = new Option<string?>("--ads") { Description = "Ad stand-in: normal, none or flaky", HelpName = "MODE" };
        var attribution = new Option<string?>("--attribution") { Description = "Install attribution: organic or non-organic", HelpName = "KIND" };
        var packB = new Option<bool>("--pack-b") { Description = "Offer the cash-out features" };
        var soundCheck = new Option<string?>("--sound-check") { Description = "Play a .wav or .ogg file and exit", HelpName = "FILE", Hidden = true };
        var asMusic = new Option<string?>("--as-music") { Description = "With --sound-check: stream as music for SECONDS", HelpName = "SECONDS", Hidden = true };
        var measure = new Option<string?>("--measure") { Description = "Print frame-time figures over N frames", HelpName = "N", Hidden = true };

        var root = new RootCommand("Tamsel Bingo")
        {
            dataDir, lang, seed, window, screenshot, after, headless, frames, gallery,
            autoplay, games, ads, attribution, packB, soundCheck, asMusic, measure,
        };
        root.TreatUnmatchedTokensAsErrors = true;

        var result = root.Parse(args);
        if (result.Action is not null && result.Errors.Count == 0)
        {
            // Help and version answer on their own and end the run.
            var config = new InvocationConfiguration();
            if (helpOutput is not null) config.Output = helpOutput;
            return new DesktopOptions { ExitCode = result.Invoke(config) };
        }
        foreach (var error in result.Errors)
            Log.Warning($"Command line: {error.Message} (ignored)");

        var host = new HostOptions
        {
            DataDirectory = NullIfBlank(result.GetValue(dataDir)),
            Language = NullIfBlank(result.GetValue(lang)),
            Seed = ParseInt(result.GetValue(seed), "--seed", int.MinValue),
            Autoplay = result.GetValue(autoplay),
            Games = ParseInt(result.GetValue(games), "--games", 1),
            Ads = ParseChoice(result.GetValue(ads), "--ads", AdMode.Normal,
                ("normal", AdMode.Normal), ("none", AdMode.None), ("flaky", AdMode.Flaky)),
            Attribution = ParseChoice(result.GetValue(attribution), "--attribution", AttributionMode.Organic,
                ("organic", AttributionMode.Organic), ("non-organic", AttributionMode.NonOrganic)),
            PackB = result.GetValue(packB),
            Headless = result.GetValue(headless),
        };
        return new DesktopOptions
        {
            Host = host,
            Window = ParseSize(result.GetValue(window)),
            Screenshot = NullIfBlank(result.GetValue(screenshot)),
            After = ParseSeconds(result.GetValue(after), "--after") ?? 1f,
            Headless = host.Headless,
            Frames = ParseInt(result.GetValue(frames), "--frames", 0) ?? 60,
            Gallery = result.GetValue(gallery),
            SoundCheck = NullIfBlank(result.GetValue(soundCheck)),
            AsMusic = ParseSeconds(result.GetValue(asMusic), "--as-music"),
            Measure = ParseInt(result.GetValue(measure), "--measure", 1),
        };
    }

    /// <summary>"720x1280" (or with "X" or "*"); null, with a log line, for anything else.</summary>
    public static (int Width, int Height)? ParseSize(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Trim().Split(['x', 'X', '*']);
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w > 0 && h > 0 && w <= 16384 && h <= 16384)
        {
            if (w < Window.Letterbox.MinWidth || h < Window.Letterbox.MinHeight)
            {
                Log.Warning($"--window {text}: smaller than {Window.Letterbox.MinWidth}x{Window.Letterbox.MinHeight}, using that");
                return (Math.Max(w, Window.Letterbox.MinWidth), Math.Max(h, Window.Letterbox.MinHeight));
            }
            return (w, h);
        }
        Log.Warning($"--window \"{text}\" is not a size like 720x1280; fitting the window to the screen");
        return null;
    }

    private static float? ParseSeconds(string? text, string option)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && float.IsFinite(s)) return s;
        Log.Warning($"{option} \"{text}\" is not a number of seconds; using the default");
        return null;
    }

    private static int? ParseInt(string? text, string option, int min)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min) return n;
        Log.Warning($"{option} \"{text}\" is not a whole number{(min > int.MinValue ? $" of at least {min}" : "")}; ignored");
        return null;
    }

    private static T ParseChoice<T>(string? text, string option, T fallback, params (string Name, T Value)[] choices)
    {
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        foreach (var (name, value) in choices)
            if (string.Equals(name, text.Trim(), StringComparison.OrdinalIgnoreCase)) return value;
        Log.Warning($"{option} \"{text}\" is not one of {string.Join(", ", choices.Select(c => c.Name))}; using {choices.First(c => Equals(c.Value, fallback)).Name}");
        return fallback;
    }

    private static string? NullIfBlank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}

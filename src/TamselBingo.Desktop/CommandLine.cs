using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using TamselBingo.Desktop.Platform;
using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;
using TamselBingo.UI;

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

    /// <summary>True when --after was given: a headless run then ends at that time rather than at its own end.</summary>
    public bool AfterGiven { get; init; }

    /// <summary>Runs <see cref="Frames"/> frames without a window.</summary>
    public bool Headless { get; init; }
    public int Frames { get; init; } = 60;

    public bool Gallery { get; init; }

    /// <summary>Shows raylib's and the game's info lines; warnings and errors always show.</summary>
    public bool Verbose { get; init; }

    /// <summary>Plays this sound file on the sound device and exits: a check that sound comes out.</summary>
    public string? SoundCheck { get; init; }

    /// <summary>With <see cref="SoundCheck"/>: stream the file as music for this many seconds instead.</summary>
    public float? AsMusic { get; init; }

    /// <summary>Measures this many frames of an empty window and of the gallery, then prints the figures.</summary>
    public int? Measure { get; init; }

    /// <summary>Plays a new player's first this many days headless and writes a report.</summary>
    public int? Simulate { get; init; }

    /// <summary>With <see cref="Simulate"/>: the report's folder; null puts it under the data folder.</summary>
    public string? Report { get; init; }

    /// <summary>Set when the parser already answered (help, version, a usage error): exit with this code.</summary>
    public int? ExitCode { get; init; }
}

/// <summary>
/// Reads the command line the way command-line tools do: an unknown option, a missing,
/// repeated or unusable value, or options that do not go together print what is wrong and
/// the usage, and the run ends with exit code 2 before anything starts.
/// </summary>
public static class CommandLine
{
    /// <summary>The exit code of a command line that cannot be run.</summary>
    public const int UsageError = 2;

    public const int DefaultFrames = 60;
    public const float DefaultAfter = 1f;

    /// <summary>The most days one simulation may play: ten years.</summary>
    public const int MaxSimulatedDays = 3650;

    /// <summary>The folder under the data folder where a simulation's report goes unless --report names one.</summary>
    public const string SimulationFolder = "simulation";

    public static DesktopOptions Parse(string[] args, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        var defaultData = DataDirectory.DefaultFor(DataDirectory.CurrentOs, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

        var dataDir = Value("--data-dir", "DIR", $"Folder for saves, logs and events (default: {defaultData})");
        var lang = Value("--lang", "CODE", "Language: en, ja, ko, hi, ru, pt, de, fr, zh-TW or id (default: the system's)");
        var seed = Value("--seed", "N", "Fixes every random draw (default: a new draw each run)");
        var window = Value("--window", "WxH", "Window size, for example 720x1280 (default: the size it had when last closed, else fits the screen at 9:16); with --headless, the screenshot's shape");
        var screenshot = Value("--screenshot", "FILE", "Write a PNG of the screen after --after seconds and exit");
        var after = Value("--after", "SECONDS", $"Seconds to run before the screenshot (default: {DefaultAfter.ToString(CultureInfo.InvariantCulture)})");
        var headless = Flag("--headless", "Run without a window (default: off)");
        var frames = Value("--frames", "N", $"Frames to run with --headless (default: {DefaultFrames})");
        var gallery = Flag("--gallery", "Show the widget gallery instead of the game");
        var autoplay = Flag("--autoplay", "A bot plays and prints one line per finished game");
        var games = Value("--games", "N", "Games the bot plays before quitting (default: until out of cards)");
        var ads = Value("--ads", "MODE", "Ad stand-in: normal, none or flaky (default: normal)");
        var attribution = Value("--attribution", "KIND", "Install attribution: organic or non-organic (default: organic)");
        var packB = Flag("--pack-b", "Offer the cash-out features (default: off)");
        var simulate = Value("--simulate", "DAYS", "Play a new player's first DAYS days headless with the bot and write a report (your own record is not touched)");
        var report = Value("--report", "DIR", $"Folder for the --simulate report (default: {Path.Combine(defaultData, SimulationFolder)})");
        var verbose = Flag("--verbose", "Also print info lines on the terminal, raylib's among them (default: warnings and errors; the log file has all)");
        var soundCheck = Value("--sound-check", "FILE", "Play a .wav or .ogg file and exit", hidden: true);
        var asMusic = Value("--as-music", "SECONDS", "With --sound-check: stream as music for SECONDS", hidden: true);
        var measure = Value("--measure", "N", "Print frame-time figures over N frames", hidden: true);

        var root = new RootCommand("Tamsel Bingo: a single-player bingo game with a reward economy.")
        {
            dataDir, lang, seed, window, screenshot, after, headless, frames, gallery,
            autoplay, games, ads, attribution, packB, simulate, report, verbose, soundCheck, asMusic, measure,
        };
        root.TreatUnmatchedTokensAsErrors = true;

        // "--seed --lang fr" would otherwise take "--lang" as the seed and complain about "fr".
        var names = root.Options.SelectMany(o => o.Aliases.Append(o.Name)).ToHashSet(StringComparer.Ordinal);
        var takesValue = root.Options.Where(o => o.Arity.MaximumNumberOfValues > 0).Select(o => o.Name).ToHashSet(StringComparer.Ordinal);
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (takesValue.Contains(args[i]) && names.Contains(args[i + 1]))
                return Fail(root, errors, [$"{args[i]} needs a value before {args[i + 1]}"]);
        }

        // "@file" would otherwise read arguments out of any file the path names.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0) return Fail(root, errors, result.Errors.Select(e => e.Message));
        if (result.Action is not null)
        {
            // Help and version answer on their own and end the run.
            return new DesktopOptions { ExitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = errors }) };
        }

        var problems = new List<string>();
        bool Given(Option option) => result.GetResult(option) is { Implicit: false };
        string? Text(Option<string?> option)
        {
            if (!Given(option)) return null;
            var text = result.GetValue(option);
            if (string.IsNullOrWhiteSpace(text))
            {
                problems.Add($"{option.Name} needs a value");
                return null;
            }
            return text;
        }

        var host = new HostOptions
        {
            DataDirectory = Text(dataDir),
            Language = ParseLanguage(Text(lang), problems),
            Seed = ParseInt(Text(seed), "--seed", int.MinValue, problems),
            Autoplay = result.GetValue(autoplay),
            Games = ParseInt(Text(games), "--games", 1, problems),
            Ads = ParseChoice(Text(ads), "--ads", AdMode.Normal, problems,
                ("normal", AdMode.Normal), ("none", AdMode.None), ("flaky", AdMode.Flaky)),
            Attribution = ParseChoice(Text(attribution), "--attribution", AttributionMode.Organic, problems,
                ("organic", AttributionMode.Organic), ("non-organic", AttributionMode.NonOrganic)),
            PackB = result.GetValue(packB),
            Headless = result.GetValue(headless),
        };
        var options = new DesktopOptions
        {
            Host = host,
            Window = ParseSize(Text(window), problems),
            Screenshot = Text(screenshot),
            After = ParseSeconds(Text(after), "--after", problems) ?? DefaultAfter,
            AfterGiven = Given(after),
            Headless = host.Headless,
            Frames = ParseInt(Text(frames), "--frames", 1, problems) ?? DefaultFrames,
            Gallery = result.GetValue(gallery),
            Verbose = result.GetValue(verbose),
            SoundCheck = Text(soundCheck),
            AsMusic = ParseSeconds(Text(asMusic), "--as-music", problems),
            Measure = ParseInt(Text(measure), "--measure", 1, problems),
            Simulate = ParseInt(Text(simulate), "--simulate", 1, problems, MaxSimulatedDays),
            Report = Text(report),
        };

        void Needs(Option option, Option other, string why)
        {
            if (Given(option) && !Given(other)) problems.Add($"{option.Name} needs {other.Name}: {why}");
        }
        void Excludes(Option option, Option other, string why)
        {
            if (Given(option) && Given(other)) problems.Add($"{option.Name} and {other.Name} cannot be combined: {why}");
        }
        Needs(frames, headless, "a window runs until it is closed");
        Needs(games, autoplay, "only the bot counts games");
        Needs(after, screenshot, "it says when the screenshot is taken");
        Needs(asMusic, soundCheck, "it says how to play the sound file");
        Needs(report, simulate, "only a simulation writes a report");
        Excludes(frames, autoplay, "the bot ends the run when its games are played");
        // Without a window a size only gives a screenshot its shape.
        if (!Given(screenshot)) Excludes(window, headless, "a headless run opens no window (with --screenshot it gives the picture's shape)");
        Excludes(measure, headless, "the figures are of a real window");
        Excludes(gallery, headless, "the gallery is shown in a window");
        foreach (var other in new Option[] { autoplay, frames, screenshot, window, measure, gallery, soundCheck })
            Excludes(simulate, other, "a simulation plays headless with its own bot and its own player");
        if (problems.Count > 0) return Fail(root, errors, problems);
        return options;
    }

    private static Option<string?> Value(string name, string helpName, string description, bool hidden = false) =>
        new(name) { Description = description, HelpName = helpName, Hidden = hidden, Arity = ArgumentArity.ExactlyOne };

    private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    private static DesktopOptions Fail(RootCommand root, TextWriter errors, IEnumerable<string> problems)
    {
        foreach (var problem in problems) errors.WriteLine($"tamsel-bingo: {problem}");
        errors.WriteLine();
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = errors, Error = errors });
        return new DesktopOptions { ExitCode = UsageError };
    }

    /// <summary>"720x1280" (or with "X" or "*"), grown to the smallest window with a log line; anything else is a problem.</summary>
    public static (int Width, int Height)? ParseSize(string? text, List<string>? problems = null)
    {
        if (text is null) return null;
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
        problems?.Add($"--window \"{text}\" is not a size like 720x1280 (each side 1 to 16384)");
        return null;
    }

    private static string? ParseLanguage(string? text, List<string> problems)
    {
        if (text is null) return null;
        if (LanguageSelection.TryParseLanguageCode(text, out _)) return text.Trim();
        problems.Add($"--lang \"{text}\" is not a language of this game (en, ja, ko, hi, ru, pt, de, fr, zh-TW, id)");
        return null;
    }

    private static float? ParseSeconds(string? text, string option, List<string> problems)
    {
        if (text is null) return null;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s <= 86400 && float.IsFinite(s)) return s;
        problems.Add($"{option} \"{text}\" is not a number of seconds from 0 to 86400");
        return null;
    }

    private static int? ParseInt(string? text, string option, int min, List<string> problems, int max = int.MaxValue)
    {
        if (text is null) return null;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
        var range = max < int.MaxValue ? $" from {min} to {max}" : min > int.MinValue ? $" of at least {min}" : "";
        problems.Add($"{option} \"{text}\" is not a whole number{range}");
        return null;
    }

    private static T ParseChoice<T>(string? text, string option, T fallback, List<string> problems, params (string Name, T Value)[] choices)
    {
        if (text is null) return fallback;
        foreach (var (name, value) in choices)
            if (string.Equals(name, text.Trim(), StringComparison.OrdinalIgnoreCase)) return value;
        problems.Add($"{option} \"{text}\" is not one of {string.Join(", ", choices.Select(c => c.Name))}");
        return fallback;
    }
}

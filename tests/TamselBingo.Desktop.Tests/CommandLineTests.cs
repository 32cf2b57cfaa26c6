/*
 * Pins down how CommandLine.Parse turns an argument list into a run: which options it fills, which
 * combinations it refuses, and what it prints. The tests pass string writers for normal and error
 * output, then read the returned options, the exit code and the captured text. A null ExitCode
 * means the run may start, 0 means the question was answered, and UsageError means the list was
 * refused. Warnings go to the engine log instead, so LogCapture replaces the static sink for one
 * call and puts it back.
 */
using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Desktop.Tests;

/// <summary>
/// Parse can write to the engine log, as the window test shows, so running beside a capture in
/// another class could add a stray line to that capture. Membership in the collection prevents
/// this.
/// </summary>
[Collection(LogCapture.Name)]
public class CommandLineTests
{
    /// <summary>
    /// The seed -7 starts with a dash yet must be read as the value of --seed, and "Flaky" must
    /// match although the error text lists the modes in lower case.
    /// </summary>
    [Fact]
    public void Every_option_reaches_the_run_and_the_app()
    {
        var o = CommandLine.Parse([
            "--data-dir", "/tmp/saves", "--lang", "hi", "--seed", "-7", "--window", "720x1280",
            "--screenshot", "out/shot.png", "--after", "2.5", "--gallery", "--autoplay", "--games", "3",
            "--ads", "Flaky", "--attribution", "non-organic", "--pack-b", "--verbose",
        ]);

        Assert.Null(o.ExitCode);
        // The expected object is a separate instance, so this relies on HostOptions comparing by
        // value. It also proves that settings not listed here kept their defaults.
        Assert.Equal(new HostOptions
        {
            DataDirectory = "/tmp/saves", Language = "hi", Seed = -7, Autoplay = true, Games = 3,
            Ads = AdMode.Flaky, Attribution = AttributionMode.NonOrganic, PackB = true,
        }, o.Host);
        Assert.Equal((720, 1280), o.Window);
        Assert.Equal("out/shot.png", o.Screenshot);
        Assert.Equal(2.5f, o.After);
        // --after has a default, so its value alone cannot tell whether it was typed; this flag
        // can.
        Assert.True(o.AfterGiven);
        Assert.True(o.Gallery);
        Assert.True(o.Verbose);
    }

    [Fact]
    public void A_simulation_takes_its_days_its_report_folder_and_the_install_options()
    {
        var o = CommandLine.Parse(["--simulate", "30", "--report", "out/sim", "--seed", "4", "--pack-b", "--ads", "none"]);

        Assert.Null(o.ExitCode);
        Assert.Equal(30, o.Simulate);
        Assert.Equal("out/sim", o.Report);
        // The install options land in Host, just as in a normal run, while the day count and the
        // report folder stay on the outer options.
        Assert.Equal(new HostOptions { Seed = 4, PackB = true, Ads = AdMode.None }, o.Host);
    }

    [Fact]
    public void Nothing_given_means_the_defaults()
    {
        var o = CommandLine.Parse([]);

        Assert.Null(o.ExitCode);
        Assert.Equal(HostOptions.Default, o.Host);
        Assert.Null(o.Window);
        Assert.Null(o.Screenshot);
        Assert.False(o.Headless);
        Assert.False(o.Verbose);
        Assert.Equal(60, o.Frames);
    }

    /// <summary>
    /// Rows cover unusable values, missing or repeated ones, and options that need or exclude one
    /// another. The --games 0 row adds --autoplay so that only the number is wrong. In "--seed
    /// --lang fr" the second option must not be swallowed as the seed, and the @ argument must be
    /// reported as written, not expanded from a file.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "abc" }, "--seed \"abc\" is not a whole number")]
    [InlineData(new[] { "--window", "720by1280" }, "--window \"720by1280\" is not a size")]
    [InlineData(new[] { "--window", "0x1280" }, "--window \"0x1280\"")]
    [InlineData(new[] { "--ads", "sometimes" }, "--ads \"sometimes\" is not one of normal, none, flaky")]
    [InlineData(new[] { "--autoplay", "--games", "0" }, "--games \"0\" is not a whole number of at least 1")]
    [InlineData(new[] { "--screenshot", "a.png", "--after", "soon" }, "--after \"soon\" is not a number of seconds")]
    [InlineData(new[] { "--lang", "xx" }, "--lang \"xx\" is not a language of this game")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir needs a value")]
    [InlineData(new[] { "--frobnicate" }, "Unrecognized command or argument '--frobnicate'")]
    [InlineData(new[] { "--window" }, "Required argument missing for option: '--window'")]
    [InlineData(new[] { "--seed", "--lang", "fr" }, "--seed needs a value before --lang")]
    [InlineData(new[] { "--headless", "--frames", "1", "--frames", "2" }, "expects a single argument but 2 were provided")]
    [InlineData(new[] { "--frames", "5" }, "--frames needs --headless")]
    [InlineData(new[] { "--headless", "--window", "720x1280" }, "--window and --headless cannot be combined")]
    [InlineData(new[] { "--headless", "--autoplay", "--frames", "5" }, "--frames and --autoplay cannot be combined")]
    [InlineData(new[] { "--after", "2" }, "--after needs --screenshot")]
    [InlineData(new[] { "--games", "2" }, "--games needs --autoplay")]
    [InlineData(new[] { "@/etc/hostname" }, "Unrecognized command or argument '@/etc/hostname'")]
    [InlineData(new[] { "--simulate", "0" }, "--simulate \"0\" is not a whole number from 1 to 3650")]
    [InlineData(new[] { "--report", "out" }, "--report needs --simulate")]
    [InlineData(new[] { "--simulate", "3", "--autoplay" }, "--simulate and --autoplay cannot be combined")]
    [InlineData(new[] { "--simulate", "3", "--screenshot", "a.png" }, "--simulate and --screenshot cannot be combined")]
    public void A_command_line_that_cannot_run_says_what_is_wrong_shows_the_usage_and_exits_2(string[] args, string said)
    {
        var errors = new StringWriter();

        // Normal output gets its own writer, which is not checked: both the reason and the usage
        // text must arrive on the error writer.
        var o = CommandLine.Parse(args, new StringWriter(), errors);

        Assert.Equal(CommandLine.UsageError, o.ExitCode);
        var text = errors.ToString();
        Assert.Contains("tamsel-bingo: ", text, StringComparison.Ordinal);
        Assert.Contains(said, text, StringComparison.Ordinal);
        Assert.Contains("Usage:", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is one whole argument list without an expected result, since some are valid and
    /// others not. Numeric edges include -2147483648, the smallest int, a seed too large for 64
    /// bits, and 1e40, which exceeds the float range.
    /// </summary>
    public static TheoryData<string[]> HostileArguments() => new()
    {
        new string[] { "" },
        new[] { "-" },
        new[] { "--" },
        new[] { "--", "--headless" },
        new[] { "---headless" },
        new[] { "-h", "--bogus" },
        new[] { "--version", "--headless" },
        new[] { "--help", "--help" },
        new[] { "--headless", "--headless" },
        new[] { "--headless=yes" },
        new[] { "--seed=" },
        new[] { "--seed", "99999999999999999999" },
        new[] { "--seed", "-2147483648" },
        new[] { "--after", "NaN" },
        new[] { "--screenshot", "", "--after", "1e40" },
        new[] { "--window", "99999x99999" },
        new[] { "--window", "-5x-5" },
        new[] { "--window", "\u0660\u0667x\u0661\u0662" },
        new[] { "--lang", "\u202ehi" },
        new[] { "--data-dir", "\0" },
        new[] { "--data-dir", new string('d', 100_000) },
        new[] { "--games", "0x10", "--autoplay" },
        new[] { "--ads", "" },
        new[] { "--ads" },
        new[] { "--measure", "-1" },
        new[] { "--as-music", "3" },
        new[] { "--sound-check" },
        new[] { "\"--headless\"" },
        new[] { "--HEADLESS" },
        new[] { "/?" },
        new[] { "--pack-b", "true" },
        Enumerable.Repeat("--verbose", 500).ToArray(),
    };

    [Theory]
    [MemberData(nameof(HostileArguments))]
    public void No_argument_list_crashes_the_parser(string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var o = CommandLine.Parse(args, output, errors);

        // Either a run that can start, or an answer: help or version (0), a usage error (2) with a reason.
        Assert.True(o.ExitCode is null or 0 or CommandLine.UsageError, $"exit {o.ExitCode}");
        // The reason must come first on the error writer, ahead of any usage text, which is
        // stricter than the Contains check used for the known mistakes.
        if (o.ExitCode == CommandLine.UsageError) Assert.StartsWith("tamsel-bingo: ", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_window_below_the_minimum_grows_to_it()
    {
        // A size that is merely too small is raised, here 100x200 to 270x480, and reported by
        // exactly one log line, whereas a zero side such as 0x1280 is a usage error.
        var (o, lines) = LogCapture.Run(() => CommandLine.Parse(["--window", "100x200"]));

        Assert.Equal((270, 480), o.Window);
        Assert.Single(lines);
    }

    [Fact]
    public void Help_answers_with_every_default_and_ends_the_run()
    {
        var help = new StringWriter();

        var o = CommandLine.Parse(["--help"], help);

        Assert.Equal(0, o.ExitCode);
        var text = help.ToString();
        Assert.Contains("--screenshot", text, StringComparison.Ordinal);
        Assert.DoesNotContain("--sound-check", text, StringComparison.Ordinal);
        // The expected folder is computed from the environment of the machine running the test, so
        // no fixed path is assumed.
        var defaultFolder = TamselBingo.Desktop.Platform.DataDirectory.DefaultFor(TamselBingo.Desktop.Platform.DataDirectory.CurrentOs, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        Assert.Contains($"(default: {defaultFolder})", text, StringComparison.Ordinal);
        foreach (var option in new[] { "--lang", "--seed", "--window", "--after", "--frames", "--games", "--ads", "--attribution" })
        {
            // The trailing space keeps a longer option with the same beginning from matching.
            // Single throws unless exactly one line fits, so the default must stand on the same
            // line as the option's name.
            var line = text.Split('\n').Single(l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
            Assert.Contains("(default: ", line, StringComparison.Ordinal);
        }
    }
}

/// <summary>Captures the engine log; tests that swap the global sink share one collection so they never overlap.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCapture
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time; the definition and
    /// the test class share it.
    /// </summary>
    public const string Name = "log capture";

    public static (T Result, List<string> Lines) Run<T>(Func<T> action)
    {
        var lines = new List<string>();
        var previous = Log.Sink;
        Log.Sink = (_, text) => lines.Add(text);
        try
        {
            return (action(), lines);
        }
        finally
        {
            // Runs even when the action throws, so a failed test does not leave later log lines
            // going to its list. Restoring the previous sink also lets captures nest.
            Log.Sink = previous;
        }
    }
}

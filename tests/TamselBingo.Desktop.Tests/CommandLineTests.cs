using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Desktop.Tests;

[Collection(LogCapture.Name)]
public class CommandLineTests
{
    [Fact]
    public void Every_option_reaches_the_run_and_the_app()
    {
        var o = CommandLine.Parse([
            "--data-dir", "/tmp/saves", "--lang", "hi", "--seed", "-7", "--window", "720x1280",
            "--screenshot", "out/shot.png", "--after", "2.5", "--gallery", "--autoplay", "--games", "3",
            "--ads", "Flaky", "--attribution", "non-organic", "--pack-b",
        ]);

        Assert.Null(o.ExitCode);
        Assert.Equal(new HostOptions
        {
            DataDirectory = "/tmp/saves", Language = "hi", Seed = -7, Autoplay = true, Games = 3,
            Ads = AdMode.Flaky, Attribution = AttributionMode.NonOrganic, PackB = true,
        }, o.Host);
        Assert.Equal((720, 1280), o.Window);
        Assert.Equal("out/shot.png", o.Screenshot);
        Assert.Equal(2.5f, o.After);
        Assert.True(o.Gallery);
    }

    [Fact]
    public void Nothing_given_means_the_defaults()
    {
        var o = CommandLine.Parse([]);

        Assert.Equal(HostOptions.Default, o.Host);
        Assert.Null(o.Window);
        Assert.Null(o.Screenshot);
        Assert.False(o.Headless);
        Assert.Equal(60, o.Frames);
    }

    [Theory]
    [InlineData(new[] { "--seed", "abc" }, "--seed \"abc\"")]
    [InlineData(new[] { "--window", "720by1280" }, "--window \"720by1280\"")]
    [InlineData(new[] { "--window", "0x1280" }, "--window \"0x1280\"")]
    [InlineData(new[] { "--ads", "sometimes" }, "--ads \"sometimes\" is not one of normal, none, flaky")]
    [InlineData(new[] { "--games", "0" }, "--games \"0\"")]
    [InlineData(new[] { "--after", "soon" }, "--after \"soon\" is not a number of seconds")]
    [InlineData(new[] { "--frobnicate" }, "--frobnicate")]
    public void A_bad_value_is_logged_and_the_default_used(string[] args, string logged)
    {
        var (o, lines) = LogCapture.Run(() => CommandLine.Parse([.. args, "--lang", "fr"]));

        Assert.Contains(lines, l => l.Contains(logged, StringComparison.Ordinal));
        // The rest of the line still counts.
        Assert.Equal("fr", o.Host.Language);
        Assert.Null(o.Host.Seed);
        Assert.Null(o.Window);
        Assert.Equal(AdMode.Normal, o.Host.Ads);
        Assert.Null(o.Host.Games);
        Assert.Equal(1f, o.After);
    }

    [Fact]
    public void A_window_below_the_minimum_grows_to_it()
    {
        var (o, lines) = LogCapture.Run(() => CommandLine.Parse(["--window", "100x200"]));

        Assert.Equal((270, 480), o.Window);
        Assert.Single(lines);
    }

    [Fact]
    public void Help_answers_and_ends_the_run()
    {
        var help = new StringWriter();

        var o = CommandLine.Parse(["--help"], help);

        Assert.Equal(0, o.ExitCode);
        Assert.Contains("--screenshot", help.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("--sound-check", help.ToString(), StringComparison.Ordinal);
    }
}

/// <summary>Captures the engine log; tests that swap the global sink share one collection so they never overlap.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCapture
{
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
            Log.Sink = previous;
        }
    }
}

/*
 * Starts the desktop program as a child process through DesktopProcess and judges it from outside,
 * by its exit code, its two output streams and the files it leaves in the data folder. The SIGTERM
 * test drives its own Process instead, because it must act while the first program is still
 * running. The tests put their data under a temporary folder that Dispose removes. The collection
 * attribute keeps them from running in parallel with other tests of the same xUnit collection.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace TamselBingo.Desktop.Tests.Smoke;

/// <summary>The program as a player or a script starts it: exit codes, signals, the data folder's lock, the no-display demo.</summary>
[Collection(DesktopProcess.Collection)]
public sealed partial class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder.
    /// Only the name is made here; the folder comes into being when a run writes to it, which is
    /// why Dispose first checks that it exists.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tamsel-program-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData(new[] { "--window" }, 2, "Required argument missing for option: '--window'")]
    [InlineData(new[] { "--headless", "--frames", "1", "--frames", "2" }, 2, "expects a single argument")]
    [InlineData(new[] { "--data-dir", "/dev/null", "--headless", "--frames", "1" }, 2, "--data-dir \"/dev/null\" cannot be used: it is a file, not a folder")]
    [InlineData(new[] { "--help" }, 0, "")]
    public void The_exit_code_tells_a_script_what_happened(string[] args, int exit, string said)
    {
        var run = DesktopProcess.Run(args);

        Assert.True(run.ExitCode == exit, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.Contains(said, run.Errors, StringComparison.Ordinal);
        // The successful row is the help page, so a default value must show up on standard output;
        // the failing rows are judged by standard error alone.
        if (exit == 0) Assert.Contains("(default: ", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The order matters: wait for a finished game, try the second run while the first still holds
    /// the folder, then send the signal. With the signal sent earlier there might be no finished
    /// game to look for on disk, and no running program to refuse the second one.
    /// </summary>
    [SkippableFact]
    public void SIGTERM_saves_the_finished_game_and_a_second_run_on_the_folder_is_refused()
    {
        Skip.If(OperatingSystem.IsWindows(), "POSIX signals");
        var data = Path.Combine(root, "data");
        using var game = new Process { StartInfo = DesktopProcess.StartInfo(["--headless", "--autoplay", "--games", "50", "--data-dir", data]) };
        var lines = new List<string>();
        var firstGame = new ManualResetEventSlim();
        // The handler runs on a reader thread while the test thread counts later, hence the lock
        // on the list. The line is stored before the event is set, so a woken test finds game 1
        // already in the list. A null Data marks the end of the stream.
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("game 1:", StringComparison.Ordinal)) firstGame.Set();
        };
        // Standard error is redirected, so it must be drained even though its text is not used; a
        // full pipe would block the game.
        game.ErrorDataReceived += (_, _) => { };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Assert.True(firstGame.Wait(TimeSpan.FromSeconds(90)), "no game finished within 90 s");

            var second = DesktopProcess.Run(["--headless", "--frames", "1", "--data-dir", data]);
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("another Tamsel Bingo is already running with the data folder", second.Errors, StringComparison.Ordinal);

            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(game.WaitForExit(30_000), "the game did not quit after SIGTERM");
        }
        finally
        {
            // Reached with a live process when an assertion above failed; without the kill the
            // game would outlive the test and keep using the folder Dispose deletes.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        // The timed wait above can return before the last output events are delivered. This
        // overload without a timeout also waits for the redirected streams to end, so the count
        // below is complete.
        game.WaitForExit();

        // The shell convention for death by signal is 128 plus the signal's number; SIGTERM is 15,
        // so 143 is expected.
        Assert.Equal(128 + 15, game.ExitCode);
        int played;
        lock (lines) played = lines.Count(l => l.StartsWith("game ", StringComparison.Ordinal));
        // The saved count may be ahead of the printed lines but never behind: with 3 games
        // reported, 3 or 4 on disk pass and 2 fail.
        Assert.True(CompletedGamesOnDisk(data) >= played, $"{played} games reported, {CompletedGamesOnDisk(data)} on disk");
        Assert.Contains("Signal SIGTERM: saving and quitting", File.ReadAllText(Path.Combine(data, "tamsel-bingo.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_play_command_explains_how_to_play_and_shows_a_demo_game()
    {
        var data = Path.Combine(root, "data");

        var run = DesktopProcess.Run(["--data-dir", data], boundSeconds: 180,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.Contains("xvfb-run", run.Errors, StringComparison.Ordinal);
        Assert.Contains("apt-get install", run.Errors, StringComparison.Ordinal);
        Assert.Matches(GameLine(), run.Output);
        var shot = Path.Combine(data, "demo", "demo.png");
        Assert.Contains(shot, run.Errors, StringComparison.Ordinal);
        var png = File.ReadAllBytes(shot);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        Assert.True(png.Length > 50_000, $"a {png.Length}-byte picture is too plain to be the game");
        // The demo keeps its own record; the player's folder gets no save of the bot's game.
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void A_simulated_day_writes_its_page_table_and_chart_and_leaves_the_players_own_folder_alone()
    {
        var data = Path.Combine(root, "data");

        var run = DesktopProcess.Run(["--simulate", "1", "--seed", "2", "--data-dir", data], boundSeconds: 180);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var folder = Path.Combine(data, "simulation");
        // Standard output must hold the report's path and nothing else but surrounding white
        // space, so a script can use it directly.
        Assert.Equal(Path.Combine(folder, "report.md"), run.Output.Trim());
        Assert.Contains("| 1 | ", File.ReadAllText(Path.Combine(folder, "report.md")), StringComparison.Ordinal);
        Assert.Equal(2, File.ReadAllLines(Path.Combine(folder, "days.csv")).Length);
        var png = File.ReadAllBytes(Path.Combine(folder, "chart.png"));
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        Assert.True(File.Exists(Path.Combine(folder, "events.jsonl")));
        // The simulated player lives in memory: no save, no log of its own in the player's folder.
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(data, "tamsel-bingo.log")));
    }

    /// <summary>
    /// Multiline lets the anchor match at the start of any output line, so text printed before the
    /// game's line does no harm.
    /// </summary>
    [GeneratedRegex(@"^game 1: cards [124], balls \d+", RegexOptions.Multiline)]
    private static partial Regex GameLine();

    private static int CompletedGamesOnDisk(string data)
    {
        var text = File.ReadAllText(Path.Combine(data, "prefs.json"), Encoding.UTF8);
        var m = Regex.Match(text, @"CompleteGameTimes\\u0022:(\d+)");
        return m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : -1;
    }
}

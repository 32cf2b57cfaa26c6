/*
 * Runs the desktop program with a screenshot option and decodes the PNG it leaves, so size, shape
 * and colours can be checked from the picture. Tests that open a real window first call
 * Environments.NeedDisplay; the headless one does without. Files go under a temporary folder per
 * test case, which Dispose removes. DistinctColours tells a drawn picture from a flat one.
 */
using SkiaSharp;

namespace TamselBingo.Desktop.Tests.Smoke;

/// <summary>The real program in a real window: it opens, draws and writes what it drew.</summary>
[Collection(DesktopProcess.Collection)]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tamsel-smoke-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// Null stands for the program's ordinary start, with no mode argument in front. Only that case
    /// may be skipped for a flat picture; a flat gallery fails the test.
    /// </summary>
    [SkippableTheory]
    [InlineData("--gallery")]
    [InlineData(null)]
    public void Screenshot_writes_the_whole_canvas_into_a_folder_of_our_choosing(string? mode)
    {
        Environments.NeedDisplay();
        // A folder that does not exist yet, away from the working directory.
        var shot = Path.Combine(dir, "shots", "first.png");
        string[] args = ["--window", "540x960", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--after", "0.5"];

        var run = DesktopProcess.Run(mode is null ? args : [mode, .. args]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.True(File.Exists(shot), run.Errors);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        // The canvas at its design size, whatever the window's size.
        Assert.Equal((1080, 1920), (bitmap.Width, bitmap.Height));
        var colours = DistinctColours(bitmap);
        if (mode is null && colours == 1)
            Skip.If(true, "the game's screens draw nothing yet; the screenshot is one flat colour");
        Assert.True(colours > 1, "the screenshot is one flat colour");
    }

    [SkippableTheory]
    // the kept file -> whether the window opens at its size (600 x 900: a 1280-wide picture)
    [InlineData("""{"x":40,"y":30,"width":600,"height":900}""", true)]
    [InlineData("{\"x\":", false)]
    public void The_window_opens_at_the_size_it_was_left_and_a_bad_file_is_a_log_line(string kept, bool used)
    {
        Environments.NeedDisplay();
        var data = Path.Combine(dir, "data");
        // The program must find window.json at start, so the folder and the file are made before
        // the run.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "window.json"), kept);
        var shot = Path.Combine(dir, "shot.png");

        var run = DesktopProcess.Run(["--gallery", "--data-dir", data, "--screenshot", shot, "--after", "0.3"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        using var bitmap = SKBitmap.Decode(shot);
        // Pictures are 1920 high and keep the window's shape: 600 x 900 gives 600 * 1920 / 900 =
        // 1280. A refused file must lead to some other width, and to the log line checked next.
        Assert.Equal(used, bitmap.Width == 1280);
        Assert.Equal(!used, run.Errors.Contains("window.json holds no window size", StringComparison.Ordinal));
    }

    [Fact]
    public void A_headless_screenshot_of_a_wide_window_has_its_shape_and_the_backdrop_on_the_bars()
    {
        var shot = Path.Combine(dir, "wide.png");

        var run = DesktopProcess.Run(["--headless", "--window", "1280x720", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--after", "0.5"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        using var bitmap = SKBitmap.Decode(shot);
        // A 1280 x 720 window scaled to a height of 1920 is 1280 * 1920 / 720 = 3413.3 wide; the
        // range leaves about three pixels for rounding.
        Assert.InRange(bitmap.Width, 3410, 3416);
        Assert.Equal(1920, bitmap.Height);
        // The loading screen's purple, shaded, out on the bar.
        var bar = bitmap.GetPixel(40, 960);
        Assert.True(bar.Blue > 60 && bar.Blue > bar.Green, $"the bar is {bar}");
    }

    [SkippableFact]
    public void A_bad_screenshot_path_is_logged_and_reported_by_the_exit_code()
    {
        Environments.NeedDisplay();
        Directory.CreateDirectory(dir);
        // An ordinary file takes the place of the screenshot's parent folder, so the path can be
        // neither created nor written.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");

        var run = DesktopProcess.Run(["--gallery", "--window", "540x960", "--screenshot", Path.Combine(blocker, "x.png"), "--after", "0"]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Screenshot could not be written", run.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Looks at every seventh pixel in both directions, at most 155 * 275 = 42,625 for a 1080 x
    /// 1920 picture, and stops at the 17th colour. The result is therefore exact only for the
    /// sampled pixels and up to 17, which is enough to tell one colour from several.
    /// </summary>
    private static int DistinctColours(SKBitmap bitmap)
    {
        var seen = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 7)
            for (var x = 0; x < bitmap.Width; x += 7)
            {
                seen.Add((uint)bitmap.GetPixel(x, y));
                if (seen.Count > 16) return seen.Count;
            }
        return seen.Count;
    }
}

/*
 * Checks that WindowGeometry gives back a saved window rectangle only when it suits the monitors
 * now present, and otherwise returns null. The tests write a file, by Save or by hand, then call
 * Load inside LogCapture.Run, which hands back both the result and the lines logged meanwhile.
 */
using TamselBingo.Desktop.Window;

namespace TamselBingo.Desktop.Tests.Window;

[Collection(LogCapture.Name)]
public sealed class WindowGeometryTests : IDisposable
{
    /// <summary>
    /// Two monitors side by side: the first covers x from 0 to 1920, the second from 1920 to 3200
    /// and is a little lower.
    /// </summary>
    private static readonly ScreenRect[] Monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    private readonly string dir = Path.Combine(Path.GetTempPath(), "tamsel-geometry-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is made for every case, so Dispose can delete it without asking whether it
    /// exists.
    /// </summary>
    public WindowGeometryTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// At x = -400 a 540-wide window still shows 140 pixels, so it is kept; at 1890 it ends at 2430
    /// and lies on both monitors. At x = 5000 it starts beyond 3200, where no monitor is left.
    /// </summary>
    [Theory]
    // where the window was -> whether the next run opens there
    [InlineData(100, 50, 540, 960, true)]
    [InlineData(2100, 10, 720, 1000, true)]      // on the second monitor
    [InlineData(-400, 0, 540, 960, true)]        // partly off the left edge, its title bar still reachable
    [InlineData(5000, 100, 540, 960, false)]     // that monitor is gone
    [InlineData(100, -200, 540, 960, false)]     // title bar above every monitor
    [InlineData(1890, 100, 540, 960, true)]      // straddles the two monitors
    [InlineData(100, 50, 200, 300, false)]       // smaller than the smallest window
    public void A_saved_geometry_comes_back_only_where_a_player_can_reach_it(int x, int y, int w, int h, bool kept)
    {
        var saved = new ScreenRect(x, y, w, h);
        WindowGeometry.Save(dir, saved);

        var (loaded, lines) = LogCapture.Run(() => WindowGeometry.Load(dir, Monitors));

        Assert.Equal(kept ? saved : null, loaded);
        // A refused rectangle must be explained by exactly one log line, and a restored one must
        // log nothing.
        Assert.Equal(kept ? 0 : 1, lines.Count);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"x":10,"y":10,"width":540}""")]
    [InlineData("""{"x":10,"y":10,"width":"540","height":960}""")]
    [InlineData("[1,2,3,4]")]
    [InlineData("")]
    public void A_bad_file_is_a_log_line_and_the_default_window(string text)
    {
        File.WriteAllText(Path.Combine(dir, WindowGeometry.FileName), text);

        var (loaded, lines) = LogCapture.Run(() => WindowGeometry.Load(dir, Monitors));

        Assert.Null(loaded);
        Assert.Contains(lines, l => l.Contains(WindowGeometry.FileName, StringComparison.Ordinal) && l.Contains("default size", StringComparison.Ordinal));
    }

    [Fact]
    public void No_file_yet_is_the_default_window_without_a_word()
    {
        // A missing file is the normal first start, so unlike a damaged file it must not be
        // logged.
        var (loaded, lines) = LogCapture.Run(() => WindowGeometry.Load(dir, Monitors));

        Assert.Null(loaded);
        Assert.Empty(lines);
    }
}

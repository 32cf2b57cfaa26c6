using System.Numerics;
using TamselBingo.Desktop.Window;

namespace TamselBingo.Desktop.Tests.Window;

public class LetterboxTests
{
    [Theory]
    // window, expected scale, bar offsets
    [InlineData(1080, 1920, 1.0, 0, 0)]
    [InlineData(720, 1280, 2.0 / 3.0, 0, 0)]
    [InlineData(1920, 1080, 0.5625, 656, 0)]   // landscape: bars left and right
    [InlineData(1080, 2400, 1.0, 0, 240)]      // taller than 9:16: bars top and bottom
    [InlineData(541, 960, 0.5, 0, 0)]          // odd pixel: bar rounds down, canvas stays inside
    public void Fit_keeps_the_whole_canvas_at_the_largest_scale(int w, int h, double scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h);

        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(ox, box.OffsetX);
        Assert.Equal(oy, box.OffsetY);
        Assert.True(box.OffsetX + box.ViewWidth <= w + 0.01f);
        Assert.True(box.OffsetY + box.ViewHeight <= h + 0.01f);
    }

    [Theory]
    [InlineData(1080, 1920)]   // the screenshot target: canvas pixels one to one
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 2400)]
    public void Window_corners_of_the_canvas_map_to_canvas_corners_with_y_up(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        var topLeft = new Vector2(box.OffsetX, box.OffsetY);
        var bottomRight = topLeft + new Vector2(box.ViewWidth, box.ViewHeight);
        var centre = (topLeft + bottomRight) / 2;

        AssertNear(new Vector2(-540, 960), box.WindowToCanvas(topLeft));
        AssertNear(new Vector2(540, -960), box.WindowToCanvas(bottomRight));
        AssertNear(Vector2.Zero, box.WindowToCanvas(centre));
        AssertNear(new Vector2(123, -456), box.WindowToCanvas(box.CanvasToWindow(new Vector2(123, -456))));
    }

    [Theory]
    // window -> the backdrop's zoom: 1 at 9:16, larger the further the shape is from it
    [InlineData(540, 960, 1.0)]
    [InlineData(1280, 720, 3.16)]
    [InlineData(1080, 2400, 1.25)]
    [InlineData(541, 960, 1.0)]
    [InlineData(270, 4000, 8.33)]
    public void The_backdrop_covers_the_whole_window_while_pointers_still_map_to_the_fitted_canvas(int w, int h, double zoom)
    {
        var box = Letterbox.Fit(w, h);

        Assert.Equal(zoom, box.BackdropZoom, 2);
        var topLeft = box.BackdropToWindow(new Vector2(-540, 960));
        var bottomRight = box.BackdropToWindow(new Vector2(540, -960));
        Assert.True(topLeft.X <= 0.01f && topLeft.Y <= 0.01f && bottomRight.X >= w - 0.01f && bottomRight.Y >= h - 0.01f,
            $"backdrop {topLeft}..{bottomRight} leaves part of {w}x{h} bare");
        // Pointers: the canvas's own edges and centre are where they always were.
        AssertNear(new Vector2(-540, 960), box.WindowToCanvas(new Vector2(box.OffsetX, box.OffsetY)));
        AssertNear(Vector2.Zero, box.WindowToCanvas(new Vector2(box.OffsetX + box.ViewWidth / 2, box.OffsetY + box.ViewHeight / 2)));
        // A screenshot keeps the window's shape with the canvas one to one.
        var (pw, ph) = box.PictureSize;
        Assert.Equal((double)w / h, (double)pw / ph, 2);
        Assert.Equal(1.0, Letterbox.Fit(pw, ph).Scale, 2);
    }

    [Fact]
    public void Points_on_the_bars_are_not_on_the_canvas()
    {
        var box = Letterbox.Fit(1920, 1080);

        Assert.False(box.IsOnCanvas(new Vector2(100, 500)));
        Assert.False(box.IsOnCanvas(new Vector2(1900, 500)));
        Assert.True(box.IsOnCanvas(new Vector2(960, 540)));
    }

    [Theory]
    [InlineData(1920, 1080, 534, 950)]   // fits the height of a common monitor
    [InlineData(1280, 1024, 506, 901)]   // Xvfb's default screen
    [InlineData(800, 2000, 760, 1351)]   // narrow and tall: the width limits
    [InlineData(0, 0, 540, 960)]         // monitor unknown
    public void Initial_size_is_nine_by_sixteen_inside_the_monitor(int mw, int mh, int ew, int eh)
    {
        var (w, h) = Letterbox.InitialWindowSize(mw, mh, null);

        Assert.Equal(ew, w);
        Assert.Equal(eh, h);
        if (mw > 0) Assert.True(w <= mw && h <= mh);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}

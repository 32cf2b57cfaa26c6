/*
 * Checks the SVG rasteriser on small inline documents: the native size it reports, the straight
 * RGBA pixels it returns, and its answer to input it can't read. The size and pixel tests share
 * one drawing, and the pixel test looks up single points in the returned buffer. The failure test
 * swaps the static log sink, so the collection defined here keeps its members from running beside
 * other tests.
 */
using System.Text;
using TamselBingo.Desktop.Skia;
using TamselBingo.Engine;

namespace TamselBingo.Desktop.Tests.Skia;

/// <summary>Runs alone because it swaps the process-wide log sink.</summary>
[CollectionDefinition(nameof(LogSinkCollection), DisableParallelization = true)]
public sealed class LogSinkCollection;

[Collection(nameof(LogSinkCollection))]
public sealed class SkiaVectorRasterizerTests
{
    /// <summary>
    /// Red covers x 0 to 20; the circle spans x 22 to 38 and y 2 to 18, which leaves row 0 above it
    /// clear.
    /// </summary>
    private const string Coin =
        """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20"><rect x="0" y="0" width="20" height="20" fill="#ff0000" fill-opacity="0.5"/><circle cx="30" cy="10" r="8" fill="#00ff00"/></svg>""";

    private readonly SkiaVectorRasterizer svg = new();

    /// <summary>
    /// The cases are width and height alone, a view box alone, and both at once, where 30 by 10
    /// wins over the box's 60 by 20.
    /// </summary>
    [Theory]
    [InlineData(Coin, 40, 20)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 64 32"><rect width="64" height="32" fill="blue"/></svg>""", 64, 32)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="30px" height="10px" viewBox="10 10 60 20"><rect x="10" y="10" width="60" height="20"/></svg>""", 30, 10)]
    public void The_native_size_comes_from_width_and_height_or_the_view_box(string document, float width, float height)
    {
        var size = svg.GetNativeSize(Encoding.UTF8.GetBytes(document));

        Assert.Equal(new System.Numerics.Vector2(width, height), size);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Rasterising_gives_straight_rgba_at_the_scale_with_rows_from_the_top(float scale)
    {
        var image = svg.Rasterize(Encoding.UTF8.GetBytes(Coin), scale)!;

        Assert.Equal(((int)Math.Ceiling(40 * scale), (int)Math.Ceiling(20 * scale)), (image.Width, image.Height));
        // Half-transparent red on the left keeps full red in straight alpha.
        var left = Pixel(image, (int)(5 * scale), (int)(10 * scale));
        Assert.Equal(255, left.R);
        // Half of 255 is 127.5; the range leaves room for rounding.
        Assert.InRange(left.A, 120, 135);
        var right = Pixel(image, (int)(30 * scale), (int)(10 * scale));
        Assert.Equal((0, 255, 0, 255), right);
        Assert.Equal(0, Pixel(image, (int)(30 * scale), 0).A);
    }

    [Theory]
    [InlineData("not an svg at all")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect")]
    [InlineData("")]
    public void A_broken_svg_gives_nothing_and_a_log_line(string document)
    {
        var lines = new List<string>();
        var previous = Log.Sink;
        Log.Sink = (_, line) => lines.Add(line);
        // The sink is static, so without the finally later tests would go on logging into this
        // list.
        try
        {
            Assert.Null(svg.GetNativeSize(Encoding.UTF8.GetBytes(document)));
            Assert.Null(svg.Rasterize(Encoding.UTF8.GetBytes(document), 1));
        }
        finally
        {
            Log.Sink = previous;
        }
        Assert.Contains(lines, l => l.StartsWith("SVG could not be read", StringComparison.Ordinal));
    }

    private static (int R, int G, int B, int A) Pixel(Engine.Backends.RasterImage image, int x, int y)
    {
        // Rows are packed without padding, four bytes per pixel: in a 40 wide image, pixel (5, 10)
        // starts at (10 * 40 + 5) * 4 = 1620.
        var i = (y * image.Width + x) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
    }
}

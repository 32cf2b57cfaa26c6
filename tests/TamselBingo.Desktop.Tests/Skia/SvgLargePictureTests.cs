/*
 * Compares the rasteriser's output with reference pixels, once for a picture of 1080 by 1920 and
 * once for many small ones drawn in parallel. The large picture is also drawn in one piece by
 * DrawWhole, and the two buffers are compared byte by byte, row by row, with a small tolerance.
 * The small pictures are drawn serially first and then concurrently through the same rasteriser,
 * and there the bytes must be identical. The class joins the log sink collection, so it never
 * overlaps the tests that swap the sink.
 */
using System.Runtime.InteropServices;
using System.Text;
using SkiaSharp;
using Svg.Skia;
using TamselBingo.Desktop.Skia;

namespace TamselBingo.Desktop.Tests.Skia;

/// <summary>Large pictures are drawn in strips on several cores; the pixels must be those of one whole drawing.</summary>
[Collection(nameof(LogSinkCollection))]
public sealed class SvgLargePictureTests
{
    // Gradients, antialiased edges and a rotated group all cross the strip boundaries.
    private const string Background = """
        <svg xmlns="http://www.w3.org/2000/svg" width="1080" height="1920" viewBox="0 0 1080 1920">
          <defs>
            <linearGradient id="sky" x1="0" y1="0" x2="0.3" y2="1"><stop offset="0" stop-color="#7B5CF5"/><stop offset="1" stop-color="#3A1C8C" stop-opacity="0.9"/></linearGradient>
            <radialGradient id="glow" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#FFFFFF" stop-opacity="0.6"/><stop offset="1" stop-color="#FFFFFF" stop-opacity="0"/></radialGradient>
          </defs>
          <rect width="1080" height="1920" fill="url(#sky)"/>
          <circle cx="540" cy="481" r="333" fill="url(#glow)"/>
          <g transform="rotate(17 540 960)" opacity="0.7">
            <ellipse cx="540" cy="960" rx="500" ry="123.5" fill="#F5C542" stroke="#2E1680" stroke-width="7.5"/>
          </g>
          <path d="M0 1439.5 Q540 1200 1080 1441 L1080 1920 L0 1920 Z" fill="#FF5FA2" fill-opacity="0.55"/>
        </svg>
        """;

    /// <summary>
    /// The second scale gives a fractional size, 720.036 by 1280.064, which must round up to 721 by
    /// 1281 on both sides.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.6667f)]
    public void A_large_picture_comes_out_as_one_whole_drawing_would(float scale)
    {
        var svg = Encoding.UTF8.GetBytes(Background);

        var drawn = new SkiaVectorRasterizer().RasterizeWithSize(svg, scale)!.Value;

        var reference = DrawWhole(svg, scale);
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), drawn.NativeSize);
        Assert.Equal((reference.Width, reference.Height), (drawn.Image.Width, drawn.Image.Height));
        // Skia may antialias a few edge pixels a shade differently when the target is a strip;
        // what must never appear is a seam, a row that differs along its length.
        var worstRow = 0;
        // The two maxima catch different faults: worstRow counts how many bytes of one row differ,
        // however slightly, while worstChannel holds the largest single difference anywhere.
        var worstChannel = 0;
        var rowBytes = reference.Width * 4;
        for (var row = 0; row < reference.Height; row++)
        {
            var differing = 0;
            for (var i = row * rowBytes; i < (row + 1) * rowBytes; i++)
            {
                var d = Math.Abs(reference.Rgba[i] - drawn.Image.Rgba[i]);
                if (d == 0) continue;
                differing++;
                worstChannel = Math.Max(worstChannel, d);
            }
            worstRow = Math.Max(worstRow, differing);
        }
        // At scale 1 a row has 4320 bytes, so up to 432 may differ. Scattered edge pixels stay
        // below that, while a seam changes the row along much of its length.
        Assert.True(worstRow <= rowBytes / 10, $"a row differs in {worstRow} of {rowBytes} bytes: a seam between strips");
        Assert.True(worstChannel <= 32, $"a pixel differs by {worstChannel} levels from the whole drawing");
    }

    [Fact]
    public void Pictures_drawn_on_many_threads_at_once_match_those_drawn_one_by_one()
    {
        var rasterizer = new SkiaVectorRasterizer();
        // Each document has its own width (40 to 63) and red value (0 to 230, which fits two hex
        // digits), so a result mixed up between threads would show as a difference.
        var documents = Enumerable.Range(0, 24)
            .Select(i => Encoding.UTF8.GetBytes($"""<svg xmlns="http://www.w3.org/2000/svg" width="{40 + i}" height="30"><circle cx="15" cy="15" r="{5 + i % 9}" fill="#{i * 10:X2}8040" fill-opacity="0.7"/><rect x="20" y="5" width="{i + 10}" height="20" rx="4" fill="#2060C0"/></svg>"""))
            .ToArray();
        var oneByOne = documents.Select(d => rasterizer.Rasterize(d, 1.5f)!.Rgba).ToArray();

        var together = new byte[documents.Length][];
        // Every iteration writes only its own slot, so the array needs no lock. All threads share
        // one rasteriser, which is the point of the test.
        Parallel.For(0, documents.Length, i => together[i] = rasterizer.RasterizeWithSize(documents[i], 1.5f)!.Value.Image.Rgba);

        for (var i = 0; i < documents.Length; i++)
            Assert.True(oneByOne[i].AsSpan().SequenceEqual(together[i]), $"picture {i} differs when drawn beside others");
    }

    /// <summary>The picture drawn in one piece straight through Skia, as the rasteriser always did for small art.</summary>
    private static (int Width, int Height, byte[] Rgba) DrawWhole(byte[] svg, float scale)
    {
        using var doc = new SKSvg();
        using var stream = new MemoryStream(svg);
        var picture = doc.Load(stream)!;
        var w = (int)MathF.Ceiling(picture.CullRect.Width * scale);
        var h = (int)MathF.Ceiling(picture.CullRect.Height * scale);
        // Skia draws into premultiplied pixels here; the conversion to straight alpha, which the
        // rasteriser returns, happens in ReadPixels below.
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            // Called after Scale, so the offset is in picture units and puts the top left corner
            // of the cull rectangle on pixel (0, 0) at any scale.
            canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
            canvas.DrawPicture(picture);
        }
        var rgba = new byte[w * h * 4];
        // ReadPixels writes to a raw address, so the garbage collector must not move the array
        // meanwhile. The finally frees the handle, which would otherwise keep the array pinned and
        // alive.
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            bitmap.PeekPixels().ReadPixels(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), pin.AddrOfPinnedObject(), w * 4);
        }
        finally
        {
            pin.Free();
        }
        return (w, h, rgba);
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;
using TamselBingo.Engine;
using TamselBingo.Engine.Assets;
using TamselBingo.Engine.Backends;

namespace TamselBingo.Desktop.Skia;

/// <summary>
/// Rasterises SVG art through Svg.Skia into straight RGBA8, rows top to bottom. Every call
/// works on its own document and canvas, so calls from several threads may overlap.
/// </summary>
public sealed class SkiaVectorRasterizer : IConcurrentVectorRasterizer
{
    private const int MaxSide = 8192;

    // The elements and attributes the game's art is made of, so their first real use is already compiled.
    private static readonly byte[] WarmUpDocument = """
        <svg xmlns="http://www.w3.org/2000/svg" width="8" height="8" viewBox="0 0 8 8" data-slice="1 1 1 1">
          <defs>
            <linearGradient id="l" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#FFF"/><stop offset="1" stop-color="#000" stop-opacity="0.5"/></linearGradient>
            <radialGradient id="r" cx="0.5" cy="0.5" r="0.5" gradientTransform="scale(1 0.8)"><stop offset="0" stop-color="#F00"/><stop offset="1" stop-color="#00F"/></radialGradient>
            <clipPath id="c"><rect width="6" height="6" rx="1"/></clipPath>
          </defs>
          <g transform="translate(1 1) rotate(5)" opacity="0.9" clip-path="url(#c)">
            <rect width="6" height="6" rx="2" fill="url(#l)" stroke="#123" stroke-width="0.5"/>
            <circle cx="3" cy="3" r="2" fill="url(#r)" fill-opacity="0.8"/>
            <ellipse cx="3" cy="3" rx="2" ry="1" fill="none" stroke="#FFF" stroke-linecap="round" stroke-linejoin="round"/>
            <path d="M0 0 L4 0 Q6 2 4 4 C3 5 1 5 0 4 Z" fill="#ABC" fill-rule="evenodd"/>
            <line x1="0" y1="0" x2="6" y2="6" stroke="#000" stroke-dasharray="1 1"/>
          </g>
        </svg>
        """u8.ToArray();

    // The SVG library may fill shared lookup tables lazily; the first document is read under
    // this gate so reads on several threads never race to fill them, and its compiled code is
    // ready before the real art arrives.
    private static readonly Lazy<bool> LibraryReady = new(() =>
    {
        using var doc = new SKSvg();
        using var stream = new MemoryStream(WarmUpDocument, writable: false);
        if (doc.Load(stream) is { } picture)
        {
            using var bitmap = new SKBitmap(new SKImageInfo(8, 8, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bitmap);
            canvas.DrawPicture(picture);
        }
        return true;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Readies the SVG library on a worker thread, so the first real picture does not pay for it.</summary>
    public static Task WarmUp() => Task.Run(() => LibraryReady.Value);

    public Vector2? GetNativeSize(byte[] svg)
    {
        using var doc = Load(svg);
        return doc is null ? null : Size(doc.Picture!);
    }

    public RasterImage? Rasterize(byte[] svg, float scale)
    {
        if (!float.IsFinite(scale) || scale <= 0)
        {
            Log.Error($"SVG rasterisation asked for scale {scale}; nothing drawn.");
            return null;
        }
        using var doc = Load(svg);
        return doc is null ? null : Draw(doc.Picture!, scale);
    }

    public (Vector2 NativeSize, RasterImage Image)? RasterizeWithSize(byte[] svg, float scale)
    {
        if (!float.IsFinite(scale) || scale <= 0)
        {
            Log.Error($"SVG rasterisation asked for scale {scale}; nothing drawn.");
            return null;
        }
        using var doc = Load(svg);
        if (doc is null) return null;
        var image = Draw(doc.Picture!, scale);
        return image is null ? null : (Size(doc.Picture!), image);
    }

    private static unsafe RasterImage? Draw(SKPicture picture, float scale)
    {
        var size = Size(picture);
        var w = (int)MathF.Ceiling(size.X * scale);
        var h = (int)MathF.Ceiling(size.Y * scale);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
        {
            Log.Error($"SVG of {size.X}x{size.Y} at scale {scale} gives a {w}x{h} picture, outside 1..{MaxSide}; nothing drawn.");
            return null;
        }
        var rgba = new byte[w * h * 4];
        // Skia's premultiplied scratch lives outside the managed heap: a large picture's
        // would be large-object garbage, and enough of it sets off full collections.
        var bytes = (nuint)w * (nuint)h * 4;
        var premul = NativeMemory.Alloc(bytes);
        var strips = StripCount(w, h);
        var stripHeight = (h + strips - 1) / strips;
        // Whole multiples of 16 rows, so any ordered dither lines up across strip edges.
        stripHeight = (stripHeight + 15) / 16 * 16;
        strips = (h + stripHeight - 1) / stripHeight;
        var pinOut = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var src = (nint)premul;
            var dst = pinOut.AddrOfPinnedObject();
            void DrawStrip(int strip)
            {
                var top = strip * stripHeight;
                var rows = Math.Min(stripHeight, h - top);
                var offset = (nint)top * w * 4;
                using var bitmap = new SKBitmap();
                bitmap.InstallPixels(new SKImageInfo(w, rows, SKColorType.Rgba8888, SKAlphaType.Premul), src + offset, w * 4);
                using (var canvas = new SKCanvas(bitmap))
                {
                    canvas.Clear(SKColors.Transparent);
                    canvas.Translate(0, -top);
                    canvas.Scale(scale);
                    // The picture's cull rectangle may start away from the origin (a viewBox with an offset).
                    canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
                    canvas.DrawPicture(picture);
                }
                bitmap.PeekPixels().ReadPixels(new SKImageInfo(w, rows, SKColorType.Rgba8888, SKAlphaType.Unpremul), dst + offset, w * 4);
            }
            // A picture is immutable once recorded, so strips of one large picture draw on several cores.
            if (strips == 1) DrawStrip(0);
            else Parallel.For(0, strips, new ParallelOptions { TaskScheduler = TaskScheduler.Current }, DrawStrip);
        }
        finally
        {
            NativeMemory.Free(premul);
            pinOut.Free();
        }
        return new RasterImage(w, h, rgba);
    }

    // A full-screen background is worth splitting; an icon is not.
    private static int StripCount(int w, int h) =>
        (long)w * h < 512 * 512 ? 1 : Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    private static Vector2 Size(SKPicture picture) => new(picture.CullRect.Width, picture.CullRect.Height);

    private static SKSvg? Load(byte[] svg)
    {
        _ = LibraryReady.Value;
        var doc = new SKSvg();
        try
        {
            using var stream = new MemoryStream(svg, writable: false);
            var picture = doc.Load(stream);
            if (picture is not null && picture.CullRect.Width > 0 && picture.CullRect.Height > 0) return doc;
            Log.Error("SVG could not be read: it has no drawable content or no size.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"SVG could not be read ({e.GetType().Name}: {e.Message}).");
        }
        doc.Dispose();
        return null;
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;
using TamselBingo.Engine;
using TamselBingo.Engine.Backends;

namespace TamselBingo.Desktop.Skia;

/// <summary>Rasterises SVG art through Svg.Skia into straight RGBA8, rows top to bottom.</summary>
public sealed class SkiaVectorRasterizer : IVectorRasterizer
{
    private const int MaxSide = 8192;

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
        if (doc is null) return null;
        var picture = doc.Picture!;
        var size = Size(picture);
        var w = (int)MathF.Ceiling(size.X * scale);
        var h = (int)MathF.Ceiling(size.Y * scale);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
        {
            Log.Error($"SVG of {size.X}x{size.Y} at scale {scale} gives a {w}x{h} picture, outside 1..{MaxSide}; nothing drawn.");
            return null;
        }
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            // The picture's cull rectangle may start away from the origin (a viewBox with an offset).
            canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
            canvas.DrawPicture(picture);
        }
        var rgba = new byte[w * h * 4];
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            bitmap.PeekPixels().ReadPixels(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), pin.AddrOfPinnedObject(), w * 4);
        }
        finally
        {
            pin.Free();
        }
        return new RasterImage(w, h, rgba);
    }

    private static Vector2 Size(SKPicture picture) => new(picture.CullRect.Width, picture.CullRect.Height);

    private static SKSvg? Load(byte[] svg)
    {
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

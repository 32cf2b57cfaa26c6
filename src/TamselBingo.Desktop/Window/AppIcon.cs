using TamselBingo.Engine;
using TamselBingo.Engine.Backends;

namespace TamselBingo.Desktop.Window;

/// <summary>
/// Draws the game's own icon from assets/Icon/AppIcon.svg. It is drawn on a worker thread
/// while the window opens, which also readies the SVG code for the sprite atlases.
/// </summary>
public static class AppIcon
{
    public const int Size = 128;

    public static Task<RasterImage?> Draw(string assetRoot, IVectorRasterizer rasterizer) =>
        Task.Run(() => DrawNow(assetRoot, rasterizer));

    public static RasterImage? DrawNow(string assetRoot, IVectorRasterizer rasterizer)
    {
        var path = Path.Combine(assetRoot, "Icon", "AppIcon.svg");
        byte[] svg;
        try
        {
            svg = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"App icon \"{path}\" could not be read ({e.Message}); the window keeps the default icon");
            return null;
        }
        var native = rasterizer.GetNativeSize(svg);
        var raster = native is { X: > 0 } n ? rasterizer.Rasterize(svg, Size / n.X) : null;
        if (raster is null) Log.Warning($"App icon \"{path}\" could not be drawn; the window keeps the default icon");
        return raster;
    }
}

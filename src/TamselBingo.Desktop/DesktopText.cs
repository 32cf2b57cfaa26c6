using TamselBingo.Desktop.Raylib;
using TamselBingo.Desktop.Skia;
using TamselBingo.Engine.Backends;

namespace TamselBingo.Desktop;

/// <summary>Picks the text shaper and SVG rasteriser for a window and tells the renderer where text pixels live.</summary>
public static class DesktopText
{
    private static Task<FontChain>? preload;
    private static string? preloadRoot;
    private static Task<RasterImage?>? icon;

    /// <summary>
    /// Starts reading the fonts and drawing the icon on worker threads; neither needs the
    /// window, so both overlap opening it.
    /// </summary>
    public static void Preload(string assetRoot)
    {
        preloadRoot = assetRoot;
        preload = Task.Run(() => FontChain.Load(Path.Combine(assetRoot, "Fonts")));
        icon = Window.AppIcon.Draw(assetRoot, new SkiaVectorRasterizer());
    }

    /// <summary>The icon being drawn since <see cref="Preload"/>, or a fresh start when there was none.</summary>
    public static Task<RasterImage?> Icon(string assetRoot) =>
        icon is not null && preloadRoot == assetRoot ? icon : Window.AppIcon.Draw(assetRoot, new SkiaVectorRasterizer());

    public static (ITextBackend Text, IVectorRasterizer Vector) Create(RaylibRenderer renderer, string assetRoot)
    {
        var chain = preload is not null && preloadRoot == assetRoot
            ? preload.GetAwaiter().GetResult()
            : FontChain.Load(Path.Combine(assetRoot, "Fonts"));
        preload = null;
        var text = new SkiaTextBackend(chain, renderer, ownsChain: true);
        renderer.Text = text;
        return (text, new SkiaVectorRasterizer());
    }
}

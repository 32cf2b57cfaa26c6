using TamselBingo.Engine.Gallery;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Desktop;

/// <summary>The widget gallery: every widget on one screen, for eyes and figures.</summary>
public static class GalleryApp
{
    public static IGameApplication Create() => new GalleryApplication();
}

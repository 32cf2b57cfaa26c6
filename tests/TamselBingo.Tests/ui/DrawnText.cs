using System.Numerics;
using TamselBingo.Desktop.Skia;
using TamselBingo.Engine.Widgets;
using TamselBingo.Tests.Config;

namespace TamselBingo.Tests.UI;

/// <summary>Texts as the player sees them: measured with the shipped fonts, at the size they are drawn.</summary>
internal static class DrawnText
{
    /// <summary>The shipped font chain, loaded once for every test that measures with it.</summary>
    public static readonly Lazy<SkiaTextBackend> Fonts = new(() => SkiaTextBackend.FromAssets(ShippedAssets.Root));

    /// <summary>The label's font size in canvas units: every scale above it counts, and so does any shrink-to-fit.</summary>
    public static float Size(Label label)
    {
        var m = label.Node.CanvasMatrix;
        return label.FontSize * new Vector2(m.M21, m.M22).Length();
    }
}

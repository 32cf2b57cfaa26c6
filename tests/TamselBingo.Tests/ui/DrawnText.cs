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

    // Antialiasing and rounding may take a fraction of a unit beyond a box without anything showing.
    private const float Slack = 1f;

    /// <summary>
    /// What keeps a shown label from being read, or null: drawn below the readable size, or
    /// broken onto more lines than its box holds. A label scaled to nothing is not drawn.
    /// </summary>
    public static string? Unreadable(Label label)
    {
        var size = Size(label);
        if (size < 1f) return null;
        if (size < TamselBingo.UI.TextSizes.MinReadable - 0.01f) return $"{size:0.0} units";
        if (label.Wrap && label.PreferredHeight > label.Node.Rect.Height + Slack)
            return $"wraps to {label.PreferredHeight:0} high in a box {label.Node.Rect.Height:0} high";
        return null;
    }
}

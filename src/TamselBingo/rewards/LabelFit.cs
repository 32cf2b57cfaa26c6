using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>
/// Keeps a prize name inside its box: a long name in some language takes a smaller font, but
/// never one below the readable size; a name still too long then breaks onto two lines.
/// </summary>
internal static class LabelFit
{
    /// <summary>Shows <paramref name="text"/> at <paramref name="fontSize"/>, smaller or on two lines when it would not fit on one.</summary>
    public static void Set(Label label, string text, float fontSize)
    {
        label.Text = text;
        label.Wrap = false;
        label.FontSize = fontSize;
        var width = label.Node.Rect.Width;
        var needed = label.PreferredWidth;
        if (width <= 0f || needed <= width) return;
        var smallest = MathF.Min(fontSize, TextSizes.MinReadable);
        var fitted = MathF.Floor(fontSize * width / needed);
        if (fitted >= smallest)
        {
            label.FontSize = fitted;
            return;
        }
        label.FontSize = smallest;
        label.Wrap = true;
    }
}

using TamselBingo.Engine.Widgets;

namespace TamselBingo.Rewards;

/// <summary>Keeps a one-line prize name inside its box: a long name in some language takes a smaller font.</summary>
internal static class LabelFit
{
    // Below this share of the template's size a name stops reading well; it then runs a little wide.
    private const float MinScale = 0.6f;

    /// <summary>Shows <paramref name="text"/> at <paramref name="fontSize"/>, smaller when it would not fit on one line.</summary>
    public static void Set(Label label, string text, float fontSize)
    {
        label.Text = text;
        label.FontSize = fontSize;
        var width = label.Node.Rect.Width;
        var needed = label.PreferredWidth;
        if (width > 0f && needed > width) label.FontSize = MathF.Max(fontSize * MinScale, MathF.Floor(fontSize * width / needed));
    }
}

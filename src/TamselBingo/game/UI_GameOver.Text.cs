using TamselBingo.Engine.Widgets;

namespace TamselBingo.Game;

/// <summary>Keeps a one-line caption whose words change with the language inside its box.</summary>
internal static class GamePopupText
{
    // Below this a caption stops being readable; a longer one may then run a little wide.
    private const float MinFontSize = UI.TextSizes.MinReadable;

    /// <summary>Shows <paramref name="text"/> at <paramref name="fontSize"/>, smaller when it would not fit on one line.</summary>
    public static void SetFitted(Label label, string text, float fontSize)
    {
        label.Text = text;
        label.FontSize = fontSize;
        var width = label.Node.Rect.Width;
        var needed = label.PreferredWidth;
        if (width > 0f && needed > width) label.FontSize = MathF.Max(MinFontSize, MathF.Floor(fontSize * width / needed));
    }
}

using TamselBingo.Engine.Widgets;

namespace TamselBingo.UI;

/// <summary>Keeps a label's text inside its box when the words change with the language or the amount.</summary>
public static class LabelFit
{
    /// <summary>
    /// Sets the font back to <paramref name="baseSize"/>, then shrinks it just enough for the
    /// current text to fit the box's width: a long word of another language or a big amount
    /// gets smaller instead of running out of its button or slot.
    /// </summary>
    public static void FitOneLine(this Label label, float baseSize)
    {
        if (baseSize <= 0f) return;
        label.FontSize = baseSize;
        var room = label.Node.Rect.Width - 2f * label.OutlineWidth;
        var wanted = label.PreferredWidth;
        if (room > 0f && wanted > room) label.FontSize = MathF.Floor(baseSize * room / wanted);
    }

    /// <summary>
    /// Shows <paramref name="text"/> at <paramref name="fontSize"/>, smaller when it would not fit
    /// on one line, but never below the readable size. A text still too long there runs a little
    /// wide, or, with <paramref name="wrapWhenLong"/>, breaks onto two lines.
    /// </summary>
    public static void SetFitted(this Label label, string text, float fontSize, bool wrapWhenLong = false)
    {
        label.Text = text;
        if (wrapWhenLong) label.Wrap = false;
        label.FontSize = fontSize;
        var width = label.Node.Rect.Width;
        var needed = label.PreferredWidth;
        if (width <= 0f || needed <= width) return;
        var smallest = MathF.Min(fontSize, TextSizes.MinReadable);
        var fitted = MathF.Floor(fontSize * width / needed);
        label.FontSize = MathF.Max(smallest, fitted);
        if (wrapWhenLong && fitted < smallest) label.Wrap = true;
    }
}

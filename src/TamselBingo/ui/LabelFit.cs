using TamselBingo.Engine.Widgets;

namespace TamselBingo.UI;

/// <summary>Keeps a label's text on one line inside its box.</summary>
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
}

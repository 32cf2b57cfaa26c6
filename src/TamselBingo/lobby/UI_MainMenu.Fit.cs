using TamselBingo.Config;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Lobby;

/// <summary>
/// Keeps a balance on one line inside its slot: a long amount (a rich player's gold, a
/// count-up passing a thousand) shrinks its font instead of running over the icon and rim,
/// but never below the readable size. The slots hold any likely balance at that size; a
/// money amount still too long there drops its cents, as the cash-out cards show whole units.
/// </summary>
public sealed class BalanceTextFit : Component
{
    private Label? label;
    private float baseSize;
    private string? fittedText;
    private float fittedWidth;

    /// <summary>Fits the label's current text now; called again whenever the text or the slot's width changes.</summary>
    public void Fit()
    {
        label ??= Node.GetComponent<Label>();
        if (label is null) return;
        if (baseSize <= 0f) baseSize = label.FontSize;
        fittedWidth = Node.Rect.Width;
        label.FontSize = baseSize;
        var room = fittedWidth - 2f * label.OutlineWidth;
        var wanted = label.PreferredWidth;
        if (room > 0f && wanted > room)
        {
            var smallest = MathF.Min(baseSize, UI.TextSizes.MinReadable);
            label.FontSize = MathF.Max(smallest, MathF.Floor(baseSize * room / wanted * 2f) / 2f);
            if (label.PreferredWidth > room && WithoutCents(label.Text) is { } whole) label.Text = whole;
        }
        fittedText = label.Text;
    }

    // "$1,234,567.89" as "$1,234,567": the current language's decimal mark and the two digits after it go.
    private static string? WithoutCents(string text)
    {
        var mark = DisplayFormat.NumberFormatOf(DisplayFormat.CurrentLanguage).NumberDecimalSeparator;
        var at = text.LastIndexOf(mark, StringComparison.Ordinal);
        if (at < 0 || at + mark.Length + 2 > text.Length) return null;
        var cents = text.AsSpan(at + mark.Length, 2);
        if (!char.IsAsciiDigit(cents[0]) || !char.IsAsciiDigit(cents[1])) return null;
        return text[..at] + text[(at + mark.Length + 2)..];
    }

    public override void Update(float deltaTime)
    {
        label ??= Node.GetComponent<Label>();
        if (label is null) return;
        if (!string.Equals(label.Text, fittedText, StringComparison.Ordinal) || Node.Rect.Width != fittedWidth) Fit();
    }
}

using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Lobby;

/// <summary>
/// Keeps a balance on one line inside its slot: a long amount (a rich player's gold, a
/// count-up passing a thousand) shrinks its font instead of running over the icon and rim.
/// </summary>
public sealed class BalanceTextFit : Component
{
    // Below this share of the template's size the amount would stop reading as a number.
    private const float MinScale = 0.55f;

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
        fittedText = label.Text;
        fittedWidth = Node.Rect.Width;
        label.FontSize = baseSize;
        var room = fittedWidth - 2f * label.OutlineWidth;
        var wanted = label.PreferredWidth;
        if (room <= 0f || wanted <= room) return;
        label.FontSize = MathF.Floor(baseSize * MathF.Max(MinScale, room / wanted) * 2f) / 2f;
    }

    public override void Update(float deltaTime)
    {
        label ??= Node.GetComponent<Label>();
        if (label is null) return;
        if (!string.Equals(label.Text, fittedText, StringComparison.Ordinal) || Node.Rect.Width != fittedWidth) Fit();
    }
}

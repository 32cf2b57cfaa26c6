using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Input;

namespace TamselBingo.UI;

/// <summary>
/// The keyboard as a second pair of hands: Enter or Space presses the main button of the
/// screen in front, Esc its close or back, and a screen may add keys of its own (the
/// lobby's card counts). A key is a tap on that button and nothing more: it does nothing
/// while input is blocked, while a text field has the keyboard, or while the button is
/// hidden, greyed or covered (an ad, a guide, a popup on its way in).
/// </summary>
public sealed class KeyboardMap
{
    // Higher layers draw above lower ones, so the first screen found this way is the one in front.
    private static readonly UILayer[] FrontToBack = [.. Enum.GetValues<UILayer>().OrderByDescending(l => (int)l)];

    private readonly UIManager ui;
    private readonly InputSystem input;

    public KeyboardMap(UIManager ui, InputSystem input)
    {
        this.ui = ui;
        this.input = input;
        input.Shortcut += key => Press(key.Key);
    }

    /// <summary>Presses what <paramref name="key"/> means on the screen in front; true when something was pressed.</summary>
    public bool Press(EditKey key)
    {
        foreach (var layer in FrontToBack)
        {
            if (ui.TopOf(layer) is not { Node.ActiveInHierarchy: true } view) continue;
            if (view.KeyTarget(key) is { } target) return input.ClickByKey(target);
            if (!view.PassesKeys) return false;
        }
        return false;
    }
}

using TamselBingo.Core;
using TamselBingo.Engine.Input;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.UI;

/// <summary>
/// Sits beside a button that is greyed for a while: a tap on it then shows why, so a greyed
/// button is never a silent one. While the button works, the tip keeps quiet.
/// </summary>
public sealed class LockedButtonTip : Component, IPointerClickHandler
{
    /// <summary>Seconds the tip stays up.</summary>
    public const float TipSeconds = 2f;

    /// <summary>What the tip says, in the player's language.</summary>
    public LanguageEnum Text { get; set; }

    public void OnPointerClick(PointerEventData e)
    {
        if (Node.GetComponent<Selectable>() is not { } button || button.IsInteractable()) return;
        MainController.PlayButtonSound();
        MainController.ShowTip(MainController.GetText(Text), TipSeconds);
    }
}

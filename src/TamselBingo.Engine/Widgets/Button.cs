using TamselBingo.Engine.Input;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Widgets;

/// <summary>A pressable widget: its listeners run in order on each click while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        ((Button)copy).OnClick = new UiEvent();
    }
}

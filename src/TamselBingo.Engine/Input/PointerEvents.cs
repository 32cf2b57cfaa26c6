using System.Numerics;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Input;

/// <summary>
/// The one pointer's state as handlers see it; a single instance is reused every frame.
/// Positions are in canvas units, origin centre, y up.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public float ScrollDelta { get; internal set; }

    /// <summary>The node of the topmost raycast target under the pointer, if any.</summary>
    public Node? Hovered { get; internal set; }

    /// <summary>The node that took the press: nearest with a pointer-down handler, else with a click handler.</summary>
    public Node? PointerPress { get; internal set; }

    /// <summary>The node that receives drag events for the current press.</summary>
    public Node? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once the press moved into a drag: the release is then no click.</summary>
    public bool EligibleForClick { get; internal set; }
}

/// <summary>Receives the press of the pointer on it or on a child without a handler of its own.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Receives the release of a press it took, wherever the pointer is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Receives a click: released over the same handler that took the press, without a drag.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Told when the pointer comes over the node or one of its children.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

/// <summary>Told when the pointer leaves the node and all its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Told when a press on it moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Receives every pointer move of a drag; taking drags is what marks a node draggable.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>Told when the drag's press is released.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Receives the mouse wheel while the pointer is over it.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>A component that takes keyboard focus: typed text and edit keys reach it while focused.</summary>
public interface IKeyboardFocusable
{
    void OnFocus();
    void OnFocusLost();

    /// <summary>Typed text, already split from keys.</summary>
    void OnTextInput(ReadOnlySpan<char> text);

    /// <summary>Returns true when the key was used; Esc not used becomes the Back event.</summary>
    bool OnKey(Backends.KeyPress key);

    /// <summary>Focus is released when this turns false (hidden or no longer interactable).</summary>
    bool CanKeepFocus { get; }
}

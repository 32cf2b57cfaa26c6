using System.Numerics;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Input;

/// <summary>
/// Routes the pointer to the topmost raycast target and the keyboard to the focused field.
/// Events go to the nearest node up the tree with a handler for them. A click needs the
/// release over the node that took the press, and a drag past the threshold cancels it.
/// </summary>
public sealed partial class InputSystem
{
    private enum Ev { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag, Scroll }

    private readonly Stage stage;
    private readonly List<Node> hoverChain = [];
    private readonly List<Node> enterBuffer = [];
    private bool wasDown;
    private bool pressing;
    private Vector2 lastPosition;

    public InputSystem(Stage stage) => this.stage = stage;

    public InputFrame Frame { get; } = new();

    /// <summary>The pointer as handlers see it.</summary>
    public PointerEventData Pointer { get; } = new();

    /// <summary>While true, no pointer event reaches any widget (the game's SetInputBlocked).</summary>
    public bool Blocked { get; set; }

    /// <summary>Distance in canvas units a press must travel before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The component that gets typed text and edit keys, if any.</summary>
    public IKeyboardFocusable? Focused { get; private set; }

    /// <summary>The node of the topmost raycast target under the pointer at the last frame.</summary>
    public Node? Hovered => Pointer.Hovered;

    /// <summary>Raised when Esc is pressed and no input field took it: the game's back action.</summary>
    public event Action? Back;

    /// <summary>
    /// Raised for every key pressed while no input field has the keyboard (Esc too, after
    /// <see cref="Back"/>): the screens' shortcuts. A key typed into a field never reaches it,
    /// nor the Enter that ends the field's editing, nor the repeats of a key held down: a
    /// held Enter must not accept one offer after another.
    /// </summary>
    public event Action<KeyPress>? Shortcut;

    /// <summary>Moves keyboard focus; the old holder hears it lost focus before the new one hears it gained it.</summary>
    public void SetFocus(IKeyboardFocusable? target)
    {
        if (ReferenceEquals(Focused, target)) return;
        var old = Focused;
        Focused = target;
        if (old is not null) Guard(old.OnFocusLost);
        if (target is not null && ReferenceEquals(Focused, target)) Guard(target.OnFocus);
    }

    /// <summary>
    /// The topmost graphic a pointer at <paramref name="canvasPoint"/> hits: children before
    /// parents, later siblings first; graphics that are not raycast targets, lie under a
    /// group that does not block raycasts, or lie outside a mask are passed through.
    /// </summary>
    public Graphic? Raycast(Vector2 canvasPoint) => RaycastNode(stage.Root, canvasPoint, blocked: false);

    private static Graphic? RaycastNode(Node node, Vector2 p, bool blocked)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return null;
        var comps = node.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { Enabled: true } g:
                    blocked = g.IgnoreParentGroups ? !g.BlocksRaycasts : blocked || !g.BlocksRaycasts;
                    break;
                case RectMask { Enabled: true } m:
                    if (!m.CanvasClip().Contains(p)) return null;
                    break;
            }
        }
        var children = node.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i], p, blocked);
            if (hit is not null) return hit;
        }
        if (blocked) return null;
        Matrix3x2? inverse = null;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic { Enabled: true, RaycastTarget: true } graphic) continue;
            if (inverse is null)
            {
                // A node scaled to nothing cannot be hit.
                if (!Matrix3x2.Invert(node.CanvasMatrix, out var inv)) return null;
                inverse = inv;
            }
            if (graphic.HitTest(Vector2.Transform(p, inverse.Value))) return graphic;
        }
        return null;
    }

    internal void Process()
    {
        Frame.ClearEvents();
        stage.Backends.Input.Poll(Frame);
        Synthetic.Apply(Frame);
        SyntheticKeys.Apply(Frame);

        if (Focused is { CanKeepFocus: false }) SetFocus(null);

        if (Blocked) ProcessBlocked();
        else ProcessPointer();
        wasDown = Frame.PointerDown;

        ProcessKeyboard();
    }

    private void ProcessBlocked()
    {
        // A press in progress ends without a click; nothing stays hovered or pressed.
        if (pressing) CancelPress();
        SetHovered(null);
        lastPosition = Frame.PointerPosition;
    }

    private void ProcessPointer()
    {
        var e = Pointer;
        var position = Frame.PointerPosition;
        e.Delta = position - lastPosition;
        e.Position = position;
        lastPosition = position;

        var hit = Frame.PointerInside ? Raycast(position) : null;
        var over = hit?.Node;
        SetHovered(over);

        var down = Frame.PointerDown;
        if (down && !wasDown) Press(over);
        if (pressing && down) Move();
        if (pressing && !down) Release(over);

        if (Frame.WheelDelta != 0f && over is not null)
        {
            var target = FindHandler(over, Ev.Scroll);
            if (target is not null)
            {
                e.ScrollDelta = Frame.WheelDelta;
                Execute(target, Ev.Scroll);
                e.ScrollDelta = 0f;
            }
        }
    }

    private void Press(Node? over)
    {
        var e = Pointer;
        e.PressPosition = e.Position;
        e.EligibleForClick = true;
        e.Dragging = false;
        var downTarget = over is null ? null : FindHandler(over, Ev.Down);
        var press = downTarget ?? (over is null ? null : FindHandler(over, Ev.Click));
        // A press anywhere else takes the keyboard away from the focused field.
        if (Focused is Component focused && (press is null || focused.Node != press)) SetFocus(null);
        e.PointerPress = press;
        e.PointerDrag = over is null ? null : FindHandler(over, Ev.Drag);
        pressing = true;
        if (downTarget is not null) Execute(downTarget, Ev.Down);
    }

    private void Move()
    {
        var e = Pointer;
        if (!e.Dragging && e.PointerDrag is not null
            && Vector2.DistanceSquared(e.Position, e.PressPosition) >= DragThreshold * DragThreshold)
        {
            e.Dragging = true;
            e.EligibleForClick = false;
            if (e.PointerPress is not null && e.PointerPress != e.PointerDrag)
            {
                // The press turned into a drag of something else (a list under a button):
                // the button is released now and will not be clicked.
                Execute(e.PointerPress, Ev.Up);
                e.PointerPress = null;
            }
            Execute(e.PointerDrag, Ev.BeginDrag);
        }
        if (e.Dragging && e.PointerDrag is not null && e.Delta != Vector2.Zero) Execute(e.PointerDrag, Ev.Drag);
    }

    private void Release(Node? over)
    {
        var e = Pointer;
        var press = e.PointerPress;
        if (press is not null) Execute(press, Ev.Up);
        var clickTarget = over is null ? null : FindHandler(over, Ev.Click);
        if (press is not null && e.EligibleForClick && clickTarget == press) Execute(press, Ev.Click);
        if (e.Dragging && e.PointerDrag is not null) Execute(e.PointerDrag, Ev.EndDrag);
        EndPress();
    }

    private void CancelPress()
    {
        var e = Pointer;
        if (e.PointerPress is not null) Execute(e.PointerPress, Ev.Up);
        if (e.Dragging && e.PointerDrag is not null) Execute(e.PointerDrag, Ev.EndDrag);
        EndPress();
    }

    private void EndPress()
    {
        var e = Pointer;
        e.PointerPress = null;
        e.PointerDrag = null;
        e.Dragging = false;
        e.EligibleForClick = false;
        pressing = false;
    }

    private void SetHovered(Node? over)
    {
        var e = Pointer;
        if (over == e.Hovered && (over is null || hoverChain.Count > 0)) return;
        e.Hovered = over;
        // The deepest node shared by the old and the new chain stays hovered.
        Node? common = null;
        for (var n = over; n is not null && common is null; n = n.Parent)
            if (hoverChain.Contains(n)) common = n;
        for (var i = 0; i < hoverChain.Count && hoverChain[i] != common; i++)
            if (!hoverChain[i].IsDestroyed) Execute(hoverChain[i], Ev.Exit);
        enterBuffer.Clear();
        for (var n = over; n is not null && n != common; n = n.Parent) enterBuffer.Add(n);
        for (var i = enterBuffer.Count - 1; i >= 0; i--) Execute(enterBuffer[i], Ev.Enter);
        hoverChain.Clear();
        for (var n = over; n is not null; n = n.Parent) hoverChain.Add(n);
    }

    private void ProcessKeyboard()
    {
        if (Frame.TypedText.Length > 0 && Focused is { } field)
        {
            foreach (var chunk in Frame.TypedText.GetChunks())
            {
                var f = field;
                var memory = chunk;
                Guard(() => f.OnTextInput(memory.Span));
            }
        }
        var keys = Frame.Keys;
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            var used = false;
            var typing = Focused is not null;
            if (Focused is { } target)
            {
                try { used = target.OnKey(key); }
                catch (Exception ex) when (ex is not OutOfMemoryException) { Log.Error($"input key handler failed: {ex}"); used = true; }
            }
            if (!used && key.Key == EditKey.Escape) Guard(() => Back?.Invoke());
            if (!used && !typing && !key.Repeat && Shortcut is { } shortcut) Guard(() => shortcut(key));
        }
    }

    /// <summary>
    /// Clicks <paramref name="target"/> for a key, exactly when a tap on its middle would reach
    /// it: input is not blocked, it is shown, and the topmost raycast target there belongs to
    /// it (nothing lies over it: no ad, no overlay, no other popup). Its handlers then judge
    /// the click as they judge a tap: a greyed button ignores it. True when the click reached it.
    /// </summary>
    public bool ClickByKey(Selectable target)
    {
        if (Blocked || !target.IsActiveAndEnabled || target is not IPointerClickHandler) return false;
        var node = target.Node;
        var hit = Raycast(node.CanvasCenter);
        if (hit is null || FindHandler(hit.Node, Ev.Click) != node) return false;
        var saved = Pointer.Position;
        Pointer.Position = node.CanvasCenter;
        Execute(node, Ev.Click);
        Pointer.Position = saved;
        return true;
    }

    private static Node? FindHandler(Node start, Ev ev)
    {
        for (var n = start; n is not null; n = n.Parent)
        {
            var comps = n.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i].IsActiveAndEnabled && Handles(comps[i], ev)) return n;
        }
        return null;
    }

    private static bool Handles(Component c, Ev ev) => ev switch
    {
        Ev.Down => c is IPointerDownHandler,
        Ev.Up => c is IPointerUpHandler,
        Ev.Click => c is IPointerClickHandler,
        Ev.Enter => c is IPointerEnterHandler,
        Ev.Exit => c is IPointerExitHandler,
        Ev.BeginDrag => c is IBeginDragHandler,
        Ev.Drag => c is IDragHandler,
        Ev.EndDrag => c is IEndDragHandler,
        _ => c is IScrollHandler,
    };

    /// <summary>Delivers the event to every live handler on the node; a handler that throws is logged and the rest still run.</summary>
    private void Execute(Node node, Ev ev)
    {
        var comps = node.ComponentList;
        var e = Pointer;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (ev)
                {
                    case Ev.Down: (c as IPointerDownHandler)?.OnPointerDown(e); break;
                    case Ev.Up: (c as IPointerUpHandler)?.OnPointerUp(e); break;
                    case Ev.Click: (c as IPointerClickHandler)?.OnPointerClick(e); break;
                    case Ev.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(e); break;
                    case Ev.Exit: (c as IPointerExitHandler)?.OnPointerExit(e); break;
                    case Ev.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(e); break;
                    case Ev.Drag: (c as IDragHandler)?.OnDrag(e); break;
                    case Ev.EndDrag: (c as IEndDragHandler)?.OnEndDrag(e); break;
                    case Ev.Scroll: (c as IScrollHandler)?.OnScroll(e); break;
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error($"pointer {ev} handler on {node} failed: {ex}");
            }
            // A handler may have removed components from its own node.
            if (comps.Count <= i) break;
        }
    }

    private static void Guard(Action action)
    {
        try { action(); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"input handler failed: {ex}");
        }
    }
}

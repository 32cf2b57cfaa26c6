using System.Numerics;
using TamselBingo.Engine.Input;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Widgets;

/// <summary>What happens when content is dragged past its edges.</summary>
public enum MovementType
{
    /// <summary>Content moves freely.</summary>
    Unrestricted,
    /// <summary>Content may be pulled past the edge and springs back.</summary>
    Elastic,
    /// <summary>Content stops at the edge.</summary>
    Clamped,
}

/// <summary>
/// Scrolls a content node inside a viewport by drag and wheel, with inertia after a flick
/// and either an elastic or a hard stop at the edges.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStartLocal;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private bool hasPrevious;

    public Node? Content { get; set; }

    /// <summary>The visible area; the scroll rect's own node when unset.</summary>
    public Node? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Time the content takes to spring back from past an edge, in seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    /// <summary>Sent with the normalised position whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    private Node ViewNode => Viewport ?? Node;

    /// <summary>0 at the left or bottom end, 1 at the right or top end, per axis.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            GetBounds(out var view, out var content);
            return new Vector2(Normalized(view.X, view.XMax, content.X, content.XMax), Normalized(view.Y, view.YMax, content.Y, content.YMax));
        }
        set
        {
            if (Content is null) return;
            GetBounds(out var view, out var content);
            var offset = Vector2.Zero;
            var hidden = content.Size - view.Size;
            if (hidden.X > 0) offset.X = view.X - hidden.X * Math.Clamp(value.X, 0f, 1f) - content.X;
            if (hidden.Y > 0) offset.Y = view.Y - hidden.Y * Math.Clamp(value.Y, 0f, 1f) - content.Y;
            MoveContent(offset);
            velocity = Vector2.Zero;
        }
    }

    /// <summary>Vertical position from 0 (bottom) to 1 (top), as lists are usually scrolled.</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    private static float Normalized(float viewMin, float viewMax, float contentMin, float contentMax)
    {
        var hidden = (contentMax - contentMin) - (viewMax - viewMin);
        if (hidden <= 0f) return 0f;
        return Math.Clamp((viewMin - contentMin) / hidden, 0f, 1f);
    }

    /// <summary>Stops any coasting and spring-back.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        dragging = true;
        velocity = Vector2.Zero;
        // From where the finger went down, so the content stays under it once the drag starts.
        pointerStartLocal = ViewNode.WorldToLocal(ToWorld(e.PressPosition));
        contentStart = Content.AnchoredPosition;
        hasPrevious = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content is null) return;
        var local = ViewNode.WorldToLocal(ToWorld(e.Position));
        var delta = local - pointerStartLocal;
        var target = contentStart + delta;
        if (!Horizontal) target.X = Content.AnchoredPosition.X;
        if (!Vertical) target.Y = Content.AnchoredPosition.Y;
        var move = target - Content.AnchoredPosition;
        GetBounds(out var view, out var content);
        var shifted = new Rect(content.X + move.X, content.Y + move.Y, content.Width, content.Height);
        var over = EdgeOffset(view, shifted);
        if (MovementType == MovementType.Elastic)
        {
            // Pulling past an edge meets more and more resistance.
            if (over.X != 0) target.X += over.X - RubberDelta(over.X, view.Width);
            if (over.Y != 0) target.Y += over.Y - RubberDelta(over.Y, view.Height);
        }
        else if (MovementType == MovementType.Clamped)
        {
            target += over;
        }
        SetContentPosition(target);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        // The wheel scrolls the vertical axis, or the horizontal one when that is all there is.
        var delta = e.ScrollDelta * ScrollSensitivity;
        var move = Vertical ? new Vector2(0f, -delta) : new Vector2(delta, 0f);
        if (!Vertical && !Horizontal) return;
        var target = Content.AnchoredPosition + move;
        GetBounds(out var view, out var content);
        var shifted = new Rect(content.X + move.X, content.Y + move.Y, content.Width, content.Height);
        if (MovementType != MovementType.Unrestricted) target += EdgeOffset(view, shifted);
        velocity = Vector2.Zero;
        SetContentPosition(target);
    }

    public override void Update(float deltaTime)
    {
        if (Content is null) return;
        var dt = Stage?.Clock.UnscaledDeltaTime ?? deltaTime;
        if (dt <= 0f) return;
        GetBounds(out var view, out var content);
        var over = EdgeOffset(view, content);
        if (!dragging && (over != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? over.X : over.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && o != 0f)
                {
                    // The last fraction of a unit snaps, so the content rests exactly at its edge.
                    if (MathF.Abs(o) < 0.5f) { p += o; v = 0f; }
                    else p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            if (!Horizontal) { position.X = Content.AnchoredPosition.X; velocity.X = 0; }
            if (!Vertical) { position.Y = Content.AnchoredPosition.Y; velocity.Y = 0; }
            if (MovementType == MovementType.Clamped)
            {
                var shift = position - Content.AnchoredPosition;
                var shifted = new Rect(content.X + shift.X, content.Y + shift.Y, content.Width, content.Height);
                var clamp = EdgeOffset(view, shifted);
                position += clamp;
                if (clamp.X != 0) velocity.X = 0;
                if (clamp.Y != 0) velocity.Y = 0;
            }
            SetContentPosition(position);
        }

        if (dragging && Inertia)
        {
            var now = Content.AnchoredPosition;
            if (hasPrevious)
            {
                // Blend towards the latest motion so the flick speed is what the finger did last.
                var instant = (now - previousPosition) / dt;
                velocity = Vector2.Lerp(velocity, instant, MathF.Min(1f, dt * 10f));
            }
            previousPosition = now;
            hasPrevious = true;
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null || Content.AnchoredPosition == position) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private void MoveContent(Vector2 offset)
    {
        if (Content is null || offset == Vector2.Zero) return;
        SetContentPosition(Content.AnchoredPosition + offset);
    }

    private Vector2 ToWorld(Vector2 canvas)
    {
        var scale = Stage?.CanvasScale ?? 1f;
        return canvas * (scale > 0f ? scale : 1f);
    }

    /// <summary>The viewport and the content's bounds, both in the viewport's local space.</summary>
    private void GetBounds(out Rect view, out Rect content)
    {
        var vp = ViewNode;
        view = vp.Rect;
        if (Content is null) { content = view; return; }
        Span<Vector2> corners = stackalloc Vector2[4];
        Content.GetWorldCorners(corners);
        Matrix3x2.Invert(vp.WorldMatrix, out var inv);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(corners[i], inv);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        content = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>How far the content must move to sit within its limits, per axis (zero when it does).</summary>
    private Vector2 EdgeOffset(Rect view, Rect content)
    {
        if (MovementType == MovementType.Unrestricted) return Vector2.Zero;
        return new Vector2(Horizontal ? AxisOffset(view.X, view.XMax, content.X, content.XMax, alignEnd: false) : 0f,
            Vertical ? AxisOffset(view.Y, view.YMax, content.Y, content.YMax, alignEnd: true) : 0f);
    }

    private static float AxisOffset(float viewMin, float viewMax, float contentMin, float contentMax, bool alignEnd)
    {
        var viewSize = viewMax - viewMin;
        var contentSize = contentMax - contentMin;
        if (contentSize <= viewSize)
        {
            // Short content rests at the start: the left edge, or the top edge of a vertical list.
            return alignEnd ? viewMax - contentMax : viewMin - contentMin;
        }
        if (contentMin > viewMin) return viewMin - contentMin;
        if (contentMax < viewMax) return viewMax - contentMax;
        return 0f;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        var c = (ScrollRect)copy;
        c.Content = map.Map(Content);
        c.Viewport = map.Map(Viewport);
        c.OnValueChanged = new UiEvent<Vector2>();
        c.velocity = Vector2.Zero;
        c.dragging = false;
    }
}

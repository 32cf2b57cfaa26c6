using TamselBingo.Engine.Input;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Widgets;

/// <summary>The look of a selectable in each of its states, multiplied into its target graphic.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of the widgets the player operates: tracks hover and press, tints its target
/// graphic by state and shrinks slightly while pressed.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private float tintTime = 1f;
    private float tintDuration;

    /// <summary>Whether it responds; a canvas group above can also switch that off.</summary>
    public bool Interactable
    {
        get => interactable;
        set { interactable = value; if (!value) { IsPressed = false; } }
    }

    /// <summary>The graphic that shows the state; defaults to a graphic on the same node.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Scale of the drawn subtree while pressed; 1 turns the press feedback off.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>The current drawing scale, easing towards 1 or <see cref="PressedScale"/>.</summary>
    public float VisualScale { get; private set; } = 1f;

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>True when the widget itself and every canvas group above allow interaction.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    protected override void Awake() => TargetGraphic ??= Node.GetComponent<Graphic>();

    protected override void OnEnable() => ApplyState(instant: true);

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        VisualScale = 1f;
        if (TargetGraphic is not null) TargetGraphic.StateTint = Color.White;
    }

    public override void Update(float deltaTime)
    {
        // Templates may add the graphic after the button; pick it up once it is there.
        if (TargetGraphic is null && (TargetGraphic = Node.GetComponent<Graphic>()) is not null) ApplyState(instant: true);
        ApplyState(instant: false);
        var dt = Stage?.Clock.UnscaledDeltaTime ?? deltaTime;
        if (tintTime < 1f)
        {
            tintTime = tintDuration <= 0f ? 1f : MathF.Min(1f, tintTime + dt / tintDuration);
            if (TargetGraphic is not null) TargetGraphic.StateTint = Color.Lerp(tintFrom, tintTo, tintTime);
        }
        var wantScale = IsPressed && IsInteractable() ? PressedScale : 1f;
        // About 80 ms to settle: quick enough to feel immediate, slow enough to be seen.
        var step = dt / 0.08f * MathF.Abs(1f - PressedScale);
        VisualScale = VisualScale < wantScale ? MathF.Min(wantScale, VisualScale + step) : MathF.Max(wantScale, VisualScale - step);
    }

    private void ApplyState(bool instant)
    {
        var colors = Colors;
        var want = !IsInteractable() ? colors.Disabled
            : IsPressed ? colors.Pressed
            : IsHovered ? colors.Highlighted
            : colors.Normal;
        if (want == tintTo && !instant) return;
        var current = TargetGraphic?.StateTint ?? Color.White;
        tintFrom = current;
        tintTo = want;
        tintDuration = colors.FadeDuration;
        tintTime = instant ? 1f : 0f;
        if (instant && TargetGraphic is not null) TargetGraphic.StateTint = want;
    }

    public virtual void OnPointerDown(PointerEventData e) => IsPressed = true;
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        var c = (Selectable)copy;
        c.TargetGraphic = map.Map(TargetGraphic);
        c.IsPressed = false;
        c.IsHovered = false;
        c.VisualScale = 1f;
    }
}

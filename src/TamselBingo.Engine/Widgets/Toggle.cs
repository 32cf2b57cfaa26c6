using TamselBingo.Engine.Input;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Widgets;

/// <summary>An on/off switch; its check graphic shows while on. In a group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    private Graphic? graphic;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set { graphic = value; ShowGraphic(); }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (group is not null && isOn) group.NotifyOn(this, notify: true);
        }
    }

    /// <summary>Changes the state without calling the listeners (the group still keeps one on).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        // A group that may not be empty keeps its last toggle on.
        if (!value && isOn && group is { AllowSwitchOff: false } && group.IsOnlyOn(this) && group.Contains(this)) value = true;
        if (isOn == value) { ShowGraphic(); return; }
        isOn = value;
        ShowGraphic();
        if (value) group?.NotifyOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    internal void SetFromGroup(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null) graphic.Enabled = isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsOn = !isOn;
    }

    protected override void OnDestroy() => group?.Unregister(this);

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var c = (Toggle)copy;
        c.OnValueChanged = new UiEvent<bool>();
        c.graphic = map.Map(graphic);
        c.group = null;
        var g = map.Map(group);
        if (g is null) return;
        // A copied toggle joins the copied group, a toggle copied alone joins the same group.
        if (group is not null && g != group) g.SeparateFrom(group);
        c.group = g;
        g.Register(c);
        if (c.isOn) g.NotifyOn(c, notify: false);
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool Contains(Toggle t) => toggles.Contains(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var other in toggles)
            if (other != t && other.IsOn) return false;
        return true;
    }

    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (var other in toggles.ToArray())
            if (other != on) other.SetFromGroup(false, notify);
    }

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle()
    {
        foreach (var t in toggles)
            if (t.IsOn) return t;
        return null;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in toggles.ToArray()) t.SetFromGroup(false, notify);
    }

    // Copies start out sharing the original's list; whichever of the group or its toggles
    // is copied first gives the copy a list of its own.
    internal void SeparateFrom(ToggleGroup original)
    {
        if (ReferenceEquals(toggles, original.toggles)) toggles = [];
    }

    protected internal override void CopyTo(Component copy, CloneMap map) => ((ToggleGroup)copy).SeparateFrom(this);
}

namespace TamselBingo.Engine.Scene;

/// <summary>
/// Behaviour attached to a node. Lifecycle: Awake once when added, OnEnable / OnDisable as
/// the node becomes active or inactive in the hierarchy, Update once per frame while
/// active and enabled, OnDestroy once. Routines owned by a component stop when it is
/// disabled or destroyed.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private bool isEnabledNow;

    public Node Node { get; private set; } = null!;

    public Stage? Stage => Node?.Stage;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Node is null || !Node.ActiveInHierarchy) return;
            if (value) RunEnable(); else RunDisable();
        }
    }

    /// <summary>True while the component receives updates: enabled on an active node.</summary>
    public bool IsActiveAndEnabled => isEnabledNow;

    internal void Attach(Node node) => Node = node;

    internal void RunAwake() => Awake();

    internal void RunEnable()
    {
        if (isEnabledNow) return;
        isEnabledNow = true;
        Stage?.OnComponentEnabled(this);
        OnEnable();
    }

    internal void RunDisable()
    {
        if (!isEnabledNow) return;
        isEnabledNow = false;
        Stage?.OnComponentDisabled(this);
        OnDisable();
    }

    internal void RunDestroy() => OnDestroy();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called once per frame while active and enabled, before routines and tweens advance.</summary>
    public virtual void Update(float deltaTime) { }
}

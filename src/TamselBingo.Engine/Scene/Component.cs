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

    /// <summary>
    /// A fresh copy for a cloned node: every field is copied as it stands, then
    /// <see cref="CopyTo"/> gives the copy its own state. The copy is not attached yet.
    /// </summary>
    internal Component CreateCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.Node = null!;
        copy.isEnabledNow = false;
        return copy;
    }

    /// <summary>
    /// Called on the original after a subtree was copied, with its fresh copy. Widgets give
    /// the copy its own lists and caches here (runtime listeners are not copied, as with
    /// templates) and point references to nodes or components inside the copied subtree at
    /// their copies through <paramref name="map"/>; references outside it are kept.
    /// </summary>
    protected internal virtual void CopyTo(Component copy, CloneMap map) { }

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

    /// <summary>
    /// Starts a routine owned by this component: it runs at once up to its first wait and
    /// stops by itself when the component is disabled or destroyed. Only an active, enabled
    /// component can start one; otherwise the request is logged and an empty handle returned.
    /// </summary>
    public Animation.RoutineHandle StartRoutine(IEnumerator<Animation.Wait> routine)
    {
        var stage = Stage;
        if (routine is null || stage is null || !isEnabledNow)
        {
            Log.Warning($"StartRoutine ignored on {GetType().Name} at {Node}: "
                + (routine is null ? "no routine given" : "the component is not active on a stage"));
            return default;
        }
        return stage.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine started by this component; a finished or empty handle is ignored.</summary>
    public void StopRoutine(Animation.RoutineHandle handle)
    {
        if (handle.Routine is { } r && r.Owner == this) Stage?.Routines.Stop(handle);
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Stage?.Routines.StopAllOwnedBy(this);
}

using System.Numerics;

namespace TamselBingo.Engine.Scene;

/// <summary>
/// A node of the screen tree with rectangle-transform semantics (anchors, pivot, size
/// delta, anchored position), y up. Positions are in the parent's local space, whose
/// origin is the parent's pivot. Layout is computed lazily and cached per layout
/// version, so a frame rebuilds each node at most once however often it was written.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = [];
    private readonly List<Component> components = [];
    private Node? parent;
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 anchoredPosition;
    private Vector2 localScale = Vector2.One;
    private float localRotation;
    private bool activeSelf = true;

    private long cachedVersion = -1;
    private Rect cachedRect;
    private Vector2 cachedLocalPosition;
    private Matrix3x2 cachedLocal = Matrix3x2.Identity;
    private Matrix3x2 cachedWorld = Matrix3x2.Identity;

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }

    /// <summary>The stage this node belongs to; set on the root and inherited.</summary>
    public Stage? Stage => stage ?? parent?.Stage;
    internal Stage? stage;

    public Node? Parent => parent;
    public IReadOnlyList<Node> Children => children;
    public int ChildCount => children.Count;
    public Node GetChild(int index) => children[index];
    public IReadOnlyList<Component> Components => components;
    public int ComponentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];

    /// <summary>Set when the node was destroyed; a destroyed node is detached and inert.</summary>
    public bool IsDestroyed { get; private set; }

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Touch(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Touch(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Touch(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Touch(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Touch(); } }
    public Vector2 LocalScale { get => localScale; set { localScale = value; Touch(); } }

    /// <summary>Rotation about z in degrees, counter-clockwise (y up).</summary>
    public float LocalRotation { get => localRotation; set { localRotation = value; Touch(); } }

    /// <summary>offsetMin = anchoredPosition - sizeDelta * pivot.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
            Touch();
        }
    }

    /// <summary>offsetMax = anchoredPosition + sizeDelta * (1 - pivot).</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
            Touch();
        }
    }

    /// <summary>Where the pivot sits in the parent's local space.</summary>
    public Vector2 LocalPosition
    {
        get { Refresh(); return cachedLocalPosition; }
        set
        {
            var reference = AnchorReference();
            anchoredPosition = value - reference;
            Touch();
        }
    }

    /// <summary>The node's rectangle in its own local space (origin at the pivot).</summary>
    public Rect Rect { get { Refresh(); return cachedRect; } }

    /// <summary>Local to parent transform: scale, then rotation, then translation.</summary>
    public Matrix3x2 LocalMatrix { get { Refresh(); return cachedLocal; } }

    /// <summary>Local to world (canvas space times the canvas scale, origin at the canvas centre).</summary>
    public Matrix3x2 WorldMatrix { get { Refresh(); return cachedWorld; } }

    /// <summary>The pivot in world space.</summary>
    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            if (parent is null) { LocalPosition = value; return; }
            Matrix3x2.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    public Vector2 LocalToWorld(Vector2 p) => Vector2.Transform(p, WorldMatrix);

    public Vector2 WorldToLocal(Vector2 p)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(p, inv);
    }

    /// <summary>The four corners of <see cref="Rect"/> in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (parent is null ? stage is not null : parent.ActiveInHierarchy);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActive(isActive);
        Touch();
    }

    public int SiblingIndex
    {
        get => parent?.children.IndexOf(this) ?? 0;
        set
        {
            if (parent is null) return;
            var list = parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Touch();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves this node under <paramref name="newParent"/> (or detaches it), keeping its local values.</summary>
    public void SetParent(Node? newParent, int index = -1)
    {
        if (newParent == this) throw new InvalidOperationException("a node cannot be its own parent");
        if (IsDestroyed || newParent is { IsDestroyed: true })
        {
            Log.Warning($"SetParent ignored: {this} or its new parent was destroyed");
            return;
        }
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                Log.Error($"SetParent ignored: {newParent} lies inside {this}");
                return;
            }
        }
        var wasActive = ActiveInHierarchy;
        var willBeActive = activeSelf && !IsDestroyed && newParent is not null && newParent.ActiveInHierarchy;
        // Disable while still attached so the stage sees the components leave.
        if (wasActive && !willBeActive) PropagateActive(false);
        Touch();
        parent?.children.Remove(this);
        parent = newParent;
        if (newParent is not null)
        {
            if (index < 0 || index > newParent.children.Count) newParent.children.Add(this);
            else newParent.children.Insert(index, this);
        }
        if (!wasActive && willBeActive) PropagateActive(true);
        Touch();
    }

    public Node AddChild(Node child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Title/Text").</summary>
    public Node? Find(string path)
    {
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var part = path.AsSpan(start, end - start);
            if (part.Length > 0)
            {
                Node? next = null;
                foreach (var c in current.children)
                {
                    if (part.SequenceEqual(c.Name)) { next = c; break; }
                }
                if (next is null) return null;
                current = next;
            }
            start = end + 1;
        }
        return current;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t) into.Add(t);
        foreach (var child in children) child.GetComponentsInChildren(into, includeInactive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node is not null)
        {
            Log.Error($"AddComponent ignored: {component.GetType().Name} already belongs to {component.Node}");
            return component;
        }
        component.Attach(this);
        components.Add(component);
        component.RunAwake();
        if (ActiveInHierarchy && component.Enabled) component.RunEnable();
        return component;
    }

    /// <summary>Destroys this node and its subtree: components get OnDisable and OnDestroy, then the node is detached.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (ActiveInHierarchy) PropagateActive(false);
        DestroyRecursive();
        parent?.children.Remove(this);
        parent = null;
        Touch();
    }

    private void DestroyRecursive()
    {
        for (var i = children.Count - 1; i >= 0; i--) children[i].DestroyRecursive();
        for (var i = 0; i < components.Count; i++) components[i].RunDestroy();
        IsDestroyed = true;
        Stage?.OnNodeDestroyed(this);
    }

    public void DestroyChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--) children[i].Destroy();
    }

    private void PropagateActive(bool active)
    {
        // Children first on disable, parents first on enable, as a player would expect
        // of screens: a parent's OnEnable may look up children that are already awake.
        if (active)
        {
            for (var i = 0; i < components.Count; i++) if (components[i].Enabled) components[i].RunEnable();
            for (var i = 0; i < children.Count; i++)
                if (children[i].activeSelf) children[i].PropagateActive(true);
        }
        else
        {
            for (var i = children.Count - 1; i >= 0; i--)
                if (children[i].activeSelf) children[i].PropagateActive(false);
            for (var i = components.Count - 1; i >= 0; i--) if (components[i].Enabled) components[i].RunDisable();
        }
    }

    /// <summary>Marks layout dirty for the whole stage (cheap: one counter).</summary>
    public void Touch()
    {
        // Versions are unique across stages and detached trees, so a node moved between
        // them can never mistake an old cache for a current one.
        var v = Interlocked.Increment(ref versionSource);
        var s = Stage;
        if (s is not null) s.LayoutVersion = v;
        else cachedVersion = -1;
        detachedVersion = v;
    }

    private static long versionSource;
    private static long detachedVersion;

    private Vector2 ParentSize(out Vector2 parentMin)
    {
        if (parent is null)
        {
            parentMin = Vector2.Zero;
            return Vector2.Zero;
        }
        var pr = parent.Rect;
        parentMin = pr.Min;
        return pr.Size;
    }

    private Vector2 AnchorReference()
    {
        var parentSize = ParentSize(out var parentMin);
        return parentMin + parentSize * Vector2.Lerp(anchorMin, anchorMax, pivot);
    }

    private void Refresh()
    {
        var s = Stage;
        var version = s?.LayoutVersion ?? detachedVersion;
        if (cachedVersion == version) return;
        var parentSize = ParentSize(out var parentMin);
        var min = parentMin + parentSize * anchorMin + OffsetMin;
        var max = parentMin + parentSize * anchorMax + OffsetMax;
        var size = max - min;
        cachedLocalPosition = min + size * pivot;
        cachedRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        cachedLocal = Matrix3x2.CreateScale(localScale)
            * Matrix3x2.CreateRotation(localRotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(cachedLocalPosition);
        cachedWorld = parent is null
            ? cachedLocal * (s is not null && s.Root == this ? Matrix3x2.CreateScale(s.CanvasScale) : Matrix3x2.Identity)
            : cachedLocal * parent.WorldMatrix;
        cachedVersion = version;
    }

    /// <summary>The world matrix taken to canvas units (origin centre, y up), as drawing and pointer input see it.</summary>
    public Matrix3x2 CanvasMatrix
    {
        get
        {
            var m = WorldMatrix;
            var s = Stage;
            if (s is null || s.CanvasScale == 1f || s.CanvasScale <= 0f) return m;
            return m * Matrix3x2.CreateScale(1f / s.CanvasScale);
        }
    }

    /// <summary>The centre of the node's rectangle in canvas units: where a scripted click lands.</summary>
    public Vector2 CanvasCenter => Vector2.Transform(Rect.Center, CanvasMatrix);

    /// <summary>
    /// A deep copy of this subtree, nodes and components, detached unless a parent is given.
    /// References between parts of the subtree point at the copies; components of the copy
    /// awake after the whole copy is built, and enable when it joins an active tree.
    /// </summary>
    public Node Clone(Node? parent = null)
    {
        var map = new CloneMap();
        var pairs = new List<(Component Original, Component Copy)>();
        var copy = CloneShallow(map, pairs);
        foreach (var (original, c) in pairs) original.CopyTo(c, map);
        foreach (var (_, c) in pairs) c.RunAwake();
        if (parent is not null) copy.SetParent(parent);
        return copy;
    }

    private Node CloneShallow(CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new Node(Name)
        {
            anchorMin = anchorMin, anchorMax = anchorMax, pivot = pivot, sizeDelta = sizeDelta,
            anchoredPosition = anchoredPosition, localScale = localScale, localRotation = localRotation,
            activeSelf = activeSelf,
        };
        map.Add(this, copy);
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i].CreateCopy();
            c.Attach(copy);
            copy.components.Add(c);
            map.Add(components[i], c);
            pairs.Add((components[i], c));
        }
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].CloneShallow(map, pairs);
            child.parent = copy;
            copy.children.Add(child);
        }
        return copy;
    }

    internal List<Node> ChildList => children;
    internal List<Component> ComponentList => components;

    public override string ToString() => parent is null ? Name : parent + "/" + Name;
}

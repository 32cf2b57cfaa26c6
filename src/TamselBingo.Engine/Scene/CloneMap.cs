namespace TamselBingo.Engine.Scene;

/// <summary>Pairs each node and component of a copied subtree with its copy, so copies can re-point their references.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<Node, Node> nodes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> components = new(ReferenceEqualityComparer.Instance);

    internal void Add(Node original, Node copy) => nodes[original] = copy;
    internal void Add(Component original, Component copy) => components[original] = copy;

    /// <summary>The copy of <paramref name="node"/> when it lies inside the copied subtree, else the node itself.</summary>
    public Node? Map(Node? node) => node is not null && nodes.TryGetValue(node, out var copy) ? copy : node;

    /// <summary>The copy of <paramref name="component"/> when it lies inside the copied subtree, else the component itself.</summary>
    public T? Map<T>(T? component) where T : Component =>
        component is not null && components.TryGetValue(component, out var copy) ? (T)copy : component;
}

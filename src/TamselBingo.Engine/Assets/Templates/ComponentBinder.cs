using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Assets.Templates;

/// <summary>
/// How a template builds one component type: how to add it to a node and a table of its
/// properties by template name. Property names are listed explicitly, so an unknown one
/// is reported instead of silently ignored and nothing depends on reflection.
/// </summary>
public sealed class ComponentBinder
{
    private readonly Dictionary<string, Action<Component, TemplateValue>> setters = new(StringComparer.Ordinal);

    public ComponentBinder(Func<Node, Component> add) => Add = add;

    /// <summary>Adds the component to the node (or returns the one already there, for implied components).</summary>
    public Func<Node, Component> Add { get; }

    /// <summary>Runs after every property was applied (for example to size an image to its sprite).</summary>
    public Action<Component>? AfterProperties { get; set; }

    public IEnumerable<string> PropertyNames => setters.Keys;

    public ComponentBinder Property(string name, Action<Component, TemplateValue> set)
    {
        setters[name] = set;
        return this;
    }

    internal bool TryGetSetter(string name, out Action<Component, TemplateValue> set) => setters.TryGetValue(name, out set!);

    /// <summary>A binder for a component type with a parameterless constructor.</summary>
    public static ComponentBinder<T> For<T>() where T : Component, new() => new(node => node.GetComponent<T>() ?? node.AddComponent<T>());
}

/// <summary>A typed front for <see cref="ComponentBinder"/> so property setters read naturally.</summary>
public sealed class ComponentBinder<T>(Func<Node, T> add) where T : Component
{
    public ComponentBinder Untyped { get; } = new(add);

    public ComponentBinder<T> Set(string name, Action<T, TemplateValue> set)
    {
        Untyped.Property(name, (c, v) => set((T)c, v));
        return this;
    }

    public ComponentBinder<T> After(Action<T> after)
    {
        Untyped.AfterProperties = c => after((T)c);
        return this;
    }

    public static implicit operator ComponentBinder(ComponentBinder<T> typed) => typed.Untyped;
}

/// <summary>The component types templates know, by the name a template uses ("Image", "Label").</summary>
public sealed class ComponentBinderRegistry
{
    private readonly Dictionary<string, ComponentBinder> binders = new(StringComparer.Ordinal);

    public void Register(string typeName, ComponentBinder binder) => binders[typeName] = binder;

    public ComponentBinder? Get(string typeName) => binders.GetValueOrDefault(typeName);

    public IEnumerable<string> TypeNames => binders.Keys;
}

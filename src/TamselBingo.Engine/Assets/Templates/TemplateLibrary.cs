/*
 * Turns template files into node trees. Instantiate creates a TemplateBuildContext and calls
 * Build, which loads the document through a cache and lets BuildNode and ApplyNode create nodes,
 * components and children; a node that names another template leads back into Build with itself as
 * the overrides. The context's Files stack must mirror the files being built, as it serves both
 * log messages and the check for circular references. References between nodes are collected
 * during the build and resolved once the whole tree stands. Problems are logged and the affected
 * piece is skipped, so a template with a bad entry still yields a tree.
 */
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Assets.Templates;

/// <summary>State of one instantiation: where log lines point and the references to resolve at the end.</summary>
public sealed class TemplateBuildContext
{
    /// <summary>
    /// File is stored with each entry because the Files stack has moved on by the time the
    /// references are resolved.
    /// </summary>
    private readonly List<(Node From, string Path, long Line, Action<Node> Apply, string File)> references = [];
    internal readonly Stack<string> Files = new();

    internal TemplateBuildContext(AssetStore assets) => Assets = assets;

    /// <summary>The store, for binders that load sprites or other assets.</summary>
    public AssetStore Assets { get; }

    /// <summary>
    /// BuildNode sets this to the first node created, so that PathOf knows where to stop during the
    /// build; Instantiate then sets it to the finished tree's root.
    /// </summary>
    internal Node? Root { get; set; }

    internal string File => Files.Count > 0 ? Files.Peek() : "";

    internal void DeferReference(Node from, string path, long line, Action<Node> apply) =>
        references.Add((from, path, line, apply, File));

    /// <summary>
    /// Must run after the whole tree is built. The callbacks must not defer further references,
    /// because adding to the list while it is enumerated throws.
    /// </summary>
    internal void ResolveReferences()
    {
        foreach (var (from, path, line, apply, file) in references)
        {
            // With Root "Menu", the path "/Panel/Title" searches for "Panel/Title" below Menu, so
            // the root's own name is left out. "." and the empty path mean the referencing node,
            // and other paths start from that node.
            var target = path is "." or "" ? from : path.StartsWith('/') ? Root?.Find(path[1..]) : from.Find(path);
            if (target is null)
            {
                Log.Error($"template {file} line {line}: node '{path}' referenced from '{PathOf(from)}' not found, reference skipped");
                continue;
            }
            apply(target);
        }
        references.Clear();
    }

    /// <summary>
    /// Joins the names from Root down to the node, such as "Menu/Panel/Title". A referenced
    /// template is built detached, so until it is attached its paths begin at its own root.
    /// </summary>
    internal string PathOf(Node node)
    {
        var parts = new List<string>();
        for (var n = node; n is not null; n = n.Parent)
        {
            parts.Add(n.Name);
            if (n == Root) break;
        }
        parts.Reverse();
        return string.Join('/', parts);
    }
}

/// <summary>Finds, parses (once) and instantiates the templates under assets/UI.</summary>
internal sealed class TemplateLibrary
{
    private const int MaxDepth = 32;
    private readonly AssetStore assets;
    /// <summary>
    /// A null value records a failed load. Entries are not dropped, so later changes to a file on
    /// disk go unnoticed by this library.
    /// </summary>
    private readonly Dictionary<string, TemplateDocument?> parsed = new(StringComparer.Ordinal);

    public TemplateLibrary(AssetStore assets, Stage stage)
    {
        this.assets = assets;
        _ = stage;
        BuiltInBinders.RegisterAll(Binders);
    }

    /// <summary>
    /// Looked up while components are being built, so further types must be registered before a
    /// template using them is instantiated. Registering an existing name replaces its binder.
    /// </summary>
    public ComponentBinderRegistry Binders { get; } = new();

    private string FullPath(string name) => Path.Combine(assets.Root, AssetStore.TemplateFolder, AssetStore.Normalize(name) + ".yaml");

    /// <summary>
    /// Doubles as the identity of a file in the Files stack, so the circular reference check
    /// compares normalized names.
    /// </summary>
    private static string RelativePath(string name) => $"{AssetStore.TemplateFolder}/{AssetStore.Normalize(name)}.yaml";

    /// <summary>
    /// For a template not loaded yet this checks just that the file is there, so the answer can
    /// turn from true to false once loading fails.
    /// </summary>
    public bool Exists(string name) => parsed.TryGetValue(name, out var doc) ? doc is not null : File.Exists(FullPath(name));

    public Node? Instantiate(string name, Node? parent)
    {
        var context = new TemplateBuildContext(assets);
        var node = Build(name, context, null);
        if (node is null) return null;
        context.Root = node;
        // Build has popped its files by now; pushing the entry file again gives context.File a
        // value while the callbacks run.
        context.Files.Push(RelativePath(name));
        context.ResolveReferences();
        // Attached last, so the parent receives a finished tree with its references resolved.
        if (parent is not null) node.SetParent(parent);
        return node;
    }

    private TemplateDocument? Load(string name)
    {
        if (parsed.TryGetValue(name, out var cached)) return cached;
        TemplateDocument? doc = null;
        var rel = RelativePath(name);
        var full = FullPath(name);
        if (!File.Exists(full))
        {
            Log.Error($"template not found: {rel} (under {assets.Root})");
        }
        else
        {
            string? text = null;
            // The file can vanish or be locked after the existence check, so reading handles its
            // own failures.
            try { text = File.ReadAllText(full); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"template could not be read: {rel}: {e.Message}");
            }
            if (text is not null) doc = TemplateParser.Parse(name, rel, text);
        }
        // Failures are cached too, so a missing file is reported on the first attempt and later
        // ones return null quietly.
        parsed[name] = doc;
        return doc;
    }

    /// <summary>Builds one template's tree; <paramref name="overrides"/> is the referencing node whose name and rect win.</summary>
    private Node? Build(string name, TemplateBuildContext context, TemplateNodeDefinition? overrides)
    {
        var rel = RelativePath(name);
        // If A uses B and B uses A, the stack holds B and A when A comes up again, and the log
        // shows "B <- A". The depth limit ends in the same branch: with 32 files open, another is
        // refused.
        if (context.Files.Contains(rel) || context.Files.Count >= MaxDepth)
        {
            Log.Error($"template {context.File}: '{name}' refers back to itself (through {string.Join(" <- ", context.Files)}), not instantiated");
            return null;
        }
        var doc = Load(name);
        if (doc is null) return null;
        context.Files.Push(rel);
        try
        {
            var node = BuildNode(doc.Root, context, null);
            if (node is not null && overrides is not null)
            {
                // The referencing file's lines are the ones to point at for the overrides.
                context.Files.Pop();
                // The referenced file is off the stack here, so templates named inside the
                // overrides are also checked against the referencing file's chain. The inner
                // finally pushes it back to keep the outer Pop balanced, even after an exception.
                try { ApplyNode(node, overrides, context, merge: true); }
                finally { context.Files.Push(rel); }
            }
            return node;
        }
        finally
        {
            context.Files.Pop();
        }
    }

    private Node? BuildNode(TemplateNodeDefinition definition, TemplateBuildContext context, Node? parent)
    {
        if (definition.Template is not null)
        {
            // The referencing definition goes along as overrides and is applied before the node
            // gets its parent. A null result drops this child alone.
            var referenced = Build(definition.Template, context, definition);
            if (referenced is not null && parent is not null) referenced.SetParent(parent);
            return referenced;
        }
        var node = new Node(definition.Name ?? "Node");
        if (parent is not null) node.SetParent(parent);
        context.Root ??= node;
        ApplyNode(node, definition, context);
        return node;
    }

    /// <summary>
    /// Applies a definition's name, rect, active flag, components and children to a node. When
    /// <paramref name="merge"/> (overrides on an instantiated template), a child named like
    /// an existing child changes that child and a component type the node already has gets
    /// the new properties, so a screen can retext one label of a shared template.
    /// </summary>
    private void ApplyNode(Node node, TemplateNodeDefinition definition, TemplateBuildContext context, bool merge = false)
    {
        // The name comes first so that log paths show it. The rect precedes the components, so an
        // image's nativeSize has the last word over a size given in the rect.
        if (definition.Name is not null) node.Name = definition.Name;
        ApplyRect(node, definition.Rect);
        foreach (var component in definition.Components) AddComponent(node, component, context);
        foreach (var child in definition.Children)
        {
            // An override child "Title" without a template changes the existing Title, while an
            // unnamed child, an unmatched name or one with its own template is added as a new
            // node.
            var existing = merge && child.Template is null && child.Name is not null ? DirectChild(node, child.Name) : null;
            if (existing is not null) ApplyNode(existing, child, context, merge: true);
            else BuildNode(child, context, node);
        }
        // Overrides run after the template's own definition, so "active: true" on the reference
        // re-enables a root that its template switched off.
        if (definition.Active is { } active) node.SetActive(active);
    }

    /// <summary>
    /// Compares names exactly and looks one level down; among children with equal names the first
    /// is taken.
    /// </summary>
    private static Node? DirectChild(Node node, string name)
    {
        for (var i = 0; i < node.ChildCount; i++)
            if (node.GetChild(i).Name == name) return node.GetChild(i);
        return null;
    }

    /// <summary>
    /// Null means the key was not given, while zero is a real value and is assigned. The order is
    /// fixed here whatever the template's key order, with offsets after size and position.
    /// </summary>
    private static void ApplyRect(Node node, RectDefinition rect)
    {
        if (rect.AnchorMin is { } amin) node.AnchorMin = amin;
        if (rect.AnchorMax is { } amax) node.AnchorMax = amax;
        if (rect.Pivot is { } pivot) node.Pivot = pivot;
        if (rect.SizeDelta is { } size) node.SizeDelta = size;
        if (rect.AnchoredPosition is { } pos) node.AnchoredPosition = pos;
        if (rect.OffsetMin is { } omin) node.OffsetMin = omin;
        if (rect.OffsetMax is { } omax) node.OffsetMax = omax;
        if (rect.Scale is { } scale) node.LocalScale = scale;
        if (rect.Rotation is { } rotation) node.LocalRotation = rotation;
    }

    private void AddComponent(Node node, ComponentDefinition definition, TemplateBuildContext context)
    {
        var binder = Binders.Get(definition.Type);
        if (binder is null)
        {
            Log.Error($"template {context.File} line {definition.Line}: unknown component '{definition.Type}' on node '{context.PathOf(node)}', skipped (known: {string.Join(", ", Binders.TypeNames.Order(StringComparer.Ordinal))})");
            return;
        }
        Component component;
        try
        {
            // Binders made by ComponentBinder.For return a component the node already has, so an
            // override, or a second entry of the same type, changes that one.
            component = binder.Add(node);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"template {context.File} line {definition.Line}: component '{definition.Type}' could not be added to '{context.PathOf(node)}': {e.Message}");
            return;
        }
        foreach (var (key, value) in definition.Properties)
        {
            if (!binder.TryGetSetter(key, out var set))
            {
                Log.Warning($"template {context.File} line {value.Start.Line}: unknown property '{key}' of {definition.Type} on node '{context.PathOf(node)}', skipped (known: {string.Join(", ", binder.PropertyNames)})");
                continue;
            }
            // A rejected value costs just this property. Other exception types are not caught here
            // and end the instantiation.
            try
            {
                set(component, new TemplateValue(value, context));
            }
            catch (TemplateValueException e)
            {
                Log.Error($"template {context.File} line {value.Start.Line}: {definition.Type}.{key} on node '{context.PathOf(node)}': {e.Message}, skipped");
            }
        }
        // Runs even when properties were skipped; images depend on it to apply and clear their
        // pending sprite.
        binder.AfterProperties?.Invoke(component);
    }
}

using System.Numerics;

namespace TamselBingo.Engine.Assets.Templates;

/// <summary>One node of a parsed template: its rect, components and children, or a reference to another template.</summary>
internal sealed class TemplateNodeDefinition
{
    public string? Name { get; set; }

    /// <summary>Another template instantiated in this node's place; name, rect and active here override its root.</summary>
    public string? Template { get; set; }

    public RectDefinition Rect { get; } = new();
    public bool? Active { get; set; }
    public List<ComponentDefinition> Components { get; } = [];
    public List<TemplateNodeDefinition> Children { get; } = [];
    public long Line { get; set; }
}

/// <summary>The rectangle-transform values a template sets; null leaves the node's default.</summary>
internal sealed class RectDefinition
{
    public Vector2? AnchorMin { get; set; }
    public Vector2? AnchorMax { get; set; }
    public Vector2? Pivot { get; set; }
    public Vector2? SizeDelta { get; set; }
    public Vector2? AnchoredPosition { get; set; }
    public Vector2? OffsetMin { get; set; }
    public Vector2? OffsetMax { get; set; }
    public Vector2? Scale { get; set; }
    public float? Rotation { get; set; }
}

/// <summary>A component entry: its type name and its properties in file order.</summary>
internal sealed class ComponentDefinition
{
    public required string Type { get; init; }
    public List<KeyValuePair<string, YamlDotNet.RepresentationModel.YamlNode>> Properties { get; } = [];
    public long Line { get; init; }
}

/// <summary>A parsed template file.</summary>
internal sealed class TemplateDocument
{
    public required string Name { get; init; }
    public required TemplateNodeDefinition Root { get; init; }
}

using System.Globalization;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace TamselBingo.Engine.Assets.Templates;

/// <summary>A value a template cannot use; the builder logs it with the place and skips the property.</summary>
public sealed class TemplateValueException(string message) : Exception(message);

/// <summary>
/// One property value read from a template, with typed readers. Each reader throws
/// <see cref="TemplateValueException"/> on a value of the wrong shape; the builder turns
/// that into a log line naming template, node, property and line.
/// </summary>
public readonly struct TemplateValue
{
    private readonly YamlNode node;
    private readonly TemplateBuildContext? context;

    internal TemplateValue(YamlNode node, TemplateBuildContext? context)
    {
        this.node = node;
        this.context = context;
    }

    /// <summary>The line of the value in its file (1-based).</summary>
    public long Line => node.Start.Line;

    /// <summary>The store the template is built from, for values naming sprites or other assets.</summary>
    public AssetStore? Assets => context?.Assets;

    /// <summary>The raw YAML node, for binders that read nested structures.</summary>
    public YamlNode Raw => node;

    public string String() => node is YamlScalarNode { Value: { } s } ? s : throw Fail("a text");

    public bool Bool()
    {
        var s = Scalar("true or false");
        return s.ToLowerInvariant() switch
        {
            "true" or "yes" or "on" => true,
            "false" or "no" or "off" => false,
            _ => throw Fail("true or false"),
        };
    }

    public float Float() =>
        float.TryParse(Scalar("a number"), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f : throw Fail("a number");

    public int Int() =>
        int.TryParse(Scalar("a whole number"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : throw Fail("a whole number");

    /// <summary>[x, y], "x y" or a single number used for both.</summary>
    public Vector2 Vector2()
    {
        var n = Numbers(1, 2, "[x, y]");
        return n.Length == 1 ? new Vector2(n[0], n[0]) : new Vector2(n[0], n[1]);
    }

    /// <summary>[a, b, c, d], in the order <paramref name="shape"/> names them.</summary>
    public Vector4 Vector4(string shape = "[left, bottom, right, top]")
    {
        var n = Numbers(4, 4, shape);
        return new Vector4(n[0], n[1], n[2], n[3]);
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public Color Color()
    {
        var s = Scalar("a colour \"#RRGGBBAA\"").Trim();
        var hex = s.TrimStart('#');
        if (!s.StartsWith('#') || (hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            throw Fail("a colour \"#RRGGBBAA\"");
        return Engine.Color.FromHex(s);
    }

    /// <summary>An enum member by name, case and dashes ignored.</summary>
    public T Enum<T>() where T : struct, Enum
    {
        var s = Scalar("one of " + string.Join(", ", System.Enum.GetNames<T>())).Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal);
        foreach (var name in System.Enum.GetNames<T>())
            if (string.Equals(name, s, StringComparison.OrdinalIgnoreCase)) return System.Enum.Parse<T>(name);
        throw Fail("one of " + string.Join(", ", System.Enum.GetNames<T>()));
    }

    public IReadOnlyList<TemplateValue> List()
    {
        if (node is not YamlSequenceNode seq) throw Fail("a list");
        var ctx = context;
        return seq.Children.Select(c => new TemplateValue(c, ctx)).ToList();
    }

    /// <summary>The entries of a mapping in file order.</summary>
    public IReadOnlyList<KeyValuePair<string, TemplateValue>> Map()
    {
        if (node is not YamlMappingNode map) throw Fail("a mapping of names to values");
        var ctx = context;
        return map.Children
            .Select(kv => new KeyValuePair<string, TemplateValue>(kv.Key is YamlScalarNode { Value: { } k } ? k : "", new TemplateValue(kv.Value, ctx)))
            .ToList();
    }

    /// <summary>
    /// Runs <paramref name="apply"/> with the node at the path once the whole template is
    /// built, so a component can point at a sibling or a child defined later. A path
    /// starting with "/" is from the template's root; otherwise from the component's node.
    /// </summary>
    public void ResolveNode(Scene.Node from, Action<Scene.Node> apply)
    {
        var path = String();
        if (context is null) throw new TemplateValueException("node references need a template");
        context.DeferReference(from, path, Line, apply);
    }

    private string Scalar(string expected) => node is YamlScalarNode { Value: { } s } ? s : throw Fail(expected);

    private float[] Numbers(int min, int max, string expected)
    {
        string[] parts;
        if (node is YamlSequenceNode seq)
            parts = seq.Children.Select(c => c is YamlScalarNode { Value: { } v } ? v : "").ToArray();
        else if (node is YamlScalarNode { Value: { } s })
            parts = s.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        else throw Fail(expected);
        if (parts.Length < min || parts.Length > max) throw Fail(expected);
        var result = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]) || !float.IsFinite(result[i]))
                throw Fail(expected);
        return result;
    }

    private TemplateValueException Fail(string expected)
    {
        var shown = node is YamlScalarNode { Value: { } s } ? $"'{s}'" : node.NodeType.ToString().ToLowerInvariant();
        return new TemplateValueException($"expected {expected}, got {shown}");
    }
}

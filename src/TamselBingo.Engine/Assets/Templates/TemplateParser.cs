/*
 * Turns a template's YAML text into a tree of node definitions. Parse gets the YAML document,
 * ParseNode reads one node and calls itself for each child, and ParseRect and ParseComponents fill
 * in the rect and component list of the node they are given. ReadYamlAhead can do the YAML loading
 * earlier; its result waits in a static concurrent dictionary until Parse takes it out. Plain
 * values go through TemplateValue, whose exception is caught around each single key, so reading
 * goes on with the next one. Component properties are kept as YAML nodes and are not checked here.
 */
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace TamselBingo.Engine.Assets.Templates;

/// <summary>
/// Reads a template file into a <see cref="TemplateDocument"/>. A file that is not YAML or
/// whose root is not a node gives null; a bad key or value inside is logged with its line
/// and left out, so one typo never costs the whole screen.
/// </summary>
internal static class TemplateParser
{
    // YAML read on a worker thread before the stage exists, by template path; used only for the very same text.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Text, YamlStream Stream)> ReadAhead = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads a template's YAML ahead, quietly: a file that is not YAML is left for
    /// <see cref="Parse"/> to report when the template is really built.
    /// </summary>
    public static void ReadYamlAhead(string path, string text)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException)
        {
            return;
        }
        // Stored only after Load has finished, so the thread that takes the entry gets a fully
        // loaded stream. A second call for the same path replaces the earlier entry.
        ReadAhead[path] = (text, stream);
    }

    /// <summary>
    /// TryRemove takes the entry out whether or not its text matches, so one read-ahead serves one
    /// Parse at most. If the file changed in between, the stale stream is dropped and the caller
    /// loads the new text itself.
    /// </summary>
    private static YamlStream? TakeReadAhead(string path, string text) =>
        !ReadAhead.IsEmpty && ReadAhead.TryRemove(path, out var ahead) && ahead.Text == text ? ahead.Stream : null;

    public static TemplateDocument? Parse(string name, string path, string text)
    {
        var stream = TakeReadAhead(path, text) ?? new YamlStream();
        try
        {
            // A stream that was read ahead already holds its documents and is not loaded again. A
            // count of zero means a new stream, or a text without any document, for which a second
            // load changes nothing.
            if (stream.Documents.Count == 0) stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            Log.Error($"template could not be read: {path} line {e.Start.Line}: {e.Message}");
            return null;
        }
        // The count is tested first because an empty file loads without an error but has no
        // document to index. Only the first document is used; further ones after a "---" line are
        // ignored.
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            Log.Error($"template could not be read: {path}: the file must describe one node (a mapping with name, rect, components, children)");
            return null;
        }
        // The template name is the first part of the node labels in the log: in template
        // "Gallery", a root named "Main" is shown as "Gallery/Main" and its child "Popup" as
        // "Gallery/Main/Popup".
        var definition = ParseNode(root, path, name);
        // A root without a name takes the template's name. If it is itself based on another
        // template, the name stays null, so a later step can tell that none was given.
        definition.Name ??= definition.Template is null ? name : null;
        return new TemplateDocument { Name = name, Root = definition };
    }

    private static TemplateNodeDefinition ParseNode(YamlMappingNode map, string path, string where)
    {
        var definition = new TemplateNodeDefinition { Line = map.Start.Line };
        // Keys are handled in file order, and labels use the name read so far. A name written
        // below children still applies to the node, but messages about those children show "?" in
        // its place.
        foreach (var (keyNode, value) in map.Children)
        {
            // A key that is itself a list or mapping becomes an empty string and ends in the
            // unknown-key warning.
            var key = (keyNode as YamlScalarNode)?.Value ?? "";
            var line = keyNode.Start.Line;
            try
            {
                switch (key)
                {
                    case "name": definition.Name = new TemplateValue(value, null).String(); break;
                    case "template": definition.Template = new TemplateValue(value, null).String(); break;
                    case "active": definition.Active = new TemplateValue(value, null).Bool(); break;
                    case "rect": ParseRect(value, definition.Rect, path, NodeLabel(definition, where)); break;
                    case "components": ParseComponents(value, definition, path, NodeLabel(definition, where)); break;
                    case "children":
                        if (value is YamlSequenceNode { } seq)
                        {
                            foreach (var child in seq.Children)
                            {
                                // The recursion finishes a child's whole subtree before the next
                                // child starts, and children are added in list order. A bad child
                                // is logged and its siblings are still read.
                                if (child is YamlMappingNode childMap) definition.Children.Add(ParseNode(childMap, path, NodeLabel(definition, where)));
                                else Log.Error($"template {path} line {child.Start.Line}: a child of '{NodeLabel(definition, where)}' must be a node (a mapping), skipped");
                            }
                        }
                        else Log.Error($"template {path} line {line}: children of '{NodeLabel(definition, where)}' must be a list, skipped");
                        break;
                    default:
                        Log.Warning($"template {path} line {line}: unknown key '{key}' on node '{NodeLabel(definition, where)}', skipped (known: name, template, active, rect, components, children)");
                        break;
                }
            }
            catch (TemplateValueException e)
            {
                // Reached from name, template and active only: ParseRect and nested ParseNode
                // calls catch their own value errors, and ParseComponents converts no values. The
                // field keeps what it had before the failed read.
                Log.Error($"template {path} line {line}: '{key}' of node '{NodeLabel(definition, where)}': {e.Message}, skipped");
            }
        }
        return definition;
    }

    private static string NodeLabel(TemplateNodeDefinition definition, string parent) =>
        definition.Name is null ? parent + "/?" : parent + "/" + definition.Name;

    /// <summary>
    /// Writes into the node's existing rect, so keys missing from the file leave their fields
    /// untouched. Entries apply in file order: where two keys share a field, as size and sizeDelta
    /// do, the later one wins.
    /// </summary>
    private static void ParseRect(YamlNode value, RectDefinition rect, string path, string nodeLabel)
    {
        if (value is not YamlMappingNode map)
        {
            Log.Error($"template {path} line {value.Start.Line}: rect of '{nodeLabel}' must be a mapping, skipped");
            return;
        }
        foreach (var (keyNode, v) in map.Children)
        {
            var key = (keyNode as YamlScalarNode)?.Value ?? "";
            // The null context is enough here, because the number and bool readers look only at
            // the YAML node.
            var tv = new TemplateValue(v, null);
            try
            {
                switch (key)
                {
                    case "anchorMin": rect.AnchorMin = tv.Vector2(); break;
                    case "anchorMax": rect.AnchorMax = tv.Vector2(); break;
                    // Puts both anchors on one point. A single number fills both axes, so
                    // "anchors: 0.5" gives (0.5, 0.5) for the minimum and the maximum.
                    case "anchors": rect.AnchorMin = rect.AnchorMax = tv.Vector2(); break;
                    case "pivot": rect.Pivot = tv.Vector2(); break;
                    case "sizeDelta": rect.SizeDelta = tv.Vector2(); break;
                    case "size": rect.SizeDelta = tv.Vector2(); break;
                    case "anchoredPosition": rect.AnchoredPosition = tv.Vector2(); break;
                    case "position": rect.AnchoredPosition = tv.Vector2(); break;
                    case "offsetMin": rect.OffsetMin = tv.Vector2(); break;
                    case "offsetMax": rect.OffsetMax = tv.Vector2(); break;
                    case "scale": rect.Scale = tv.Vector2(); break;
                    case "rotation": rect.Rotation = tv.Float(); break;
                    case "stretch":
                        // Anchors the rect to its parent's full area. The size delta becomes zero
                        // only if none was read yet, so a size above or below this key is kept,
                        // while anchors written below it replace the ones set here. False changes
                        // nothing.
                        if (tv.Bool()) { rect.AnchorMin = System.Numerics.Vector2.Zero; rect.AnchorMax = System.Numerics.Vector2.One; rect.SizeDelta ??= System.Numerics.Vector2.Zero; }
                        break;
                    default:
                        Log.Warning($"template {path} line {keyNode.Start.Line}: unknown rect key '{key}' on node '{nodeLabel}', skipped");
                        break;
                }
            }
            catch (TemplateValueException e)
            {
                Log.Error($"template {path} line {keyNode.Start.Line}: rect '{key}' of node '{nodeLabel}': {e.Message}, skipped");
            }
        }
    }

    private static void ParseComponents(YamlNode value, TemplateNodeDefinition definition, string path, string nodeLabel)
    {
        if (value is not YamlSequenceNode seq)
        {
            Log.Error($"template {path} line {value.Start.Line}: components of '{nodeLabel}' must be a list, skipped");
            return;
        }
        foreach (var item in seq.Children)
        {
            switch (item)
            {
                // The short form, a bare type name such as "- Button", gives a component with an
                // empty property list.
                case YamlScalarNode { Value: { Length: > 0 } type }:
                    definition.Components.Add(new ComponentDefinition { Type = type, Line = item.Start.Line });
                    break;
                // The long form must have exactly one entry, the type. If the properties are
                // indented only as far as the type name, YAML reads them as further entries of the
                // same mapping, and the item falls to the default case.
                case YamlMappingNode { Children.Count: 1 } map:
                    var (typeKey, props) = map.Children.First();
                    if (typeKey is not YamlScalarNode { Value: { Length: > 0 } typeName })
                    {
                        Log.Error($"template {path} line {item.Start.Line}: a component of '{nodeLabel}' needs a type name, skipped");
                        // Leaves only the switch, so the loop goes on with the next component.
                        break;
                    }
                    var component = new ComponentDefinition { Type = typeName, Line = item.Start.Line };
                    if (props is YamlMappingNode propMap)
                    {
                        // Properties keep their file order and raw nodes, so a wrong value is not
                        // noticed at this point.
                        foreach (var (k, v) in propMap.Children)
                            component.Properties.Add(new((k as YamlScalarNode)?.Value ?? "", v));
                    }
                    else if (props is not YamlScalarNode { Value: null or "" or "~" or "null" })
                    {
                        // A type followed by nothing, "~" or "null" counts as having no properties
                        // and is accepted silently. Other scalars and lists are reported, yet the
                        // component is still added below.
                        Log.Error($"template {path} line {props.Start.Line}: properties of {typeName} on '{nodeLabel}' must be a mapping, component added without them");
                    }
                    definition.Components.Add(component);
                    break;
                default:
                    Log.Error($"template {path} line {item.Start.Line}: a component of '{nodeLabel}' must be a type name or \"Type: {{ properties }}\", skipped");
                    break;
            }
        }
    }
}

using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Scene;

/// <summary>Once per frame, before drawing: row layouts place their children, outer rows first.</summary>
internal static class LayoutPass
{
    public static void Run(Node root) => Visit(root);

    private static void Visit(Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var comps = node.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is HorizontalLayoutGroup { Enabled: true } row) row.Rebuild();
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++) Visit(children[i]);
    }
}

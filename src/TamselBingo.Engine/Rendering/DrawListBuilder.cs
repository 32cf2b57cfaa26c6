using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Rendering;

/// <summary>Fills the draw list from the tree in paint order (parents before children, siblings in order).</summary>
internal static class DrawListBuilder
{
    public static void Build(Stage stage, DrawList list)
    {
        list.Clear();
        // TODO(widgets): walk active nodes, emit drawables, honour canvas groups and clips.
        _ = stage;
    }
}

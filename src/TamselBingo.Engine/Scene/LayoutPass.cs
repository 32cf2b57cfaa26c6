namespace TamselBingo.Engine.Scene;

/// <summary>Once per frame: row layouts place their children before anything is drawn.</summary>
internal static class LayoutPass
{
    public static void Run(Node root)
    {
        // TODO(widgets): run layout groups whose children changed.
        _ = root;
    }
}

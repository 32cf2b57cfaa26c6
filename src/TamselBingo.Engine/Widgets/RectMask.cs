using System.Numerics;

namespace TamselBingo.Engine.Widgets;

/// <summary>Clips its subtree, drawing and pointer alike, to the node's rectangle (its axis-aligned bounds when rotated).</summary>
public sealed class RectMask : Scene.Component
{
    /// <summary>The clip rectangle in canvas units.</summary>
    public Rect CanvasClip()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        var r = Node.Rect;
        var m = Node.CanvasMatrix;
        c[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        c[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        c[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        c[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

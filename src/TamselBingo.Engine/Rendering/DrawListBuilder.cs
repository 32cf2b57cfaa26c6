using System.Numerics;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Rendering;

/// <summary>
/// Fills the draw list from the tree in paint order (parents before children, siblings in
/// order): canvas-group alpha multiplies down, masks push and pop clips, and a pressed
/// button's subtree is drawn slightly smaller. An opaque graphic that covers the whole
/// canvas outside any clip drops everything painted before it, so a screen under an opaque
/// backdrop costs no pixels; that graphic is the frame's backdrop. Allocation-free once the buffers have grown.
/// </summary>
internal static class DrawListBuilder
{
    [ThreadStatic] private static DrawContext? context;

    public static void Build(Stage stage, DrawList list)
    {
        list.Clear();
        var ctx = context ??= new DrawContext();
        ctx.List = list;
        ctx.Stage = stage;
        ctx.OpenClips = 0;
        Walk(ctx, stage.Root, 1f, hasAdjust: false, Matrix3x2.Identity);
        ctx.List = null!;
        ctx.Stage = null!;
    }

    private static void Walk(DrawContext ctx, Node node, float alpha, bool hasAdjust, Matrix3x2 adjust)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var comps = node.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { Enabled: true } g)
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        }
        // A fully transparent group hides its whole subtree.
        if (alpha <= 0f) return;

        var matrix = node.CanvasMatrix;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable { IsActiveAndEnabled: true } s && s.VisualScale != 1f)
            {
                var centre = Vector2.Transform(node.Rect.Center, hasAdjust ? matrix * adjust : matrix);
                var press = Matrix3x2.CreateScale(s.VisualScale, centre);
                adjust = hasAdjust ? adjust * press : press;
                hasAdjust = true;
            }
        }
        if (hasAdjust) matrix *= adjust;

        var clips = 0;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask { Enabled: true } mask)
            {
                ctx.List.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = mask.CanvasClip() });
                clips++;
                ctx.OpenClips++;
            }
        }

        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic { Enabled: true } graphic)
            {
                ctx.Matrix = matrix;
                ctx.Alpha = alpha;
                var covers = ctx.OpenClips == 0 && CoversCanvas(graphic, matrix);
                if (covers && graphic.Opaque && graphic.DrawColor(alpha).A >= 0.999f)
                {
                    ctx.List.Clear();
                    graphic.Emit(ctx);
                    ctx.List.MarkBackdrop();
                }
                else
                {
                    var start = ctx.List.VertexCount;
                    graphic.Emit(ctx);
                    if (covers) ctx.List.MarkCover(start);
                }
            }
        }

        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(ctx, children[i], alpha, hasAdjust, adjust);

        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is InputField { IsActiveAndEnabled: true } field)
            {
                ctx.Matrix = matrix;
                ctx.Alpha = alpha;
                field.EmitOverlay(ctx);
            }
        }

        for (var i = 0; i < clips; i++) ctx.List.Add(new DrawCommand { Kind = DrawKind.PopClip });
        ctx.OpenClips -= clips;
    }

    /// <summary>True when the graphic, drawn with this matrix, paints every pixel of the canvas (opaquely or not).</summary>
    internal static bool CoversCanvas(Graphic graphic, Matrix3x2 matrix)
    {
        if (!graphic.FillsRect) return false;
        // Turned or sheared, an axis-aligned test says nothing.
        if (MathF.Abs(matrix.M12) > 1e-4f || MathF.Abs(matrix.M21) > 1e-4f) return false;
        var r = graphic.Node.Rect;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), matrix);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), matrix);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        const float slack = 0.5f;
        return min.X <= -Stage.CanvasWidth / 2 + slack && min.Y <= -Stage.CanvasHeight / 2 + slack
            && max.X >= Stage.CanvasWidth / 2 - slack && max.Y >= Stage.CanvasHeight / 2 - slack;
    }
}

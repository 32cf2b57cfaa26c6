using System.Numerics;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.UI;

/// <summary>
/// Stacks its active children top to bottom, each at its own height (a wrapping label at the
/// height its text needs in the current language), and fits its own height to the stack, so
/// a scrolled list or a page of paragraphs grows with what it holds. It fits every frame it
/// is active and writes only what moved; <see cref="Fit"/> also works on a hidden page.
/// </summary>
public sealed class ColumnFitter : Component
{
    /// <summary>Room between two children.</summary>
    public float Spacing { get; set; }

    /// <summary>Room above the first child.</summary>
    public float PaddingTop { get; set; }

    /// <summary>Room below the last child.</summary>
    public float PaddingBottom { get; set; }

    /// <summary>The height the stack took at the last fit, padding included.</summary>
    public float FittedHeight { get; private set; }

    public override void Update(float deltaTime) => Fit();

    /// <summary>Places the children and sizes this node to them now.</summary>
    public void Fit()
    {
        var y = PaddingTop;
        var placed = 0;
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            if (placed > 0) y += Spacing;
            // Every child hangs from the top edge, so its anchored y is the depth it starts at.
            if (child.AnchorMin.Y != 1f || child.AnchorMax.Y != 1f)
            {
                child.AnchorMin = child.AnchorMin with { Y = 1f };
                child.AnchorMax = child.AnchorMax with { Y = 1f };
            }
            if (child.Pivot.Y != 1f) child.Pivot = child.Pivot with { Y = 1f };
            var height = child.SizeDelta.Y;
            if (child.GetComponent<Label>() is { Wrap: true } label)
            {
                height = MathF.Ceiling(label.PreferredHeight);
                Set(child, child.SizeDelta with { Y = height }, isSize: true);
            }
            Set(child, child.AnchoredPosition with { Y = -y }, isSize: false);
            y += height;
            placed++;
        }
        y += PaddingBottom;
        FittedHeight = y;
        Set(Node, Node.SizeDelta with { Y = y }, isSize: true);
    }

    // Node setters mark the layout dirty; a value that did not move is left alone.
    private static void Set(Node node, Vector2 value, bool isSize)
    {
        if (isSize)
        {
            if (Vector2.DistanceSquared(node.SizeDelta, value) > 1e-6f) node.SizeDelta = value;
        }
        else if (Vector2.DistanceSquared(node.AnchoredPosition, value) > 1e-6f)
        {
            node.AnchoredPosition = value;
        }
    }
}

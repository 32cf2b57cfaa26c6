using System.Numerics;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Widgets;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom);

/// <summary>Per-child layout wishes: left out of the row, or a preferred size other than its own.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>When true the row leaves this child where it is and gives it no slot.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Width the row gives the child when it sizes children; negative means unset.</summary>
    public float PreferredWidth { get; set; } = -1f;

    /// <summary>Height the row gives the child when it sizes children; negative means unset.</summary>
    public float PreferredHeight { get; set; } = -1f;
}

/// <summary>
/// Places its active children side by side, left to right, with spacing and padding, the
/// whole row aligned inside the rectangle. Runs once per frame in the layout pass, before
/// drawing, and only writes values that moved.
/// </summary>
public sealed class HorizontalLayoutGroup : Component
{
    private long laidOutVersion = -1;

    public float Spacing { get; set; }
    public Padding Padding { get; set; }
    public TextAlign ChildAlignment { get; set; } = TextAlign.UpperLeft;

    /// <summary>When true, children take their preferred width (layout element, label, else their own).</summary>
    public bool ChildControlWidth { get; set; }

    /// <summary>When true, children take the row's inner height.</summary>
    public bool ChildControlHeight { get; set; }

    /// <summary>Lays the children right to left instead.</summary>
    public bool ReverseArrangement { get; set; }

    /// <summary>Width the row needs for its children, padding included.</summary>
    public float PreferredWidth
    {
        get
        {
            var total = Padding.Left + Padding.Right;
            var count = 0;
            var children = Node.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (!Takes(child)) continue;
                total += ChildWidth(child);
                count++;
            }
            return total + Spacing * Math.Max(0, count - 1);
        }
    }

    /// <summary>Places the children now; the layout pass calls this when anything moved since the last run.</summary>
    public void Rebuild()
    {
        var stage = Stage;
        if (stage is not null && laidOutVersion == stage.LayoutVersion) return;
        var rect = Node.Rect;
        var innerHeight = rect.Height - Padding.Top - Padding.Bottom;
        var rowWidth = PreferredWidth;
        var hFactor = ChildAlignment switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => 0f,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => 1f,
            _ => 0.5f,
        };
        var vFactor = ChildAlignment switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => 0f,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => 1f,
            _ => 0.5f,
        };
        // Distances from the rectangle's top-left, x right and y down, as a row reads.
        var x = Padding.Left + (rect.Width - rowWidth) * hFactor;
        var children = Node.ChildList;
        var n = children.Count;
        for (var k = 0; k < n; k++)
        {
            var child = children[ReverseArrangement ? n - 1 - k : k];
            if (!Takes(child)) continue;
            var w = ChildWidth(child);
            var h = ChildControlHeight ? MathF.Max(0f, innerHeight) : child.Rect.Height;
            var y = Padding.Top + (innerHeight - h) * vFactor;
            var size = new Vector2(w, h);
            var topLeft = new Vector2(0f, 1f);
            if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
            if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
            if (child.SizeDelta != size) child.SizeDelta = size;
            var p = child.Pivot;
            var pos = new Vector2(x + w * p.X, -y - h * (1f - p.Y));
            if (Vector2.DistanceSquared(child.AnchoredPosition, pos) > 1e-8f) child.AnchoredPosition = pos;
            x += w + Spacing;
        }
        if (stage is not null) laidOutVersion = stage.LayoutVersion;
    }

    private static bool Takes(Node child)
    {
        if (!child.ActiveSelf) return false;
        var e = child.GetComponent<LayoutElement>();
        return e is null || !e.Enabled || !e.IgnoreLayout;
    }

    private float ChildWidth(Node child)
    {
        if (!ChildControlWidth) return child.Rect.Width;
        var e = child.GetComponent<LayoutElement>();
        if (e is not null && e.PreferredWidth >= 0f) return e.PreferredWidth;
        var label = child.GetComponent<Label>();
        if (label is not null) return label.PreferredWidth;
        var row = child.GetComponent<HorizontalLayoutGroup>();
        if (row is not null) return row.PreferredWidth;
        return child.Rect.Width;
    }

    protected internal override void CopyTo(Component copy, CloneMap map) => ((HorizontalLayoutGroup)copy).laidOutVersion = -1;
}

using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Lobby;

/// <summary>
/// The guide's dim layer with a rectangular hole, cut from the hole's centre and half sizes as a
/// hole shader would take them ("_Center", "_Width", "_Height", canvas units). Four dim
/// rectangles ring the hole, so every renderer draws it alike and nothing under the hole is
/// tinted; a rim sprite frames it. Its node covers the whole canvas; the children "Top",
/// "Bottom", "Left", "Right" and "Rim" come from the template.
/// </summary>
public sealed class GuideMask : Component
{
    public const string CenterParam = "_Center";
    public const string WidthParam = "_Width";
    public const string HeightParam = "_Height";

    // The dim reaches past the canvas edge so a rounding seam never shows a bright line.
    private const float Beyond = 60f;

    // The rim sprite sits just outside the hole.
    private const float RimOutset = 14f;

    private Node? top;
    private Node? bottom;
    private Node? left;
    private Node? right;
    private Node? rim;
    private bool found;

    /// <summary>The hole's centre, canvas units, origin at the canvas centre.</summary>
    public Vector2 Center { get; private set; }

    /// <summary>Half the hole's width.</summary>
    public float HalfWidth { get; private set; }

    /// <summary>Half the hole's height.</summary>
    public float HalfHeight { get; private set; }

    /// <summary>The hole as a rectangle in canvas units.</summary>
    public Engine.Rect Hole => new(Center.X - HalfWidth, Center.Y - HalfHeight, 2 * HalfWidth, 2 * HalfHeight);

    /// <summary>Sets "_Center" (x and y used; z and w are 0).</summary>
    public void SetVector(string name, Vector4 value)
    {
        if (name != CenterParam)
        {
            LogUtil.LogWarning($"GuideMask: no vector parameter {name}");
            return;
        }
        Center = new Vector2(value.X, value.Y);
        Cut();
    }

    /// <summary>Sets "_Width" or "_Height", half the hole's size.</summary>
    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case WidthParam: HalfWidth = MathF.Max(0f, value); break;
            case HeightParam: HalfHeight = MathF.Max(0f, value); break;
            default:
                LogUtil.LogWarning($"GuideMask: no float parameter {name}");
                return;
        }
        Cut();
    }

    private void Cut()
    {
        if (!found)
        {
            found = true;
            top = Part("Top");
            bottom = Part("Bottom");
            left = Part("Left");
            right = Part("Right");
            rim = Part("Rim");
        }
        var size = Node.Rect.Size;
        var h = size.X / 2 + Beyond;
        var v = size.Y / 2 + Beyond;
        var x0 = Math.Clamp(Center.X - HalfWidth, -h, h);
        var x1 = Math.Clamp(Center.X + HalfWidth, -h, h);
        var y0 = Math.Clamp(Center.Y - HalfHeight, -v, v);
        var y1 = Math.Clamp(Center.Y + HalfHeight, -v, v);
        Place(top, -h, y1, h, v);
        Place(bottom, -h, -v, h, y0);
        Place(left, -h, y0, x0, y1);
        Place(right, x1, y0, h, y1);
        Place(rim, x0 - RimOutset, y0 - RimOutset, x1 + RimOutset, y1 + RimOutset);
    }

    private static void Place(Node? part, float xMin, float yMin, float xMax, float yMax)
    {
        if (part is null) return;
        part.AnchorMin = new Vector2(0.5f);
        part.AnchorMax = new Vector2(0.5f);
        part.Pivot = new Vector2(0.5f);
        part.SizeDelta = new Vector2(MathF.Max(0f, xMax - xMin), MathF.Max(0f, yMax - yMin));
        part.AnchoredPosition = new Vector2((xMin + xMax) / 2, (yMin + yMax) / 2);
    }

    private Node? Part(string name)
    {
        var part = Node.Find(name);
        if (part is null) LogUtil.LogError($"GuideMask: the template has no \"{name}\" under {Node.Name}");
        return part;
    }
}

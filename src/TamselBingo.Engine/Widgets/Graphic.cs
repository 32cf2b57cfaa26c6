using System.Numerics;
using TamselBingo.Engine.Rendering;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Widgets;

/// <summary>Base of everything drawn: a colour, whether the pointer can hit it, and what it emits into the draw list.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the pointer stops at this graphic (and goes to its nearest handler).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// The author's word that every pixel of this graphic's rectangle is opaque (a solid
    /// colour, a backdrop picture with no holes). When such a graphic covers the whole canvas
    /// at full alpha, whatever was painted before it cannot be seen and is not drawn.
    /// </summary>
    public bool Opaque { get; set; }

    /// <summary>True when the graphic paints its whole rectangle, so <see cref="Opaque"/> can hide what lies beneath.</summary>
    protected internal virtual bool FillsRect => true;

    /// <summary>Multiplied into the colour when drawn: set by buttons and toggles so the game's own colour stays untouched.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The colour as drawn: own colour, state tint and the alpha of the canvas groups above.</summary>
    public Color DrawColor(float groupAlpha)
    {
        var c = Color * StateTint;
        return c with { A = c.A * groupAlpha };
    }

    /// <summary>Emits this graphic's commands; <paramref name="context"/> knows the node's canvas matrix and the group alpha.</summary>
    protected internal abstract void Emit(DrawContext context);

    /// <summary>True when <paramref name="localPoint"/> (in the node's own space) hits this graphic.</summary>
    public virtual bool HitTest(Vector2 localPoint) => Node.Rect.Contains(localPoint);
}

/// <summary>What a graphic needs while the draw list is built; one instance is reused for the whole walk.</summary>
public sealed class DrawContext
{
    public DrawList List { get; internal set; } = null!;
    public Stage Stage { get; internal set; } = null!;

    /// <summary>Clips pushed and not yet popped in this walk; an opaque cover only hides what lies beneath outside every clip.</summary>
    internal int OpenClips { get; set; }

    /// <summary>The node's local space to canvas units.</summary>
    public Matrix3x2 Matrix { get; internal set; }

    /// <summary>Product of the alpha of every canvas group above the node.</summary>
    public float Alpha { get; internal set; } = 1f;

    public Vector2 ToCanvas(Vector2 local) => Vector2.Transform(local, Matrix);

    /// <summary>Adds an axis-aligned local rectangle as a quad with the given texture region.</summary>
    public void AddRect(Rect local, Backends.TextureHandle texture, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = ToCanvas(new Vector2(local.X, local.Y));
        corners[1] = ToCanvas(new Vector2(local.X, local.YMax));
        corners[2] = ToCanvas(new Vector2(local.XMax, local.YMax));
        corners[3] = ToCanvas(new Vector2(local.XMax, local.Y));
        List.AddQuad(texture, corners, uvMin, uvMax, color);
    }
}

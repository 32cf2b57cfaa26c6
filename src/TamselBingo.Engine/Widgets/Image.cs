/*
 * Turns a sprite, or a plain colour, into textured geometry for the draw list. Emit settles the
 * colour, rectangle and texture region, then picks a path by Type: one stretched quad, up to nine
 * quads around the sprite's border, or a partial fill. Horizontal and vertical fills are cropped
 * quads, while radial fills write triangles straight into the list's vertices. Geometry is worked
 * out in the node's local space, y up, and reaches canvas units only through the DrawContext.
 * Nothing is cached between calls, so property changes show at the next Emit.
 */
using System.Numerics;
using TamselBingo.Engine.Rendering;

namespace TamselBingo.Engine.Widgets;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType { Simple, Sliced, Filled }

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws a sprite (or plain colour when it has none) over the node's rectangle: stretched,
/// nine-sliced from the sprite's border, or partly filled.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial360: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills run clockwise from the origin unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>
    /// NaN has to be caught first because Math.Clamp would pass it through. The fill code relies on
    /// the 0 to 1 range to stay inside the rectangle.
    /// </summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    /// <summary>Simple and filled images keep the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    // A partial fill or a letterboxed aspect leaves part of the rectangle unpainted.
    protected internal override bool FillsRect => !PreserveAspect && (Type != ImageType.Filled || fillAmount >= 1f);

    /// <summary>Sizes the node to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var n = Node;
        // With both anchors on one point, SizeDelta is the node's whole size rather than an amount
        // added to a stretched span.
        n.AnchorMax = n.AnchorMin;
        n.SizeDelta = Sprite.NativeSize;
    }

    protected internal override void Emit(DrawContext context)
    {
        var color = DrawColor(context.Alpha);
        if (color.A <= 0f) return;
        var rect = Node.Rect;
        // Also protects the divisions by width and height in FitAspect and Vertex.
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var sprite = Sprite;
        var texture = sprite?.Texture ?? default;
        var uvMin = sprite?.UvMin ?? Vector2.Zero;
        var uvMax = sprite?.UvMax ?? Vector2.One;

        switch (Type)
        {
            // A sliced image with no sprite or an all-zero border falls through to the default
            // case and is stretched as one quad, ignoring PreserveAspect.
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                EmitSliced(context, rect, sprite, color);
                break;
            case ImageType.Filled:
                // Fitted before filling, so the amount is a share of the visible picture and not
                // of the node's rectangle.
                if (PreserveAspect) rect = FitAspect(rect, sprite);
                EmitFilled(context, rect, texture, uvMin, uvMax, color);
                break;
            default:
                if (PreserveAspect && Type == ImageType.Simple) rect = FitAspect(rect, sprite);
                context.AddRect(rect, texture, uvMin, uvMax, color);
                break;
        }
    }

    private static Rect FitAspect(Rect rect, Sprite? sprite)
    {
        if (sprite is null || sprite.NativeSize.X <= 0f || sprite.NativeSize.Y <= 0f) return rect;
        var spriteRatio = sprite.NativeSize.X / sprite.NativeSize.Y;
        var rectRatio = rect.Width / rect.Height;
        // A 200x100 sprite in a 100x100 rectangle has ratio 2 against 1, so it keeps the full
        // width, becomes 50 high and moves up by 25. A 100x200 sprite takes the other branch: 50
        // wide, moved right by 25.
        if (spriteRatio > rectRatio)
        {
            var h = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + (rect.Height - h) / 2f, rect.Width, h);
        }
        var w = rect.Height * spriteRatio;
        return new Rect(rect.X + (rect.Width - w) / 2f, rect.Y, w, rect.Height);
    }

    private static void EmitSliced(DrawContext context, Rect rect, Sprite sprite, Color color)
    {
        // Border is left, bottom, right, top in native units; a rectangle too small for
        // the borders shrinks them in proportion instead of folding the middle over.
        var b = sprite.Border;
        // Left and right borders of 30 in a width of 40 scale by 2/3 to 20 each, which leaves the
        // middle column no width.
        var scaleX = b.X + b.Z > rect.Width ? rect.Width / (b.X + b.Z) : 1f;
        var scaleY = b.Y + b.W > rect.Height ? rect.Height / (b.Y + b.W) : 1f;
        Span<float> xs = [rect.X, rect.X + b.X * scaleX, rect.XMax - b.Z * scaleX, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + b.Y * scaleY, rect.YMax - b.W * scaleY, rect.YMax];
        var native = sprite.NativeSize;
        var uvSize = sprite.UvMax - sprite.UvMin;
        // Texture v runs top to bottom while y runs up.
        Span<float> us =
        [
            sprite.UvMin.X, sprite.UvMin.X + uvSize.X * (b.X / native.X),
            sprite.UvMax.X - uvSize.X * (b.Z / native.X), sprite.UvMax.X,
        ];
        // Listed bottom to top to match ys, so the values fall as the index rises. Borders are
        // unscaled here: a shrunken border still shows its whole strip of the texture.
        Span<float> vs =
        [
            sprite.UvMax.Y, sprite.UvMax.Y - uvSize.Y * (b.Y / native.Y),
            sprite.UvMin.Y + uvSize.Y * (b.W / native.Y), sprite.UvMin.Y,
        ];
        for (var yi = 0; yi < 3; yi++)
        {
            for (var xi = 0; xi < 3; xi++)
            {
                var w = xs[xi + 1] - xs[xi];
                var h = ys[yi + 1] - ys[yi];
                // Drops the cells of a side without border and a middle squeezed to nothing.
                if (w <= 0f || h <= 0f) continue;
                // The v indices are swapped because vs[yi + 1] is the smaller value.
                context.AddRect(new Rect(xs[xi], ys[yi], w, h), sprite.Texture,
                    new Vector2(us[xi], vs[yi + 1]), new Vector2(us[xi + 1], vs[yi]), color);
            }
        }
    }

    private void EmitFilled(DrawContext context, Rect rect, Backends.TextureHandle texture, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var amount = fillAmount;
        if (amount <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // The texture region is cropped by the same share as the rectangle, so the picture
                // is revealed, not squeezed. At 0.25 from the right, a width of 200 paints x 150
                // to 200 with the last quarter of u.
                var w = rect.Width * amount;
                var fromRight = FillOrigin == 1;
                var part = fromRight ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : new Rect(rect.X, rect.Y, w, rect.Height);
                var du = (uvMax.X - uvMin.X) * amount;
                var pMin = fromRight ? uvMin with { X = uvMax.X - du } : uvMin;
                var pMax = fromRight ? uvMax : uvMax with { X = uvMin.X + du };
                context.AddRect(part, texture, pMin, pMax, color);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = rect.Height * amount;
                var fromTop = FillOrigin == 1;
                var part = fromTop ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : new Rect(rect.X, rect.Y, rect.Width, h);
                var dv = (uvMax.Y - uvMin.Y) * amount;
                // v grows downwards: the bottom of the picture is uvMax.Y.
                var pMin = fromTop ? uvMin : uvMin with { Y = uvMax.Y - dv };
                var pMax = fromTop ? uvMax with { Y = uvMin.Y + dv } : uvMax;
                context.AddRect(part, texture, pMin, pMax, color);
                break;
            }
            default:
                EmitRadial(context, rect, texture, uvMin, uvMax, color, amount);
                break;
        }
    }

    private void EmitRadial(DrawContext context, Rect rect, Backends.TextureHandle texture, Vector2 uvMin, Vector2 uvMax, Color color, float amount)
    {
        // A fan from the centre: the start ray, every corner the sweep passes, the end ray.
        var centre = rect.Center;
        var hx = rect.Width / 2f;
        var hy = rect.Height / 2f;
        // The mask wraps any integer into 0 to 3, so 4 acts as 0 and -1 as 3. Angles are in
        // radians, counter-clockwise from the right.
        var start = (FillOrigin & 3) switch { 0 => -MathF.PI / 2f, 1 => 0f, 2 => MathF.PI / 2f, _ => MathF.PI };
        var dir = FillClockwise ? -1f : 1f;
        var sweep = amount * MathF.Tau;

        // Room for the start, four corners at most, and the end.
        Span<float> along = stackalloc float[6];
        var count = 0;
        along[count++] = 0f;
        Span<float> cornerAngles = [MathF.Atan2(hy, hx), MathF.Atan2(hy, -hx), MathF.Atan2(-hy, -hx), MathF.Atan2(-hy, hx)];
        foreach (var a in cornerAngles)
        {
            // Angular distance from the start ray in the sweep direction, wrapped to be
            // non-negative. In a square filled clockwise from the top, the top-right corner lies
            // at pi/4; an amount of 0.25 sweeps pi/2 and passes only that corner, giving two
            // triangles.
            var d = (a - start) * dir;
            d %= MathF.Tau;
            if (d < 0f) d += MathF.Tau;
            if (d > 0f && d < sweep) along[count++] = d;
        }
        along[count++] = sweep;
        // Corners were gathered in fixed angle order; the fan needs them in sweep order or its
        // triangles would overlap.
        along[..count].Sort();

        // One triangle per gap between neighbouring rays, so 3 to 15 vertices. The loop must fill
        // every one, as AddTriangles submits the same count.
        var verts = context.List.AllocateVertices((count - 1) * 3, out var first);
        var centreVertex = Vertex(context, rect, centre, uvMin, uvMax, color);
        var previous = Vertex(context, rect, RayToEdge(centre, hx, hy, start), uvMin, uvMax, color);
        for (var i = 1; i < count; i++)
        {
            var next = Vertex(context, rect, RayToEdge(centre, hx, hy, start + dir * along[i]), uvMin, uvMax, color);
            verts[(i - 1) * 3] = centreVertex;
            verts[(i - 1) * 3 + 1] = previous;
            verts[(i - 1) * 3 + 2] = next;
            previous = next;
        }
        context.List.AddTriangles(texture, first, (count - 1) * 3);
    }

    private static Vector2 RayToEdge(Vector2 centre, float hx, float hy, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // Distance along the ray to the left or right edge; the nearer of tx and ty is where it
        // leaves the rectangle. A ray almost parallel to an edge gets a huge distance, so the
        // other one wins.
        var tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return centre + d * MathF.Min(tx, ty);
    }

    private static DrawVertex Vertex(DrawContext context, Rect rect, Vector2 local, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        // Texture coordinates follow from the position within the rectangle, so a partial fan
        // shows the matching part of the picture. The bottom, t.Y = 0, maps to uvMax.Y.
        var t = new Vector2((local.X - rect.X) / rect.Width, (local.Y - rect.Y) / rect.Height);
        var uv = new Vector2(uvMin.X + (uvMax.X - uvMin.X) * t.X, uvMax.Y - (uvMax.Y - uvMin.Y) * t.Y);
        return new DrawVertex(context.ToCanvas(local), uv, color);
    }
}

using System.Numerics;
using TamselBingo.Engine.Rendering;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Desktop.Window;

/// <summary>
/// Where the 1080 x 1920 canvas sits inside the window. This is the one place that knows
/// both y directions: canvas space (origin centre, y up) and window pixels (origin top-left, y down).
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, float Scale, float OffsetX, float OffsetY)
{
    /// <summary>
    /// The largest uniform scale that fits the whole canvas; the rest of the window (the bars)
    /// shows the screen's backdrop, zoomed by <see cref="BackdropZoom"/>.
    /// </summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / Stage.CanvasWidth, h / Stage.CanvasHeight);
        // Whole pixels keep the canvas edge crisp instead of a half-lit bar column.
        var ox = MathF.Floor((w - Stage.CanvasWidth * scale) / 2f);
        var oy = MathF.Floor((h - Stage.CanvasHeight * scale) / 2f);
        return new Letterbox(w, h, scale, ox, oy);
    }

    public float ViewWidth => Stage.CanvasWidth * Scale;
    public float ViewHeight => Stage.CanvasHeight * Scale;

    /// <summary>A window pixel (y down) to canvas units (origin centre, y up).</summary>
    public Vector2 WindowToCanvas(Vector2 window) => new(
        (window.X - OffsetX) / Scale - Stage.CanvasWidth / 2f,
        Stage.CanvasHeight / 2f - (window.Y - OffsetY) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) => new(
        OffsetX + (canvas.X + Stage.CanvasWidth / 2f) * Scale,
        OffsetY + (Stage.CanvasHeight / 2f - canvas.Y) * Scale);

    /// <summary>
    /// How much larger than the canvas the screen's backdrop is drawn, about the canvas
    /// centre, so that it covers the whole window and the bars show it too: 1 when the
    /// window is 9:16.
    /// </summary>
    public float BackdropZoom
    {
        get
        {
            var cx = OffsetX + ViewWidth / 2f;
            var cy = OffsetY + ViewHeight / 2f;
            var zx = MathF.Max(cx, WindowWidth - cx) / (ViewWidth / 2f);
            var zy = MathF.Max(cy, WindowHeight - cy) / (ViewHeight / 2f);
            return MathF.Max(1f, MathF.Max(zx, zy));
        }
    }

    /// <summary>A point of the backdrop (canvas units) to the window pixel the bars draw it at, zoomed to cover the window.</summary>
    public Vector2 BackdropToWindow(Vector2 canvas) => CanvasToWindow(canvas * BackdropZoom);

    /// <summary>Brightness of the backdrop on the bars: darker than the play area, so the play area stands out and the seam reads as its edge.</summary>
    public const float BarShade = 0.6f;

    /// <summary>Canvas units of the soft shadow the play area casts onto the bars, and its darkness at the edge.</summary>
    public const float EdgeShadowWidth = 36f;
    public const float EdgeShadowAlpha = 0.4f;

    /// <summary>Vertices a shadow along every canvas edge that has a bar beyond it takes at most.</summary>
    public const int EdgeShadowVertices = 24;

    /// <summary>
    /// Writes the play area's shadow on the bars into <paramref name="into"/> (canvas units,
    /// plain colour, dark at the canvas edge fading outwards) and returns how many vertices it
    /// took: the canvas then reads as a panel standing on the backdrop rather than a cut-out.
    /// </summary>
    public int EdgeShadow(Span<DrawVertex> into)
    {
        var n = 0;
        const float hw = Stage.CanvasWidth / 2f, hh = Stage.CanvasHeight / 2f, s = EdgeShadowWidth;
        var dark = new Engine.Color(0, 0, 0, EdgeShadowAlpha);
        var clear = new Engine.Color(0, 0, 0, 0);
        // Each: the edge's two ends on the canvas, then the same two pushed outwards.
        if (OffsetX >= 1f)
        {
            Quad(into, ref n, new(-hw, -hh), new(-hw, hh), new(-hw - s, hh), new(-hw - s, -hh), dark, clear);
            Quad(into, ref n, new(hw, -hh), new(hw, hh), new(hw + s, hh), new(hw + s, -hh), dark, clear);
        }
        if (OffsetY >= 1f)
        {
            Quad(into, ref n, new(-hw, hh), new(hw, hh), new(hw, hh + s), new(-hw, hh + s), dark, clear);
            Quad(into, ref n, new(-hw, -hh), new(hw, -hh), new(hw, -hh - s), new(-hw, -hh - s), dark, clear);
        }
        return n;
    }

    private static void Quad(Span<DrawVertex> into, ref int n, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Engine.Color inner, Engine.Color outer)
    {
        into[n++] = new DrawVertex(a, Vector2.Zero, inner);
        into[n++] = new DrawVertex(b, Vector2.Zero, inner);
        into[n++] = new DrawVertex(c, Vector2.Zero, outer);
        into[n++] = new DrawVertex(a, Vector2.Zero, inner);
        into[n++] = new DrawVertex(c, Vector2.Zero, outer);
        into[n++] = new DrawVertex(d, Vector2.Zero, outer);
    }

    /// <summary>A backdrop colour as the bars draw it.</summary>
    public static Engine.Color Shaded(Engine.Color c) => new(c.R * BarShade, c.G * BarShade, c.B * BarShade, c.A);

    /// <summary>
    /// The size of a screenshot of this window: its shape, with the canvas at one pixel per
    /// unit, so a 9:16 window gives the canvas's own 1080 x 1920.
    /// </summary>
    public (int Width, int Height) PictureSize => (
        Math.Max(1, (int)MathF.Round(WindowWidth / Scale)),
        Math.Max(1, (int)MathF.Round(WindowHeight / Scale)));

    /// <summary>True when the window pixel lies on the canvas rather than on a bar.</summary>
    public bool IsOnCanvas(Vector2 window) =>
        window.X >= OffsetX && window.X < OffsetX + ViewWidth && window.Y >= OffsetY && window.Y < OffsetY + ViewHeight;

    /// <summary>
    /// The window size to open with: 9:16, as tall as fits in the usable part of the monitor,
    /// or the size asked for.
    /// </summary>
    public static (int Width, int Height) InitialWindowSize(int monitorWidth, int monitorHeight, (int W, int H)? requested)
    {
        if (requested is { } r) return (r.W, r.H);
        if (monitorWidth <= 0 || monitorHeight <= 0) return (540, 960);
        // Leave room for a task bar and the title bar.
        var height = (int)(monitorHeight * 0.88f);
        var width = (int)(height * Stage.CanvasWidth / Stage.CanvasHeight);
        if (width > monitorWidth * 0.95f)
        {
            width = (int)(monitorWidth * 0.95f);
            height = (int)(width * Stage.CanvasHeight / Stage.CanvasWidth);
        }
        return (Math.Max(width, MinWidth), Math.Max(height, MinHeight));
    }

    public const int MinWidth = 270;
    public const int MinHeight = 480;
}

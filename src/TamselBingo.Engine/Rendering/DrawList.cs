using System.Numerics;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Rendering;

/// <summary>What one draw command does.</summary>
public enum DrawKind
{
    /// <summary>Triangles from <see cref="DrawList.Vertices"/> (a quad is two), textured or plain.</summary>
    Triangles,
    /// <summary>A text layout's bitmap placed by <see cref="DrawCommand.Transform"/>.</summary>
    Text,
    /// <summary>Intersects the clip with <see cref="DrawCommand.Clip"/> until the matching PopClip.</summary>
    PushClip,
    PopClip,
}

/// <summary>A vertex in canvas units (origin centre, y up) with texture coordinates from 0 to 1 and a colour.</summary>
public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public DrawVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

/// <summary>
/// One command. Triangles: vertices [VertexStart, VertexStart + VertexCount) of
/// <see cref="DrawList.Vertices"/>, taken three at a time, with <see cref="Texture"/> (none
/// means plain colour). Text: <see cref="TextLayout"/>'s bitmap, whose pixel space (x
/// right, y down, origin at the bitmap's top-left, one unit per canvas unit) the
/// <see cref="Transform"/> maps to canvas space, tinted by <see cref="Tint"/>. PushClip:
/// an axis-aligned rectangle in canvas space.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public TextureHandle Texture;
    public int VertexStart;
    public int VertexCount;
    public TextLayout? TextLayout;
    public Matrix3x2 Transform;
    public Color Tint;
    public Rect Clip;
}

/// <summary>Vertices [VertexStart, VertexStart + VertexCount) of a draw list, of one texture, that cover the whole canvas.</summary>
public readonly record struct CanvasCover(TextureHandle Texture, int VertexStart, int VertexCount);

/// <summary>The frame's draw commands in paint order, rebuilt every frame into reused buffers.</summary>
public sealed class DrawList
{
    private DrawVertex[] vertices = new DrawVertex[4096];
    private DrawCommand[] commands = new DrawCommand[1024];

    public int VertexCount { get; private set; }
    public int CommandCount { get; private set; }
    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, CommandCount);

    /// <summary>
    /// Vertices [0, BackdropVertexCount) are the screen's backdrop: an opaque picture over
    /// the whole canvas, painted first, which a window wider or taller than the canvas also
    /// spreads under its bars. 0 when the frame has none.
    /// </summary>
    public int BackdropVertexCount { get; private set; }

    private CanvasCover[] covers = new CanvasCover[4];
    private int coverCount;

    /// <summary>
    /// The translucent graphics drawn after the backdrop over the whole canvas, outside any
    /// clip (a popup's dimming), in paint order: a window's bars dim with the canvas.
    /// </summary>
    public ReadOnlySpan<CanvasCover> Covers => covers.AsSpan(0, coverCount);

    public void Clear()
    {
        VertexCount = 0;
        CommandCount = 0;
        BackdropVertexCount = 0;
        coverCount = 0;
    }

    /// <summary>Called right after an opaque full-canvas graphic cleared the list and drew itself: what it drew is the backdrop.</summary>
    internal void MarkBackdrop() =>
        BackdropVertexCount = CommandCount == 1 && commands[0].Kind == DrawKind.Triangles ? VertexCount : 0;

    /// <summary>Called right after a full-canvas graphic drew itself from vertex <paramref name="start"/> on.</summary>
    internal void MarkCover(int start)
    {
        if (BackdropVertexCount == 0 || CommandCount == 0) return;
        ref readonly var last = ref commands[CommandCount - 1];
        // One run of triangles of one texture, as a plain or sprite rectangle draws.
        if (last.Kind != DrawKind.Triangles || start >= VertexCount || last.VertexStart > start || last.VertexStart + last.VertexCount != VertexCount) return;
        if (coverCount == covers.Length) Array.Resize(ref covers, covers.Length * 2);
        covers[coverCount++] = new CanvasCover(last.Texture, start, VertexCount - start);
    }

    /// <summary>Reserves <paramref name="count"/> vertices and returns where they start.</summary>
    public Span<DrawVertex> AllocateVertices(int count, out int start)
    {
        if (VertexCount + count > vertices.Length)
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + count));
        start = VertexCount;
        VertexCount += count;
        return vertices.AsSpan(start, count);
    }

    public void Add(in DrawCommand command)
    {
        if (CommandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[CommandCount++] = command;
    }

    /// <summary>Adds a textured quad from four corners (bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(TextureHandle texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var v = AllocateVertices(6, out var start);
        var bl = new DrawVertex(corners[0], new Vector2(uvMin.X, uvMax.Y), color);
        var tl = new DrawVertex(corners[1], new Vector2(uvMin.X, uvMin.Y), color);
        var tr = new DrawVertex(corners[2], new Vector2(uvMax.X, uvMin.Y), color);
        var br = new DrawVertex(corners[3], new Vector2(uvMax.X, uvMax.Y), color);
        v[0] = bl; v[1] = tl; v[2] = tr;
        v[3] = bl; v[4] = tr; v[5] = br;
        AddTriangles(texture, start, 6);
    }

    /// <summary>Adds triangles over already written vertices, merging with the previous command when it uses the same texture.</summary>
    public void AddTriangles(TextureHandle texture, int start, int count)
    {
        if (CommandCount > 0)
        {
            ref var last = ref commands[CommandCount - 1];
            if (last.Kind == DrawKind.Triangles && last.Texture == texture && last.VertexStart + last.VertexCount == start)
            {
                last.VertexCount += count;
                return;
            }
        }
        Add(new DrawCommand { Kind = DrawKind.Triangles, Texture = texture, VertexStart = start, VertexCount = count });
    }

    /// <summary>Walks the stage's tree and collects what every visible drawable emits.</summary>
    public void Build(Stage stage) => DrawListBuilder.Build(stage, this);
}

using System.Numerics;
using Raylib_cs;
using TamselBingo.Desktop.Skia;
using TamselBingo.Desktop.Window;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Rendering;
using TamselBingo.Engine.Scene;
using EngineColor = TamselBingo.Engine.Color;
using EngineRect = TamselBingo.Engine.Rect;
using RlColor = Raylib_cs.Color;

namespace TamselBingo.Desktop.Raylib;

/// <summary>
/// Draws the frame's draw list with rlgl straight into the window's letterbox (or, for a
/// screenshot, into a canvas-sized render texture). Textures are premultiplied on upload so
/// that filtering never pulls dark fringes out of transparent pixels; every colour is
/// premultiplied to match.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    // rlgl's default batch holds 8192 quads; stay well inside it.
    private const int MaxVerticesPerChunk = 6000;

    private readonly Dictionary<int, Texture2D> textures = [];
    private readonly Stack<EngineRect> clips = new();
    // How far back a command may look for a batch of its texture; bounds the cost on long lists.
    private const int MaxBatchLookBack = 64;

    private readonly List<Batch> batches = [];
    private readonly Stack<Batch> spareBatches = new();
    private RenderTexture2D capture;
    private bool hasCapture;
    private uint boundTexture;
    private int pendingVertices;
    private int drawCalls;
    private double filledCanvasArea;

    /// <summary>Where the canvas lands in the current drawing target; the host sets it each frame.</summary>
    public Letterbox Viewport { get; set; } = Letterbox.Fit((int)Stage.CanvasWidth, (int)Stage.CanvasHeight);

    /// <summary>The text backend whose atlas pages hold the text pixels; without one, texts are not drawn.</summary>
    public SkiaTextBackend? Text { get; set; }

    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// Pixels the last <see cref="Render"/> asked the GPU to fill, in window areas (1 is every
    /// pixel of the window once): on a software renderer the frame's cost follows this figure.
    /// </summary>
    public double LastWindowAreas { get; private set; }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
        {
            TamselBingo.Engine.Log.Warning($"Texture {width}x{height} with {rgba.Length} bytes of pixels is not valid; nothing uploaded");
            return default;
        }
        var pixels = rgba[..(width * height * 4)];
        // A fresh, empty page (every text page starts so) is the same premultiplied: no copy.
        ReadOnlySpan<byte> premultiplied = pixels.ContainsAnyExcept((byte)0) ? Premultiply(pixels) : pixels;
        uint id;
        fixed (byte* p = premultiplied)
            id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
        {
            TamselBingo.Engine.Log.Error($"The GPU refused a {width}x{height} texture");
            return default;
        }
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures[(int)id] = texture;
        return new TextureHandle((int)id);
    }

    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (!textures.TryGetValue(texture.Id, out var t)) return;
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > t.Width || y + height > t.Height || rgba.Length < width * height * 4)
        {
            TamselBingo.Engine.Log.Warning($"Texture update {width}x{height} at {x},{y} does not fit texture {t.Width}x{t.Height}; skipped");
            return;
        }
        // Pending triangles may still sample the old pixels.
        Flush();
        var premultiplied = Premultiply(rgba[..(width * height * 4)]);
        fixed (byte* p = premultiplied)
            Rlgl.UpdateTexture(t.Id, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (textures.Remove(texture.Id, out var t)) Rlgl.UnloadTexture(t.Id);
    }

    public (int Width, int Height) GetTextureSize(TextureHandle texture) =>
        textures.TryGetValue(texture.Id, out var t) ? (t.Width, t.Height) : (0, 0);

    public void Render(DrawList list)
    {
        drawCalls = 0;
        pendingVertices = 0;
        filledCanvasArea = 0;
        PrepareText(list);
        boundTexture = Rlgl.GetTextureIdDefault();
        clips.Clear();

        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        // The canvas itself is the outermost clip: nothing spills onto the black bars.
        clips.Push(new EngineRect(-Stage.CanvasWidth / 2, -Stage.CanvasHeight / 2, Stage.CanvasWidth, Stage.CanvasHeight));
        ApplyClip();

        var commands = list.Commands;
        var segmentStart = 0;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var command = ref commands[i];
            if (command.Kind is not (DrawKind.PushClip or DrawKind.PopClip)) continue;
            DrawSegment(list, segmentStart, i);
            segmentStart = i + 1;
            if (command.Kind == DrawKind.PushClip) clips.Push(EngineRect.Intersect(clips.Peek(), command.Clip));
            // The canvas clip stays; an unmatched pop is ignored.
            else if (clips.Count > 1) clips.Pop();
            ApplyClip();
        }
        DrawSegment(list, segmentStart, commands.Length);

        Flush();
        Raylib_cs.Raylib.EndScissorMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        LastDrawCalls = drawCalls;
        LastWindowAreas = filledCanvasArea * Viewport.Scale * Viewport.Scale / Math.Max(1.0, (double)Viewport.WindowWidth * Viewport.WindowHeight);
    }

    /// <summary>
    /// Draws <paramref name="list"/> once more at the canvas's own 1080 x 1920 into a render
    /// texture and returns it as PNG bytes, upright; null when the image could not be encoded.
    /// </summary>
    public byte[]? CaptureCanvasPng(DrawList list)
    {
        if (!hasCapture)
        {
            capture = Raylib_cs.Raylib.LoadRenderTexture((int)Stage.CanvasWidth, (int)Stage.CanvasHeight);
            hasCapture = true;
        }
        var windowViewport = Viewport;
        var drawCallsBefore = LastDrawCalls;
        Viewport = Letterbox.Fit((int)Stage.CanvasWidth, (int)Stage.CanvasHeight);
        Raylib_cs.Raylib.BeginTextureMode(capture);
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        Render(list);
        Raylib_cs.Raylib.EndTextureMode();
        Viewport = windowViewport;
        LastDrawCalls = drawCallsBefore;

        var image = Raylib_cs.Raylib.LoadImageFromTexture(capture.Texture);
        try
        {
            // Framebuffer rows are stored bottom-up; PNG rows go top-down.
            Raylib_cs.Raylib.ImageFlipVertical(ref image);
            int size = 0;
            using var ext = ".png".ToUtf8Buffer();
            var data = Raylib_cs.Raylib.ExportImageToMemory(image, ext.AsPointer(), &size);
            if (data == null || size <= 0) return null;
            var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib_cs.Raylib.MemFree(data);
            return bytes;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Rlgl.UnloadTexture(t.Id);
        textures.Clear();
        if (hasCapture) Raylib_cs.Raylib.UnloadRenderTexture(capture);
    }

    /// <summary>
    /// Draws the commands [start, end) of one clip region. A command joins the latest earlier
    /// batch of its texture when nothing drawn in between overlaps it, since drawings that do
    /// not overlap can swap places unseen; sprites and text then no longer alternate textures
    /// on every widget.
    /// </summary>
    private void DrawSegment(DrawList list, int start, int end)
    {
        var commands = list.Commands;
        var vertices = list.Vertices;
        foreach (var b in batches) spareBatches.Push(b);
        batches.Clear();
        for (var i = start; i < end; i++)
        {
            ref readonly var command = ref commands[i];
            if (!TryDescribe(command, vertices, out var texture, out var bounds)) continue;
            filledCanvasArea += VisibleArea(command, vertices, bounds);
            Batch? target = null;
            for (var k = batches.Count - 1; k >= 0 && k >= batches.Count - MaxBatchLookBack; k--)
            {
                if (batches[k].Texture == texture)
                {
                    target = batches[k];
                    break;
                }
                if (Overlaps(batches[k].Bounds, bounds)) break;
            }
            if (target is null)
            {
                target = spareBatches.Count > 0 ? spareBatches.Pop() : new Batch();
                target.Texture = texture;
                target.Bounds = bounds;
                target.Members.Clear();
                batches.Add(target);
            }
            else
            {
                target.Bounds = Union(target.Bounds, bounds);
            }
            target.Members.Add(i);
        }
        foreach (var batch in batches)
            foreach (var i in batch.Members)
            {
                ref readonly var command = ref commands[i];
                if (command.Kind == DrawKind.Text) DrawText(command);
                else DrawTriangles(command.Texture, vertices.Slice(command.VertexStart, command.VertexCount));
            }
    }

    /// <summary>The texture a command draws with and its bounds in canvas units; false when it draws nothing.</summary>
    private bool TryDescribe(in DrawCommand command, ReadOnlySpan<DrawVertex> vertices, out uint texture, out EngineRect bounds)
    {
        texture = 0;
        bounds = default;
        if (command.Kind == DrawKind.Triangles)
        {
            if (command.VertexCount < 3) return false;
            texture = TextureIdOf(command.Texture);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (ref readonly var v in vertices.Slice(command.VertexStart, command.VertexCount))
            {
                min = Vector2.Min(min, v.Position);
                max = Vector2.Max(max, v.Position);
            }
            bounds = new EngineRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
            return true;
        }
        if (command.Kind != DrawKind.Text || command.TextLayout is not { } layout || Text?.GetBitmap(layout) is not { } bitmap)
            return false;
        texture = (uint)bitmap.Texture.Id;
        var m = command.Transform;
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(new Vector2(layout.BitmapWidth, 0), m);
        var c = Vector2.Transform(new Vector2(layout.BitmapWidth, layout.BitmapHeight), m);
        var d = Vector2.Transform(new Vector2(0, layout.BitmapHeight), m);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        bounds = new EngineRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        return true;
    }

    /// <summary>
    /// The command's covered area in canvas units inside the current clip: its own triangles'
    /// area, cut by the share of its bounds the clip keeps (exact for the usual axis-aligned quad).
    /// </summary>
    private double VisibleArea(in DrawCommand command, ReadOnlySpan<DrawVertex> vertices, EngineRect bounds)
    {
        double area;
        if (command.Kind == DrawKind.Text && command.TextLayout is { } layout)
        {
            var m = command.Transform;
            area = Math.Abs(layout.BitmapWidth * layout.BitmapHeight * (m.M11 * m.M22 - m.M12 * m.M21));
        }
        else
        {
            area = 0;
            var tris = vertices.Slice(command.VertexStart, command.VertexCount);
            for (var i = 0; i + 3 <= tris.Length; i += 3)
            {
                var a = tris[i].Position;
                var b = tris[i + 1].Position;
                var c = tris[i + 2].Position;
                area += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2.0;
            }
        }
        var boundsArea = (double)bounds.Width * bounds.Height;
        if (boundsArea <= 0) return 0;
        var kept = EngineRect.Intersect(bounds, clips.Peek());
        return area * Math.Min(1.0, kept.Width * (double)kept.Height / boundsArea);
    }

    private static bool Overlaps(EngineRect a, EngineRect b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static EngineRect Union(EngineRect a, EngineRect b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new EngineRect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    private uint TextureIdOf(TextureHandle texture) =>
        texture.IsValid && textures.ContainsKey(texture.Id) ? (uint)texture.Id : Rlgl.GetTextureIdDefault();

    private void DrawTriangles(TextureHandle texture, ReadOnlySpan<DrawVertex> vertices)
    {
        if (vertices.Length < 3) return;
        Bind(TextureIdOf(texture));
        var i = 0;
        while (i + 3 <= vertices.Length)
        {
            // Each input triangle becomes at most four output vertices.
            var chunkEnd = Math.Min(vertices.Length, i + MaxVerticesPerChunk / 4 * 3);
            if (Rlgl.CheckRenderBatchLimit(MaxVerticesPerChunk)) CountFlush();
            BeginQuads();
            while (i + 3 <= chunkEnd)
            {
                // A quad written as two triangles (a b c, a c d) goes out as one rlgl quad;
                // a lone triangle as a quad whose last corner repeats.
                if (i + 6 <= chunkEnd && Same(vertices[i + 3], vertices[i]) && Same(vertices[i + 4], vertices[i + 2]))
                {
                    Emit(vertices[i]); Emit(vertices[i + 1]); Emit(vertices[i + 2]); Emit(vertices[i + 5]);
                    i += 6;
                }
                else
                {
                    Emit(vertices[i]); Emit(vertices[i + 1]); Emit(vertices[i + 2]); Emit(vertices[i + 2]);
                    i += 3;
                }
                pendingVertices += 4;
            }
            Rlgl.End();
        }
    }

    private static bool Same(in DrawVertex a, in DrawVertex b) => a.Position == b.Position && a.Uv == b.Uv && a.Color == b.Color;

    private void Emit(in DrawVertex v) => Emit(Viewport.CanvasToWindow(v.Position), v.Uv, v.Color);

    private void DrawText(in DrawCommand command)
    {
        var layout = command.TextLayout;
        if (layout is null || layout.BitmapWidth <= 0 || layout.BitmapHeight <= 0) return;
        var w = layout.BitmapWidth;
        var h = layout.BitmapHeight;
        var m = command.Transform;
        var tl = Vector2.Transform(Vector2.Zero, m);
        var tr = Vector2.Transform(new Vector2(w, 0), m);
        var br = Vector2.Transform(new Vector2(w, h), m);
        var bl = Vector2.Transform(new Vector2(0, h), m);

        // Empty or blank texts have no pixels and draw nothing.
        if (Text?.GetBitmap(layout) is not { } b || !textures.TryGetValue(b.Texture.Id, out var t)) return;
        // Half a texel in from the slot's edge, so filtering never reaches a neighbour's pixels.
        var uvMin = new Vector2((b.X + 0.5f) / t.Width, (b.Y + 0.5f) / t.Height);
        var uvMax = new Vector2((b.X + b.Width - 0.5f) / t.Width, (b.Y + b.Height - 0.5f) / t.Height);
        var tint = command.Tint;

        Bind(t.Id);
        if (Rlgl.CheckRenderBatchLimit(4)) CountFlush();
        BeginQuads();
        Emit(Viewport.CanvasToWindow(tl), uvMin, tint);
        Emit(Viewport.CanvasToWindow(bl), new Vector2(uvMin.X, uvMax.Y), tint);
        Emit(Viewport.CanvasToWindow(br), uvMax, tint);
        Emit(Viewport.CanvasToWindow(tr), new Vector2(uvMax.X, uvMin.Y), tint);
        Rlgl.End();
        pendingVertices += 4;
    }

    /// <summary>
    /// Makes sure every text of the frame has its pixels on an atlas page before drawing starts,
    /// so uploads never land between the draws of one batch.
    /// </summary>
    private void PrepareText(DrawList list)
    {
        if (Text is null) return;
        // Text pixels follow the on-screen scale so small windows get crisp, hinted glyphs;
        // eighth steps keep a slow resize from re-rasterising on every frame.
        Text.RasterScale = Math.Clamp(MathF.Ceiling(Viewport.Scale * 8f) / 8f, 0.25f, 4f);
        Text.BeginFrame();
        foreach (ref readonly var command in list.Commands)
            if (command.Kind == DrawKind.Text && command.TextLayout is { } layout)
                Text.GetBitmap(layout);
    }

    private static void Emit(Vector2 p, Vector2 uv, EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        Rlgl.Color4ub(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void Bind(uint texture)
    {
        // 0 means the plain white texture, so untextured triangles take the vertex colour.
        var id = texture == 0 ? Rlgl.GetTextureIdDefault() : texture;
        if (id == boundTexture) return;
        if (pendingVertices > 0) drawCalls++;
        pendingVertices = 0;
        boundTexture = id;
    }

    private void BeginQuads()
    {
        // Everything goes out as quads: rlgl starts every new draw in quad mode, and switching
        // modes would reset the draw's texture, so staying in one mode keeps batches intact.
        Rlgl.SetTexture(boundTexture);
        Rlgl.Begin(DrawMode.Quads);
    }

    private void CountFlush()
    {
        if (pendingVertices > 0) drawCalls++;
        pendingVertices = 0;
    }

    private void Flush()
    {
        if (pendingVertices > 0)
        {
            drawCalls++;
            pendingVertices = 0;
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void ApplyClip()
    {
        Flush();
        var c = clips.Peek();
        var box = Viewport;
        var topLeft = box.CanvasToWindow(new Vector2(c.X, c.YMax));
        var bottomRight = box.CanvasToWindow(new Vector2(c.XMax, c.Y));
        var x = (int)MathF.Round(topLeft.X);
        var y = (int)MathF.Round(topLeft.Y);
        var w = Math.Max(0, (int)MathF.Round(bottomRight.X) - x);
        var h = Math.Max(0, (int)MathF.Round(bottomRight.Y) - y);
        Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
    }

    private sealed class Batch
    {
        public uint Texture;
        public EngineRect Bounds;
        public readonly List<int> Members = [];
    }

    /// <summary>Straight RGBA to premultiplied, so linear filtering blends colours correctly.</summary>
    // Atlas pages are megabytes: compiled fully optimised at once, not slowly first and better later.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static byte[] Premultiply(ReadOnlySpan<byte> rgba)
    {
        var result = rgba.ToArray();
        for (var i = 0; i < result.Length; i += 4)
        {
            var a = result[i + 3];
            if (a == 255) continue;
            result[i] = (byte)((result[i] * a + 127) / 255);
            result[i + 1] = (byte)((result[i + 1] * a + 127) / 255);
            result[i + 2] = (byte)((result[i + 2] * a + 127) / 255);
        }
        return result;
    }
}

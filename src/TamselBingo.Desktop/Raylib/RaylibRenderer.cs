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
/// Draws the frame's draw list through rlgl straight into the window's letterbox (or, for a
/// screenshot, into a canvas-sized render texture): the whole frame's vertices go to the GPU
/// in one upload and are drawn a texture-and-clip range at a time with raylib's default
/// shader. Textures are premultiplied on upload so that filtering never pulls dark fringes
/// out of transparent pixels; every colour is premultiplied to match.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private readonly Dictionary<int, Texture2D> textures = [];
    private readonly Stack<EngineRect> clips = new();
    // How far back a command may look for a batch of its texture; bounds the cost on long lists.
    private const int MaxBatchLookBack = 64;

    private readonly List<Batch> batches = [];
    private readonly Stack<Batch> spareBatches = new();
    private RenderTexture2D capture;
    private bool hasCapture;
    private int drawCalls;
    private byte[] scratch = [];

    // The frame's vertices as the GPU takes them, and the draws over them.
    private readonly VertexStream stream = new();
    private readonly List<DrawRange> ranges = [];
    private Scissor scissor;
    private Scissor currentScissor;
    private uint currentTexture;
    private uint shaderId;
    // A few vertex buffers taken in turn: writing into the one the last frame still draws
    // from would make the driver wait for that frame.
    private const int BufferCount = 3;
    private readonly uint[] vaos = new uint[BufferCount];
    private readonly uint[] vbos = new uint[BufferCount];
    private readonly int[] capacities = new int[BufferCount];
    private int current;
    private uint Vao => vaos[current];
    private uint Vbo => vbos[current];
    private int positionLocation, texcoordLocation, colorLocation, mvpLocation, colourLocation, samplerLocation;

    // What each command of this frame draws: texture, bounds inside its clip, covered area, text slot.
    private CommandInfo[] info = new CommandInfo[1024];

    // The last frame as drawn: its commands, their vertices and what they drew, for finding what changed.
    private DrawCommand[] previousCommands = new DrawCommand[1024];
    private CommandInfo[] previousInfo = new CommandInfo[1024];
    private DrawVertex[] previousVertices = new DrawVertex[4096];
    private int previousCount = -1;
    private Letterbox previousViewport;
    // Textures whose pixels changed since the last frame: whatever drew from them changed too.
    private readonly List<uint> changedTextures = [];
    private readonly List<EngineRect> dirty = [];

    // The canvas as last drawn, kept in a window-sized texture; only what changed is drawn again.
    private RenderTexture2D kept;
    private bool hasKept;
    private bool keptValid;
    // True when the kept texture's bars hold the backdrop as this frame draws it.
    private bool keptBars;

    // Area the frame's commands cover, in canvas units.
    private double areaSoFar;

    // What the bars draw, in the vertex stream, zoomed to cover the whole window: the backdrop
    // first, then what dims the whole canvas over it; nothing when the frame has no backdrop.
    private readonly List<DrawRange> bars = [];
    private int backdropCount;

    private double LastFilledPixels { get; set; }

    /// <summary>True while a screenshot draws into its own texture: drawn whole, and not remembered as the window's frame.</summary>
    private bool Capturing { get; set; }

    /// <summary>Where the canvas lands in the current drawing target; the host sets it each frame.</summary>
    public Letterbox Viewport { get; set; } = Letterbox.Fit((int)Stage.CanvasWidth, (int)Stage.CanvasHeight);

    /// <summary>The text backend whose atlas pages hold the text pixels; without one, texts are not drawn.</summary>
    public SkiaTextBackend? Text { get; set; }

    public int LastDrawCalls { get; private set; }

    /// <summary>Texture-and-clip ranges the last frame came to: the draw calls it takes when drawn whole.</summary>
    public int LastDrawRanges => ranges.Count;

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
        var empty = !pixels.ContainsAnyExcept((byte)0);
        uint id;
        fixed (byte* p = pixels)
            id = Rlgl.LoadTexture(empty ? p : null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id != 0 && !empty) UploadPremultiplied(id, 0, 0, width, height, pixels);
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

    public TextureHandle CreateTexture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            TamselBingo.Engine.Log.Warning($"Texture {width}x{height} is not valid; nothing made");
            return default;
        }
        // Storage only: the caller fills every row before the texture is drawn.
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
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
        // The kept canvas shows the old pixels wherever this texture was drawn.
        if (!changedTextures.Contains(t.Id)) changedTextures.Add(t.Id);
        UploadPremultiplied(t.Id, x, y, width, height, rgba[..(width * height * 4)]);
    }

    /// <summary>Pixels premultiplied a band of rows at a time, so the scratch stays small however large the page.</summary>
    public const int UploadBandPixels = 512 * 1024;

    private void UploadPremultiplied(uint id, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var bandRows = Math.Max(1, UploadBandPixels / width);
        for (var row = 0; row < height; row += bandRows)
        {
            var rows = Math.Min(bandRows, height - row);
            var premultiplied = Premultiply(rgba.Slice(row * width * 4, rows * width * 4), ref scratch);
            fixed (byte* p = premultiplied)
                Rlgl.UpdateTexture(id, x, y + row, width, rows, PixelFormat.UncompressedR8G8B8A8, p);
        }
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (!textures.Remove(texture.Id, out var t)) return;
        Rlgl.UnloadTexture(t.Id);
        // A later texture may take the same id with other pixels.
        if (!changedTextures.Contains(t.Id)) changedTextures.Add(t.Id);
    }

    public (int Width, int Height) GetTextureSize(TextureHandle texture) =>
        textures.TryGetValue(texture.Id, out var t) ? (t.Width, t.Height) : (0, 0);

    public void Render(DrawList list)
    {
        drawCalls = 0;
        areaSoFar = 0;
        backdropCount = 0;
        bars.Clear();
        PrepareText(list);
        clips.Clear();
        stream.Clear();
        ranges.Clear();
        if (info.Length < list.CommandCount) Array.Resize(ref info, Math.Max(list.CommandCount, info.Length * 2));
        Array.Clear(info, 0, list.CommandCount);

        if (list.BackdropVertexCount > 0 && list.CommandCount > 0)
        {
            AppendBars(list.Commands[0].Texture, list.Vertices[..list.BackdropVertexCount], shade: true);
            foreach (var cover in list.Covers)
                AppendBars(cover.Texture, list.Vertices.Slice(cover.VertexStart, cover.VertexCount), shade: false);
            Span<DrawVertex> shadow = stackalloc DrawVertex[Letterbox.EdgeShadowVertices];
            var shadowCount = Viewport.EdgeShadow(shadow);
            AppendBars(default, shadow[..shadowCount], shade: false, zoomed: false);
            backdropCount = list.BackdropVertexCount;
        }

        // The canvas itself is the outermost clip: nothing but the bars' own copy of the backdrop spreads onto them.
        clips.Push(new EngineRect(-Stage.CanvasWidth / 2, -Stage.CanvasHeight / 2, Stage.CanvasWidth, Stage.CanvasHeight));
        scissor = ScissorOf(clips.Peek());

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
            scissor = ScissorOf(clips.Peek());
        }
        DrawSegment(list, segmentStart, commands.Length);

        Submit(list);
        LastDrawCalls = drawCalls;
        LastWindowAreas = LastFilledPixels / Math.Max(1.0, (double)Viewport.WindowWidth * Viewport.WindowHeight);
    }

    /// <summary>
    /// Draws <paramref name="list"/> once more into a render texture of the window's shape,
    /// the canvas at one pixel per unit (1080 x 1920 for a 9:16 window), and returns it as PNG
    /// bytes, upright; null when the image could not be encoded.
    /// </summary>
    public byte[]? CapturePng(DrawList list)
    {
        var (width, height) = Viewport.PictureSize;
        if (hasCapture && (capture.Texture.Width != width || capture.Texture.Height != height))
        {
            Raylib_cs.Raylib.UnloadRenderTexture(capture);
            hasCapture = false;
        }
        if (!hasCapture)
        {
            capture = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            hasCapture = true;
        }
        var windowViewport = Viewport;
        var drawCallsBefore = LastDrawCalls;
        var areasBefore = LastWindowAreas;
        Viewport = Letterbox.Fit(width, height);
        Raylib_cs.Raylib.BeginTextureMode(capture);
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        Capturing = true;
        Render(list);
        Capturing = false;
        Raylib_cs.Raylib.EndTextureMode();
        Viewport = windowViewport;
        LastDrawCalls = drawCallsBefore;
        LastWindowAreas = areasBefore;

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
        if (hasKept) Raylib_cs.Raylib.UnloadRenderTexture(kept);
        for (var i = 0; i < BufferCount; i++)
        {
            if (vbos[i] != 0) Rlgl.UnloadVertexBuffer(vbos[i]);
            if (vaos[i] != 0) Rlgl.UnloadVertexArray(vaos[i]);
        }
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
            info[i] = new CommandInfo(texture, EngineRect.Intersect(bounds, clips.Peek()), VisibleArea(command, vertices, bounds), SlotOf(command), clips.Peek());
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
                areaSoFar += info[i].Area;
                if (command.Kind == DrawKind.Text) AppendText(command, info[i].Bounds);
                else AppendTriangles(command.Texture, vertices.Slice(command.VertexStart, command.VertexCount), info[i].Bounds);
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
            for (var i = 0; i + 3 <= tris.Length; i += 3) area += TriangleArea(tris[i].Position, tris[i + 1].Position, tris[i + 2].Position);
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

    private void AppendTriangles(TextureHandle texture, ReadOnlySpan<DrawVertex> vertices, EngineRect bounds)
    {
        var count = vertices.Length / 3 * 3;
        if (count == 0) return;
        var first = stream.Reserve(count);
        var items = stream.Items;
        for (var i = 0; i < count; i++)
        {
            ref readonly var v = ref vertices[i];
            items[first + i] = ToGpu(Viewport.CanvasToWindow(v.Position), v.Uv, v.Color);
        }
        AddRange(TextureIdOf(texture), first, count, bounds);
    }

    /// <summary>
    /// The bars' copy of a full-canvas graphic: zoomed about the canvas centre to cover the
    /// window (the backdrop also shaded), kept apart from the frame's ranges; only the bars
    /// draw it, the canvas keeps its own.
    /// </summary>
    private void AppendBars(TextureHandle texture, ReadOnlySpan<DrawVertex> vertices, bool shade, bool zoomed = true)
    {
        var count = vertices.Length / 3 * 3;
        if (count == 0) return;
        var zoom = zoomed ? Viewport.BackdropZoom : 1f;
        var first = stream.Reserve(count);
        var items = stream.Items;
        for (var i = 0; i < count; i++)
        {
            ref readonly var v = ref vertices[i];
            items[first + i] = ToGpu(Viewport.CanvasToWindow(v.Position * zoom), v.Uv, shade ? Letterbox.Shaded(v.Color) : v.Color);
        }
        bars.Add(new DrawRange(TextureIdOf(texture), WindowBox, first, count, CanvasRect));
    }

    /// <summary>The whole window as a scissor box.</summary>
    private Scissor WindowBox => new(0, 0, Viewport.WindowWidth, Viewport.WindowHeight);

    private static double TriangleArea(Vector2 a, Vector2 b, Vector2 c) =>
        Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2.0;

    private void AppendText(in DrawCommand command, EngineRect bounds)
    {
        var layout = command.TextLayout;
        if (layout is null || layout.BitmapWidth <= 0 || layout.BitmapHeight <= 0) return;
        // Empty or blank texts have no pixels and draw nothing.
        if (Text?.GetBitmap(layout) is not { } b || !textures.TryGetValue(b.Texture.Id, out var t)) return;
        var w = layout.BitmapWidth;
        var h = layout.BitmapHeight;
        var m = command.Transform;
        var tl = Viewport.CanvasToWindow(Vector2.Transform(Vector2.Zero, m));
        var tr = Viewport.CanvasToWindow(Vector2.Transform(new Vector2(w, 0), m));
        var br = Viewport.CanvasToWindow(Vector2.Transform(new Vector2(w, h), m));
        var bl = Viewport.CanvasToWindow(Vector2.Transform(new Vector2(0, h), m));
        // Half a texel in from the slot's edge, so filtering never reaches a neighbour's pixels.
        var uvMin = new Vector2((b.X + 0.5f) / t.Width, (b.Y + 0.5f) / t.Height);
        var uvMax = new Vector2((b.X + b.Width - 0.5f) / t.Width, (b.Y + b.Height - 0.5f) / t.Height);
        var tint = command.Tint;
        var first = stream.Reserve(6);
        var items = stream.Items;
        items[first] = ToGpu(tl, uvMin, tint);
        items[first + 1] = ToGpu(bl, new Vector2(uvMin.X, uvMax.Y), tint);
        items[first + 2] = ToGpu(br, uvMax, tint);
        items[first + 3] = items[first];
        items[first + 4] = items[first + 2];
        items[first + 5] = ToGpu(tr, new Vector2(uvMax.X, uvMin.Y), tint);
        AddRange(t.Id, first, 6, bounds);
    }

    private void AddRange(uint texture, int first, int count, EngineRect bounds)
    {
        if (ranges.Count > 0)
        {
            var last = ranges[^1];
            if (last.Texture == texture && last.Clip == scissor && last.First + last.Count == first)
            {
                ranges[^1] = last with { Count = last.Count + count, Bounds = Union(last.Bounds, bounds) };
                return;
            }
        }
        ranges.Add(new DrawRange(texture, scissor, first, count, bounds));
    }

    /// <summary>A window pixel to the framebuffer's own -1..1 space, so the shader needs no projection.</summary>
    private GpuVertex ToGpu(Vector2 window, Vector2 uv, EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new GpuVertex
        {
            X = window.X * 2f / Viewport.WindowWidth - 1f,
            Y = 1f - window.Y * 2f / Viewport.WindowHeight,
            U = uv.X,
            V = uv.Y,
            Rgba = ToByte(c.R * a) | (uint)ToByte(c.G * a) << 8 | (uint)ToByte(c.B * a) << 16 | (uint)ToByte(a) << 24,
        };
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private Scissor ScissorOf(EngineRect c)
    {
        var topLeft = Viewport.CanvasToWindow(new Vector2(c.X, c.YMax));
        var bottomRight = Viewport.CanvasToWindow(new Vector2(c.XMax, c.Y));
        var x = (int)MathF.Round(topLeft.X);
        var y = (int)MathF.Round(topLeft.Y);
        var w = Math.Max(0, (int)MathF.Round(bottomRight.X) - x);
        var h = Math.Max(0, (int)MathF.Round(bottomRight.Y) - y);
        return new Scissor(x, y, w, h);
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

    /// <summary>
    /// Sends the frame's vertices to the GPU in one upload, brings the kept canvas up to date
    /// and copies it to the window. Only where this frame differs from the last is drawn again,
    /// each place inside its own scissor box with every draw that touches it, in the frame's
    /// order: the same draws blending the same way give the same pixels, for a fraction of the
    /// fill. A frame that changes most of the canvas is drawn whole.
    /// </summary>
    private void Submit(DrawList list)
    {
        var total = stream.Count;
        var scale2 = (double)Viewport.Scale * Viewport.Scale;
        var canvas = CanvasRect;
        var canvasBox = ScissorOf(canvas);
        var keep = !Capturing;
        if (keep)
        {
            FindChanges(list, canvas);
            // The copy of the kept canvas: the whole framebuffer, clipped to the canvas.
            var s = stream.Reserve(6);
            var items = stream.Items;
            items[s] = new GpuVertex { X = -1, Y = 1, U = 0, V = 1, Rgba = uint.MaxValue };
            items[s + 1] = new GpuVertex { X = -1, Y = -1, U = 0, V = 0, Rgba = uint.MaxValue };
            items[s + 2] = new GpuVertex { X = 1, Y = -1, U = 1, V = 0, Rgba = uint.MaxValue };
            items[s + 3] = items[s];
            items[s + 4] = items[s + 2];
            items[s + 5] = new GpuVertex { X = 1, Y = 1, U = 1, V = 1, Rgba = uint.MaxValue };
        }
        LastFilledPixels = areaSoFar * scale2;
        // The backdrop's share of the bars.
        if (backdropCount > 0) LastFilledPixels += (double)Viewport.WindowWidth * Viewport.WindowHeight - (double)canvasBox.W * canvasBox.H;
        if (stream.Count == 0) return;

        EnsureGpuBuffers(stream.Count);
        // Whatever raylib itself still holds goes out first, in its own order.
        Rlgl.DrawRenderBatchActive();
        fixed (GpuVertex* p = stream.Items)
            Rlgl.UpdateVertexBuffer(Vbo, p, stream.Count * sizeof(GpuVertex), 0);

        // Most of the canvas changing (a popup sliding in, a wheel spinning): the kept copy
        // would only add a copy to a whole frame, so the frame is drawn straight to the window.
        var whole = keep && dirty.Count == 1 && dirty[0] == canvas;
        // Never while a screenshot's own texture is bound: making a texture would unbind it.
        if (keep && EnsureKept()) keptValid = false;
        if (!keep || whole)
        {
            BeginDraw();
            if (backdropCount > 0) DrawBars(canvasBox);
            DrawRanges(0, total, null);
            EndDraw();
            if (keep)
            {
                keptValid = false;
                keptBars = false;
                Remember(list);
            }
            return;
        }
        if (!keptValid)
        {
            // Calm again after a whole frame: the kept copy is drawn anew, once.
            dirty.Clear();
            dirty.Add(canvas);
            keptValid = true;
            keptBars = false;
        }
        if (backdropCount == 0) keptBars = false;
        var barsToDraw = backdropCount > 0 && !keptBars;
        var redrawn = 0.0;
        if (dirty.Count > 0 || barsToDraw)
        {
            Raylib_cs.Raylib.BeginTextureMode(kept);
            BeginDraw();
            if (barsToDraw)
            {
                redrawn += DrawBars(canvasBox) / scale2;
                keptBars = true;
            }
            foreach (var place in dirty)
            {
                var box = Intersect(ScissorOutward(place), canvasBox);
                if (box.W <= 0 || box.H <= 0) continue;
                SetScissor(box);
                // Clearing obeys the scissor: only this place starts again from nothing.
                Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
                DrawRanges(0, total, place);
                redrawn += AreaWithin(list.CommandCount, place);
            }
            EndDraw();
            Raylib_cs.Raylib.EndTextureMode();
        }

        BeginDraw();
        // With a backdrop the bars are part of the kept picture; without one they stay black.
        SetScissor(backdropCount > 0 ? WindowBox : canvasBox);
        Rlgl.EnableTexture(kept.Texture.Id);
        // A plain copy over the cleared window: blending would only add work (what is clear
        // in the kept picture stays black either way).
        Rlgl.DisableColorBlend();
        Rlgl.DrawVertexArray(total, 6);
        Rlgl.EnableColorBlend();
        EndDraw();

        Remember(list);
        LastFilledPixels = (backdropCount > 0 ? (double)Viewport.WindowWidth * Viewport.WindowHeight : (double)canvasBox.W * canvasBox.H) + redrawn * scale2;
    }

    /// <summary>Draws the bars' pieces (backdrop, dimming, shadow) over the parts of the window around the canvas box; returns the pixels filled.</summary>
    private double DrawBars(Scissor canvasBox)
    {
        var w = Viewport.WindowWidth;
        var h = Viewport.WindowHeight;
        Span<Scissor> boxes =
        [
            new(0, 0, w, canvasBox.Y),
            new(0, canvasBox.Y + canvasBox.H, w, h - canvasBox.Y - canvasBox.H),
            new(0, canvasBox.Y, canvasBox.X, canvasBox.H),
            new(canvasBox.X + canvasBox.W, canvasBox.Y, w - canvasBox.X - canvasBox.W, canvasBox.H),
        ];
        var filled = 0.0;
        foreach (var box in boxes)
        {
            if (box.W <= 0 || box.H <= 0) continue;
            SetScissor(box);
            Raylib_cs.Raylib.ClearBackground(RlColor.Black);
            foreach (var piece in bars)
            {
                if (currentTexture != piece.Texture)
                {
                    currentTexture = piece.Texture;
                    Rlgl.EnableTexture(piece.Texture);
                }
                Rlgl.DrawVertexArray(piece.First, piece.Count);
                drawCalls++;
                filled += (double)box.W * box.H;
            }
        }
        return filled;
    }

    /// <summary>Share of the canvas past which a changed frame is drawn whole rather than place by place.</summary>
    private const double WholeFrameShare = 0.6;

    /// <summary>Places drawn again at most, each its own pass over the frame's draws.</summary>
    private const int MaxDirtyPlaces = 4;

    private static EngineRect CanvasRect => new(-Stage.CanvasWidth / 2, -Stage.CanvasHeight / 2, Stage.CanvasWidth, Stage.CanvasHeight);

    /// <summary>The places (canvas units) where this frame differs from the last, from the commands that changed.</summary>
    private void FindChanges(DrawList list, EngineRect canvas)
    {
        dirty.Clear();
        var n = list.CommandCount;
        var m = previousCount;
        if (m < 0 || previousViewport != Viewport)
        {
            dirty.Add(canvas);
            changedTextures.Clear();
            return;
        }
        if (n == m)
        {
            for (var i = 0; i < n; i++)
            {
                if (Same(list, i, i)) continue;
                ref readonly var a = ref list.Commands[i];
                ref readonly var b = ref previousCommands[i];
                // A run of quads of one texture is one command: find the quads that changed in it.
                if (a.Kind == DrawKind.Triangles && b.Kind == DrawKind.Triangles && a.Texture == b.Texture && a.VertexCount == b.VertexCount
                    && info[i].Texture == previousInfo[i].Texture && info[i].Clip == previousInfo[i].Clip)
                {
                    AddChangedTriangles(list.Vertices.Slice(a.VertexStart, a.VertexCount), previousVertices.AsSpan(b.VertexStart, b.VertexCount), info[i].Clip, canvas);
                    continue;
                }
                AddDirty(info[i].Bounds, canvas);
                AddDirty(previousInfo[i].Bounds, canvas);
            }
        }
        else
        {
            // Something appeared or went: what lies between the shared start and the shared end changed.
            var prefix = 0;
            var shorter = Math.Min(n, m);
            while (prefix < shorter && Same(list, prefix, prefix)) prefix++;
            var suffix = 0;
            while (suffix < shorter - prefix && Same(list, n - 1 - suffix, m - 1 - suffix)) suffix++;
            for (var i = prefix; i < n - suffix; i++) AddDirty(info[i].Bounds, canvas);
            for (var j = prefix; j < m - suffix; j++) AddDirty(previousInfo[j].Bounds, canvas);
        }
        if (changedTextures.Count > 0)
        {
            for (var i = 0; i < n; i++) if (changedTextures.Contains(info[i].Texture)) AddDirty(info[i].Bounds, canvas);
            for (var j = 0; j < m; j++) if (changedTextures.Contains(previousInfo[j].Texture)) AddDirty(previousInfo[j].Bounds, canvas);
            changedTextures.Clear();
        }
        var share = 0.0;
        foreach (var r in dirty) share += (double)r.Width * r.Height;
        if (share > WholeFrameShare * canvas.Width * canvas.Height)
        {
            dirty.Clear();
            dirty.Add(canvas);
        }
    }

    /// <summary>Adds the places of the triangles that differ between two runs of the same length, before and after.</summary>
    private void AddChangedTriangles(ReadOnlySpan<DrawVertex> now, ReadOnlySpan<DrawVertex> before, EngineRect clip, EngineRect canvas)
    {
        for (var t = 0; t + 3 <= now.Length; t += 3)
        {
            var a = System.Runtime.InteropServices.MemoryMarshal.AsBytes(now.Slice(t, 3));
            var b = System.Runtime.InteropServices.MemoryMarshal.AsBytes(before.Slice(t, 3));
            if (a.SequenceEqual(b)) continue;
            AddDirty(EngineRect.Intersect(TriangleBounds(now.Slice(t, 3)), clip), canvas);
            AddDirty(EngineRect.Intersect(TriangleBounds(before.Slice(t, 3)), clip), canvas);
        }
    }

    private static EngineRect TriangleBounds(ReadOnlySpan<DrawVertex> v)
    {
        var min = Vector2.Min(Vector2.Min(v[0].Position, v[1].Position), v[2].Position);
        var max = Vector2.Max(Vector2.Max(v[0].Position, v[1].Position), v[2].Position);
        return new EngineRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>True when command <paramref name="i"/> of this frame draws exactly what command <paramref name="j"/> of the last did.</summary>
    private bool Same(DrawList list, int i, int j)
    {
        ref readonly var a = ref list.Commands[i];
        ref readonly var b = ref previousCommands[j];
        if (a.Kind != b.Kind) return false;
        switch (a.Kind)
        {
            case DrawKind.PushClip: return a.Clip == b.Clip;
            case DrawKind.PopClip: return true;
            case DrawKind.Text:
                return ReferenceEquals(a.TextLayout, b.TextLayout) && a.Transform == b.Transform && a.Tint == b.Tint && info[i] == previousInfo[j];
            default:
                return a.Texture == b.Texture && a.VertexCount == b.VertexCount && info[i] == previousInfo[j]
                    && System.Runtime.InteropServices.MemoryMarshal.AsBytes(list.Vertices.Slice(a.VertexStart, a.VertexCount))
                        .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(previousVertices.AsSpan(b.VertexStart, b.VertexCount)));
        }
    }

    /// <summary>Adds a changed place, joining it with the places it overlaps and keeping their number small.</summary>
    private void AddDirty(EngineRect place, EngineRect canvas)
    {
        // A pixel of slack: edges are rounded to whole pixels and filtering reaches half a texel out.
        var slack = 1.5f / Math.Max(0.01f, Viewport.Scale);
        place = EngineRect.Intersect(new EngineRect(place.X - slack, place.Y - slack, place.Width + 2 * slack, place.Height + 2 * slack), canvas);
        if (place.Width <= 0 || place.Height <= 0 || place == default) return;
        for (var k = 0; k < dirty.Count; k++)
        {
            if (!Overlaps(dirty[k], place)) continue;
            place = Union(dirty[k], place);
            dirty.RemoveAt(k);
            k = -1;
        }
        if (dirty.Count == MaxDirtyPlaces)
        {
            var best = 0;
            var bestGrowth = double.MaxValue;
            for (var k = 0; k < dirty.Count; k++)
            {
                var u = Union(dirty[k], place);
                var growth = (double)u.Width * u.Height - (double)dirty[k].Width * dirty[k].Height;
                if (growth < bestGrowth) { bestGrowth = growth; best = k; }
            }
            var merged = Union(dirty[best], place);
            dirty.RemoveAt(best);
            AddDirty(merged, canvas);
            return;
        }
        dirty.Add(place);
    }

    /// <summary>The area the frame's commands cover inside a place, in canvas units.</summary>
    private double AreaWithin(int count, EngineRect place)
    {
        var area = 0.0;
        for (var i = 0; i < count; i++)
        {
            var b = info[i].Bounds;
            var size = (double)b.Width * b.Height;
            if (size <= 0 || !Overlaps(b, place)) continue;
            var inside = EngineRect.Intersect(b, place);
            area += info[i].Area * (inside.Width * (double)inside.Height / size);
        }
        return area;
    }

    private void Remember(DrawList list)
    {
        var n = list.CommandCount;
        if (previousCommands.Length < n) previousCommands = new DrawCommand[Math.Max(n, previousCommands.Length * 2)];
        if (previousInfo.Length < n) previousInfo = new CommandInfo[Math.Max(n, previousInfo.Length * 2)];
        if (previousVertices.Length < list.VertexCount) previousVertices = new DrawVertex[Math.Max(list.VertexCount, previousVertices.Length * 2)];
        list.Commands.CopyTo(previousCommands);
        Array.Copy(info, previousInfo, n);
        list.Vertices.CopyTo(previousVertices);
        previousCount = n;
        previousViewport = Viewport;
    }

    private TextSlot SlotOf(in DrawCommand command) =>
        command.Kind == DrawKind.Text && command.TextLayout is { } layout && Text?.GetBitmap(layout) is { } b
            ? new TextSlot(b.Texture.Id, b.X, b.Y)
            : default;

    private void BeginDraw()
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.EnableShader(shaderId);
        Rlgl.SetUniformMatrix(mvpLocation, Matrix4x4.Identity);
        var white = Vector4.One;
        Rlgl.SetUniform(colourLocation, &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(samplerLocation, &unit, (int)ShaderUniformDataType.Sampler2D, 1);
        Rlgl.ActiveTextureSlot(0);
        if (!Rlgl.EnableVertexArray(Vao))
        {
            // Without vertex arrays the attribute layout is set each time.
            Rlgl.EnableVertexBuffer(Vbo);
            SetAttributes();
        }
        Rlgl.EnableScissorTest();
        currentScissor = new Scissor(-1, -1, -1, -1);
        currentTexture = uint.MaxValue;
    }

    private void EndDraw()
    {
        Rlgl.DisableScissorTest();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws the vertices [from, to) of the frame's ranges, one draw call per texture and clip
    /// change; with a place, only the ranges that reach it, cut to it.
    /// </summary>
    private void DrawRanges(int from, int to, EngineRect? place)
    {
        var box = place is { } p ? ScissorOutward(p) : default;
        // The place in the stream's own -1..1 space, for picking the triangles that reach it.
        var left = box.X * 2f / Viewport.WindowWidth - 1f;
        var right = (box.X + box.W) * 2f / Viewport.WindowWidth - 1f;
        var top = 1f - box.Y * 2f / Viewport.WindowHeight;
        var bottom = 1f - (box.Y + box.H) * 2f / Viewport.WindowHeight;
        foreach (var r in ranges)
        {
            var start = Math.Max(r.First, from);
            var end = Math.Min(r.First + r.Count, to);
            if (end <= start) continue;
            var clip = r.Clip;
            if (place is { } q)
            {
                if (!Overlaps(r.Bounds, q)) continue;
                clip = Intersect(clip, box);
                if (clip.W <= 0 || clip.H <= 0) continue;
                // Only the stretch from the first to the last triangle that reaches the place:
                // a software renderer works on every vertex it is given, scissored or not.
                if (!Trim(ref start, ref end, left, right, bottom, top)) continue;
            }
            SetScissor(clip);
            if (r.Texture != currentTexture)
            {
                currentTexture = r.Texture;
                Rlgl.EnableTexture(r.Texture);
            }
            Rlgl.DrawVertexArray(start, end - start);
            drawCalls++;
        }
    }

    /// <summary>Narrows [start, end) to the triangles whose bounds meet the box (-1..1 units); false when none does.</summary>
    private bool Trim(ref int start, ref int end, float left, float right, float bottom, float top)
    {
        var items = stream.Items;
        var first = -1;
        var last = -1;
        for (var t = start; t + 3 <= end; t += 3)
        {
            ref readonly var a = ref items[t];
            ref readonly var b = ref items[t + 1];
            ref readonly var c = ref items[t + 2];
            if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < left || MathF.Min(a.X, MathF.Min(b.X, c.X)) > right
                || MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < bottom || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > top)
                continue;
            if (first < 0) first = t;
            last = t;
        }
        if (first < 0) return false;
        start = first;
        end = last + 3;
        return true;
    }

    private void SetScissor(Scissor box)
    {
        if (box == currentScissor) return;
        currentScissor = box;
        // Scissor boxes count from the framebuffer's bottom edge.
        Rlgl.Scissor(box.X, Viewport.WindowHeight - (box.Y + box.H), box.W, box.H);
    }

    private static Scissor Intersect(Scissor a, Scissor b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        return new Scissor(x, y, Math.Max(0, Math.Min(a.X + a.W, b.X + b.W) - x), Math.Max(0, Math.Min(a.Y + a.H, b.Y + b.H) - y));
    }

    /// <summary>The window pixels a canvas rectangle touches at all.</summary>
    private Scissor ScissorOutward(EngineRect c)
    {
        var topLeft = Viewport.CanvasToWindow(new Vector2(c.X, c.YMax));
        var bottomRight = Viewport.CanvasToWindow(new Vector2(c.XMax, c.Y));
        var x = (int)MathF.Floor(topLeft.X);
        var y = (int)MathF.Floor(topLeft.Y);
        return new Scissor(x, y, Math.Max(0, (int)MathF.Ceiling(bottomRight.X) - x), Math.Max(0, (int)MathF.Ceiling(bottomRight.Y) - y));
    }

    private void EnsureGpuBuffers(int vertices)
    {
        if (shaderId == 0)
        {
            shaderId = Rlgl.GetShaderIdDefault();
            var locs = Rlgl.GetShaderLocsDefault();
            positionLocation = locs[(int)ShaderLocationIndex.VertexPosition];
            texcoordLocation = locs[(int)ShaderLocationIndex.VertexTexcoord01];
            colorLocation = locs[(int)ShaderLocationIndex.VertexColor];
            mvpLocation = locs[(int)ShaderLocationIndex.MatrixMvp];
            colourLocation = locs[(int)ShaderLocationIndex.ColorDiffuse];
            samplerLocation = locs[(int)ShaderLocationIndex.MapAlbedo];
        }
        current = (current + 1) % BufferCount;
        if (vbos[current] != 0 && capacities[current] >= vertices) return;
        if (vbos[current] != 0) Rlgl.UnloadVertexBuffer(vbos[current]);
        if (vaos[current] != 0) Rlgl.UnloadVertexArray(vaos[current]);
        capacities[current] = Math.Max(vertices, Math.Max(16384, capacities[current] * 2));
        vaos[current] = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(Vao);
        vbos[current] = Rlgl.LoadVertexBuffer(null, capacities[current] * sizeof(GpuVertex), true);
        SetAttributes();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private void SetAttributes()
    {
        const int glFloat = 0x1406, glUnsignedByte = 0x1401;
        Rlgl.SetVertexAttribute((uint)positionLocation, 2, glFloat, false, sizeof(GpuVertex), 0);
        Rlgl.EnableVertexAttribute((uint)positionLocation);
        Rlgl.SetVertexAttribute((uint)texcoordLocation, 2, glFloat, false, sizeof(GpuVertex), 8);
        Rlgl.EnableVertexAttribute((uint)texcoordLocation);
        Rlgl.SetVertexAttribute((uint)colorLocation, 4, glUnsignedByte, true, sizeof(GpuVertex), 16);
        Rlgl.EnableVertexAttribute((uint)colorLocation);
    }

    /// <summary>Makes the kept canvas the window's size; true when it is new and holds nothing yet.</summary>
    private bool EnsureKept()
    {
        if (hasKept && kept.Texture.Width == Viewport.WindowWidth && kept.Texture.Height == Viewport.WindowHeight) return false;
        if (hasKept) Raylib_cs.Raylib.UnloadRenderTexture(kept);
        kept = Raylib_cs.Raylib.LoadRenderTexture(Viewport.WindowWidth, Viewport.WindowHeight);
        // Copied pixel for pixel: no filtering.
        Raylib_cs.Raylib.SetTextureFilter(kept.Texture, TextureFilter.Point);
        hasKept = true;
        return true;
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct GpuVertex
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    /// <summary>A scissor box in window pixels, top-left origin.</summary>
    private readonly record struct Scissor(int X, int Y, int W, int H);

    /// <summary>Vertices [First, First + Count) of the frame's stream, drawn with one texture inside one scissor box.</summary>
    private readonly record struct DrawRange(uint Texture, Scissor Clip, int First, int Count, EngineRect Bounds);

    /// <summary>Where a text's pixels sit on its atlas page; a text moved to another slot changed even when its layout did not.</summary>
    private readonly record struct TextSlot(int Page, int X, int Y);

    /// <summary>What one command drew: its texture, its bounds inside its clip (canvas units), the area it covered and, for text, its slot.</summary>
    private readonly record struct CommandInfo(uint Texture, EngineRect Bounds, double Area, TextSlot Slot, EngineRect Clip);

    private sealed class VertexStream
    {
        public GpuVertex[] Items = new GpuVertex[8192];
        public int Count;

        public void Clear() => Count = 0;

        /// <summary>Makes room for <paramref name="n"/> more vertices and returns where they start.</summary>
        public int Reserve(int n)
        {
            if (Count + n > Items.Length) Array.Resize(ref Items, Math.Max(Items.Length * 2, Count + n));
            var start = Count;
            Count += n;
            return start;
        }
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
    // Into one reused buffer of a band's size: atlas pages are megabytes each, and copies per
    // upload would be large-object garbage that only a full collection takes back.
    internal static Span<byte> Premultiply(ReadOnlySpan<byte> rgba, ref byte[] buffer)
    {
        if (buffer.Length < rgba.Length) buffer = new byte[rgba.Length];
        var result = buffer.AsSpan(0, rgba.Length);
        rgba.CopyTo(result);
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

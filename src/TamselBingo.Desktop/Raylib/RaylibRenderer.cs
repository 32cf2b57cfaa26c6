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

    // The frame's vertices as the GPU takes them, and the draws over them.
    private readonly VertexStream stream = new();
    private readonly List<DrawRange> ranges = [];
    private Scissor scissor;
    private Scissor currentScissor;
    private uint currentTexture;
    private uint shaderId, vao, vbo;
    private int vboCapacity;
    private int positionLocation, texcoordLocation, colorLocation, mvpLocation, colourLocation, samplerLocation;

    // Filled area in canvas units, summed after each command, to price the frame's unchanged beginning.
    private readonly List<(int End, double Area)> areaMarks = [];
    private double[] commandArea = new double[256];
    private double areaSoFar;

    // The last frame, and the beginning of a frame kept as a texture.
    private GpuVertex[] previousVertices = [];
    private int previousCount;
    private readonly List<DrawRange> previousRanges = [];
    private GpuVertex[] backdropVertices = [];
    private int backdropCount;
    private readonly List<DrawRange> backdropRanges = [];
    private RenderTexture2D backdrop;
    private bool hasBackdrop;
    private int rebuildStreak;
    private int holdOff;

    private double LastFilledPixels { get; set; }


    /// <summary>True while a screenshot draws into its own texture, where the kept backdrop does not apply.</summary>
    private bool Capturing { get; set; }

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
        // A kept backdrop may show the old pixels.
        ForgetBackdropIfItUses(t.Id);
        var premultiplied = Premultiply(rgba[..(width * height * 4)]);
        fixed (byte* p = premultiplied)
            Rlgl.UpdateTexture(t.Id, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (!textures.Remove(texture.Id, out var t)) return;
        Rlgl.UnloadTexture(t.Id);
        // A later texture may take the same id, so nothing kept may point at it.
        ForgetBackdropIfItUses(t.Id);
    }

    public (int Width, int Height) GetTextureSize(TextureHandle texture) =>
        textures.TryGetValue(texture.Id, out var t) ? (t.Width, t.Height) : (0, 0);

    public void Render(DrawList list)
    {
        drawCalls = 0;
        areaSoFar = 0;
        PrepareText(list);
        clips.Clear();
        stream.Clear();
        ranges.Clear();
        areaMarks.Clear();

        // The canvas itself is the outermost clip: nothing spills onto the black bars.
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

        Submit();
        LastDrawCalls = drawCalls;
        LastWindowAreas = LastFilledPixels / Math.Max(1.0, (double)Viewport.WindowWidth * Viewport.WindowHeight);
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
        var areasBefore = LastWindowAreas;
        Viewport = Letterbox.Fit((int)Stage.CanvasWidth, (int)Stage.CanvasHeight);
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
        if (hasBackdrop) Raylib_cs.Raylib.UnloadRenderTexture(backdrop);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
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
        if (commandArea.Length < end - start) Array.Resize(ref commandArea, Math.Max(end - start, commandArea.Length * 2));
        for (var i = start; i < end; i++)
        {
            ref readonly var command = ref commands[i];
            if (!TryDescribe(command, vertices, out var texture, out var bounds)) continue;
            commandArea[i - start] = VisibleArea(command, vertices, bounds);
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
                if (command.Kind == DrawKind.Text)
                {
                    AppendText(command);
                    areaMarks.Add((stream.Count, areaSoFar += commandArea[i - start]));
                }
                else AppendTriangles(command.Texture, vertices.Slice(command.VertexStart, command.VertexCount), commandArea[i - start]);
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

    /// <summary>Appends whole triangles; <paramref name="visibleArea"/> (inside the clip) is shared out over them by their size.</summary>
    private void AppendTriangles(TextureHandle texture, ReadOnlySpan<DrawVertex> vertices, double visibleArea)
    {
        var count = vertices.Length / 3 * 3;
        if (count == 0) return;
        var raw = 0.0;
        for (var i = 0; i < count; i += 3) raw += TriangleArea(vertices[i].Position, vertices[i + 1].Position, vertices[i + 2].Position);
        var kept = raw > 0 ? visibleArea / raw : 0;
        var first = stream.Reserve(count);
        var items = stream.Items;
        for (var i = 0; i < count; i++)
        {
            ref readonly var v = ref vertices[i];
            items[first + i] = ToGpu(Viewport.CanvasToWindow(v.Position), v.Uv, v.Color);
            // Each triangle is a place where the frame's kept beginning may end.
            if (i % 3 == 2)
                areaMarks.Add((first + i + 1, areaSoFar += kept * TriangleArea(vertices[i - 2].Position, vertices[i - 1].Position, v.Position)));
        }
        AddRange(TextureIdOf(texture), first, count);
    }

    private static double TriangleArea(Vector2 a, Vector2 b, Vector2 c) =>
        Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2.0;

    private void AppendText(in DrawCommand command)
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
        AddRange(t.Id, first, 6);
    }

    private void AddRange(uint texture, int first, int count)
    {
        if (ranges.Count > 0)
        {
            var last = ranges[^1];
            if (last.Texture == texture && last.Clip == scissor && last.First + last.Count == first)
            {
                ranges[^1] = last with { Count = last.Count + count };
                return;
            }
        }
        ranges.Add(new DrawRange(texture, scissor, first, count));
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
    /// Sends the frame's vertices to the GPU in one upload and draws them range by range. When
    /// the frame begins with what the last frames began with (the game under a popup, a
    /// card's unchanged cells), that part is drawn once into a window-sized texture and then
    /// copied each frame: one window area instead of several, with the same pixels, since
    /// the same draws blend the same way into a texture cleared to nothing.
    /// </summary>
    private void Submit()
    {
        var total = stream.Count;
        var scale2 = (double)Viewport.Scale * Viewport.Scale;
        var canvasPixels = (double)Scissor0.W * Scissor0.H;
        var areaAll = areaSoFar * scale2;
        var cached = 0;
        var rebuild = false;
        // An empty frame keeps nothing.
        if (total == 0 && !Capturing) backdropCount = 0;
        if (!Capturing && total > 0)
        {
            if (backdropCount > 0 && backdropCount <= total && PrefixMatches(backdropVertices, backdropRanges, backdropCount))
            {
                cached = backdropCount;
                rebuildStreak = 0;
            }
            else
            {
                backdropCount = 0;
                if (holdOff > 0) holdOff--;
                else
                {
                    var common = CommonPrefix();
                    // Worth a texture only when the part it saves outweighs the copy it costs.
                    if (common > 0 && AreaUpTo(common) * scale2 >= BackdropWorthAreas * canvasPixels)
                    {
                        cached = common;
                        rebuild = true;
                        // A beginning that changes frame after frame would cost a copy on top of every frame.
                        if (++rebuildStreak > 3)
                        {
                            rebuildStreak = 0;
                            holdOff = 60;
                        }
                    }
                }
            }
        }
        if (!Capturing) RememberFrame(total);

        var blitAt = total;
        if (cached > 0)
        {
            var s = stream.Reserve(6);
            var items = stream.Items;
            var white = uint.MaxValue;
            items[s] = new GpuVertex { X = -1, Y = 1, U = 0, V = 1, Rgba = white };
            items[s + 1] = new GpuVertex { X = -1, Y = -1, U = 0, V = 0, Rgba = white };
            items[s + 2] = new GpuVertex { X = 1, Y = -1, U = 1, V = 0, Rgba = white };
            items[s + 3] = items[s];
            items[s + 4] = items[s + 2];
            items[s + 5] = new GpuVertex { X = 1, Y = 1, U = 1, V = 1, Rgba = white };
        }
        if (stream.Count == 0) return;

        EnsureGpuBuffers(stream.Count);
        // Whatever raylib itself still holds goes out first, in its own order.
        Rlgl.DrawRenderBatchActive();
        fixed (GpuVertex* p = stream.Items)
            Rlgl.UpdateVertexBuffer(vbo, p, stream.Count * sizeof(GpuVertex), 0);

        if (rebuild)
        {
            EnsureBackdrop();
            Raylib_cs.Raylib.BeginTextureMode(backdrop);
            Rlgl.DisableScissorTest();
            Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
            BeginDraw();
            DrawRanges(ranges, 0, cached);
            EndDraw();
            Raylib_cs.Raylib.EndTextureMode();
            backdropCount = cached;
            backdropVertices = CopyInto(backdropVertices, cached);
            backdropRanges.Clear();
            backdropRanges.AddRange(ranges);
        }

        BeginDraw();
        if (cached > 0)
        {
            Rlgl.Scissor(Scissor0.X, Viewport.WindowHeight - (Scissor0.Y + Scissor0.H), Scissor0.W, Scissor0.H);
            Rlgl.EnableTexture(backdrop.Texture.Id);
            Rlgl.DrawVertexArray(blitAt, 6);
            drawCalls++;
            currentScissor = Scissor0;
        }
        DrawRanges(ranges, cached, total);
        EndDraw();

        LastFilledPixels = cached == 0 ? areaAll
            : rebuild ? areaAll + canvasPixels
            : areaAll - AreaUpTo(cached) * scale2 + canvasPixels;
    }

    /// <summary>Share of the canvas the unchanged beginning of a frame must fill before it is kept as a texture.</summary>
    private const double BackdropWorthAreas = 1.5;

    private Scissor Scissor0 => ScissorOf(new EngineRect(-Stage.CanvasWidth / 2, -Stage.CanvasHeight / 2, Stage.CanvasWidth, Stage.CanvasHeight));

    private void BeginDraw()
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.EnableShader(shaderId);
        var identity = Matrix4x4.Identity;
        Rlgl.SetUniformMatrix(mvpLocation, identity);
        var white = Vector4.One;
        Rlgl.SetUniform(colourLocation, &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(samplerLocation, &unit, (int)ShaderUniformDataType.Sampler2D, 1);
        Rlgl.ActiveTextureSlot(0);
        if (!Rlgl.EnableVertexArray(vao))
        {
            // Without vertex arrays the attribute layout is set each time.
            Rlgl.EnableVertexBuffer(vbo);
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

    /// <summary>Draws the vertices [from, to) of the ranges, one draw call per texture and clip change.</summary>
    private void DrawRanges(List<DrawRange> list, int from, int to)
    {
        foreach (var r in list)
        {
            var start = Math.Max(r.First, from);
            var end = Math.Min(r.First + r.Count, to);
            if (end <= start) continue;
            if (r.Clip != currentScissor)
            {
                currentScissor = r.Clip;
                Rlgl.Scissor(r.Clip.X, Viewport.WindowHeight - (r.Clip.Y + r.Clip.H), r.Clip.W, r.Clip.H);
            }
            if (r.Texture != currentTexture)
            {
                currentTexture = r.Texture;
                Rlgl.EnableTexture(r.Texture);
            }
            Rlgl.DrawVertexArray(start, end - start);
            drawCalls++;
        }
    }

    /// <summary>True when this frame's first <paramref name="count"/> vertices and their ranges are those kept.</summary>
    private bool PrefixMatches(GpuVertex[] kept, List<DrawRange> keptRanges, int count)
    {
        if (!AsBytes(stream.Items, count).SequenceEqual(AsBytes(kept, count))) return false;
        return RangesAgree(keptRanges, count) >= count;
    }

    /// <summary>How many vertices this frame shares with the last one from the start, in whole triangles.</summary>
    private int CommonPrefix()
    {
        var n = Math.Min(stream.Count, previousCount);
        if (n == 0) return 0;
        var bytes = AsBytes(stream.Items, n).CommonPrefixLength(AsBytes(previousVertices, n));
        var vertices = Math.Min(bytes / sizeof(GpuVertex), RangesAgree(previousRanges, n));
        return vertices / 3 * 3;
    }

    /// <summary>The vertex up to which this frame's ranges draw with the same textures and clips as <paramref name="other"/>.</summary>
    private int RangesAgree(List<DrawRange> other, int limit)
    {
        var i = 0;
        for (; i < ranges.Count && i < other.Count; i++)
        {
            var a = ranges[i];
            var b = other[i];
            if (a.First >= limit) return limit;
            if (a.First != b.First || a.Texture != b.Texture || a.Clip != b.Clip) return a.First;
            if (a.Count != b.Count) return Math.Min(limit, a.First + Math.Min(a.Count, b.Count));
        }
        return i < ranges.Count ? Math.Min(limit, ranges[i].First) : limit;
    }

    private double AreaUpTo(int vertex)
    {
        // Marks are in stream order: the last one ending at or before the vertex holds the sum.
        int lo = 0, hi = areaMarks.Count - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (areaMarks[mid].End <= vertex) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found < 0 ? 0 : areaMarks[found].Area;
    }

    private void RememberFrame(int count)
    {
        previousVertices = CopyInto(previousVertices, count);
        previousCount = count;
        previousRanges.Clear();
        previousRanges.AddRange(ranges);
    }

    private GpuVertex[] CopyInto(GpuVertex[] target, int count)
    {
        if (target.Length < count) target = new GpuVertex[Math.Max(count, target.Length * 2)];
        Array.Copy(stream.Items, target, count);
        return target;
    }

    private static ReadOnlySpan<byte> AsBytes(GpuVertex[] items, int count) =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(items.AsSpan(0, count));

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
        if (vbo != 0 && vboCapacity >= vertices) return;
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        vboCapacity = Math.Max(vertices, Math.Max(16384, vboCapacity * 2));
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, vboCapacity * sizeof(GpuVertex), true);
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

    private void EnsureBackdrop()
    {
        if (hasBackdrop && backdrop.Texture.Width == Viewport.WindowWidth && backdrop.Texture.Height == Viewport.WindowHeight) return;
        if (hasBackdrop) Raylib_cs.Raylib.UnloadRenderTexture(backdrop);
        backdrop = Raylib_cs.Raylib.LoadRenderTexture(Viewport.WindowWidth, Viewport.WindowHeight);
        // Copied pixel for pixel: no filtering.
        Raylib_cs.Raylib.SetTextureFilter(backdrop.Texture, TextureFilter.Point);
        hasBackdrop = true;
    }

    /// <summary>Forgets the kept beginning of the frame when it drew from the texture, whose pixels change or go.</summary>
    private void ForgetBackdropIfItUses(uint texture)
    {
        foreach (var r in backdropRanges)
        {
            if (r.First >= backdropCount) break;
            if (r.Texture != texture) continue;
            backdropCount = 0;
            return;
        }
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
    private readonly record struct DrawRange(uint Texture, Scissor Clip, int First, int Count);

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

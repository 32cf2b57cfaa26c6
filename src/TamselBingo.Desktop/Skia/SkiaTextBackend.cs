using System.Runtime.InteropServices;
using SkiaSharp;
using TamselBingo.Engine;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Desktop.Skia;

/// <summary>
/// Where a text's pixels sit for drawing: a rectangle of pixels on an atlas page. The renderer
/// draws that rectangle into the layout's bitmap box (BitmapWidth x BitmapHeight canvas units,
/// placed by the draw command's transform); the pixels are <see cref="Scale"/> times denser
/// than canvas units, so a raised rasterisation scale sharpens text without moving it.
/// </summary>
public readonly record struct TextBitmap(TextureHandle Texture, int X, int Y, int Width, int Height, int PageWidth, int PageHeight, float Scale)
{
    public System.Numerics.Vector2 UvMin => new((float)X / PageWidth, (float)Y / PageHeight);
    public System.Numerics.Vector2 UvMax => new((float)(X + Width) / PageWidth, (float)(Y + Height) / PageHeight);
}

/// <summary>
/// Text through HarfBuzz and Skia: a font fallback chain from assets/Fonts, shaping per font
/// run, wrapping, alignment, outline and shadow, and bitmaps packed into shared atlas pages.
/// Measuring needs no window; bitmaps are made only when <see cref="GetBitmap"/> asks, and are
/// uploaded through the <see cref="IRenderer"/> given (the headless one works).
/// </summary>
public sealed class SkiaTextBackend : ITextBackend, IDisposable
{
    // Line box relative to the font size; the baseline sits where a CJK em box is centred in it.
    private const float LineHeightFactor = 1.25f;
    private const float EmAscent = 0.88f;
    private const int MaxBitmapSide = 4096;

    private readonly FontChain chain;
    private readonly bool ownsChain;
    private readonly TextShaper shaper;
    private readonly TextAtlas atlas;
    private readonly int maxCachedLayouts;
    private readonly Dictionary<TextRequest, LinkedListNode<TextLayout>> cache = [];
    private readonly LinkedList<TextLayout> cacheOrder = [];
    private float rasterScale;

    public SkiaTextBackend(FontChain chain, IRenderer renderer, float rasterScale = 1f, int pageSize = 2048, int maxPages = 4, int maxCachedLayouts = 4096, bool ownsChain = false)
    {
        this.chain = chain;
        this.ownsChain = ownsChain;
        shaper = new TextShaper();
        atlas = new TextAtlas(renderer, pageSize, maxPages);
        this.maxCachedLayouts = Math.Max(16, maxCachedLayouts);
        this.rasterScale = ValidScale(rasterScale);
    }

    /// <summary>Loads the chain from <c>assetRoot/Fonts</c>. With no renderer the headless one stands in, for measuring only.</summary>
    public static SkiaTextBackend FromAssets(string assetRoot, IRenderer? renderer = null, float rasterScale = 1f) =>
        new(FontChain.Load(Path.Combine(assetRoot, "Fonts")), renderer ?? new HeadlessRenderer(), rasterScale, ownsChain: true);

    public FontChain Chain => chain;

    /// <summary>Bitmap pixels per canvas unit (default 1). Changing it drops every bitmap; layouts stay.</summary>
    public float RasterScale
    {
        get => rasterScale;
        set
        {
            var scale = ValidScale(value);
            if (scale == rasterScale) return;
            rasterScale = scale;
            foreach (var layout in cacheOrder) Forget((ShapedText)layout.BackendData!);
        }
    }

    /// <summary>Atlas pages in use, for the renderer's figures and tests.</summary>
    public int PageCount => atlas.Pages.Count;

    /// <summary>Starts a frame: bitmaps drawn from now on are kept until the next frame begins.</summary>
    public void BeginFrame() => atlas.Frame++;

    public TextLayout Layout(in TextRequest request)
    {
        if (cache.TryGetValue(request, out var node))
        {
            if (node != cacheOrder.Last)
            {
                cacheOrder.Remove(node);
                cacheOrder.AddLast(node);
            }
            return node.Value;
        }
        var layout = Build(request);
        cache[request] = cacheOrder.AddLast(layout);
        while (cache.Count > maxCachedLayouts && cacheOrder.First is { } oldest)
        {
            cacheOrder.RemoveFirst();
            cache.Remove(oldest.Value.Request);
            Forget((ShapedText)oldest.Value.BackendData!);
        }
        return layout;
    }

    /// <summary>
    /// The atlas place of a layout's pixels, rasterising and uploading them on first use (or
    /// after eviction). Null when the text draws nothing (empty, only spaces, or no font).
    /// Call it before the frame's drawing starts when uploads must not interleave with draws.
    /// </summary>
    public TextBitmap? GetBitmap(TextLayout layout)
    {
        if (layout.BackendData is not ShapedText shaped) return null;
        if (shaped.Slot is { } existing)
        {
            atlas.Touch(existing);
            return ToBitmap(existing, shaped.SlotScale);
        }
        return PlaceOnPage(layout, shaped);
    }

    // Kept apart from GetBitmap: the eviction callback's closure would otherwise be allocated
    // on every call, also for the texts already on a page — 24 bytes per text per draw.
    private TextBitmap? PlaceOnPage(TextLayout layout, ShapedText shaped)
    {
        var image = Rasterize(layout, out var scale);
        if (image is null) return null;
        var slot = atlas.Add(image.Width, image.Height, image.Rgba);
        slot.OnEvicted = () => shaped.Slot = null;
        shaped.Slot = slot;
        shaped.SlotScale = scale;
        return ToBitmap(slot, scale);
    }

    public IReadOnlyList<uint> ShapeGlyphs(string text)
    {
        var faces = chain.FacesFor(false, FontChain.RegionFor(text, null));
        var glyphs = new List<uint>();
        foreach (var run in shaper.Shape(text, 0, text.Length, faces, 32f, null))
            foreach (var g in run.Glyphs) glyphs.Add(g);
        return glyphs;
    }

    public bool HasGlyph(int codePoint) => chain.HasGlyph(codePoint);

    /// <summary>The text of each line with its width, as wrapping cut it.</summary>
    internal IReadOnlyList<(string Text, float Width)> LinesOf(TextLayout layout) =>
        layout.BackendData is ShapedText shaped
            ? [.. shaped.Lines.Select(l => ((layout.Request.Text ?? "")[l.Start..l.End], l.Width))]
            : [];

    /// <summary>The faces the glyphs of a layout come from, in line order, for checks of regional forms.</summary>
    internal IReadOnlyList<FontFace> FacesOf(TextLayout layout) =>
        layout.BackendData is ShapedText shaped ? [.. shaped.Lines.SelectMany(l => l.Runs).Select(r => r.Face)] : [];

    /// <summary>The layout's pixels as straight RGBA at the current scale; null when nothing draws.</summary>
    public RasterImage? Rasterize(TextLayout layout) => Rasterize(layout, out _);

    private static TextBitmap ToBitmap(AtlasSlot slot, float scale) =>
        new(slot.Page.Texture, slot.X, slot.Y, slot.Width, slot.Height, slot.Page.Width, slot.Page.Height, scale);

    private void Forget(ShapedText shaped)
    {
        if (shaped.Slot is null) return;
        atlas.Release(shaped.Slot);
        shaped.Slot = null;
    }

    private static float ValidScale(float scale)
    {
        if (float.IsFinite(scale) && scale > 0) return Math.Min(scale, 8f);
        Log.Warning($"Text rasterisation scale {scale} is not a positive number; using 1.");
        return 1f;
    }

    private TextLayout Build(in TextRequest request)
    {
        var text = request.Text ?? "";
        var size = request.FontSize;
        if (!float.IsFinite(size) || size <= 0)
        {
            if (text.Length > 0) Log.Warning($"Text \"{Shorten(text)}\" asks for font size {size}; it is laid out empty.");
            return new TextLayout { Request = request, Width = 0, Height = 0, LineCount = 0, BackendData = new ShapedText([], 0, 0) };
        }
        var spacing = float.IsFinite(request.LineSpacing) && request.LineSpacing > 0 ? request.LineSpacing : 1f;
        var lineHeight = size * LineHeightFactor * spacing;
        var faces = chain.FacesFor(request.Bold, FontChain.RegionFor(text, request.Language));
        var wrapWidth = request.Wrap && request.MaxWidth > 0 && float.IsFinite(request.MaxWidth) ? request.MaxWidth : float.PositiveInfinity;

        var lines = new List<ShapedLine>();
        var paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            var newline = text.IndexOf('\n', paragraphStart);
            var paragraphEnd = newline < 0 ? text.Length : newline;
            var end = paragraphEnd > paragraphStart && text[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            var ranges = float.IsPositiveInfinity(wrapWidth)
                ? [(paragraphStart, end)]
                : shaper.BreakLines(text, paragraphStart, end, faces, size, request.Language, wrapWidth);
            foreach (var (a, b) in ranges)
            {
                var runs = shaper.Shape(text, a, b, faces, size, request.Language).ToArray();
                lines.Add(new ShapedLine(runs, runs.Sum(r => r.Width), a, b));
            }
            if (newline < 0) break;
            paragraphStart = newline + 1;
        }

        var width = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
        var height = lines.Count * lineHeight;
        var horizontal = (int)request.Align % 3;
        var origins = new SKPoint[lines.Count];
        for (var i = 0; i < lines.Count; i++)
        {
            var x = horizontal switch { 1 => (width - lines[i].Width) / 2, 2 => width - lines[i].Width, _ => 0f };
            var y = i * lineHeight + (lineHeight - size) / 2 + EmAscent * size;
            origins[i] = new SKPoint(x, y);
        }
        var shaped = new ShapedText([.. lines], size, lineHeight) { Origins = origins };
        var box = InkBox(shaped, request);
        return new TextLayout
        {
            Request = request,
            Width = width,
            Height = height,
            LineCount = lines.Count,
            BitmapX = box.Left,
            BitmapY = box.Top,
            BitmapWidth = box.Width,
            BitmapHeight = box.Height,
            BackendData = shaped,
        };
    }

    // The box every painted pixel falls in: glyph ink, widened by the outline, joined with
    // its shadow copy, plus a pixel for antialiasing.
    private static SKRect InkBox(ShapedText shaped, in TextRequest request)
    {
        var ink = SKRect.Empty;
        var any = false;
        for (var i = 0; i < shaped.Lines.Length; i++)
        {
            foreach (var run in shaped.Lines[i].Runs)
            {
                if (run.Glyphs.Length == 0) continue;
                using var font = MakeFont(run.Face, shaped.Size);
                var bounds = new SKRect[run.Glyphs.Length];
                font.GetGlyphWidths(run.Glyphs, Span<float>.Empty, bounds, null);
                for (var g = 0; g < bounds.Length; g++)
                {
                    if (bounds[g].IsEmpty) continue;
                    var b = bounds[g];
                    b.Offset(shaped.Origins[i].X + run.Positions[g].X, shaped.Origins[i].Y + run.Positions[g].Y);
                    ink = any ? SKRect.Union(ink, b) : b;
                    any = true;
                }
            }
        }
        if (!any) return SKRect.Empty;
        var outline = HasOutline(request) ? request.OutlineWidth : 0f;
        ink.Inflate(outline + 1f, outline + 1f);
        if (HasShadow(request))
        {
            var shadow = ink;
            shadow.Offset(request.ShadowOffset.X, -request.ShadowOffset.Y);
            ink = SKRect.Union(ink, shadow);
        }
        return new SKRect(MathF.Floor(ink.Left), MathF.Floor(ink.Top), MathF.Ceiling(ink.Right), MathF.Ceiling(ink.Bottom));
    }

    private static bool HasOutline(in TextRequest r) => r.OutlineWidth > 0 && float.IsFinite(r.OutlineWidth) && r.OutlineColor.A > 0;

    private static bool HasShadow(in TextRequest r) =>
        r.ShadowColor.A > 0 && r.ShadowOffset != System.Numerics.Vector2.Zero && float.IsFinite(r.ShadowOffset.X) && float.IsFinite(r.ShadowOffset.Y);

    private static SKFont MakeFont(FontFace face, float size) => new(face.Typeface, size)
    {
        Embolden = face.SynthesizeBold,
        Subpixel = true,
        LinearMetrics = true,
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
    };

    private RasterImage? Rasterize(TextLayout layout, out float scale)
    {
        scale = rasterScale;
        if (layout.BackendData is not ShapedText shaped || layout.BitmapWidth <= 0 || layout.BitmapHeight <= 0) return null;
        var largest = MathF.Max(layout.BitmapWidth, layout.BitmapHeight) * scale;
        if (largest > MaxBitmapSide)
        {
            // A huge text would need a huge texture; draw it coarser instead of failing.
            scale *= MaxBitmapSide / largest;
            Log.Warning($"Text \"{Shorten(layout.Request.Text ?? "")}\" is too large for one bitmap; drawn at {scale:0.###} pixels per unit.");
        }
        var w = Math.Max(1, (int)MathF.Ceiling(layout.BitmapWidth * scale));
        var h = Math.Max(1, (int)MathF.Ceiling(layout.BitmapHeight * scale));
        var request = layout.Request;
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.Translate(-layout.BitmapX, -layout.BitmapY);
            var blobs = MakeBlobs(shaped);
            try
            {
                var outline = HasOutline(request) ? request.OutlineWidth : 0f;
                if (HasShadow(request))
                {
                    canvas.Save();
                    canvas.Translate(request.ShadowOffset.X, -request.ShadowOffset.Y);
                    Paint(canvas, blobs, ToSk(request.ShadowColor), outline, ToSk(request.ShadowColor));
                    canvas.Restore();
                }
                Paint(canvas, blobs, ToSk(request.Color), outline, ToSk(request.OutlineColor));
            }
            finally
            {
                foreach (var blob in blobs) blob.Dispose();
            }
        }
        var rgba = new byte[w * h * 4];
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            bitmap.PeekPixels().ReadPixels(info, handle.AddrOfPinnedObject(), w * 4);
        }
        finally
        {
            handle.Free();
        }
        return new RasterImage(w, h, rgba);
    }

    private static void Paint(SKCanvas canvas, List<SKTextBlob> blobs, SKColor fill, float outline, SKColor outlineColor)
    {
        if (outline > 0)
        {
            // The stroke is centred on the glyph edge and drawn first, so the fill covers its inner half.
            using var stroke = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outline * 2,
                StrokeJoin = SKStrokeJoin.Round, Color = outlineColor,
            };
            foreach (var blob in blobs) canvas.DrawText(blob, 0, 0, stroke);
        }
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = fill };
        foreach (var blob in blobs) canvas.DrawText(blob, 0, 0, paint);
    }

    private static List<SKTextBlob> MakeBlobs(ShapedText shaped)
    {
        var blobs = new List<SKTextBlob>();
        using var builder = new SKTextBlobBuilder();
        for (var i = 0; i < shaped.Lines.Length; i++)
        {
            foreach (var run in shaped.Lines[i].Runs)
            {
                if (run.Glyphs.Length == 0) continue;
                using var font = MakeFont(run.Face, shaped.Size);
                var origin = shaped.Origins[i];
                var points = run.Positions.Select(p => new SKPoint(p.X + origin.X, p.Y + origin.Y)).ToArray();
                builder.AddPositionedRun(run.Glyphs, font, points);
            }
        }
        var built = builder.Build();
        if (built is not null) blobs.Add(built);
        return blobs;
    }

    private static SKColor ToSk(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static string Shorten(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "…");

    public void Dispose()
    {
        atlas.Dispose();
        cache.Clear();
        cacheOrder.Clear();
        if (ownsChain) chain.Dispose();
    }

    /// <summary>What a layout keeps for drawing: shaped lines, their origins, and its atlas slot.</summary>
    private sealed class ShapedText(ShapedLine[] lines, float size, float lineHeight)
    {
        public ShapedLine[] Lines { get; } = lines;
        public float Size { get; } = size;
        public float LineHeight { get; } = lineHeight;
        public SKPoint[] Origins { get; init; } = [];
        public AtlasSlot? Slot { get; set; }
        public float SlotScale { get; set; }
    }
}

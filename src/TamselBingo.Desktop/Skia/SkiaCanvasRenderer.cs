using System.Numerics;
using SkiaSharp;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Rendering;
using TamselBingo.Engine.Scene;
using TamselBingo.Desktop.Window;
using EngineColor = TamselBingo.Engine.Color;

namespace TamselBingo.Desktop.Skia;

/// <summary>
/// Draws a draw list on the CPU with Skia, for a screenshot where no window (and so no GPU
/// context) can be had: a headless run, a machine without a display. It keeps every texture's
/// pixels and draws only when asked for a picture; <see cref="Render"/> itself only counts.
/// </summary>
public sealed class SkiaCanvasRenderer : IRenderer, IDisposable
{
    private sealed class Texture(int width, int height, byte[] rgba)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public byte[] Rgba { get; } = rgba;
        public SKImage? Image { get; set; }
    }

    private readonly Dictionary<int, Texture> textures = [];
    private int next = 1;

    /// <summary>Where text layouts have their pixels; set once the text backend exists.</summary>
    public SkiaTextBackend? Text { get; set; }

    public int LastDrawCalls { get; private set; }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) return default;
        var id = next++;
        textures[id] = new Texture(width, height, rgba.ToArray());
        return new TextureHandle(id);
    }

    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (!textures.TryGetValue(texture.Id, out var t) || x < 0 || y < 0 || x + width > t.Width || y + height > t.Height
            || rgba.Length != width * height * 4) return;
        for (var row = 0; row < height; row++)
            rgba.Slice(row * width * 4, width * 4).CopyTo(t.Rgba.AsSpan(((y + row) * t.Width + x) * 4));
        t.Image?.Dispose();
        t.Image = null;
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (textures.Remove(texture.Id, out var t)) t.Image?.Dispose();
    }

    public (int Width, int Height) GetTextureSize(TextureHandle texture) =>
        textures.TryGetValue(texture.Id, out var t) ? (t.Width, t.Height) : (0, 0);

    public void Render(DrawList list) => LastDrawCalls = list.CommandCount;

    /// <summary>The window size the pictures show: its shape, the backdrop under the bars as in a real window.</summary>
    public (int Width, int Height) Window { get; set; } = ((int)Stage.CanvasWidth, (int)Stage.CanvasHeight);

    /// <summary>
    /// The list drawn as a window of <see cref="Window"/>'s shape would show it, the canvas at
    /// one pixel per unit (1080 x 1920 for 9:16), as PNG bytes; null when it cannot be encoded.
    /// </summary>
    public byte[]? CapturePng(DrawList list)
    {
        var (width, height) = Letterbox.Fit(Window.Width, Window.Height).PictureSize;
        var box = Letterbox.Fit(width, height);
        if (Text is { } text)
        {
            // Every text gets its pixels before drawing starts, as on the window.
            text.RasterScale = 1f;
            text.BeginFrame();
            foreach (ref readonly var c in list.Commands)
                if (c.Kind == DrawKind.Text && c.TextLayout is { } layout) text.GetBitmap(layout);
        }
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (surface is null) return null;
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Black);
        // Canvas units have their origin at the centre and y up; the picture's pixels start top-left, y down.
        canvas.Translate(box.OffsetX + box.ViewWidth / 2f, box.OffsetY + box.ViewHeight / 2f);
        canvas.Scale(box.Scale, -box.Scale);

        var vertices = list.Vertices;
        var backdrop = list.BackdropVertexCount;
        if (backdrop > 0)
        {
            // The bars show the backdrop zoomed about the centre to cover the picture, shaded; the canvas draws its own over it.
            var zoom = box.BackdropZoom;
            var zoomed = vertices[..backdrop].ToArray();
            for (var i = 0; i < zoomed.Length; i++)
            {
                zoomed[i].Position *= zoom;
                zoomed[i].Color = Letterbox.Shaded(zoomed[i].Color);
            }
            DrawTriangles(canvas, list.Commands[0].Texture, zoomed);
            foreach (var cover in list.Covers)
            {
                var dim = vertices.Slice(cover.VertexStart, cover.VertexCount).ToArray();
                for (var i = 0; i < dim.Length; i++) dim[i].Position *= zoom;
                DrawTriangles(canvas, cover.Texture, dim);
            }
            var shadow = new DrawVertex[Letterbox.EdgeShadowVertices];
            DrawTriangles(canvas, default, shadow.AsSpan(0, box.EdgeShadow(shadow)));
        }
        canvas.Save();
        canvas.ClipRect(new SKRect(-Stage.CanvasWidth / 2, -Stage.CanvasHeight / 2, Stage.CanvasWidth / 2, Stage.CanvasHeight / 2));
        foreach (ref readonly var command in list.Commands)
        {
            switch (command.Kind)
            {
                case DrawKind.PushClip:
                    canvas.Save();
                    canvas.ClipRect(new SKRect(command.Clip.X, command.Clip.Y, command.Clip.X + command.Clip.Width, command.Clip.Y + command.Clip.Height));
                    break;
                case DrawKind.PopClip:
                    // An unmatched pop leaves the canvas transform and its clip in place.
                    if (canvas.SaveCount > 2) canvas.Restore();
                    break;
                case DrawKind.Triangles:
                    DrawTriangles(canvas, command.Texture, vertices.Slice(command.VertexStart, command.VertexCount));
                    break;
                case DrawKind.Text:
                    DrawText(canvas, command);
                    break;
            }
        }
        canvas.Flush();
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png?.ToArray();
    }

    private void DrawTriangles(SKCanvas canvas, TextureHandle handle, ReadOnlySpan<DrawVertex> vertices)
    {
        var count = vertices.Length / 3 * 3;
        if (count == 0) return;
        var image = ImageOf(handle);
        var positions = new SKPoint[count];
        var colors = new SKColor[count];
        var uvs = image is null ? null : new SKPoint[count];
        for (var i = 0; i < count; i++)
        {
            var v = vertices[i];
            positions[i] = new SKPoint(v.Position.X, v.Position.Y);
            colors[i] = ToSk(v.Color);
            if (uvs is not null) uvs[i] = new SKPoint(v.Uv.X * image!.Width, v.Uv.Y * image.Height);
        }
        using var paint = new SKPaint { IsAntialias = true };
        using var shader = image?.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear));
        paint.Shader = shader;
        canvas.DrawVertices(SKVertexMode.Triangles, positions, uvs, colors, image is null ? SKBlendMode.Dst : SKBlendMode.Modulate, null, paint);
    }

    private void DrawText(SKCanvas canvas, in DrawCommand command)
    {
        if (command.TextLayout is not { BitmapWidth: > 0, BitmapHeight: > 0 } layout || Text?.GetBitmap(layout) is not { } bitmap) return;
        var image = ImageOf(bitmap.Texture);
        if (image is null) return;
        var m = command.Transform;
        Span<Vector2> corners =
        [
            Vector2.Transform(Vector2.Zero, m),
            Vector2.Transform(new Vector2(layout.BitmapWidth, 0), m),
            Vector2.Transform(new Vector2(layout.BitmapWidth, layout.BitmapHeight), m),
            Vector2.Transform(new Vector2(0, layout.BitmapHeight), m),
        ];
        var u0 = bitmap.X + 0.5f;
        var v0 = bitmap.Y + 0.5f;
        var u1 = bitmap.X + bitmap.Width - 0.5f;
        var v1 = bitmap.Y + bitmap.Height - 0.5f;
        SKPoint[] positions =
        [
            new(corners[0].X, corners[0].Y), new(corners[1].X, corners[1].Y), new(corners[2].X, corners[2].Y),
            new(corners[0].X, corners[0].Y), new(corners[2].X, corners[2].Y), new(corners[3].X, corners[3].Y),
        ];
        SKPoint[] uvs = [new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v0), new(u1, v1), new(u0, v1)];
        var tint = ToSk(command.Tint);
        SKColor[] colors = [tint, tint, tint, tint, tint, tint];
        using var paint = new SKPaint { IsAntialias = true };
        using var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear));
        paint.Shader = shader;
        canvas.DrawVertices(SKVertexMode.Triangles, positions, uvs, colors, SKBlendMode.Modulate, null, paint);
    }

    private SKImage? ImageOf(TextureHandle handle)
    {
        if (!handle.IsValid || !textures.TryGetValue(handle.Id, out var t)) return null;
        if (t.Image is null)
        {
            // Textures arrive straight (not premultiplied); Skia converts on the way in.
            var info = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            t.Image = SKImage.FromPixelCopy(info, t.Rgba);
        }
        return t.Image;
    }

    private static SKColor ToSk(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    public void Dispose()
    {
        foreach (var t in textures.Values) t.Image?.Dispose();
        textures.Clear();
    }
}

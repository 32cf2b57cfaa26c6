using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Input;
using TamselBingo.Engine.Rendering;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Rewards;

/// <summary>
/// The erasable foil of a scratch card. The cover picture is rasterised once into a CPU RGBA
/// copy; every stamp of the brush clears alpha in that copy and uploads the changed block to
/// the cover's own texture, so what was scratched away really shows the card beneath.
/// </summary>
public sealed class ScratchHandle : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    /// <summary>The atlas folder whose SVG the cover picture is read from.</summary>
    public const string CoverAtlas = "Scratch";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Stage, Dictionary<string, RasterImage>> DrawnCovers = new();

    private TextureHandle texture;
    private IRenderer? renderer;
    private byte[] uploadBuffer = [];
    private Vector2 lastDragWorld;

    /// <summary>Runs on every press on the cover.</summary>
    public Action? TouchEnvent { get; set; }

    /// <summary>Brush radius in texture pixels (one pixel per canvas unit at the cover's own size).</summary>
    public int brushRadius { get; set; } = 50;

    /// <summary>Share of the foil that must be gone before the rest falls away by itself.</summary>
    public float finishPercent { get; set; } = 0.9f;

    public bool isFinish { get; private set; }

    /// <summary>The cover image whose sprite is swapped for the working texture.</summary>
    public Image? eraseImage { get; private set; }

    /// <summary>The cover picture as designed; read from the cover's SVG when not given.</summary>
    public RasterImage? originalTexture { get; set; }

    /// <summary>The working copy being erased: straight RGBA rows, top to bottom.</summary>
    public byte[]? eraseTexture { get; private set; }

    public int textureWidth { get; private set; }
    public int textureHeight { get; private set; }

    /// <summary>Pixels that carry foil at reset; the share erased is measured against these.</summary>
    public int textureLength { get; private set; }

    /// <summary>Foil pixels erased since the last reset.</summary>
    public float eraseLength { get; private set; }

    /// <summary>While true a press only reports itself; the hand does the scratching.</summary>
    public bool IsAuto { get; set; }

    /// <summary>The pixel hit by the last stamp.</summary>
    public (int X, int Y) pixelPos { get; private set; }

    /// <summary>The erased share at the last check, rounded to two decimals.</summary>
    public float tempPercent { get; private set; }

    /// <summary>The sprite currently showing the working texture.</summary>
    public Sprite? EraseSprite { get; private set; }

    // The name of the designed cover sprite, kept because the image's sprite is replaced.
    private string? coverName;

    /// <summary>
    /// Starts the foil afresh from the cover picture: a new working copy and texture (the
    /// previous ones are released) and nothing counted as erased.
    /// </summary>
    public void ResetTexture()
    {
        isFinish = false;
        eraseLength = 0;
        tempPercent = 0;
        ReleaseTexture();
        eraseImage ??= Node.GetComponent<Image>();
        if (eraseImage is null)
        {
            LogUtil.LogError($"ScratchHandle at {Node}: no cover image; the card shows no foil");
            return;
        }
        eraseImage.Enabled = true;
        originalTexture ??= LoadCoverPicture();
        if (originalTexture is not { } original) return;

        textureWidth = original.Width;
        textureHeight = original.Height;
        eraseTexture = (byte[])original.Rgba.Clone();
        var foil = 0;
        for (var i = 3; i < eraseTexture.Length; i += 4)
        {
            if (!IsClear(eraseTexture[i])) foil++;
        }
        textureLength = foil;

        renderer = Stage?.Backends.Renderer;
        if (renderer is null) return;
        texture = renderer.CreateTexture(textureWidth, textureHeight, eraseTexture);
        EraseSprite = new Sprite
        {
            Name = (coverName ?? "cover") + "_scratch",
            Texture = texture,
            UvMin = Vector2.Zero,
            UvMax = Vector2.One,
            NativeSize = new Vector2(textureWidth, textureHeight),
        };
        eraseImage.Sprite = EraseSprite;
    }

    /// <summary>One brush stamp at <paramref name="worldPos"/>; outside the cover nothing happens.</summary>
    public void EraseAt(Vector2 worldPos)
    {
        if (eraseTexture is null || textureWidth <= 0 || textureHeight <= 0) return;
        var rect = Node.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var p = Node.WorldToLocal(worldPos);
        // Rows run top to bottom while local y runs up.
        var x = (int)((p.X - rect.X) / rect.Width * textureWidth);
        var y = (int)((rect.YMax - p.Y) / rect.Height * textureHeight);
        if (x < 0 || y < 0 || x >= textureWidth || y >= textureHeight) return;
        pixelPos = (x, y);

        var r = brushRadius;
        var x0 = Math.Max(0, x - r);
        var x1 = Math.Min(textureWidth - 1, x + r);
        var y0 = Math.Max(0, y - r);
        var y1 = Math.Min(textureHeight - 1, y + r);
        var rr = r * r;
        var changed = 0;
        for (var py = y0; py <= y1; py++)
        {
            var k = py - y;
            for (var px = x0; px <= x1; px++)
            {
                var i = px - x;
                if (i * i + k * k > rr) continue;
                var a = (py * textureWidth + px) * 4 + 3;
                if (IsClear(eraseTexture[a])) continue;
                eraseTexture[a] = 0;
                changed++;
            }
        }
        if (changed > 0)
        {
            eraseLength += changed;
            Upload(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
        }
        CheckFinish();
    }

    /// <summary>Once enough foil is gone the rest of the cover switches off.</summary>
    public void CheckFinish()
    {
        if (isFinish) return;
        tempPercent = textureLength <= 0 ? 0f : (float)Math.Round(eraseLength / textureLength, 2, MidpointRounding.ToEven);
        if (tempPercent < finishPercent) return;
        isFinish = true;
        if (eraseImage is not null) eraseImage.Enabled = false;
    }

    public void OnPointerDown(PointerEventData e)
    {
        TouchEnvent?.Invoke();
        if (IsAuto) return;
        lastDragWorld = ToWorld(e.Position);
        EraseAt(lastDragWorld);
    }

    public void OnBeginDrag(PointerEventData e) => lastDragWorld = ToWorld(e.Position);

    public void OnDrag(PointerEventData e)
    {
        if (IsAuto) return;
        var to = ToWorld(e.Position);
        // Stamps every half brush along the stroke, so a fast swipe leaves no gaps.
        var scale = Stage?.CanvasScale ?? 1f;
        var step = Math.Max(1f, brushRadius * 0.5f * scale);
        var distance = Vector2.Distance(lastDragWorld, to);
        var steps = Math.Max(1, (int)MathF.Ceiling(distance / step));
        for (var s = 1; s <= steps; s++) EraseAt(Vector2.Lerp(lastDragWorld, to, s / (float)steps));
        lastDragWorld = to;
    }

    protected override void OnDestroy() => ReleaseTexture();

    private Vector2 ToWorld(Vector2 canvas) => canvas * (Stage?.CanvasScale ?? 1f);

    // Alpha this low reads as already clear, so soft edges are not counted as foil.
    private static bool IsClear(byte alpha) => alpha <= 2;

    private RasterImage? LoadCoverPicture()
    {
        var stage = Stage;
        coverName ??= eraseImage?.Sprite?.Name;
        if (stage is null || coverName is null)
        {
            LogUtil.LogError($"ScratchHandle at {Node}: no cover picture to scratch (stage or sprite missing)");
            return null;
        }
        // Every card of a stage shares one drawing of its cover; each keeps its own working copy.
        var drawn = DrawnCovers.GetOrCreateValue(stage);
        if (drawn.TryGetValue(coverName, out var cached)) return cached;
        var svg = stage.Assets.LoadBytes($"{Engine.Assets.AssetStore.AtlasFolder}/{CoverAtlas}/{coverName}.svg");
        var image = svg is null ? null : stage.Backends.Vector.Rasterize(svg, 1f);
        if (image is null || image.Rgba.Length < image.Width * image.Height * 4)
        {
            LogUtil.LogError($"ScratchHandle: the cover picture {CoverAtlas}/{coverName} could not be drawn; the card shows no foil");
            return null;
        }
        drawn[coverName] = image;
        return image;
    }

    private void Upload(int x, int y, int width, int height)
    {
        if (renderer is null || !texture.IsValid || eraseTexture is null) return;
        var rowBytes = width * 4;
        if (uploadBuffer.Length < rowBytes * height) uploadBuffer = new byte[rowBytes * height];
        for (var row = 0; row < height; row++)
        {
            Buffer.BlockCopy(eraseTexture, ((y + row) * textureWidth + x) * 4, uploadBuffer, row * rowBytes, rowBytes);
        }
        renderer.UpdateTexture(texture, x, y, width, height, uploadBuffer.AsSpan(0, rowBytes * height));
    }

    private void ReleaseTexture()
    {
        if (renderer is not null && texture.IsValid) renderer.DestroyTexture(texture);
        texture = default;
        EraseSprite = null;
    }
}

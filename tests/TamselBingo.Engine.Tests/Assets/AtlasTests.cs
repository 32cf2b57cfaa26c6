/*
 * Covers how an atlas is made from a folder of SVG files: packing into pages, sprite regions,
 * borders, raster scale and caching. The stage tests write pictures to a temporary folder and
 * request a sprite or an atlas. That request is when the folder is loaded, so the log capture and
 * the raster scale have to be in place before it. Two small doubles replace the rasterizer and the
 * renderer where draws, uploads or single pixels matter. The last two tests call AtlasPacker
 * directly, with sizes alone and no files.
 */
using System.Numerics;
using CsCheck;
using TamselBingo.Engine.Assets;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Engine.Tests.Assets;

public class AtlasTests
{
    [Fact]
    public void EverySpriteKeepsItsNativeSizeAndGetsItsOwnRegionOfOneTexture()
    {
        using var root = new TempAssetRoot()
            .WithSvg("Ui", "button", 240, 96, "data-slice=\"30 20 30 20\"")
            .WithSvg("Ui", "coin", 64, 64)
            .WithSvg("Ui", "bar", 500, 24)
            .WithSvg("Ui", "dot", 7.5f, 7.5f)
            .With("SpriteAtlas/Ui/broken.svg", "<svg width=\"10\"");
        var stage = root.CreateStage();
        using var log = Log.Capture();

        var atlas = stage.Assets.GetAtlas("Ui");

        Assert.NotNull(atlas);
        Assert.Single(atlas.Pages);
        Assert.Equal(["bar", "button", "coin", "dot"], atlas.SpriteNames.Order(StringComparer.Ordinal));
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("SpriteAtlas/Ui/broken.svg", StringComparison.Ordinal));

        var (pageW, pageH) = stage.Backends.Renderer.GetTextureSize(atlas.Pages[0]);
        var pixelRects = new List<(string Name, Rect Rect)>();
        foreach (var (name, w, h) in new[] { ("button", 240f, 96f), ("coin", 64f, 64f), ("bar", 500f, 24f), ("dot", 7.5f, 7.5f) })
        {
            var sprite = atlas.GetSprite(name)!;
            Assert.Equal(new Vector2(w, h), sprite.NativeSize);
            Assert.Equal(atlas.Pages[0], sprite.Texture);
            var rect = new Rect(sprite.UvMin.X * pageW, sprite.UvMin.Y * pageH, (sprite.UvMax.X - sprite.UvMin.X) * pageW, (sprite.UvMax.Y - sprite.UvMin.Y) * pageH);
            // A picture gets whole pixels, rounded up: dot is 7.5 by 7.5 and occupies 8 by 8,
            // while its native size stays 7.5.
            Assert.Equal(MathF.Ceiling(w), rect.Width, 3);
            Assert.Equal(MathF.Ceiling(h), rect.Height, 3);
            pixelRects.Add((name, rect));
        }
        // Compares each pair of different sprites. Regions that share only an edge have an
        // intersection of zero width or height, and the product is then zero, so touching is
        // allowed.
        foreach (var a in pixelRects)
            foreach (var b in pixelRects)
                if (a.Name != b.Name) Assert.True(Rect.Intersect(a.Rect, b.Rect).Width * Rect.Intersect(a.Rect, b.Rect).Height == 0, $"{a.Name} overlaps {b.Name}");

        Assert.Equal(new Vector4(30, 20, 30, 20), atlas.GetSprite("button")!.Border);
        Assert.Equal(Vector4.Zero, atlas.GetSprite("coin")!.Border);
    }

    [Fact]
    public void AnAtlasIsRasterisedOnceAndItsSpritesAreCached()
    {
        using var root = new TempAssetRoot().WithSvg("Ui", "coin", 64, 64).WithSvg("Ui", "gem", 32, 48);
        var vector = new CountingRasterizer();
        var renderer = new CountingRenderer();
        var stage = new Scene.Stage(HeadlessBackends.Create(root.Path) with { Vector = vector, Renderer = renderer });

        var first = stage.Assets.GetSprite("Ui", "coin");
        var second = stage.Assets.GetSprite("Ui", "coin");
        var gem = stage.Assets.GetSprite("Ui", "gem");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(first.Texture, gem!.Texture);
        // Three sprite requests, but two pictures: the whole folder was drawn on the first request
        // and the later ones found it ready.
        Assert.Equal(2, vector.Rasterized);
        Assert.Equal(1, renderer.Created);

        // Each sprite's pixels landed inside its own region; the edge repeats one pixel
        // out and the pixel beyond that is empty.
        foreach (var (sprite, w, h) in new[] { (first, 64, 64), (gem, 32, 48) })
        {
            var x0 = (int)MathF.Round(sprite.UvMin.X * renderer.Width);
            var y0 = (int)MathF.Round(sprite.UvMin.Y * renderer.Height);
            Assert.Equal((byte)w, renderer.PixelAt(x0, y0)[0]);
            Assert.Equal((byte)h, renderer.PixelAt(x0 + w - 1, y0 + h - 1)[1]);
            // Samples the left, right, top and bottom edges and two opposite corners, one pixel
            // outside the picture. They must be opaque copies, which keeps filtering at a sprite's
            // edge from blending in empty pixels.
            foreach (var (x, y) in new[] { (x0 - 1, y0), (x0 + w, y0 + h - 1), (x0 - 1, y0 - 1), (x0 + w, y0 + h), (x0 + w / 2, y0 - 1), (x0 + w / 2, y0 + h) })
                Assert.Equal(((byte)w, (byte)h, (byte)255), (renderer.PixelAt(x, y)[0], renderer.PixelAt(x, y)[1], renderer.PixelAt(x, y)[3]));
            foreach (var (x, y) in new[] { (x0 - 2, y0), (x0 + w + 1, y0 + h + 1), (x0 + w / 2, y0 - 2) })
                Assert.Equal(0, renderer.PixelAt(x, y)[3]);
        }
    }

    private sealed class CountingRasterizer : Backends.IVectorRasterizer
    {
        private readonly HeadlessVectorRasterizer inner = new();
        public int Rasterized { get; private set; }
        public Vector2? GetNativeSize(byte[] svg) => inner.GetNativeSize(svg);
        /// <summary>Fills each picture with red = its width and green = its height, so a test can tell them apart in the page.</summary>
        public Backends.RasterImage? Rasterize(byte[] svg, float scale)
        {
            Rasterized++;
            var image = inner.Rasterize(svg, scale);
            if (image is null) return null;
            for (var i = 0; i < image.Rgba.Length; i += 4)
            {
                image.Rgba[i] = (byte)image.Width;
                image.Rgba[i + 1] = (byte)image.Height;
                image.Rgba[i + 3] = 255;
            }
            return image;
        }
    }

    /// <summary>
    /// Keeps only the page created last, which is enough while the test also asserts that one was
    /// created. The pixels are taken from CreateTexture alone, so the test needs the full page to
    /// be passed there.
    /// </summary>
    private sealed class CountingRenderer : Backends.IRenderer
    {
        private readonly HeadlessRenderer inner = new();
        private byte[] pixels = [];
        public int Created { get; private set; }
        public int Width { get; private set; }
        public int Height { get; private set; }
        public int LastDrawCalls => inner.LastDrawCalls;
        /// <summary>
        /// Four bytes per pixel, rows one after another: x 3 and y 2 on a page 100 wide start at
        /// byte 812. x has to lie within the row, or a neighbouring row is read.
        /// </summary>
        public ReadOnlySpan<byte> PixelAt(int x, int y) => pixels.AsSpan((y * Width + x) * 4, 4);
        public Backends.TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
        {
            Created++;
            (Width, Height, pixels) = (width, height, rgba.ToArray());
            return inner.CreateTexture(width, height, rgba);
        }
        public void DestroyTexture(Backends.TextureHandle texture) => inner.DestroyTexture(texture);
        public (int Width, int Height) GetTextureSize(Backends.TextureHandle texture) => inner.GetTextureSize(texture);
        public void Render(Rendering.DrawList list) => inner.Render(list);
    }

    [Fact]
    public void RasterScaleSharpensPixelsButKeepsNativeSize()
    {
        using var root = new TempAssetRoot().WithSvg("Ui", "coin", 64, 32);
        var stage = root.CreateStage();
        stage.Assets.RasterScale = 2f;

        var sprite = stage.Assets.GetSprite("Ui", "coin")!;
        var (w, h) = stage.Backends.Renderer.GetTextureSize(sprite.Texture);

        Assert.Equal(new Vector2(64, 32), sprite.NativeSize);
        // At scale 2 the 64 by 32 picture covers 128 by 64 pixels; layout still sees 64 by 32.
        Assert.Equal(128, (sprite.UvMax.X - sprite.UvMin.X) * w, 3);
        Assert.Equal(64, (sprite.UvMax.Y - sprite.UvMin.Y) * h, 3);
    }

    /// <summary>
    /// Too few numbers, text in place of numbers, and a negative border. Each must leave a usable
    /// sprite with no border and a warning that names both the attribute and the file.
    /// </summary>
    [Theory]
    [InlineData("data-slice=\"1 2 3\"")]
    [InlineData("data-slice=\"a b c d\"")]
    [InlineData("data-slice=\"-1 0 0 0\"")]
    public void AMalformedSliceIsLoggedAndIgnored(string attribute)
    {
        using var root = new TempAssetRoot().WithSvg("Ui", "panel", 100, 100, attribute);
        var stage = root.CreateStage();
        using var log = Log.Capture();

        var sprite = stage.Assets.GetSprite("Ui", "panel");

        Assert.Equal(Vector4.Zero, sprite!.Border);
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("data-slice", StringComparison.Ordinal) && l.Contains("SpriteAtlas/Ui/panel.svg", StringComparison.Ordinal));
    }

    [Fact]
    public void PackedRectsNeverOverlapStayOnTheirPageAndSpillOnlyWhenFull()
    {
        const int limit = 256;
        const int padding = 2;
        // Sides reach at most 120, or 124 with padding, so each picture fits a 256 page and a page
        // of -1 can never be right here.
        Gen.Select(Gen.Int[1, 120], Gen.Int[1, 120]).Array[1, 60].Sample(sizes =>
        {
            var (rects, pages) = AtlasPacker.Pack(sizes.Select(s => (s.Item1, s.Item2)).ToList(), padding, limit);
            for (var i = 0; i < rects.Length; i++)
            {
                var r = rects[i];
                Assert.Equal((sizes[i].Item1, sizes[i].Item2), (r.Width, r.Height));
                Assert.InRange(r.Page, 0, pages.Count - 1);
                Assert.True(r.X >= padding && r.Y >= padding && r.X + r.Width + padding <= pages[r.Page].Width && r.Y + r.Height + padding <= pages[r.Page].Height,
                    $"rect {i} leaves page {r.Page}");
                Assert.True(pages[r.Page].Width <= limit && pages[r.Page].Height <= limit);
                for (var j = 0; j < i; j++)
                {
                    var o = rects[j];
                    if (o.Page != r.Page) continue;
                    // Two rects are apart if the padding fits between them along at least one
                    // axis: a rect at X 2 and 10 wide lets the next start at X 14.
                    var apart = r.X + r.Width + padding <= o.X || o.X + o.Width + padding <= r.X || r.Y + r.Height + padding <= o.Y || o.Y + o.Height + padding <= r.Y;
                    Assert.True(apart, $"rects {j} and {i} are closer than the padding");
                }
            }
            long area = sizes.Sum(s => (long)(s.Item1 + padding * 2) * (s.Item2 + padding * 2));
            // A quarter of the page is 16,384 pixels. Padded sizes adding up to no more than that
            // must fit on one page; above it the packer may open another.
            if (area <= limit * limit / 4) Assert.Single(pages);
        });
    }

    [Fact]
    public void ASpriteLargerThanAPageIsLeftOutAndTheRestStillPack()
    {
        var (rects, pages) = AtlasPacker.Pack([(10, 10), (300, 5), (20, 20)], padding: 2, maxPageSize: 256);

        // The 300 wide picture exceeds 256, so its page is -1. Its slot in the result stays, which
        // keeps rects lined up with the input order.
        Assert.Equal(-1, rects[1].Page);
        Assert.Equal(0, rects[0].Page);
        Assert.Equal(0, rects[2].Page);
        Assert.Single(pages);
    }
}

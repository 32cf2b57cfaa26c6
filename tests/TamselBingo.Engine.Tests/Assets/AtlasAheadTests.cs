/*
 * Checks that drawing atlases before a screen needs them gives the same result as drawing them on
 * demand, without drawing a picture twice. The tests fill a temporary asset folder and name its
 * templates to AssetStore; several then ask a stage on the same folder for sprites, atlases or
 * nodes. Rasterizer doubles count the draws and colour the pictures, and a renderer double keeps
 * the uploaded pixels. Describe turns an atlas and its pages into plain values that can be
 * compared. The counters run on through a test, so a value needed later is read before the next
 * request to the stage.
 */
using System.Numerics;
using TamselBingo.Engine.Assets;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Tests.Assets;

public sealed class AtlasAheadTests
{
    /// <summary>
    /// A sprite such as Ui/coin names its atlas before the slash, while gem takes its atlas from
    /// the atlas key. A sprite with neither, and a template with no file, add nothing to the result
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData("components: [ { Image: { sprite: Ui/coin } } ]", new[] { "Ui" })]
    [InlineData("components:\n  - Image: { atlas: Shop, sprite: gem }\n  - Image: { sprite: \"Ui/bar\" }", new[] { "Shop", "Ui" })]
    [InlineData("children:\n  - template: Panel\n  - { template: Panel, name: Second }", new[] { "Panels" })]
    [InlineData("children: [ { template: Missing } ]", new string[0])]
    [InlineData("components: [ { Image: { sprite: nothing } } ]", new string[0])]
    public void The_atlases_of_a_template_include_those_of_the_templates_it_refers_to(string body, string[] expected)
    {
        // Panel refers back to Screen, so the walk through nested templates has to stop at one it
        // has already visited. Panel is also named twice in the third case, yet Panels is expected
        // once.
        using var root = new TempAssetRoot()
            .With("UI/Screen.yaml", "name: Screen\n" + body)
            .With("UI/Panel.yaml", "name: Panel\ncomponents: [ { Image: { sprite: Panels/frame } } ]\nchildren: [ { template: Screen } ]");

        Assert.Equal(expected, AtlasRaster.AtlasesOf(root.Path, ["Screen"]));
    }

    [Fact]
    public async Task An_atlas_drawn_ahead_is_packed_like_one_drawn_on_demand_and_is_not_drawn_twice()
    {
        // The screen names only coin, but the atlas is the unit that is drawn, so the other
        // pictures in the Ui folder are drawn along with it.
        using var root = Sprites(new TempAssetRoot()).With("UI/Screen.yaml", "name: Screen\ncomponents: [ { Image: { sprite: Ui/coin } } ]");
        using var log = Log.Capture();
        var onDemandRenderer = new PixelKeepingRenderer();
        var onDemand = Describe(StageWith(root, new SequentialPainting(), onDemandRenderer).Assets.GetAtlas("Ui")!, onDemandRenderer, out var onDemandPixels);

        var ahead = new ConcurrentCounting();
        // Nothing is handed from this call to the stage below except the folder and the
        // rasterizer, so GetAtlas must find the finished pictures by itself.
        await AssetStore.DrawAtlasesAhead(root.Path, ahead, ["Screen"]);
        // Read before GetAtlas, because the stage uses the same counter and drawing again would
        // raise it.
        var drawnAhead = ahead.Drawn;
        var aheadRenderer = new PixelKeepingRenderer();
        var fromAhead = Describe(StageWith(root, ahead, aheadRenderer).Assets.GetAtlas("Ui")!, aheadRenderer, out var aheadPixels);

        Assert.Equal(4, drawnAhead);
        Assert.Equal(drawnAhead, ahead.Drawn);
        Assert.Equal(onDemand, fromAhead);
        Assert.Equal(onDemandPixels, aheadPixels);
        // Two loads of one folder give two reports in total, so packing pictures drawn ahead must
        // not report the broken file a second time.
        Assert.Equal(2, log.At(LogLevel.Error).Count(l => l == "sprite could not be drawn, skipped: SpriteAtlas/Ui/broken.svg"));
    }

    [Fact]
    public async Task An_atlas_drawn_ahead_at_another_scale_is_drawn_again_at_the_stage_scale()
    {
        using var root = Sprites(new TempAssetRoot()).With("UI/Screen.yaml", "name: Screen\ncomponents: [ { Image: { sprite: Ui/coin } } ]");
        var ahead = new ConcurrentCounting();
        await AssetStore.DrawAtlasesAhead(root.Path, ahead, ["Screen"], rasterScale: 1f);
        var stage = StageWith(root, ahead, new PixelKeepingRenderer());
        stage.Assets.RasterScale = 2f;

        var coin = stage.Assets.GetSprite("Ui", "coin")!;

        // Four pictures at scale 1 and the same four again at scale 2: pictures drawn at another
        // scale must not be reused.
        Assert.Equal(8, ahead.Drawn);
        var (w, _) = stage.Backends.Renderer.GetTextureSize(coin.Texture);
        Assert.Equal(128, (coin.UvMax.X - coin.UvMin.X) * w, 3);
        Assert.Equal(new Vector2(64, 64), coin.NativeSize);
    }

    [Theory]
    // frames run before the screen asks for its atlas: mid-upload, or long after it finished
    [InlineData(1)]
    [InlineData(10)]
    public async Task An_atlas_uploaded_a_little_each_frame_ends_as_one_loaded_on_demand(int framesFirst)
    {
        // At 1000 by 800 pixels with four bytes each, the backdrop alone takes 3,200,000 bytes,
        // which makes the page too large for one frame's upload.
        using var root = Sprites(new TempAssetRoot()).WithSvg("Ui", "backdrop", 1000, 800)
            .With("UI/Screen.yaml", "name: Screen\ncomponents: [ { Image: { sprite: Ui/coin } } ]");
        using var log = Log.Capture();
        var onDemandRenderer = new PixelKeepingRenderer();
        var onDemand = Describe(StageWith(root, new SequentialPainting(), onDemandRenderer).Assets.GetAtlas("Ui")!, onDemandRenderer, out var onDemandPixels);

        var ahead = new ConcurrentCounting();
        await AssetStore.DrawAtlasesAhead(root.Path, ahead, ["Screen"]);
        var renderer = new PixelKeepingRenderer();
        var stage = StageWith(root, ahead, renderer);
        stage.Assets.UploadAhead(["Screen"]);
        for (var i = 0; i < framesFirst; i++) stage.Step(1f / 60f);
        // Taken before GetAtlas, which may upload the rest of the page itself and so hide how many
        // uploads the frames made.
        var updatesBefore = renderer.Updates;
        var uploaded = Describe(stage.Assets.GetAtlas("Ui")!, renderer, out var uploadedPixels);

        // A page larger than one frame's share goes up over several frames.
        Assert.True(framesFirst == 1 ? updatesBefore == 1 : updatesBefore > 1, $"{updatesBefore} uploads in {framesFirst} frames");
        Assert.Equal(onDemand, uploaded);
        Assert.Equal(onDemandPixels, uploadedPixels);
        Assert.Equal(5, ahead.Drawn);
    }

    [Fact]
    public async Task Atlases_queued_before_their_drawing_starts_go_up_once_drawn_and_those_done_together_share_a_frame()
    {
        using var root = Sprites(new TempAssetRoot()).WithSvg("Shop", "gem", 32, 32)
            .With("UI/Screen.yaml", "name: Screen\ncomponents: [ { Image: { sprite: Ui/coin } }, { Image: { sprite: Shop/gem } } ]");
        var ahead = new ConcurrentCounting();
        var renderer = new PixelKeepingRenderer();
        var stage = StageWith(root, ahead, renderer);
        // Queued while no drawing exists for this folder. The first step must leave the request
        // waiting, or the second would have nothing to upload.
        stage.Assets.UploadAhead(["Screen"]);
        // The queue is pumped before any drawing is under way, as on a window's first frame.
        stage.Step(1f / 60f);
        await AssetStore.DrawAtlasesAhead(root.Path, ahead, ["Screen"]);
        stage.Step(1f / 60f);
        var drawn = ahead.Drawn;
        var updates = renderer.Updates;

        stage.Assets.GetAtlas("Ui");
        stage.Assets.GetAtlas("Shop");

        Assert.Equal(2, updates);
        Assert.Equal(updates, renderer.Updates);
        Assert.Equal(drawn, ahead.Drawn);
    }

    [Fact]
    public async Task Atlases_drawn_ahead_with_a_worker_limit_never_draw_on_more_threads_at_once()
    {
        using var root = new TempAssetRoot().With("UI/Screen.yaml", "name: Screen\ncomponents: [ { Image: { sprite: Ui/a0 } }, { Image: { sprite: Shop/b0 } } ]");
        for (var i = 0; i < 12; i++) root.WithSvg("Ui", $"a{i}", 64, 64).WithSvg("Shop", $"b{i}", 64, 64);
        var counting = new InFlightCounting();

        await AssetStore.DrawAtlasesAhead(root.Path, counting, ["Screen"], workers: 2);

        Assert.Equal(24, counting.Drawn);
        // A single worker at a time also passes, so a busy machine cannot fail the test; three at
        // once would.
        Assert.InRange(counting.MostAtOnce, 1, 2);
    }

    [Fact]
    public async Task Templates_read_ahead_build_the_same_tree_and_a_broken_one_is_still_reported_when_built()
    {
        const string screen = "name: Screen\nchildren:\n  - name: Coin\n    components: [ { Image: { sprite: Ui/coin } } ]\n  - { template: Part, name: Inner }";
        using var root = Sprites(new TempAssetRoot())
            .With("UI/Screen.yaml", screen)
            .With("UI/Part.yaml", "name: Part\nchildren: [ { name: Leaf } ]")
            .With("UI/Broken.yaml", "name: Broken\nchildren: [ { name: Leaf ");
        using var plainRoot = Sprites(new TempAssetRoot()).With("UI/Screen.yaml", screen).With("UI/Part.yaml", "name: Part\nchildren: [ { name: Leaf } ]");
        var plain = Tree(new Stage(HeadlessBackends.Create(plainRoot.Path)).Assets.Instantiate("Screen")!);

        // Broken.yaml ends in the middle of a list. Awaiting would rethrow an exception, so
        // reading ahead has to put up with the bad file.
        await AssetStore.DrawAtlasesAhead(root.Path, new ConcurrentCounting(), ["Screen", "Broken"]);
        var stage = StageWith(root, new ConcurrentCounting(), new PixelKeepingRenderer());
        // Opened only after the reading ahead, so the error looked for below must come from
        // Instantiate.
        using var log = Log.Capture();

        Assert.Equal(plain, Tree(stage.Assets.Instantiate("Screen")!));
        Assert.Null(stage.Assets.Instantiate("Broken"));
        Assert.Contains(log.At(LogLevel.Error), l => l.StartsWith("template could not be read: UI/Broken.yaml", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes a node as its name, its children in brackets and its sprite's name, if it has one. A
    /// lone leaf gives Leaf[] and the nested part gives Inner[Leaf[]], so a lost child, name, order
    /// or sprite changes the string.
    /// </summary>
    private static string Tree(Node node) =>
        node.Name + "[" + string.Join(",", Enumerable.Range(0, node.ChildCount).Select(i => Tree(node.GetChild(i)))) + "]"
        + (node.GetComponent<Widgets.Image>()?.Sprite?.Name ?? "");

    /// <summary>
    /// Several tests count on four drawable pictures here: 4 drawn once, 8 at two scales, 5 with
    /// the backdrop. Adding or removing one changes those numbers. The set mixes a border, a
    /// fractional size and a wide strip, and broken.svg stops inside its opening tag.
    /// </summary>
    private static TempAssetRoot Sprites(TempAssetRoot root) => root
        .WithSvg("Ui", "coin", 64, 64)
        .WithSvg("Ui", "bar", 500, 24, "data-slice=\"8 4 8 4\"")
        .WithSvg("Ui", "dot", 7.5f, 7.5f)
        .WithSvg("Ui", "panel", 300, 200)
        .With("SpriteAtlas/Ui/broken.svg", "<svg width=\"10\"");

    private static Stage StageWith(TempAssetRoot root, IVectorRasterizer vector, PixelKeepingRenderer renderer) =>
        new(HeadlessBackends.Create(root.Path) with { Vector = vector, Renderer = renderer });

    /// <summary>Names, native sizes, borders and UV rectangles, in name order, plus the page pixels.</summary>
    private static List<string> Describe(SpriteAtlas atlas, PixelKeepingRenderer renderer, out List<byte[]> pages)
    {
        // The renderer must be the one the atlas was uploaded to, as pages are looked up by its
        // texture ids. The arrays are the live ones, so a later update would show in them too.
        pages = [.. atlas.Pages.Select(p => renderer.Pixels[p.Id])];
        return [.. atlas.SpriteNames.Order(StringComparer.Ordinal).Select(n =>
        {
            var s = atlas.GetSprite(n)!;
            return $"{n} {s.NativeSize} {s.Border} {s.UvMin} {s.UvMax}";
        })];
    }

    /// <summary>Fills each picture with a colour from its size, so misplaced pictures show in the page; safe on any thread.</summary>
    private sealed class ConcurrentCounting : IConcurrentVectorRasterizer
    {
        private readonly HeadlessVectorRasterizer inner = new();
        private int drawn;
        public int Drawn => Volatile.Read(ref drawn);
        public Vector2? GetNativeSize(byte[] svg) => inner.GetNativeSize(svg);
        public RasterImage? Rasterize(byte[] svg, float scale) => RasterizeWithSize(svg, scale)?.Image;
        public (Vector2 NativeSize, RasterImage Image)? RasterizeWithSize(byte[] svg, float scale)
        {
            var size = inner.GetNativeSize(svg);
            var image = inner.Rasterize(svg, scale);
            // Leaves before the count goes up, so only pictures that came out are counted.
            if (size is null || image is null) return null;
            Interlocked.Increment(ref drawn);
            Paint(image);
            return (size.Value, image);
        }
    }

    /// <summary>Counts how many pictures are being drawn at the same moment; each takes a few milliseconds so draws overlap.</summary>
    private sealed class InFlightCounting : IConcurrentVectorRasterizer
    {
        private readonly HeadlessVectorRasterizer inner = new();
        private int inFlight, most, drawn;
        public int MostAtOnce => Volatile.Read(ref most);
        public int Drawn => Volatile.Read(ref drawn);
        public Vector2? GetNativeSize(byte[] svg) => inner.GetNativeSize(svg);
        public RasterImage? Rasterize(byte[] svg, float scale) => RasterizeWithSize(svg, scale)?.Image;
        public (Vector2 NativeSize, RasterImage Image)? RasterizeWithSize(byte[] svg, float scale)
        {
            var now = Interlocked.Increment(ref inFlight);
            // Raises the maximum without a lock. If most is 1 and this thread has 3 while another
            // stores 2 first, the exchange fails, seen is read again as 2, and the next try stores
            // 3. The loop ends by itself once most is at least now.
            for (var seen = Volatile.Read(ref most); now > seen; seen = Volatile.Read(ref most))
                if (Interlocked.CompareExchange(ref most, now, seen) == seen) break;
            Thread.Sleep(5);
            var size = inner.GetNativeSize(svg);
            var image = inner.Rasterize(svg, scale);
            Interlocked.Decrement(ref inFlight);
            Interlocked.Increment(ref drawn);
            return size is null || image is null ? null : (size.Value, image);
        }
    }

    /// <summary>The same pictures through the one-at-a-time path.</summary>
    private sealed class SequentialPainting : IVectorRasterizer
    {
        private readonly HeadlessVectorRasterizer inner = new();
        public Vector2? GetNativeSize(byte[] svg) => inner.GetNativeSize(svg);
        public RasterImage? Rasterize(byte[] svg, float scale)
        {
            var image = inner.Rasterize(svg, scale);
            if (image is not null) Paint(image);
            return image;
        }
    }

    private static void Paint(RasterImage image)
    {
        for (var i = 0; i < image.Rgba.Length; i += 4)
        {
            // The cast keeps the low byte, so bar, 500 wide, gets red 244 and the 300 wide panel
            // gets 44. Blue is left as it was drawn.
            image.Rgba[i] = (byte)image.Width;
            image.Rgba[i + 1] = (byte)image.Height;
            image.Rgba[i + 3] = 255;
        }
    }

    /// <summary>The headless renderer, keeping each texture's pixels so two atlases can be compared.</summary>
    private sealed class PixelKeepingRenderer : IRenderer
    {
        private readonly HeadlessRenderer inner = new();
        public Dictionary<int, byte[]> Pixels { get; } = [];
        public int LastDrawCalls => 0;
        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
        {
            var handle = inner.CreateTexture(width, height, rgba);
            Pixels[handle.Id] = rgba.ToArray();
            return handle;
        }
        /// <summary>
        /// Counts partial uploads only; creating a texture does not add to it.
        /// </summary>
        public int Updates { get; private set; }
        public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
        {
            Updates++;
            var pixels = Pixels[texture.Id];
            var (w, _) = inner.GetTextureSize(texture);
            // Source rows are packed tightly, while target rows are a page width apart. For x 1
            // and y 3 on a page 4 wide, the first row lands at (3 * 4 + 1) * 4 = byte 52.
            for (var row = 0; row < height; row++)
                rgba.Slice(row * width * 4, width * 4).CopyTo(pixels.AsSpan(((y + row) * w + x) * 4));
        }
        public void DestroyTexture(TextureHandle texture) => inner.DestroyTexture(texture);
        public (int Width, int Height) GetTextureSize(TextureHandle texture) => inner.GetTextureSize(texture);
        public void Render(Rendering.DrawList list) => inner.Render(list);
    }
}

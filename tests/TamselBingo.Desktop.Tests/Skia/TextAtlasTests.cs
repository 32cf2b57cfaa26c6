/*
 * Tests how the text backend turns layouts into bitmaps packed on shared atlas pages. Each test
 * asks for a layout, passes it to GetBitmap, and then checks the returned rectangle, the page
 * count, or what reached PixelRenderer, which counts uploads and keeps the pixels. Tests that care
 * about reuse or eviction call BeginFrame first, because a text drawn in the current frame must
 * keep its place until the next one. The font chain comes from the class fixture and outlives
 * every backend made here.
 */
using TamselBingo.Desktop.Skia;
using TamselBingo.Engine;
using TamselBingo.Engine.Backends;

namespace TamselBingo.Desktop.Tests.Skia;

public sealed class TextAtlasTests(FontChainFixture fonts) : IClassFixture<FontChainFixture>
{
    [Fact]
    public void An_equal_request_returns_the_cached_layout_and_its_bitmap_is_uploaded_once()
    {
        var renderer = new PixelRenderer();
        using var text = new SkiaTextBackend(fonts.Chain, renderer);
        // Both strings are built at run time as separate objects, so the cache can only match them
        // by content. The third request differs in size alone and must miss.
        var first = text.Layout(Requests.Plain("Gold " + 100));
        var again = text.Layout(Requests.Plain(string.Concat("Gold ", "100")));
        var other = text.Layout(Requests.Plain("Gold 100", size: 41));

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        var a = text.GetBitmap(first);
        var b = text.GetBitmap(again);
        Assert.Equal(a, b);
        // Two GetBitmap calls made one upload; the size 41 layout adds none because its bitmap is
        // never asked for.
        Assert.Equal(1, renderer.Updates);
    }

    [Fact]
    public void Asking_again_for_a_text_already_on_a_page_allocates_nothing()
    {
        // The renderer asks two or three times per text per frame; garbage here is garbage every frame.
        using var text = new SkiaTextBackend(fonts.Chain, new PixelRenderer());
        var layout = text.Layout(Requests.Plain("Balls left 42"));
        // Warm-up: the first call draws and uploads the text, and the repeats get one-time
        // allocations out of the way before counting starts.
        for (var i = 0; i < 2000; i++) text.GetBitmap(layout);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) text.GetBitmap(layout);

        // The counter covers this thread only, so tests running on other threads can't disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Texts_of_one_frame_share_a_page_without_overlapping_and_their_pixels_arrive()
    {
        var renderer = new PixelRenderer();
        using var text = new SkiaTextBackend(fonts.Chain, renderer);
        text.BeginFrame();
        // Sizes cycle through 24, 32, 40, 48 and 56, so the packer has to place boxes of mixed
        // heights.
        var bitmaps = Enumerable.Range(0, 60)
            .Select(i => text.GetBitmap(text.Layout(Requests.Plain($"Reward {i} ★", 24 + i % 5 * 8)))!.Value)
            .ToList();

        Assert.Equal(1, text.PageCount);
        Assert.Single(bitmaps.Select(b => b.Texture).Distinct());
        for (var i = 0; i < bitmaps.Count; i++)
            for (var j = i + 1; j < bitmaps.Count; j++)
                Assert.False(Overlap(bitmaps[i], bitmaps[j]), $"bitmaps {i} and {j} overlap");
        // One page is enough for the ink check, since all bitmaps were just shown to share a
        // texture.
        var page = renderer.Pixels(bitmaps[0].Texture);
        Assert.All(bitmaps, b => Assert.True(HasInk(page, b)));
    }

    [Fact]
    public void A_full_atlas_gives_back_the_oldest_texts_and_draws_them_again_when_they_return()
    {
        var renderer = new PixelRenderer();
        // A single page of 512 that can't be joined by another forces the backend to reclaim
        // space.
        using var text = new SkiaTextBackend(fonts.Chain, renderer, pageSize: 512, maxPages: 1);
        var old = text.Layout(Requests.Plain("Old text", 40));
        text.BeginFrame();
        var oldBitmap = text.GetBitmap(old)!.Value;
        for (var frame = 0; frame < 20; frame++)
        {
            text.BeginFrame();
            var current = Enumerable.Range(0, 3)
                .Select(i => text.GetBitmap(text.Layout(Requests.Plain($"Frame {frame} line {i}", 40)))!.Value).ToList();
            // What one frame draws is never taken back within that frame.
            Assert.False(Overlap(current[0], current[1]) || Overlap(current[1], current[2]) || Overlap(current[0], current[2]));
        }

        text.BeginFrame();
        var redrawn = text.GetBitmap(old)!.Value;
        Assert.Equal(1, text.PageCount);
        // Drawn again, so it had been given back: the first upload, sixty frame texts, and this one.
        Assert.Equal(62, renderer.Updates);
        Assert.True(HasInk(renderer.Pixels(redrawn.Texture), redrawn));
        // The place on the page may change after eviction, but the size may not, as layout and
        // scale are the same.
        Assert.Equal((oldBitmap.Width, oldBitmap.Height), (redrawn.Width, redrawn.Height));
    }

    [Fact]
    public void A_raised_raster_scale_gives_denser_pixels_for_the_same_canvas_box()
    {
        using var text = new SkiaTextBackend(fonts.Chain, new PixelRenderer());
        var layout = text.Layout(Requests.Plain("Cash ₹", 40));
        var normal = text.GetBitmap(layout)!.Value;
        text.RasterScale = 2;
        var sharp = text.GetBitmap(layout)!.Value;

        // Layouts are measured in canvas units, so a new raster scale leaves the cached one valid
        // and only the bitmap is redrawn.
        Assert.Same(layout, text.Layout(Requests.Plain("Cash ₹", 40)));
        Assert.Equal(2f, sharp.Scale);
        // Rounding comes after scaling: a box 100.3 wide gives 101 pixels at scale 1 and 201 at
        // scale 2, not 202.
        Assert.Equal(Math.Ceiling(layout.BitmapWidth * 2), sharp.Width);
        Assert.Equal(Math.Ceiling(layout.BitmapHeight * 2), sharp.Height);
        Assert.Equal(Math.Ceiling(layout.BitmapWidth), normal.Width);
    }

    [Fact]
    public void Empty_or_blank_texts_have_a_line_but_no_bitmap()
    {
        using var text = new SkiaTextBackend(fonts.Chain, new PixelRenderer());
        var blank = text.Layout(Requests.Plain("   "));

        Assert.Equal(1, blank.LineCount);
        Assert.True(blank.Height > 0);
        Assert.Null(text.GetBitmap(blank));
        Assert.Null(text.GetBitmap(text.Layout(Requests.Plain(""))));
    }

    /// <summary>
    /// Touching edges don't count: a box at X 0 with width 10 and one at X 10 fail the test 10 &lt;
    /// 10.
    /// </summary>
    private static bool Overlap(TextBitmap a, TextBitmap b) =>
        a.Texture == b.Texture && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Looks for any non-zero alpha byte inside the bitmap's rectangle. Rows step by the page's
    /// width, not the bitmap's, because the pixels belong to the whole page.
    /// </summary>
    private static bool HasInk(byte[] page, TextBitmap b)
    {
        for (var y = b.Y; y < b.Y + b.Height; y++)
            for (var x = b.X; x < b.X + b.Width; x++)
                if (page[(y * b.PageWidth + x) * 4 + 3] > 0) return true;
        return false;
    }
}

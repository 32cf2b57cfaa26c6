using System.Numerics;
using SkiaSharp;
using TamselBingo.Desktop.Raylib;
using TamselBingo.Desktop.Tests.Smoke;
using TamselBingo.Engine;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Rendering;

namespace TamselBingo.Desktop.Tests.Raylib;

/// <summary>One hidden window for the whole class: raylib allows a single window per process.</summary>
public sealed class HiddenWindow : IDisposable
{
    private RaylibWindow? window;

    public RaylibRenderer? Renderer { get; private set; }

    public RaylibWindow? Window => window;

    public RaylibRenderer Open()
    {
        if (Renderer is not null) return Renderer;
        try
        {
            window = new RaylibWindow("renderer test", (270, 480), hidden: true);
        }
        catch (InvalidOperationException e)
        {
            Assert.Fail($"DISPLAY is set but {e.Message}");
        }
        Renderer = new RaylibRenderer();
        return Renderer;
    }

    public void Dispose()
    {
        Renderer?.Dispose();
        window?.Dispose();
    }
}

/// <summary>Draws known shapes and reads the canvas back: orientation, clipping, alpha and texture rows.</summary>
[Collection(LogCapture.Name)]
public sealed class RaylibRendererTests(HiddenWindow fixture) : IClassFixture<HiddenWindow>
{
    private static readonly Color Background = new(0.2f, 0.3f, 0.6f);

    [SkippableFact]
    public void Canvas_space_is_y_up_and_clips_nest_by_intersection()
    {
        var renderer = Open();
        var list = new DrawList();
        Quad(list, default, -540, -960, 1080, 1920, Background);
        Quad(list, default, -500, 700, 400, 200, new Color(1, 0, 0));                  // near the top-left
        list.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = new Rect(-400, -600, 300, 300) });
        Quad(list, default, -500, -700, 600, 600, new Color(0, 1, 0, 0.5f));           // cut to the clip
        list.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = new Rect(-300, -700, 500, 200) });
        Quad(list, default, -540, -960, 1080, 1920, Color.White);                       // only the overlap
        list.Add(new DrawCommand { Kind = DrawKind.PopClip });
        list.Add(new DrawCommand { Kind = DrawKind.PopClip });
        Quad(list, default, 300, -900, 100, 100, new Color(1, 1, 0));                   // clips are gone again

        using var shot = Capture(renderer, list);

        AssertPixel(shot, -300, 800, new Color(1, 0, 0));
        AssertPixel(shot, -300, -800, Background);                    // not mirrored to the bottom
        AssertPixel(shot, -350, -350, new Color(0.1f, 0.65f, 0.3f));  // half green over the background
        AssertPixel(shot, 0, -650, Background);                       // quad, but outside the clip
        AssertPixel(shot, -200, -550, Color.White);                   // inside both clips
        AssertPixel(shot, -350, -550, new Color(0.1f, 0.65f, 0.3f));  // inside the outer clip only
        AssertPixel(shot, 350, -850, new Color(1, 1, 0));
    }

    [SkippableFact]
    public void A_texture_taller_than_one_upload_band_arrives_whole_and_premultiplied()
    {
        var renderer = Open();
        // Three bands and a bit: the top band red, the rest half-transparent blue.
        const int w = 256;
        var h = RaylibRenderer.UploadBandPixels / w * 3 + 7;
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            var top = i < RaylibRenderer.UploadBandPixels;
            pixels[i * 4] = top ? (byte)255 : (byte)0;
            pixels[i * 4 + 2] = top ? (byte)0 : (byte)255;
            pixels[i * 4 + 3] = top ? (byte)255 : (byte)128;
        }
        var texture = renderer.CreateTexture(w, h, pixels);
        var list = new DrawList();
        Quad(list, default, -540, -960, 1080, 1920, Color.Black);
        Quad(list, texture, -400, -800, 800, 1600, Color.White);

        using var shot = Capture(renderer, list);
        renderer.DestroyTexture(texture);

        AssertPixel(shot, 0, 750, new Color(1, 0, 0));
        AssertPixel(shot, 0, 0, new Color(0, 0, 0.5f));
        AssertPixel(shot, 0, -790, new Color(0, 0, 0.5f));
    }

    [SkippableFact]
    public void Textures_take_straight_alpha_rows_top_down_and_partial_updates_land_where_asked()
    {
        var renderer = Open();
        // 2 x 2: top row red | green, bottom row blue | half-transparent white.
        byte[] pixels = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128];
        var texture = renderer.CreateTexture(2, 2, pixels);
        var patched = renderer.CreateTexture(2, 2, pixels);
        renderer.UpdateTexture(patched, 0, 1, 1, 1, [255, 255, 0, 255]); // bottom-left becomes yellow
        var list = new DrawList();
        Quad(list, default, -540, -960, 1080, 1920, Color.Black);
        Quad(list, texture, -400, 0, 400, 400, Color.White);
        Quad(list, patched, 0, -400, 400, 400, Color.White);

        using var shot = Capture(renderer, list);
        renderer.DestroyTexture(texture);
        renderer.DestroyTexture(patched);

        AssertPixel(shot, -390, 390, new Color(1, 0, 0));
        AssertPixel(shot, -10, 390, new Color(0, 1, 0));
        AssertPixel(shot, -390, 10, new Color(0, 0, 1));
        // Straight alpha: half of white over black, not white.
        AssertPixel(shot, -10, 10, new Color(0.5f, 0.5f, 0.5f));
        AssertPixel(shot, 10, -390, new Color(1, 1, 0));
        AssertPixel(shot, 390, -10, new Color(0, 1, 0));
        Assert.Equal((0, 0), renderer.GetTextureSize(patched));
    }

    [SkippableFact]
    public void Draws_that_do_not_overlap_share_a_batch_and_overlapping_ones_keep_their_order()
    {
        var renderer = Open();
        var red = renderer.CreateTexture(1, 1, [255, 0, 0, 255]);
        var green = renderer.CreateTexture(1, 1, [0, 255, 0, 255]);
        var apart = new DrawList();
        Quad(apart, red, -500, 500, 100, 100, Color.White);
        Quad(apart, green, 0, 500, 100, 100, Color.White);
        Quad(apart, red, -500, 0, 100, 100, Color.White);    // clear of the green one: joins the first red
        var stacked = new DrawList();
        Quad(stacked, red, -500, -500, 400, 400, Color.White);
        Quad(stacked, green, -400, -400, 200, 200, Color.White);
        Quad(stacked, red, -350, -350, 100, 100, Color.White); // on top of the green one: must stay after it

        renderer.Render(apart);
        var apartCalls = renderer.LastDrawRanges;
        renderer.Render(stacked);
        var stackedCalls = renderer.LastDrawRanges;
        using var shot = Capture(renderer, stacked);
        renderer.DestroyTexture(red);
        renderer.DestroyTexture(green);

        Assert.Equal(2, apartCalls);
        Assert.Equal(3, stackedCalls);
        AssertPixel(shot, -300, -300, new Color(1, 0, 0));
        AssertPixel(shot, -380, -380, new Color(0, 1, 0));
        AssertPixel(shot, -450, -450, new Color(1, 0, 0));
    }

    [SkippableFact]
    public void A_frame_drawn_again_only_where_it_changed_looks_the_same_as_one_drawn_whole()
    {
        var renderer = Open();
        var lists = new List<DrawList>();
        foreach (var popup in new[] { new Color(1, 0.8f, 0.2f), new Color(1, 0.8f, 0.2f), new Color(0.2f, 0.9f, 0.5f, 0.7f), new Color(0.2f, 0.9f, 0.5f, 0.7f) })
        {
            // A game under two dims, then a popup whose colour changes in the third frame.
            var list = new DrawList();
            Quad(list, default, -540, -960, 1080, 1920, Background);
            Quad(list, default, -300, -200, 500, 700, new Color(0.9f, 0.1f, 0.4f, 0.6f));
            Quad(list, default, -540, -960, 1080, 1920, new Color(0, 0, 0, 0.45f));
            Quad(list, default, -540, -960, 1080, 1920, new Color(0.1f, 0.05f, 0.27f, 0.85f));
            Quad(list, default, -200, -100, 400, 300, popup);
            lists.Add(list);
        }

        // Frame 1 is new, frame 2 the same (the kept canvas is drawn), frame 3 changes the popup
        // (only its place is drawn again), frame 4 is the same again (just the copy).
        var frames = lists.Select((list, i) => WindowPixels(renderer, list, forgetFirst: i == 0)).ToList();
        var keptAreas = renderer.LastWindowAreas;
        var direct = lists.Select(list => WindowPixels(renderer, list, forgetFirst: true)).ToList();

        Assert.True(keptAreas < 1.5, $"{keptAreas} window areas for an unchanged frame");
        Assert.True(renderer.LastWindowAreas > 3, $"{renderer.LastWindowAreas} window areas drawn directly");
        for (var i = 0; i < frames.Count; i++)
            Assert.True(frames[i].AsSpan().SequenceEqual(direct[i]), $"frame {i + 1} differs from the same list drawn directly");
    }

    [SkippableFact]
    public void Drawing_a_frame_allocates_nothing_once_the_buffers_have_grown()
    {
        var renderer = Open();
        var sprite = renderer.CreateTexture(1, 1, [255, 255, 255, 255]);
        var list = new DrawList();

        long worst = 0;
        for (var frame = 0; frame < 20; frame++)
        {
            // Unchanged, then one quad moved: both the kept copy and the redrawn place are used.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Fill(list, sprite, frame % 2 == 0 ? 0 : frame);
            Raylib_cs.Raylib.BeginDrawing();
            renderer.Render(list);
            Raylib_cs.Raylib.EndDrawing();
            if (frame >= 4) worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        renderer.DestroyTexture(sprite);

        Assert.Equal(0, worst);
    }

    private static void Fill(DrawList list, TextureHandle sprite, float shift)
    {
        list.Clear();
        Quad(list, default, -540, -960, 1080, 1920, Background);
        list.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = new Rect(-400, -400, 800, 800) });
        for (var i = 0; i < 40; i++) Quad(list, i % 2 == 0 ? sprite : default, -500 + i * 25, -300 + i * 10, 120, 120, new Color(1, 0.5f, 0.2f, 0.8f));
        list.Add(new DrawCommand { Kind = DrawKind.PopClip });
        Quad(list, sprite, -200 + shift, 600, 100, 100, Color.White);
    }

    /// <summary>Draws the list into the window and reads the window's pixels back.</summary>
    private static byte[] WindowPixels(RaylibRenderer renderer, DrawList list, bool forgetFirst = false)
    {
        // An empty list in between leaves nothing kept or shared, so the list is drawn directly.
        if (forgetFirst) renderer.Render(new DrawList());
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        renderer.Viewport = TamselBingo.Desktop.Window.Letterbox.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        renderer.Render(list);
        var pixels = RaylibWindow.ReadPixels();
        Raylib_cs.Raylib.EndDrawing();
        return pixels;
    }

    [SkippableFact]
    public void A_wide_window_shows_the_backdrop_shaded_on_its_bars_dimmed_with_the_canvas_and_nothing_else_spills_there()
    {
        var renderer = Open();
        var stage = new TamselBingo.Engine.Scene.Stage(TamselBingo.Engine.Hosting.HeadlessBackends.Create(Path.GetTempPath()));
        var backdrop = new TamselBingo.Engine.Scene.Node("Backdrop") { SizeDelta = new Vector2(1080, 1920) };
        backdrop.SetParent(stage.Root);
        var image = backdrop.AddComponent<TamselBingo.Engine.Widgets.Image>();
        image.Opaque = true;
        image.Color = Background;
        // A panel across the whole canvas width: cut at the canvas edge, never on the bars.
        var panel = new TamselBingo.Engine.Scene.Node("Panel") { SizeDelta = new Vector2(1400, 200) };
        panel.SetParent(stage.Root);
        panel.AddComponent<TamselBingo.Engine.Widgets.Image>().Color = new Color(1, 0, 0);
        // A popup's dimming over the whole canvas dims the bars as well.
        var dim = new TamselBingo.Engine.Scene.Node("Dim") { SizeDelta = new Vector2(1080, 1920) };
        dim.SetParent(stage.Root);
        dim.AddComponent<TamselBingo.Engine.Widgets.ColorRect>().Color = new Color(0, 0, 0, 0.5f);
        stage.Step(1f / 60f);
        var window = renderer.Viewport;
        renderer.Viewport = TamselBingo.Desktop.Window.Letterbox.Fit(1280, 720);

        var png = renderer.CapturePng(stage.DrawList);
        renderer.Viewport = window;

        using var shot = SKBitmap.Decode(png);
        Assert.Equal(1920, shot.Height);
        Assert.InRange(shot.Width, 3410, 3416);
        var left = (shot.Width - 1080) / 2;
        static Color Half(Color c) => new(c.R / 2, c.G / 2, c.B / 2);
        var shaded = Half(TamselBingo.Desktop.Window.Letterbox.Shaded(Background));
        AssertAt(shot, 20, 20, shaded);                      // the bar's corner
        AssertAt(shot, left - 60, 960, shaded);              // beside the panel (past the edge shadow): it stops at the canvas
        AssertAt(shot, shot.Width - 20, 1900, shaded);
        // The play area's soft shadow just outside its edge.
        Assert.True(shot.GetPixel(left - 4, 960).Blue < shaded.B * 255 - 8, $"no shadow at the canvas edge: {shot.GetPixel(left - 4, 960)}");
        AssertAt(shot, left + 20, 20, Half(Background));     // the canvas keeps its own
        AssertAt(shot, left + 20, 960, new Color(0.5f, 0, 0));
    }

    [SkippableFact]
    public void Fullscreen_covers_the_monitor_and_comes_back_to_the_old_size_and_place()
    {
        Open();
        var window = fixture.Window!;
        var before = window.Geometry;

        window.ToggleFullscreen();
        Present();
        var full = window.Geometry;
        var kept = window.WindowedGeometry;
        window.ToggleFullscreen();
        Present();

        Assert.Contains(full, RaylibWindow.Monitors());
        // What the next run would open with is the window, not the monitor.
        Assert.Equal(before, kept);
        Assert.Equal(before, window.Geometry);
        Assert.False(window.IsFullscreen);

        static void Present()
        {
            for (var i = 0; i < 3; i++)
            {
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.EndDrawing();
            }
        }
    }

    [SkippableFact]
    public void Bad_texture_data_is_refused_with_a_log_line()
    {
        var renderer = Open();
        var ((tooShort, good), lines) = LogCapture.Run(() =>
        {
            var bad = renderer.CreateTexture(4, 4, new byte[10]);
            var ok = renderer.CreateTexture(1, 1, [1, 2, 3, 4]);
            renderer.UpdateTexture(ok, 1, 0, 1, 1, [0, 0, 0, 0]);
            return (bad, ok);
        });

        Assert.False(tooShort.IsValid);
        Assert.Equal((1, 1), renderer.GetTextureSize(good));
        Assert.Equal(2, lines.Count(l => l.StartsWith("Texture ", StringComparison.Ordinal)));
        renderer.DestroyTexture(good);
    }

    private RaylibRenderer Open()
    {
        Environments.NeedDisplay();
        return fixture.Open();
    }

    private static void Quad(DrawList list, TextureHandle texture, float x, float y, float w, float h, Color c) =>
        list.AddQuad(texture, [new(x, y), new(x, y + h), new(x + w, y + h), new(x + w, y)], Vector2.Zero, Vector2.One, c);

    private static SKBitmap Capture(RaylibRenderer renderer, DrawList list)
    {
        var png = renderer.CapturePng(list);
        Assert.NotNull(png);
        var bitmap = SKBitmap.Decode(png);
        Assert.Equal((1080, 1920), (bitmap.Width, bitmap.Height));
        return bitmap;
    }

    /// <summary>Checks the pixel under a canvas point (origin centre, y up).</summary>
    private static void AssertPixel(SKBitmap shot, float x, float y, Color expected) => AssertAt(shot, (int)(x + 540), (int)(960 - y), expected);

    /// <summary>Checks the picture's pixel at (x, y), top-left origin.</summary>
    private static void AssertAt(SKBitmap shot, int x, int y, Color expected)
    {
        var p = shot.GetPixel(x, y);
        var ok = Math.Abs(p.Red / 255f - expected.R) < 0.03f && Math.Abs(p.Green / 255f - expected.G) < 0.03f
            && Math.Abs(p.Blue / 255f - expected.B) < 0.03f;
        Assert.True(ok, $"at ({x}, {y}) expected {expected}, got {p}");
    }
}

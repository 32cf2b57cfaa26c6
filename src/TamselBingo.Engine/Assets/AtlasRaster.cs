using System.Collections.Concurrent;
using System.Numerics;
using TamselBingo.Engine.Backends;

namespace TamselBingo.Engine.Assets;

/// <summary>
/// A rasteriser that may be called from several threads at once and reads an SVG's size
/// and pixels from one parse of the document. Atlases drawn through one are rasterised in
/// parallel and can be drawn ahead, before the stage exists.
/// </summary>
public interface IConcurrentVectorRasterizer : IVectorRasterizer
{
    /// <summary>The SVG's own size and its picture at native size times <paramref name="scale"/>; null when it cannot be drawn.</summary>
    (Vector2 NativeSize, RasterImage Image)? RasterizeWithSize(byte[] svg, float scale);
}

/// <summary>One SVG of an atlas folder, drawn; <see cref="Image"/> is null when it was skipped (and logged).</summary>
internal sealed record RasterisedSprite(string Name, RasterImage? Image, Vector2 NativeSize, Vector4 Border);

/// <summary>An atlas folder drawn and packed into page pixels, ready to become textures; sprite i sits at rect i.</summary>
internal sealed record DrawnAtlas(IReadOnlyList<RasterisedSprite> Sprites, PackedRect[] Rects, IReadOnlyList<PageSize> Pages, byte[][] Buffers);

/// <summary>
/// Turns an atlas folder into pictures: the CPU half of building an atlas, with no texture
/// and no stage, so it can run on worker threads while the window opens.
/// </summary>
internal static partial class AtlasRaster
{
    private static readonly ConcurrentDictionary<(string Root, string Atlas, float Scale), Task<DrawnAtlas?>> Ahead = new();

    /// <summary>
    /// Starts drawing the atlases on worker threads; <see cref="AssetStore.GetAtlas"/> of the
    /// same root, atlas and scale then takes the pictures instead of drawing them again. With
    /// a <paramref name="scheduler"/>, the drawing (and the loops inside it) runs only on its
    /// threads.
    /// </summary>
    public static Task DrawAhead(string root, IConcurrentVectorRasterizer vector, float scale, IEnumerable<string> atlases, TaskScheduler? scheduler = null)
    {
        var started = new List<Task>();
        foreach (var atlas in atlases.Distinct(StringComparer.Ordinal))
        {
            if (!Directory.Exists(Path.Combine(root, AssetStore.AtlasFolder, atlas))) continue;
            started.Add(Ahead.GetOrAdd((root, atlas, scale), _ => Task.Factory.StartNew(() => Draw(root, atlas, vector, scale),
                CancellationToken.None, TaskCreationOptions.DenyChildAttach, scheduler ?? TaskScheduler.Default)));
        }
        return Task.WhenAll(started);
    }

    /// <summary>
    /// Starts, on a worker thread, reading the templates (and those they refer to) for the
    /// atlases their sprites come from, and drawing those atlases ahead. Quiet: a template
    /// that cannot be read is reported when the game really builds it.
    /// </summary>
    public static Task DrawAheadFor(string root, IConcurrentVectorRasterizer vector, float scale, IEnumerable<string> templates, TaskScheduler? scheduler = null)
    {
        var names = templates.ToArray();
        return Task.Run(async () =>
        {
            var texts = new List<(string Path, string Text)>();
            var drawing = DrawAhead(root, vector, scale, AtlasesOf(root, names, texts), scheduler);
            // The atlases are the longer job, so they start first; the YAML is read meanwhile.
            foreach (var (path, text) in texts) Templates.TemplateParser.ReadYamlAhead(path, text);
            await drawing.ConfigureAwait(false);
        });
    }

    /// <summary>
    /// The atlases named by "sprite: Atlas/name" (or "atlas: Atlas") in the templates and
    /// every template they refer to. A plain scan of the text, not a YAML read: it only
    /// guesses what to draw early, and a miss just means drawing on demand as before.
    /// </summary>
    public static IReadOnlyList<string> AtlasesOf(string root, IEnumerable<string> templates) => AtlasesOf(root, templates, null);

    private static IReadOnlyList<string> AtlasesOf(string root, IEnumerable<string> templates, List<(string Path, string Text)>? texts)
    {
        var atlases = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<string>(templates);
        while (pending.Count > 0)
        {
            var name = pending.Dequeue();
            if (!seen.Add(name)) continue;
            string text;
            try
            {
                text = File.ReadAllText(Path.Combine(root, AssetStore.TemplateFolder, AssetStore.Normalize(name) + ".yaml"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                continue;
            }
            texts?.Add(($"{AssetStore.TemplateFolder}/{AssetStore.Normalize(name)}.yaml", text));
            foreach (System.Text.RegularExpressions.Match m in References().Matches(text))
            {
                var value = m.Groups["value"].Value;
                switch (m.Groups["key"].Value)
                {
                    case "template": pending.Enqueue(value); break;
                    case "atlas": AddOnce(atlases, value); break;
                    default:
                        if (value.IndexOf('/', StringComparison.Ordinal) is > 0 and var slash) AddOnce(atlases, value[..slash]);
                        break;
                }
            }
        }
        return atlases;
    }

    private static void AddOnce(List<string> list, string value)
    {
        if (!list.Contains(value)) list.Add(value);
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"\b(?<key>sprite|atlas|template)\s*:\s*[""']?(?<value>[A-Za-z0-9_./-]+)")]
    private static partial System.Text.RegularExpressions.Regex References();

    /// <summary>The pictures drawn ahead for this atlas (waiting for them if still drawing), once; null when none were started.</summary>
    public static DrawnAtlas? TakeAhead(string root, string atlas, float scale)
    {
        if (Ahead.IsEmpty || !Ahead.TryRemove((root, atlas, scale), out var task)) return null;
        // A fault while drawing ahead is not the player's problem: the atlas is simply drawn again here.
        try { return task.GetAwaiter().GetResult(); }
#pragma warning disable CA1031 // any fault falls back to drawing on the spot, which reports it properly
        catch (Exception) { return null; }
#pragma warning restore CA1031
    }

    /// <summary>
    /// The pictures drawn ahead for this atlas when they are ready, without waiting; false
    /// while they are still being drawn or their drawing has not started (it may start
    /// later). <paramref name="drawn"/> is null when drawing failed (the atlas is then drawn
    /// on demand).
    /// </summary>
    public static bool TryTakeAheadIfDone(string root, string atlas, float scale, out DrawnAtlas? drawn)
    {
        drawn = null;
        if (!Ahead.TryGetValue((root, atlas, scale), out var task)) return false;
        if (!task.IsCompleted) return false;
        drawn = TakeAhead(root, atlas, scale);
        return true;
    }

    /// <summary>The SVG files of an atlas folder drawn and packed onto pages; null when the folder is missing.</summary>
    public static DrawnAtlas? Draw(string root, string atlas, IVectorRasterizer vector, float scale)
    {
        var drawn = Rasterise(root, atlas, vector, scale);
        if (drawn is null) return null;
        var usable = drawn.Where(d => d.Image is not null).ToList();
        var (rects, pages) = AtlasPacker.Pack(usable.Select(d => (d.Image!.Width, d.Image.Height)).ToList(), AssetStore.AtlasPadding);
        var buffers = pages.Select(p => new byte[p.Width * p.Height * 4]).ToArray();
        for (var i = 0; i < usable.Count; i++)
        {
            var r = rects[i];
            if (r.Page >= 0) Blit(usable[i].Image!, buffers[r.Page], pages[r.Page].Width, r.X, r.Y);
            // The pages hold the pixels now; an atlas drawn ahead waits without a second copy.
            usable[i] = usable[i] with { Image = null };
        }
        return new DrawnAtlas(usable, rects, pages, buffers);
    }

    /// <summary>
    /// Copies the picture into the page and repeats its outermost pixels one pixel further
    /// out, so filtering at a sprite's edge (a stretched background, a sliced border) reads
    /// its own colour instead of the empty padding.
    /// </summary>
    private static void Blit(RasterImage image, byte[] page, int pageWidth, int x, int y)
    {
        var w = image.Width;
        var h = image.Height;
        var row = w * 4;
        for (var line = 0; line < h; line++)
        {
            var target = ((y + line) * pageWidth + x) * 4;
            Buffer.BlockCopy(image.Rgba, line * row, page, target, row);
            Buffer.BlockCopy(image.Rgba, line * row, page, target - 4, 4);
            Buffer.BlockCopy(image.Rgba, line * row + row - 4, page, target + row, 4);
        }
        var top = (y * pageWidth + x - 1) * 4;
        var bottom = ((y + h - 1) * pageWidth + x - 1) * 4;
        Buffer.BlockCopy(page, top, page, top - pageWidth * 4, row + 8);
        Buffer.BlockCopy(page, bottom, page, bottom + pageWidth * 4, row + 8);
    }

    /// <summary>The SVG files of an atlas folder, drawn, in file-name order; null when the folder is missing.</summary>
    public static RasterisedSprite[]? Rasterise(string root, string atlas, IVectorRasterizer vector, float scale)
    {
        var folder = Path.Combine(root, AssetStore.AtlasFolder, atlas);
        if (!Directory.Exists(folder)) return null;
        var files = Directory.GetFiles(folder)
            .Where(f => string.Equals(Path.GetExtension(f), ".svg", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToArray();
        var result = new RasterisedSprite[files.Length];
        if (vector is IConcurrentVectorRasterizer concurrent && files.Length > 1)
        {
            // The big sprites go first so a large background does not start last and hold up the atlas.
            var order = Enumerable.Range(0, files.Length).OrderByDescending(i => SafeLength(files[i])).ToArray();
            // On the scheduler it was started on: drawing ahead with a worker limit stays inside it.
            Parallel.ForEach(order, new ParallelOptions { TaskScheduler = TaskScheduler.Current }, i => result[i] = DrawOne(files[i], atlas, concurrent, scale));
        }
        else
        {
            for (var i = 0; i < files.Length; i++) result[i] = DrawOne(files[i], atlas, vector, scale);
        }
        return result;
    }

    private static long SafeLength(string file)
    {
        try { return new FileInfo(file).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    private static RasterisedSprite DrawOne(string file, string atlas, IVectorRasterizer vector, float scale)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var rel = $"{AssetStore.AtlasFolder}/{atlas}/{Path.GetFileName(file)}";
        byte[] svg;
        try { svg = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"sprite could not be read: {rel}: {e.Message}");
            return new RasterisedSprite(name, null, default, default);
        }
        Vector2? native;
        RasterImage? image;
        if (vector is IConcurrentVectorRasterizer one)
        {
            var drawn = one.RasterizeWithSize(svg, scale);
            native = drawn?.NativeSize;
            image = drawn?.Image;
        }
        else
        {
            native = vector.GetNativeSize(svg);
            image = native is null ? null : vector.Rasterize(svg, scale);
        }
        if (native is null || image is null || image.Rgba.Length < image.Width * image.Height * 4)
        {
            Log.Error($"sprite could not be drawn, skipped: {rel}");
            return new RasterisedSprite(name, null, default, default);
        }
        return new RasterisedSprite(name, image, native.Value, AssetStore.ReadSlice(svg, rel));
    }
}

using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Xml;
using TamselBingo.Engine.Assets.Templates;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Rendering;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Assets;

/// <summary>
/// Loads assets by path under the asset root: templates, sprites, fonts, audio, text and
/// JSON. Everything is cached for the run. A missing or broken asset is logged with its
/// path and comes back as null; nothing here throws at the game.
/// </summary>
public sealed class AssetStore
{
    /// <summary>Folder of the sprite atlases under the asset root.</summary>
    public const string AtlasFolder = "SpriteAtlas";

    /// <summary>Folder of the UI templates under the asset root.</summary>
    public const string TemplateFolder = "UI";

    /// <summary>
    /// Pixels kept around each packed sprite: the inner one repeats the sprite's edge, the
    /// outer one stays empty, so filtering never bleeds a neighbour in.
    /// </summary>
    public const int AtlasPadding = 2;

    private static readonly string[] GuessedExtensions = [".json", ".txt", ".yaml", ".bytes", ".ogg", ".wav", ".svg", ".ttf", ".otf"];

    private readonly Stage stage;
    private readonly Dictionary<string, byte[]?> bytes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteAtlas?> atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IAudioClip?> clips = new(StringComparer.Ordinal);
    private readonly TemplateLibrary templates;
    // In the order asked for; an atlas whose drawing has not started yet keeps its place.
    private readonly List<string> toUpload = [];
    private PendingUpload? uploading;

    public AssetStore(Stage stage)
    {
        this.stage = stage;
        templates = new TemplateLibrary(this, stage);
    }

    public string Root => stage.Backends.AssetRoot;

    /// <summary>
    /// Pixels per canvas unit at which atlases are rasterised, so sprites stay sharp in a
    /// large window. Applies to atlases loaded after it is set.
    /// </summary>
    public float RasterScale
    {
        get => rasterScale;
        set => rasterScale = value > 0 && float.IsFinite(value) ? value : 1f;
    }
    private float rasterScale = 1f;

    /// <summary>True when a file exists at the path (an extension may be left out, as resources are named).</summary>
    public bool Exists(string path) => Resolve(path) is not null;

    /// <summary>The bytes of an asset file by its path relative to the asset root, or null (logged) when missing.</summary>
    public byte[]? LoadBytes(string path)
    {
        var key = Normalize(path);
        if (bytes.TryGetValue(key, out var cached)) return cached;
        byte[]? data = null;
        var full = Resolve(key);
        if (full is null)
        {
            Log.Error($"asset not found: {key} (under {Root})");
        }
        else
        {
            try { data = File.ReadAllBytes(full); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"asset could not be read: {key}: {e.Message}");
            }
        }
        bytes[key] = data;
        return data;
    }

    /// <summary>The asset as UTF-8 text (a byte-order mark is dropped), or null (logged).</summary>
    public string? LoadText(string path)
    {
        var key = Normalize(path);
        if (texts.TryGetValue(key, out var cached)) return cached;
        var data = LoadBytes(key);
        var text = data is null ? null : DecodeUtf8(data);
        texts[key] = text;
        return text;
    }

    /// <summary>A fresh object read from the JSON asset, or null (logged) when missing or not valid JSON for <typeparamref name="T"/>.</summary>
    public T? LoadJson<T>(string path, JsonSerializerOptions? options = null) where T : class
    {
        var text = LoadText(path);
        if (text is null) return null;
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, options);
            if (value is null) Log.Error($"JSON asset is empty: {Normalize(path)}");
            return value;
        }
        catch (JsonException e)
        {
            Log.Error($"JSON asset could not be read: {Normalize(path)}: {e.Message}");
            return null;
        }
    }

    /// <summary>A font file's bytes (the text backend loads them), or null (logged).</summary>
    public byte[]? LoadFont(string path) => LoadBytes(path);

    /// <summary>
    /// An audio clip decoded by the audio backend; the extension may be left out (".ogg"
    /// is tried, then ".wav"). Null (logged) when missing or undecodable.
    /// </summary>
    public IAudioClip? LoadAudioClip(string path)
    {
        var key = Normalize(path);
        if (clips.TryGetValue(key, out var cached)) return cached;
        IAudioClip? clip = null;
        var full = Resolve(key);
        if (full is null)
        {
            Log.Error($"audio clip not found: {key}");
        }
        else
        {
            // Decoded clips are cached; their file bytes are not kept twice.
            var ext = Path.GetExtension(full).ToLowerInvariant();
            byte[]? data = null;
            try { data = File.ReadAllBytes(full); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"audio clip could not be read: {key}: {e.Message}");
            }
            if (data is not null)
            {
                clip = stage.Backends.Audio.LoadClip(Path.GetFileNameWithoutExtension(full), data, ext);
                if (clip is null) Log.Error($"audio clip could not be decoded: {key}");
            }
        }
        clips[key] = clip;
        return clip;
    }

    /// <summary>True when the atlas folder exists (quiet; for callers that log in their own words).</summary>
    public bool AtlasExists(string atlas) =>
        atlases.TryGetValue(atlas, out var a) ? a is not null : Directory.Exists(Path.Combine(Root, AtlasFolder, atlas));

    /// <summary>The atlas, rasterised and packed on first use; null (logged) when its folder is missing.</summary>
    public SpriteAtlas? GetAtlas(string atlas)
    {
        if (atlases.TryGetValue(atlas, out var cached)) return cached;
        // Asked for while it is being uploaded a few rows a frame: the rest goes up now.
        if (uploading is { } u && u.Name == atlas)
        {
            var all = int.MaxValue;
            while (!UploadRows(ref all, atLeastARow: true)) { }
            return atlases[atlas];
        }
        var built = BuildAtlas(atlas);
        atlases[atlas] = built;
        return built;
    }

    /// <summary>
    /// Queues the atlases the named templates show (and those they refer to) for uploading a
    /// few rows a frame, as their pictures drawn ahead become ready, so a screen that opens
    /// later finds its textures in place and its first frame does not stall on megabytes of
    /// pixels. The drawing may start later than this call; an atlas that is never drawn
    /// ahead simply waits in the queue until its first use loads it.
    /// </summary>
    public void UploadAhead(IEnumerable<string> templates)
    {
        foreach (var atlas in AtlasRaster.AtlasesOf(Root, templates))
            if (!atlases.ContainsKey(atlas) && !toUpload.Contains(atlas)) toUpload.Add(atlas);
    }

    /// <summary>Pixels uploaded per frame by <see cref="UploadAhead"/>: about a millisecond of copying.</summary>
    public const int UploadPixelsPerFrame = 512 * 1024;

    /// <summary>
    /// Called once a frame by the stage: moves the queued uploads on by one frame's share.
    /// Atlases go up as their drawings finish, in any order, and the share left over when one
    /// is done goes to the next.
    /// </summary>
    internal void PumpUploads()
    {
        var pixels = UploadPixelsPerFrame;
        var first = true;
        while (pixels > 0)
        {
            if (uploading is null && !StartNextUpload()) return;
            if (!UploadRows(ref pixels, first)) return;
            first = false;
        }
    }

    // Takes the first queued atlas whose drawing is done; false when none is ready this frame.
    private bool StartNextUpload()
    {
        for (var i = 0; i < toUpload.Count; i++)
        {
            var name = toUpload[i];
            if (atlases.ContainsKey(name))
            {
                toUpload.RemoveAt(i--);
                continue;
            }
            // Not started or still being drawn: a later frame looks again, without waiting.
            if (!AtlasRaster.TryTakeAheadIfDone(Root, name, rasterScale, out var drawn)) continue;
            toUpload.RemoveAt(i--);
            // The drawing failed: the atlas is drawn on first use, which reports why.
            if (drawn is null) continue;
            var handles = new TextureHandle[drawn.Pages.Count];
            for (var p = 0; p < handles.Length; p++) handles[p] = stage.Backends.Renderer.CreateTexture(drawn.Pages[p].Width, drawn.Pages[p].Height);
            uploading = new PendingUpload(name, drawn, handles);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Uploads up to <paramref name="pixels"/> of the current atlas, taking what it used; true
    /// (and the atlas is ready) once it is all up. With <paramref name="atLeastARow"/> a row
    /// wider than the share still goes up, so a wide page always moves on.
    /// </summary>
    private bool UploadRows(ref int pixels, bool atLeastARow)
    {
        var u = uploading!;
        while (u.Page < u.Drawn.Pages.Count)
        {
            var size = u.Drawn.Pages[u.Page];
            var rows = Math.Min(pixels / Math.Max(1, size.Width), size.Height - u.Row);
            if (rows <= 0)
            {
                if (!atLeastARow) break;
                rows = 1;
            }
            atLeastARow = false;
            var rowBytes = size.Width * 4;
            stage.Backends.Renderer.UpdateTexture(u.Handles[u.Page], 0, u.Row, size.Width, rows,
                u.Drawn.Buffers[u.Page].AsSpan(u.Row * rowBytes, rows * rowBytes));
            pixels = Math.Max(0, pixels - rows * size.Width);
            u.Row += rows;
            if (u.Row >= size.Height)
            {
                u.Page++;
                u.Row = 0;
            }
        }
        if (u.Page < u.Drawn.Pages.Count) return false;
        atlases[u.Name] = MakeAtlas(u.Name, u.Drawn, u.Handles);
        uploading = null;
        return true;
    }

    /// <summary>An atlas on its way to the GPU: which page and row come next.</summary>
    private sealed class PendingUpload(string name, DrawnAtlas drawn, TextureHandle[] handles)
    {
        public string Name { get; } = name;
        public DrawnAtlas Drawn { get; } = drawn;
        public TextureHandle[] Handles { get; } = handles;
        public int Page { get; set; }
        public int Row { get; set; }
    }

    /// <summary>A sprite of an atlas; null (logged, naming atlas and sprite) when either is missing.</summary>
    public Sprite? GetSprite(string atlas, string name)
    {
        var a = GetAtlas(atlas);
        if (a is null) return null;
        var sprite = a.GetSprite(name);
        if (sprite is null) Log.Error($"sprite not found: {name} in atlas {AtlasFolder}/{atlas}");
        return sprite;
    }

    /// <summary>
    /// Starts drawing, on worker threads, the atlases the named templates show, before any
    /// stage exists (while a window opens, say); a store on the same root then packs those
    /// pictures instead of drawing them again. Does nothing for a rasteriser that cannot be
    /// called from several threads. With <paramref name="workers"/>, at most that many threads
    /// draw, so a window that is already showing frames keeps cores for them.
    /// </summary>
    public static Task DrawAtlasesAhead(string root, IVectorRasterizer vector, IEnumerable<string> templates, float rasterScale = 1f, int? workers = null) =>
        vector is IConcurrentVectorRasterizer concurrent
            ? AtlasRaster.DrawAheadFor(root, concurrent, rasterScale, templates,
                workers is { } n ? new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Max(1, n)).ConcurrentScheduler : null)
            : Task.CompletedTask;

    /// <summary>True when assets/UI/&lt;name&gt;.yaml exists (quiet).</summary>
    public bool HasTemplate(string name) => templates.Exists(name);

    /// <summary>
    /// Builds the template's node tree under <paramref name="parent"/> (or detached).
    /// Null (logged) when the template is missing or cannot be read; an unknown component
    /// or property is logged and skipped, the rest of the tree is still built.
    /// </summary>
    public Node? Instantiate(string templateName, Node? parent = null) => templates.Instantiate(templateName, parent);

    /// <summary>Registers how templates build a component type (the built-in widgets are registered already).</summary>
    public void RegisterComponent(string typeName, ComponentBinder binder) => templates.Binders.Register(typeName, binder);

    private SpriteAtlas? BuildAtlas(string atlas)
    {
        // A frame that asks for an atlas not yet drawn waits for it; the log says which and how long.
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var drawn = AtlasRaster.TakeAhead(Root, atlas, rasterScale);
        var how = "drawn ahead, waited for";
        if (drawn is null)
        {
            drawn = AtlasRaster.Draw(Root, atlas, stage.Backends.Vector, rasterScale);
            how = "drawn on first use";
        }
        var waitedMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (drawn is not null && waitedMs >= 1) Log.Info($"atlas {atlas} {how} {waitedMs:0} ms");
        if (drawn is null)
        {
            Log.Error($"atlas not found: {AtlasFolder}/{atlas} (under {Root})");
            return null;
        }
        var pageSizes = drawn.Pages;
        var handles = new TextureHandle[pageSizes.Count];
        for (var p = 0; p < pageSizes.Count; p++)
            handles[p] = stage.Backends.Renderer.CreateTexture(pageSizes[p].Width, pageSizes[p].Height, drawn.Buffers[p]);
        return MakeAtlas(atlas, drawn, handles);
    }

    private static SpriteAtlas MakeAtlas(string atlas, DrawnAtlas drawn, TextureHandle[] handles)
    {
        var pageSizes = drawn.Pages;
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (var i = 0; i < drawn.Sprites.Count; i++)
        {
            var d = drawn.Sprites[i];
            var r = drawn.Rects[i];
            if (r.Page < 0)
            {
                Log.Error($"sprite too large for an atlas page ({r.Width}x{r.Height} px, limit {AtlasPacker.MaxPageSize}), skipped: {AtlasFolder}/{atlas}/{d.Name}.svg");
                continue;
            }
            var page = pageSizes[r.Page];
            sprites[d.Name] = new Sprite
            {
                Name = d.Name,
                Texture = handles[r.Page],
                UvMin = new Vector2((float)r.X / page.Width, (float)r.Y / page.Height),
                UvMax = new Vector2((float)(r.X + r.Width) / page.Width, (float)(r.Y + r.Height) / page.Height),
                NativeSize = d.NativeSize,
                Border = d.Border,
            };
        }
        if (sprites.Count == 0) Log.Warning($"atlas has no usable sprites: {AtlasFolder}/{atlas}");
        return new SpriteAtlas(atlas, sprites, handles);
    }

    /// <summary>
    /// Nine-slice borders come from a data-slice="left bottom right top" attribute on the
    /// SVG root, in the SVG's own units; anything unreadable means no slicing.
    /// </summary>
    internal static Vector4 ReadSlice(byte[] svg, string pathForLog)
    {
        try
        {
            using var stream = new MemoryStream(svg);
            using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            if (reader.MoveToContent() != XmlNodeType.Element) return Vector4.Zero;
            var value = reader.GetAttribute("data-slice");
            if (value is null) return Vector4.Zero;
            var parts = value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            var numbers = new float[4];
            if (parts.Length == 4 && parts.Select((p, i) => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) && numbers[i] >= 0).All(ok => ok))
                return new Vector4(numbers[0], numbers[1], numbers[2], numbers[3]);
            Log.Warning($"data-slice must be four numbers \"left bottom right top\", ignored: {pathForLog}");
        }
        catch (XmlException)
        {
            // The rasteriser already reported a document it could not read.
        }
        return Vector4.Zero;
    }

    private static string DecodeUtf8(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    internal static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');

    /// <summary>The file for a path; a path without an extension finds the file of that name with a known one.</summary>
    internal string? Resolve(string path)
    {
        var key = Normalize(path);
        if (key.Length == 0) return null;
        var full = Path.Combine(Root, key);
        if (File.Exists(full)) return full;
        if (Path.HasExtension(key)) return null;
        foreach (var ext in GuessedExtensions)
            if (File.Exists(full + ext)) return full + ext;
        return null;
    }
}

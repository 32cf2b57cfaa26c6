/*
 * Stands in for graphics, fonts, sound, input and platform so the engine can run without a window
 * or devices. Create bundles these backends into an EngineBackends, from which HeadlessHost builds
 * its Stage. In a frame, InputSystem polls the scripted input, then the renderer gets the draw
 * list and the audio backend is updated. State lives in the instances, so two bundles share
 * nothing unless the caller passes both the same text backend.
 */
using System.Numerics;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Rendering;

namespace TamselBingo.Engine.Hosting;

/// <summary>Backends that draw and play nothing but know texture and text sizes, for tests and --headless.</summary>
public static class HeadlessBackends
{
    /// <summary>
    /// A HeadlessHost replaces the ScriptedInput made here with its own, so its input must be
    /// scripted through the host's Input property.
    /// </summary>
    public static EngineBackends Create(string assetRoot, ITextBackend? text = null, string dataDirectory = "", string culture = "en-US") =>
        new(new HeadlessRenderer(), text ?? new HeadlessTextBackend(), new HeadlessVectorRasterizer(),
            new SilentAudioBackend(), new ScriptedInput(), new HeadlessPlatform(culture, dataDirectory), assetRoot);
}

/// <summary>Remembers texture sizes; draws nothing.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly Dictionary<int, (int, int)> sizes = [];
    /// <summary>
    /// Ids count up from 1 and are not reused after DestroyTexture, so a stale handle reads as (0,
    /// 0), not as a newer texture's size.
    /// </summary>
    private int next = 1;

    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// The pixels are neither read nor checked against the size, which lets the overload below pass
    /// an empty span.
    /// </summary>
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var id = next++;
        sizes[id] = (width, height);
        return new TextureHandle(id);
    }

    public TextureHandle CreateTexture(int width, int height) => CreateTexture(width, height, []);

    public void DestroyTexture(TextureHandle texture) => sizes.Remove(texture.Id);

    public (int Width, int Height) GetTextureSize(TextureHandle texture) =>
        sizes.TryGetValue(texture.Id, out var s) ? s : (0, 0);

    public void Render(DrawList list) => LastDrawCalls = list.CommandCount;
}

/// <summary>Measures text with a fixed advance per character: enough for layout tests without fonts.</summary>
public sealed class HeadlessTextBackend : ITextBackend
{
    public TextLayout Layout(in TextRequest request)
    {
        var advance = request.FontSize * 0.55f;
        var lineHeight = request.FontSize * 1.2f * request.LineSpacing;
        var lines = request.Text.Split('\n');
        var width = 0f;
        var lineCount = 0;
        foreach (var line in lines)
        {
            var w = line.Length * advance;
            if (request.Wrap && request.MaxWidth > 0 && w > request.MaxWidth)
            {
                // Divides by width alone and ignores word boundaries, so breaking at words could
                // need more lines than this.
                lineCount += (int)MathF.Ceiling(w / request.MaxWidth);
                w = request.MaxWidth;
            }
            else lineCount++;
            width = MathF.Max(width, w);
        }
        return new TextLayout
        {
            Request = request, Width = width, Height = lineCount * lineHeight, LineCount = lineCount,
            BitmapWidth = width, BitmapHeight = lineCount * lineHeight,
        };
    }

    /// <summary>
    /// Yields one id per UTF-16 unit, as Layout counts them: a surrogate pair gives two.
    /// </summary>
    public IReadOnlyList<uint> ShapeGlyphs(string text) => text.Select(c => (uint)c).ToArray();

    public bool HasGlyph(int codePoint) => true;
}

/// <summary>Reads an SVG's width and height and hands back blank pixels of that size.</summary>
public sealed class HeadlessVectorRasterizer : IVectorRasterizer
{
    public Vector2? GetNativeSize(byte[] svg)
    {
        try
        {
            using var stream = new MemoryStream(svg);
            var doc = System.Xml.Linq.XDocument.Load(stream);
            var root = doc.Root;
            if (root is null) return null;
            var w = ParseLength(root.Attribute("width")?.Value);
            var h = ParseLength(root.Attribute("height")?.Value);
            // Each missing side is filled on its own, without keeping the aspect ratio: width 48
            // with viewBox "0 0 24 32" gives 48 by 32.
            if (w is null || h is null)
            {
                var vb = root.Attribute("viewBox")?.Value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
                if (vb is { Length: 4 })
                {
                    w ??= ParseLength(vb[2]);
                    h ??= ParseLength(vb[3]);
                }
            }
            return w is { } ww && h is { } hh ? new Vector2(ww, hh) : null;
        }
        catch (System.Xml.XmlException)
        {
            return null;
        }
    }

    public RasterImage? Rasterize(byte[] svg, float scale)
    {
        var size = GetNativeSize(svg);
        if (size is null) return null;
        // Rounds up and keeps at least one pixel: 24 at scale 0.3 is 7.2, so 8, and a zero side
        // becomes 1.
        var w = Math.Max(1, (int)MathF.Ceiling(size.Value.X * scale));
        var h = Math.Max(1, (int)MathF.Ceiling(size.Value.Y * scale));
        return new RasterImage(w, h, new byte[w * h * 4]);
    }

    /// <summary>
    /// Accepts plain numbers and px; "50%" or "2em" gives null, which sends GetNativeSize to the
    /// viewBox. The invariant culture keeps "12.5" readable on systems with a decimal comma.
    /// </summary>
    private static float? ParseLength(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var trimmed = value.Trim().Replace("px", "", StringComparison.Ordinal);
        return float.TryParse(trimmed, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : null;
    }
}

/// <summary>Plays nothing; clips still report their names.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsDeviceReady => false;

    /// <summary>
    /// The match is exact: ".OGG" or "ogg" without the dot gives null. The data is not decoded, so
    /// broken audio still yields a clip.
    /// </summary>
    public IAudioClip? LoadClip(string name, byte[] data, string extension) =>
        extension is ".ogg" or ".wav" ? new SilentClip(name) : null;

    public IAudioSource CreateSource() => new SilentSource();
    public void PlayMusic(string name, byte[]? data, string extension, float volume) { }
    public void SetMusicMuted(bool muted) { }
    public void Update() { }

    private sealed record SilentClip(string Name) : IAudioClip
    {
        public float Length => 0f;
    }

    private sealed class SilentSource : IAudioSource
    {
        public IAudioClip? Clip { get; set; }
        public bool Loop { get; set; }
        public bool Mute { get; set; }
        public float Volume { get; set; } = 1f;
        /// <summary>
        /// Stays false even after Play, so code that waits for a sound to start must not rely on it
        /// here.
        /// </summary>
        public bool IsPlaying => false;
        public void Play() { }
        public void Stop() { }
    }
}

/// <summary>Input a test scripts: pointer moves, presses, wheel, typed text and keys.</summary>
public sealed class ScriptedInput : IInputBackend
{
    /// <summary>
    /// Collects wheel, text and keys until the next Poll, so several calls before one frame arrive
    /// together in it.
    /// </summary>
    private readonly InputFrame pending = new();
    private string clipboard = "";

    public Vector2 PointerPosition { get => pending.PointerPosition; set => pending.PointerPosition = value; }
    public bool PointerDown { get => pending.PointerDown; set => pending.PointerDown = value; }

    public void Wheel(float delta) => pending.WheelDelta += delta;
    public void Type(string text) => pending.TypedText.Append(text);
    public void Press(EditKey key, bool shift = false, bool repeat = false) => pending.Keys.Add(new KeyPress(key, shift, repeat));

    /// <summary>
    /// Text and keys are appended, so the caller must clear the frame first, as InputSystem.Process
    /// does.
    /// </summary>
    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = pending.PointerPosition;
        frame.PointerDown = pending.PointerDown;
        frame.PointerInside = true;
        frame.WheelDelta = pending.WheelDelta;
        frame.TypedText.Append(pending.TypedText);
        frame.Keys.AddRange(pending.Keys);
        // Delivers each event to one frame only. The pointer's button must outlast this:
        // HeadlessHost.Drag sets it once and then runs many frames.
        pending.ClearEvents();
    }

    public string GetClipboard() => clipboard;
    public void SetClipboard(string text) => clipboard = text;
}

/// <summary>A platform with a chosen culture that records the URLs it was asked to open.</summary>
public sealed class HeadlessPlatform(string culture, string dataDirectory) : IPlatform
{
    public string SystemCulture { get; set; } = culture;
    public string AppVersion => "1.0.0";
    public string OsVersion => "headless";
    public string DataDirectory { get; } = dataDirectory;
    public List<string> OpenedUrls { get; } = [];
    public string Title { get; private set; } = "";
    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void SetWindowTitle(string title) => Title = title;
    /// <summary>
    /// Only raises a flag that stays up; whoever runs the frames must check it and stop.
    /// </summary>
    public void Quit() => QuitRequested = true;
}

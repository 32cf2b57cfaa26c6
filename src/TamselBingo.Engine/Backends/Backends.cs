using System.Numerics;
using TamselBingo.Engine.Rendering;

namespace TamselBingo.Engine.Backends;

/// <summary>A GPU texture owned by the renderer; 0 means none.</summary>
public readonly record struct TextureHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>Draws a frame's draw list and owns textures. The headless renderer only remembers sizes.</summary>
public interface IRenderer
{
    /// <summary>Uploads straight (not premultiplied) RGBA8 pixels, rows top to bottom.</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>
    /// Replaces a <paramref name="width"/> x <paramref name="height"/> block of a texture at
    /// (<paramref name="x"/>, <paramref name="y"/>), top-left origin, with straight RGBA8 rows
    /// top to bottom; text atlas pages change a little at a time, so whole re-uploads would
    /// waste bandwidth. Renderers that keep no pixels (the headless one) need not override.
    /// </summary>
    void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba) { }

    /// <summary>A texture whose pixels are yet to come through <see cref="UpdateTexture"/>, a few rows a frame.</summary>
    TextureHandle CreateTexture(int width, int height) => CreateTexture(width, height, new byte[checked(width * height * 4)]);
    void DestroyTexture(TextureHandle texture);
    (int Width, int Height) GetTextureSize(TextureHandle texture);

    /// <summary>Draws the list; commands are in canvas units, origin at the canvas centre, y up.</summary>
    void Render(DrawList list);

    /// <summary>Draw calls issued by the last <see cref="Render"/>, for the frame-time figures.</summary>
    int LastDrawCalls { get; }
}

/// <summary>A rasterised picture: straight RGBA8, rows top to bottom.</summary>
public sealed record RasterImage(int Width, int Height, byte[] Rgba);

/// <summary>Turns an SVG document into pixels at a scale of its native size.</summary>
public interface IVectorRasterizer
{
    /// <summary>The SVG's own width and height in units, or null when it cannot be read.</summary>
    Vector2? GetNativeSize(byte[] svg);

    /// <summary>Rasterises at native size times <paramref name="scale"/>; null when the SVG cannot be drawn.</summary>
    RasterImage? Rasterize(byte[] svg, float scale);
}

/// <summary>Horizontal and vertical placement of text inside its rectangle.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Everything that decides how a text looks; equal requests give the same cached layout.
/// <see cref="Language"/> is an optional BCP 47 hint ("ja", "zh-TW", "ko", ...) that picks
/// the regional glyph forms of Han characters; null lets the text's own kana or Hangul decide.
/// <see cref="ShadowOffset"/> is in canvas units, x right, y up.
/// </summary>
public readonly record struct TextRequest(
    string Text,
    float FontSize,
    Color Color,
    float MaxWidth,
    bool Wrap,
    TextAlign Align = TextAlign.MiddleCenter,
    bool Bold = false,
    float LineSpacing = 1f,
    Color OutlineColor = default,
    float OutlineWidth = 0f,
    Color ShadowColor = default,
    Vector2 ShadowOffset = default,
    string? Language = null);

/// <summary>
/// A shaped, measured text. Sizes are in canvas units. The text box is <see cref="Width"/> x
/// <see cref="Height"/> (widest line by line count times line height); lines are aligned
/// horizontally inside it by the request's alignment, and the widget places the box in its
/// rectangle by the same alignment. The bitmap box (outline and shadow included) is given
/// relative to the top-left of the text box, y down, in canvas units; the bitmap's pixels may
/// be denser (the text backend's rasterisation scale), which the renderer absorbs by drawing
/// the source pixels into the bitmap box.
/// </summary>
public sealed class TextLayout
{
    public required TextRequest Request { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required int LineCount { get; init; }
    public float BitmapX { get; init; }
    public float BitmapY { get; init; }
    public float BitmapWidth { get; init; }
    public float BitmapHeight { get; init; }

    /// <summary>The backend's own data (glyph run, cached bitmap location).</summary>
    public object? BackendData { get; init; }
}

/// <summary>Shapes and measures text (HarfBuzz on the desktop) and keeps the results cached.</summary>
public interface ITextBackend
{
    TextLayout Layout(in TextRequest request);

    /// <summary>The glyph ids of a shaped run, for checks that shaping really happened.</summary>
    IReadOnlyList<uint> ShapeGlyphs(string text);

    /// <summary>True when some font of the chain has a glyph for the code point.</summary>
    bool HasGlyph(int codePoint);
}

/// <summary>Decoded sound data.</summary>
public interface IAudioClip
{
    string Name { get; }
    float Length { get; }
}

/// <summary>A voice that plays one clip at a time, like a mobile engine's audio source.</summary>
public interface IAudioSource
{
    IAudioClip? Clip { get; set; }
    bool Loop { get; set; }
    bool Mute { get; set; }
    float Volume { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Stop();
}

/// <summary>Plays sound; every member works silently when there is no device.</summary>
public interface IAudioBackend
{
    bool IsDeviceReady { get; }

    /// <summary>Decodes OGG or WAV bytes; the extension is ".ogg" or ".wav"; null when they cannot be read.</summary>
    IAudioClip? LoadClip(string name, byte[] data, string extension);

    IAudioSource CreateSource();

    /// <summary>Starts the one music stream, looping; null data stops it.</summary>
    void PlayMusic(string name, byte[]? data, string extension, float volume);
    void SetMusicMuted(bool muted);

    /// <summary>Called once per frame to feed the stream and restart looping voices.</summary>
    void Update();
}

/// <summary>
/// Keys an input field, the back action and the screens' keyboard shortcuts understand.
/// Space and the digits also arrive as typed text; a focused field takes them as text.
/// </summary>
public enum EditKey
{
    Backspace, Delete, Left, Right, Home, End, Enter, Escape, Tab, SelectAll, Copy, Cut, Paste,
    Space, Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}

/// <summary>One key press with its modifiers; <paramref name="Repeat"/> when it comes from a key held down.</summary>
public readonly record struct KeyPress(EditKey Key, bool Shift = false, bool Repeat = false);

/// <summary>What the input backend saw since the last frame; positions in canvas units, origin centre, y up.</summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition { get; set; }
    public bool PointerInside { get; set; } = true;
    public bool PointerDown { get; set; }
    public float WheelDelta { get; set; }
    public System.Text.StringBuilder TypedText { get; } = new();
    public List<KeyPress> Keys { get; } = [];

    public void ClearEvents()
    {
        WheelDelta = 0;
        TypedText.Clear();
        Keys.Clear();
    }
}

/// <summary>Fills an <see cref="InputFrame"/> each frame and reaches the clipboard.</summary>
public interface IInputBackend
{
    void Poll(InputFrame frame);
    string GetClipboard();
    void SetClipboard(string text);
}

/// <summary>The host's own services: files, URLs, the system's language, quitting.</summary>
public interface IPlatform
{
    /// <summary>The desktop's UI culture name, for example "fr-FR" or "hi-IN".</summary>
    string SystemCulture { get; }
    string AppVersion { get; }
    string OsVersion { get; }

    /// <summary>Where saves, logs and events.jsonl live.</summary>
    string DataDirectory { get; }

    /// <summary>Hands a URL to the desktop's opener with an argument list, never through a shell.</summary>
    void OpenUrl(string url);
    void SetWindowTitle(string title);
    void Quit();
}

/// <summary>The backends one stage runs on.</summary>
public sealed record EngineBackends(
    IRenderer Renderer,
    ITextBackend Text,
    IVectorRasterizer Vector,
    IAudioBackend Audio,
    IInputBackend Input,
    IPlatform Platform,
    string AssetRoot);

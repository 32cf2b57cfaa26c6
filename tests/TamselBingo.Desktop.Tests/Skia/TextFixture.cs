/*
 * Supplies the text tests with fonts, a renderer held in memory and a short way to build requests.
 * xunit makes one FontChainFixture for each test class that asks for it and disposes it after that
 * class's last test, so tests borrow the chain and must not dispose it.
 */
using System.Runtime.CompilerServices;
using TamselBingo.Desktop.Skia;
using TamselBingo.Engine;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Rendering;

namespace TamselBingo.Desktop.Tests.Skia;

/// <summary>Loads the shipped font chain once for every text test; loading the CJK faces takes a moment.</summary>
public sealed class FontChainFixture : IDisposable
{
    public FontChainFixture() => Chain = FontChain.Load(Path.Combine(FontsAssets.Root(), "Fonts"));

    public FontChain Chain { get; }

    public void Dispose() => Chain.Dispose();
}

/// <summary>Finds the repository's assets folder from this source file, whatever the build output folder is.</summary>
internal static class FontsAssets
{
    /// <summary>
    /// The compiler fills in the path of the calling source file, so callers pass nothing.
    /// </summary>
    public static string Root([CallerFilePath] string here = "")
    {
        var fromEnv = Environment.GetEnvironmentVariable("TAMSEL_ASSETS");
        // The variable counts only if the folder really holds Fonts; otherwise the source path
        // decides.
        if (!string.IsNullOrEmpty(fromEnv) && Directory.Exists(Path.Combine(fromEnv, "Fonts"))) return fromEnv;
        // Climbs from Skia through the test project and tests to the repository root, so moving
        // the calling file to another depth breaks this.
        return Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "assets"));
    }
}

/// <summary>A renderer that keeps texture pixels, so tests can see what the atlas uploaded and where.</summary>
internal sealed class PixelRenderer : IRenderer
{
    private readonly Dictionary<int, (int W, int H, byte[] Pixels)> textures = [];
    private int next = 1;

    public int Creates { get; private set; }
    public int Updates { get; private set; }
    public int LastDrawCalls => 0;

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        Creates++;
        textures[next] = (width, height, rgba.ToArray());
        return new TextureHandle(next++);
    }

    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        Updates++;
        var (w, _, pixels) = textures[texture.Id];
        // The source rows are packed at the update's width but the target rows at the texture's,
        // so each is copied separately. With w 512, x 10 and y 3, the first lands at (3 * 512 +
        // 10) * 4 = 6184.
        for (var row = 0; row < height; row++)
            rgba.Slice(row * width * 4, width * 4).CopyTo(pixels.AsSpan(((y + row) * w + x) * 4));
    }

    public void DestroyTexture(TextureHandle texture) => textures.Remove(texture.Id);

    public (int Width, int Height) GetTextureSize(TextureHandle texture) =>
        textures.TryGetValue(texture.Id, out var t) ? (t.W, t.H) : (0, 0);

    public void Render(DrawList list) { }

    /// <summary>
    /// Hands out the live array, so later updates show in it.
    /// </summary>
    public byte[] Pixels(TextureHandle texture) => textures[texture.Id].Pixels;
}

internal static class Requests
{
    public static TextRequest Plain(string text, float size = 40, float maxWidth = 0, bool wrap = false, string? language = null) =>
        new(text, size, Color.White, maxWidth, wrap, TextAlign.UpperLeft, Language: language);
}

/*
 * Gives a test a uniquely named folder under the system temp path, which the constructor creates,
 * With and WithSvg fill with files, CreateStage opens as a headless asset root and Dispose
 * deletes.
 */
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Tests.Assets;

/// <summary>An asset folder of its own per test, filled with just the files the test names.</summary>
internal sealed class TempAssetRoot : IDisposable
{
    public TempAssetRoot() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Hides System.IO.Path inside this class, hence the full names. The initializer runs before
    /// the constructor body, which needs the value.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tamsel-assets-" + Guid.NewGuid().ToString("N"));

    public TempAssetRoot With(string relativePath, string content)
    {
        var full = System.IO.Path.Combine(Path, relativePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
        return this;
    }

    public TempAssetRoot WithSvg(string atlas, string name, float width, float height, string extra = "") =>
        With($"SpriteAtlas/{atlas}/{name}.svg",
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" {extra}><rect width=\"{width}\" height=\"{height}\" fill=\"#f80\"/></svg>");

    public Stage CreateStage() => new(HeadlessBackends.Create(Path));

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind and does not
        // fail the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

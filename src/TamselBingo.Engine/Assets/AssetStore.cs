using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Assets;

/// <summary>Loads assets by path under the asset root: templates, sprites, fonts, audio, text and JSON.</summary>
public sealed class AssetStore
{
    private readonly Stage stage;

    public AssetStore(Stage stage) => this.stage = stage;

    /// <summary>The bytes of an asset file by its path relative to the asset root, or null (logged) when missing.</summary>
    public byte[]? LoadBytes(string path)
    {
        var full = Path.Combine(stage.Backends.AssetRoot, path);
        if (!File.Exists(full))
        {
            Log.Error($"asset not found: {path}");
            return null;
        }
        return File.ReadAllBytes(full);
    }
}

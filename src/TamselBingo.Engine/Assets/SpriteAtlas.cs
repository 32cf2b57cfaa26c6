using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Rendering;

namespace TamselBingo.Engine.Assets;

/// <summary>One atlas: the sprites of a folder of SVG files packed into one texture (or a few pages).</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites;

    internal SpriteAtlas(string name, Dictionary<string, Sprite> sprites, IReadOnlyList<TextureHandle> pages)
    {
        Name = name;
        this.sprites = sprites;
        Pages = pages;
    }

    public string Name { get; }

    /// <summary>The textures the sprites live on; one unless the atlas overflowed a page.</summary>
    public IReadOnlyList<TextureHandle> Pages { get; }

    public IReadOnlyCollection<string> SpriteNames => sprites.Keys;

    public int Count => sprites.Count;

    /// <summary>The sprite by file name without ".svg", or null (quietly: callers decide what to log).</summary>
    public Sprite? GetSprite(string name) => sprites.GetValueOrDefault(name);
}

using System.Numerics;
using TamselBingo.Engine.Backends;

namespace TamselBingo.Engine.Rendering;

/// <summary>
/// A named region of an atlas texture. NativeSize is the SVG's own size in canvas units;
/// Border (left, bottom, right, top, in native units) marks the stretchable middle of a
/// nine-sliced sprite, zero when it has none.
/// </summary>
public sealed class Sprite
{
    public required string Name { get; init; }
    public required TextureHandle Texture { get; init; }
    public required Vector2 UvMin { get; init; }
    public required Vector2 UvMax { get; init; }
    public required Vector2 NativeSize { get; init; }
    public Vector4 Border { get; init; }

    public override string ToString() => Name;
}

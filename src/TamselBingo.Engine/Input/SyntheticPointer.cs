using System.Numerics;
using TamselBingo.Engine.Backends;

namespace TamselBingo.Engine.Input;

/// <summary>
/// A pointer driven by code, such as the autoplay bot. While <see cref="Active"/> it stands in
/// for the device's pointer each frame, so its presses take exactly the path a player's do:
/// raycast, press, release, click. Switched off, the device pointer is untouched.
/// </summary>
public sealed class SyntheticPointer
{
    /// <summary>While true, <see cref="Position"/> and <see cref="Down"/> replace the device's pointer.</summary>
    public bool Active { get; set; }

    /// <summary>Where the pointer is, in canvas units (origin centre, y up).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Whether the pointer is pressed.</summary>
    public bool Down { get; set; }

    internal void Apply(InputFrame frame)
    {
        if (!Active) return;
        frame.PointerPosition = Position;
        frame.PointerDown = Down;
        frame.PointerInside = true;
    }
}

public sealed partial class InputSystem
{
    /// <summary>The code-driven pointer; inactive unless something takes it over.</summary>
    public SyntheticPointer Synthetic { get; } = new();
}

using System.Text;
using TamselBingo.Engine.Backends;

namespace TamselBingo.Engine.Input;

/// <summary>
/// A keyboard driven by code, such as the autoplay bot. What it types reaches the focused
/// field on the next frame, beside whatever the device typed, through the same path a
/// player's keys take: the field's own cleaning and length limit apply.
/// </summary>
public sealed class SyntheticKeyboard
{
    private readonly StringBuilder typed = new();
    private readonly List<KeyPress> keys = [];

    /// <summary>Types <paramref name="text"/> on the next frame.</summary>
    public void Type(string text) => typed.Append(text);

    /// <summary>Presses one editing key on the next frame.</summary>
    public void Press(EditKey key, bool shift = false) => keys.Add(new KeyPress(key, shift));

    internal void Apply(InputFrame frame)
    {
        if (typed.Length > 0)
        {
            frame.TypedText.Append(typed);
            typed.Clear();
        }
        if (keys.Count > 0)
        {
            frame.Keys.AddRange(keys);
            keys.Clear();
        }
    }
}

public sealed partial class InputSystem
{
    /// <summary>The code-driven keyboard; it types nothing unless something uses it.</summary>
    public SyntheticKeyboard SyntheticKeys { get; } = new();
}

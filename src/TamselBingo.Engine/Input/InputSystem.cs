using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Input;

/// <summary>Routes the pointer to the topmost raycast target and the keyboard to the focused field.</summary>
public sealed class InputSystem
{
    private readonly Stage stage;

    public InputSystem(Stage stage) => this.stage = stage;

    public InputFrame Frame { get; } = new();

    /// <summary>While true, no pointer event reaches any widget (the game's SetInputBlocked).</summary>
    public bool Blocked { get; set; }

    /// <summary>Raised when Esc is pressed and no input field took it: the game's back action.</summary>
    public event Action? Back;

    internal void Process()
    {
        Frame.ClearEvents();
        stage.Backends.Input.Poll(Frame);
        // TODO(widgets): hit testing, press capture, click, drag, focus.
        foreach (var k in Frame.Keys)
            if (k.Key == EditKey.Escape) Back?.Invoke();
    }
}

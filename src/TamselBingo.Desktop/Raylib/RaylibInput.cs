/*
 * Fills an InputFrame from raylib's current mouse and keyboard state each time Poll is called, and
 * passes clipboard text both ways. The letterbox is fetched anew on each poll, so pointer
 * positions follow the window's present layout. Typed characters and key presses are gathered
 * separately: pressing 5 can add both the text "5" and a Digit5 key.
 */
using System.Text;
using Raylib_cs;
using TamselBingo.Desktop.Window;
using TamselBingo.Engine.Backends;
using RL = Raylib_cs.Raylib;

namespace TamselBingo.Desktop.Raylib;

/// <summary>Mouse, wheel, typed text, edit and shortcut keys with repeat and the clipboard, in canvas units.</summary>
public sealed class RaylibInput(Func<Letterbox> letterbox) : IInputBackend
{
    /// <summary>
    /// Main and keypad keys share one edit key, so both Enter keys, or both fives, look the same to
    /// the reader of the frame.
    /// </summary>
    private static readonly (KeyboardKey Key, EditKey Edit)[] EditKeys =
    [
        (KeyboardKey.Backspace, EditKey.Backspace), (KeyboardKey.Delete, EditKey.Delete),
        (KeyboardKey.Left, EditKey.Left), (KeyboardKey.Right, EditKey.Right),
        (KeyboardKey.Home, EditKey.Home), (KeyboardKey.End, EditKey.End),
        (KeyboardKey.Enter, EditKey.Enter), (KeyboardKey.KpEnter, EditKey.Enter),
        (KeyboardKey.Escape, EditKey.Escape), (KeyboardKey.Tab, EditKey.Tab),
        (KeyboardKey.Space, EditKey.Space),
        (KeyboardKey.Zero, EditKey.Digit0), (KeyboardKey.One, EditKey.Digit1), (KeyboardKey.Two, EditKey.Digit2),
        (KeyboardKey.Three, EditKey.Digit3), (KeyboardKey.Four, EditKey.Digit4), (KeyboardKey.Five, EditKey.Digit5),
        (KeyboardKey.Six, EditKey.Digit6), (KeyboardKey.Seven, EditKey.Digit7), (KeyboardKey.Eight, EditKey.Digit8),
        (KeyboardKey.Nine, EditKey.Digit9),
        (KeyboardKey.Kp0, EditKey.Digit0), (KeyboardKey.Kp1, EditKey.Digit1), (KeyboardKey.Kp2, EditKey.Digit2),
        (KeyboardKey.Kp3, EditKey.Digit3), (KeyboardKey.Kp4, EditKey.Digit4), (KeyboardKey.Kp5, EditKey.Digit5),
        (KeyboardKey.Kp6, EditKey.Digit6), (KeyboardKey.Kp7, EditKey.Digit7), (KeyboardKey.Kp8, EditKey.Digit8),
        (KeyboardKey.Kp9, EditKey.Digit9),
    ];

    /// <summary>
    /// Looked at only while the command modifier is held; otherwise these letters arrive just as
    /// typed text.
    /// </summary>
    private static readonly (KeyboardKey Key, EditKey Edit)[] ShortcutKeys =
    [
        (KeyboardKey.A, EditKey.SelectAll), (KeyboardKey.C, EditKey.Copy),
        (KeyboardKey.X, EditKey.Cut), (KeyboardKey.V, EditKey.Paste),
    ];

    public void Poll(InputFrame frame)
    {
        var box = letterbox();
        var mouse = RL.GetMousePosition();
        frame.PointerPosition = box.WindowToCanvas(mouse);
        frame.PointerInside = RL.IsCursorOnScreen() && box.IsOnCanvas(mouse);
        frame.PointerDown = RL.IsMouseButtonDown(MouseButton.Left);
        // Added to the frame's value, not assigned, so movement from several polls into one frame
        // sums up.
        frame.WheelDelta += RL.GetMouseWheelMove();

        // Empties raylib's queue of typed characters, where 0 means none are left. Control codes
        // below 0x20 and 0x7F are dropped, and Rune.IsValid keeps out surrogates, on which
        // ConvertFromUtf32 would throw.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 0x20 && c != 0x7F && Rune.IsValid(c)) frame.TypedText.Append(char.ConvertFromUtf32(c));

        var shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        // Control counts on all systems; on macOS the Command key, which raylib calls Super,
        // counts too.
        var command = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)
            || (OperatingSystem.IsMacOS() && (RL.IsKeyDown(KeyboardKey.LeftSuper) || RL.IsKeyDown(KeyboardKey.RightSuper)));
        foreach (var (key, edit) in EditKeys)
        {
            // The first press and the repeats of a held key are separate raylib queries; only the
            // latter are marked Repeat.
            if (RL.IsKeyPressed(key)) frame.Keys.Add(new KeyPress(edit, shift));
            else if (RL.IsKeyPressedRepeat(key)) frame.Keys.Add(new KeyPress(edit, shift, Repeat: true));
        }
        if (command)
            foreach (var (key, edit) in ShortcutKeys)
                if (RL.IsKeyPressed(key) || RL.IsKeyPressedRepeat(key)) frame.Keys.Add(new KeyPress(edit, shift));
    }

    public string GetClipboard() => RL.GetClipboardText_() ?? "";

    public void SetClipboard(string text) => RL.SetClipboardText(text ?? "");
}

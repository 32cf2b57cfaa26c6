/*
 * Checks a text field's input cleaning, editing keys, mouse selection, clipboard, focus and
 * events. Most tests start from a helper that builds a field with a child label and taps it into
 * focus. They then queue typing and keys on the stage's pointer script, or on the synthetic
 * keyboard, and run a frame, in which the queued input is applied in order. The cleaning tests
 * call the static method directly and need no stage.
 */
using System.Numerics;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Tests;

public class InputFieldTests
{
    /// <summary>
    /// Returns a focused field with the caret after the text. The start text is set without
    /// notifying, so no "changed" entry appears, and the listeners are added before the tap so that
    /// the "select" event is caught. The tap at x 280 lies inside the 600-wide box but right of the
    /// short centred text, which puts the caret at the end. A limit of 0 leaves the length free.
    /// </summary>
    private static (Stage Stage, InputField Field, List<string> Events) FocusedField(int limit = 0, string text = "")
    {
        var stage = TestStage.Create();
        var node = stage.Box("Name", Vector2.Zero, new Vector2(600, 80));
        node.AddComponent<Image>();
        stage.Box("Text", Vector2.Zero, new Vector2(580, 70), parent: node).AddComponent<Label>();
        var field = node.AddComponent<InputField>();
        field.CharacterLimit = limit;
        field.SetTextWithoutNotify(text);
        var events = new List<string>();
        field.OnSelect.AddListener(t => events.Add("select:" + t));
        field.OnValueChanged.AddListener(t => events.Add("changed:" + t));
        field.OnSubmit.AddListener(t => events.Add("submit:" + t));
        field.OnEndEdit.AddListener(t => events.Add("end:" + t));
        stage.Tap(new Vector2(280, 0));
        return (stage, field, events);
    }

    /// <summary>
    /// The count covers dropped control and format characters, not those cut by the limit: "abcdef"
    /// at 4 reports 0. The limit counts UTF-16 units, so the two-unit emoji does not fit at 3, and
    /// the "c" after it must not slip into its place. In the row with limit 1, the leading dropped
    /// character uses up no room, and the newline after the limit is still counted.
    /// </summary>
    [Theory]
    [InlineData("Lucky", 0, "Lucky", 0)]
    [InlineData("Lu\ncky\t", 0, "Lucky", 2)]
    [InlineData("a\u0000b\u001Bc\u007F", 0, "abc", 3)]
    [InlineData("zero\u200Bwidth\u200Ejoin\u2066", 0, "zerowidthjoin", 3)]
    [InlineData("नमस्ते", 0, "नमस्ते", 0)]
    [InlineData("abcdef", 4, "abcd", 0)]
    [InlineData("ab😀cd", 3, "ab", 0)]
    [InlineData("ab😀cd", 4, "ab😀", 0)]
    [InlineData("\u202Ex\n", 1, "x", 2)]
    [InlineData("one\u2028two\u2029", 0, "onetwo", 2)]
    public void CleanDropsControlAndFormatCharactersAndHoldsTheLimit(string input, int limit, string want, int rejected)
    {
        var got = InputField.Clean(input, limit > 0 ? limit : int.MaxValue, out var dropped);

        Assert.Equal(want, got);
        Assert.Equal(rejected, dropped);
    }

    [Fact]
    public void CleanDropsBrokenSurrogateHalves()
    {
        // Kept out of the table: theory data would turn a lone half into U+FFFD on the way in.
        Assert.Equal("badhalf", InputField.Clean("bad\uD800half", int.MaxValue, out var a));
        // Both halves are alone here: a low one with nothing before it and a high one followed by
        // "k". Hence 2 drops, against 1 above.
        Assert.Equal("ok", InputField.Clean("\uDC00o\uD800k", int.MaxValue, out var b));
        Assert.Equal((1, 2), (a, b));
    }

    [Fact]
    public void TypingPastingAndCodeAllRespectTheLimit()
    {
        var (stage, field, _) = FocusedField(limit: 6);
        // The tab is dropped before the limit applies, so the six letters just fit.
        stage.Pointer().Type("Tam\tsel");
        stage.Step(PointerScript.Frame);
        Assert.Equal("Tamsel", field.Text);

        stage.Pointer().SetClipboard("Bingo");
        stage.Pointer().Press(EditKey.Backspace);
        stage.Pointer().Press(EditKey.Backspace);
        // Two backspaces leave "Tams", which has room for two more characters, so the paste is cut
        // to "Bi".
        stage.Pointer().Press(EditKey.Paste);
        stage.Step(PointerScript.Frame);
        Assert.Equal("TamsBi", field.Text);

        field.Text = "abcdefghij";
        Assert.Equal("abcdef", field.Text);
    }

    /// <summary>
    /// The caret starts at the end of the text. Home and then Right with shift first select all
    /// five letters backwards, then give one back, leaving the caret at 1 and 4 selected. Right
    /// without shift collapses a selection to its end. In "ab😀" the caret steps over both units of
    /// the emoji at once, so Left and Backspace remove the "b".
    /// </summary>
    public static TheoryData<string, EditKey[], bool, string, int, int> Edits => new()
    {
        // start text, keys, shift held, text after, caret, selection length
        { "bingo", [EditKey.Backspace], false, "bing", 4, 0 },
        { "bingo", [EditKey.Home, EditKey.Delete], false, "ingo", 0, 0 },
        { "bingo", [EditKey.Left, EditKey.Left], true, "bingo", 3, 2 },
        { "bingo", [EditKey.Home, EditKey.Right], true, "bingo", 1, 4 },
        { "bingo", [EditKey.SelectAll, EditKey.Backspace], false, "", 0, 0 },
        { "bingo", [EditKey.SelectAll, EditKey.Right], false, "bingo", 5, 0 },
        { "ab😀", [EditKey.Backspace], false, "ab", 2, 0 },
        { "ab😀", [EditKey.Left, EditKey.Backspace], false, "a😀", 1, 0 },
        { "", [EditKey.Backspace, EditKey.Delete, EditKey.Left], false, "", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void EditKeysMoveTheCaretSelectAndDelete(string start, EditKey[] keys, bool shift, string want, int caret, int selection)
    {
        var (stage, field, _) = FocusedField(text: start);
        // The shift flag applies to the whole key sequence of a row.
        foreach (var k in keys) stage.Pointer().Press(k, shift);
        stage.Step(PointerScript.Frame);

        Assert.Equal(want, field.Text);
        Assert.Equal(caret, field.CaretPosition);
        Assert.Equal(selection, field.SelectionLength);
    }

    [Fact]
    public void ClickPlacesTheCaretAndDragSelects()
    {
        var (stage, field, _) = FocusedField(text: "abcdefghij");
        // Ten letters at size 36 are 198 wide, centred: letter k starts at -99 + 19.8 k.
        stage.Tap(new Vector2(-99 + 19.8f * 3, 0));
        Assert.Equal((3, 0), (field.CaretPosition, field.SelectionLength));

        stage.Drag(new Vector2(-99 + 19.8f * 2, 0), new Vector2(-99 + 19.8f * 7, 0));
        // The caret follows the end of the drag while the selection starts at the pressed letter,
        // so five letters are selected.
        Assert.Equal((7, 2), (field.CaretPosition, field.SelectionStart));
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void CutAndPasteMoveTheSelectionThroughTheClipboard()
    {
        var (stage, field, _) = FocusedField(text: "bingo");
        stage.Pointer().Press(EditKey.Home);
        stage.Pointer().Press(EditKey.Right, shift: true);
        stage.Pointer().Press(EditKey.Right, shift: true);
        // Cutting "bi" leaves "ngo", and pasting at the end gives "ngobi". The clipboard keeps its
        // text after the paste.
        stage.Pointer().Press(EditKey.Cut);
        stage.Pointer().Press(EditKey.End);
        stage.Pointer().Press(EditKey.Paste);
        stage.Step(PointerScript.Frame);

        Assert.Equal("ngobi", field.Text);
        Assert.Equal("bi", stage.Pointer().GetClipboard());
    }

    [Fact]
    public void FocusSubmitAndLeavingSendTheirEventsInOrder()
    {
        var (stage, field, events) = FocusedField(text: "Ann");
        stage.Pointer().Type("a");
        stage.Pointer().Press(EditKey.Enter);
        stage.Step(PointerScript.Frame);

        // Enter submits and also ends the edit, so focus is lost without a second tap.
        Assert.False(field.IsFocused);
        Assert.Equal(["select:Ann", "changed:Anna", "submit:Anna", "end:Anna"], events);

        stage.Tap(Vector2.Zero);
        // This point is far above the 80-high box. Leaving by a tap elsewhere ends the edit but
        // must not send "submit".
        stage.Tap(new Vector2(0, 600));
        Assert.False(field.IsFocused);
        Assert.Equal(["select:Anna", "end:Anna"], events[4..]);
    }

    [Fact]
    public void TextReachesOnlyTheFocusedFieldAndDroppedCharactersAreLogged()
    {
        var (stage, field, _) = FocusedField();
        using var log = Log.Capture();
        stage.Pointer().Type("Hi\u0007!");
        stage.Step(PointerScript.Frame);
        // Once the field has let go of focus, typed text must not reach it in the next frame.
        field.DeactivateInputField();
        stage.Pointer().Type("lost");
        stage.Step(PointerScript.Frame);

        Assert.Equal("Hi!", field.Text);
        // The helper never assigns TextComponent, so the field has to find its child label itself.
        Assert.Equal("Hi!", field.TextComponent!.Text);
        Assert.Contains(log.Lines, l => l.Text.Contains("dropped 1 control or format", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSyntheticKeyboardTypesOnceThroughTheFieldsOwnRules()
    {
        var (stage, field, _) = FocusedField(limit: 8);
        // Cleaning gives "Bot Player", the limit of 8 cuts it to "Bot Play", and the backspace
        // leaves "Bot Pla".
        stage.Input.SyntheticKeys.Type("Bot\u200B Player");
        stage.Input.SyntheticKeys.Press(EditKey.Backspace);
        stage.Step(PointerScript.Frame);
        stage.Step(PointerScript.Frame);

        // Cleaned and cut to the limit, then one backspace; the next frame types nothing again.
        Assert.Equal("Bot Pla", field.Text);
    }

    [Fact]
    public void PlaceholderShowsOnlyWhileEmpty()
    {
        var (stage, field, _) = FocusedField();
        var hint = stage.Box("Hint", Vector2.Zero, new Vector2(100, 50), parent: field.Node).AddComponent<Label>();
        field.Placeholder = hint;
        field.Text = "";
        // The hint is switched through its Enabled flag, which follows the text: on after the
        // empty assignment, off once the typed letter is applied in the step.
        Assert.True(hint.Enabled);

        stage.Pointer().Type("x");
        stage.Step(PointerScript.Frame);
        Assert.False(hint.Enabled);
    }
}

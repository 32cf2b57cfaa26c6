using System.Globalization;
using System.Numerics;
using System.Text;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Input;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Widgets;

/// <summary>
/// A one-line text field: click to focus, type, move the caret and select with the keys,
/// copy, cut and paste. Control and invisible format characters never enter the text, and
/// the character limit holds for typing, pasting and code alike.
/// </summary>
public sealed class InputField : Selectable, IKeyboardFocusable, IBeginDragHandler, IDragHandler
{
    private string text = "";
    private int caret;
    private int anchor;
    private double blinkStart;
    private string? measuredText;
    private int measuredCaret = -1;
    private int measuredAnchor = -1;
    private float caretX;
    private float anchorX;

    private Label? textComponent;

    // A field does not shrink under the finger; it shows the caret instead.
    public InputField() => PressedScale = 1f;

    /// <summary>The label that shows the text; when unset, the label of a child named "Text", else the first child label that is not the placeholder.</summary>
    public Label? TextComponent
    {
        get => textComponent ??= FindTextLabel();
        set => textComponent = value;
    }

    private Label? FindTextLabel()
    {
        if (Node is null) return null;
        var named = Node.Find("Text")?.GetComponent<Label>();
        if (named is not null) return named;
        var children = Node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var label = children[i].GetComponentInChildren<Label>(includeInactive: true);
            if (label is not null && !ReferenceEquals(label, Placeholder)) return label;
        }
        return null;
    }

    /// <summary>Shown while the text is empty; a child named "Placeholder" when unset.</summary>
    public Graphic? Placeholder
    {
        get => placeholder ??= Node?.Find("Placeholder")?.GetComponent<Graphic>();
        set => placeholder = value;
    }

    private Graphic? placeholder;

    /// <summary>Most UTF-16 characters the text may hold; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool ReadOnly { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public float CaretWidth { get; set; } = 3f;
    public Color SelectionColor { get; set; } = new(0.66f, 0.8f, 1f, 0.75f);

    /// <summary>Sent when the field takes focus, with its text.</summary>
    public UiEvent<string> OnSelect { get; private set; } = new();

    /// <summary>Sent after every change of the text.</summary>
    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Sent when Enter is pressed.</summary>
    public UiEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>Sent when the field loses focus.</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public bool IsFocused { get; private set; }

    public int CaretPosition { get => caret; set { caret = Math.Clamp(value, 0, text.Length); anchor = caret; } }
    public int SelectionAnchor => anchor;
    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionLength => Math.Abs(caret - anchor);

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        var clean = Clean(value ?? "", CharacterLimit > 0 ? CharacterLimit : int.MaxValue, out _);
        if (string.Equals(clean, text, StringComparison.Ordinal)) return;
        text = clean;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    /// <summary>
    /// Keeps what a player can see and type: drops control characters (newlines, tabs,
    /// escapes), the Unicode line and paragraph separators (a line break by another name),
    /// format characters (zero-width and direction marks) and broken surrogate halves, and
    /// stops at <paramref name="room"/> characters without splitting a pair.
    /// </summary>
    public static string Clean(string input, int room, out int rejected)
    {
        rejected = 0;
        StringBuilder? sb = null;
        var kept = 0;
        var i = 0;
        while (i < input.Length)
        {
            var status = Rune.DecodeFromUtf16(input.AsSpan(i), out var rune, out var used);
            var bad = status != System.Buffers.OperationStatus.Done
                || Rune.IsControl(rune)
                || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
            if (bad)
            {
                rejected++;
                sb ??= new StringBuilder(input, 0, i, input.Length);
            }
            else
            {
                if (kept + used > room)
                {
                    sb ??= new StringBuilder(input, 0, i, input.Length);
                    break;
                }
                sb?.Append(input, i, used);
                kept += used;
            }
            i += used;
        }
        return sb?.ToString() ?? input;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (IsFocused) Stage?.Input.SetFocus(null);
        base.OnDisable();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        var index = IndexAt(e.Position);
        if (!IsFocused)
        {
            Stage?.Input.SetFocus(this);
            caret = anchor = index;
        }
        else caret = anchor = index;
        blinkStart = Stage?.Clock.UnscaledTime ?? 0;
    }

    // Dragging across a focused field selects from where the press landed.
    public void OnBeginDrag(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        if (!IsFocused) return;
        caret = IndexAt(e.Position);
        blinkStart = Stage?.Clock.UnscaledTime ?? 0;
    }

    /// <summary>Gives this field the keyboard, as a click on it would.</summary>
    public void ActivateInputField()
    {
        if (IsInteractable()) Stage?.Input.SetFocus(this);
    }

    public void DeactivateInputField()
    {
        if (IsFocused) Stage?.Input.SetFocus(null);
    }

    bool IKeyboardFocusable.CanKeepFocus => IsInteractable() && Node.ActiveInHierarchy;

    void IKeyboardFocusable.OnFocus()
    {
        IsFocused = true;
        caret = anchor = text.Length;
        blinkStart = Stage?.Clock.UnscaledTime ?? 0;
        OnSelect.Invoke(text);
    }

    void IKeyboardFocusable.OnFocusLost()
    {
        IsFocused = false;
        anchor = caret;
        OnEndEdit.Invoke(text);
    }

    void IKeyboardFocusable.OnTextInput(ReadOnlySpan<char> typed)
    {
        if (ReadOnly || typed.IsEmpty) return;
        Insert(typed.ToString(), "typed");
    }

    bool IKeyboardFocusable.OnKey(KeyPress key)
    {
        blinkStart = Stage?.Clock.UnscaledTime ?? 0;
        switch (key.Key)
        {
            case EditKey.Backspace:
                if (ReadOnly) return true;
                if (SelectionLength > 0) DeleteSelection();
                else if (caret > 0) Remove(PreviousBoundary(caret), caret);
                return true;
            case EditKey.Delete:
                if (ReadOnly) return true;
                if (SelectionLength > 0) DeleteSelection();
                else if (caret < text.Length) Remove(caret, NextBoundary(caret));
                return true;
            case EditKey.Left:
                if (!key.Shift && SelectionLength > 0) caret = SelectionStart;
                else caret = PreviousBoundary(caret);
                if (!key.Shift) anchor = caret;
                return true;
            case EditKey.Right:
                if (!key.Shift && SelectionLength > 0) caret = SelectionStart + SelectionLength;
                else caret = NextBoundary(caret);
                if (!key.Shift) anchor = caret;
                return true;
            case EditKey.Home:
                caret = 0;
                if (!key.Shift) anchor = caret;
                return true;
            case EditKey.End:
                caret = text.Length;
                if (!key.Shift) anchor = caret;
                return true;
            case EditKey.SelectAll:
                anchor = 0;
                caret = text.Length;
                return true;
            case EditKey.Copy:
                if (SelectionLength > 0) Stage?.Backends.Input.SetClipboard(text.Substring(SelectionStart, SelectionLength));
                return true;
            case EditKey.Cut:
                if (SelectionLength > 0)
                {
                    Stage?.Backends.Input.SetClipboard(text.Substring(SelectionStart, SelectionLength));
                    if (!ReadOnly) DeleteSelection();
                }
                return true;
            case EditKey.Paste:
                if (!ReadOnly) Insert(Stage?.Backends.Input.GetClipboard() ?? "", "pasted");
                return true;
            case EditKey.Enter:
                OnSubmit.Invoke(text);
                DeactivateInputField();
                return true;
            case EditKey.Escape:
                // Esc leaves the field with the text as typed: nothing the player wrote is lost.
                DeactivateInputField();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Puts <paramref name="input"/> in place of the selection, cleaned and cut to the limit.</summary>
    public void Insert(string input, string source = "inserted")
    {
        var rest = text.Length - SelectionLength;
        var room = CharacterLimit > 0 ? Math.Max(0, CharacterLimit - rest) : int.MaxValue;
        var clean = Clean(input, room, out var rejected);
        if (rejected > 0)
            Log.Info($"input field {Node}: dropped {rejected} control or format character(s) from {source} text");
        if (clean.Length == 0 && SelectionLength == 0) return;
        var start = SelectionStart;
        text = string.Concat(text.AsSpan(0, start), clean, text.AsSpan(start + SelectionLength));
        caret = anchor = start + clean.Length;
        Refresh();
        OnValueChanged.Invoke(text);
    }

    private void DeleteSelection() => Remove(SelectionStart, SelectionStart + SelectionLength);

    private void Remove(int from, int to)
    {
        if (to <= from) return;
        text = text.Remove(from, to - from);
        caret = anchor = from;
        Refresh();
        OnValueChanged.Invoke(text);
    }

    // Caret steps go by whole text elements, so a surrogate pair or a letter with its
    // combining marks moves and deletes as one.
    private int NextBoundary(int index)
    {
        if (index >= text.Length) return text.Length;
        return index + StringInfo.GetNextTextElementLength(text, index);
    }

    private int PreviousBoundary(int index)
    {
        var last = 0;
        var i = 0;
        while (i < index)
        {
            last = i;
            i += Math.Max(1, StringInfo.GetNextTextElementLength(text, i));
        }
        return last;
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Text = text;
        if (Placeholder is not null) Placeholder.Enabled = text.Length == 0;
    }

    private float MeasurePrefix(int length)
    {
        var label = TextComponent;
        var stage = Stage;
        if (label is null || stage is null || length <= 0) return 0f;
        var l = stage.Backends.Text.Layout(new TextRequest(text[..length], label.FontSize, Color.White, 0f, false, TextAlign.MiddleLeft, label.Bold));
        return l.Width;
    }

    /// <summary>The caret index nearest to a canvas point, by measuring prefixes of the text.</summary>
    private int IndexAt(Vector2 canvasPoint)
    {
        var label = TextComponent;
        var stage = Stage;
        if (label is null || stage is null || text.Length == 0) return text.Length;
        var layout = label.GetLayout();
        if (layout is null) return text.Length;
        Matrix3x2.Invert(label.Node.CanvasMatrix, out var inv);
        var local = Vector2.Transform(canvasPoint, inv);
        var x = local.X - label.TextBoxTopLeft(layout).X;
        var best = 0;
        var bestDistance = MathF.Abs(x);
        var i = 0;
        while (i < text.Length)
        {
            i = NextBoundary(i);
            var d = MathF.Abs(MeasurePrefix(i) - x);
            if (d < bestDistance) { best = i; bestDistance = d; }
        }
        return best;
    }

    /// <summary>Draws the selection and the blinking caret over the text while focused.</summary>
    internal void EmitOverlay(DrawContext context)
    {
        var label = TextComponent;
        if (!IsFocused || label is null || !label.Node.ActiveInHierarchy) return;
        var layout = label.GetLayout();
        if (layout is null) return;
        if (!ReferenceEquals(measuredText, text) || measuredCaret != caret || measuredAnchor != anchor)
        {
            caretX = MeasurePrefix(caret);
            anchorX = anchor == caret ? caretX : MeasurePrefix(anchor);
            measuredText = text;
            measuredCaret = caret;
            measuredAnchor = anchor;
        }
        var topLeft = label.TextBoxTopLeft(layout);
        var lineHeight = label.FontSize * 1.2f;
        var centreY = text.Length == 0 ? label.Node.Rect.Center.Y : topLeft.Y - layout.Height / 2f;
        var saved = context.Matrix;
        context.Matrix = label.Node.CanvasMatrix;
        var uv0 = Vector2.Zero;
        var uv1 = Vector2.One;
        if (SelectionLength > 0)
        {
            var x0 = topLeft.X + MathF.Min(caretX, anchorX);
            var x1 = topLeft.X + MathF.Max(caretX, anchorX);
            context.AddRect(new Rect(x0, centreY - lineHeight / 2f, x1 - x0, lineHeight), default, uv0, uv1,
                SelectionColor with { A = SelectionColor.A * context.Alpha });
        }
        var now = Stage?.Clock.UnscaledTime ?? 0;
        // Blink at 1.06 s a cycle, solid right after any key or click.
        var visible = ((now - blinkStart) % 1.06) < 0.53;
        if (visible && SelectionLength == 0)
        {
            var x = label.Text.Length == 0 ? AlignedEmptyX(label) : topLeft.X + caretX;
            context.AddRect(new Rect(x - CaretWidth / 2f, centreY - lineHeight / 2f, CaretWidth, lineHeight), default, uv0, uv1,
                CaretColor with { A = CaretColor.A * context.Alpha });
        }
        context.Matrix = saved;
    }

    private static float AlignedEmptyX(Label label)
    {
        var r = label.Node.Rect;
        return label.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => r.X,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.XMax,
            _ => r.Center.X,
        };
    }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var c = (InputField)copy;
        c.textComponent = map.Map(textComponent);
        c.placeholder = map.Map(placeholder);
        c.OnSelect = new UiEvent<string>();
        c.OnValueChanged = new UiEvent<string>();
        c.OnSubmit = new UiEvent<string>();
        c.OnEndEdit = new UiEvent<string>();
        c.IsFocused = false;
        c.measuredText = null;
    }
}

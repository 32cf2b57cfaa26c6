using System.Numerics;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Rendering;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Widgets;

/// <summary>
/// Shaped text inside the node's rectangle. The layout is asked of the text backend only
/// when something that shapes it changed; alpha fades only tint the cached bitmap.
/// </summary>
public sealed class Label : Graphic
{
    private string text = "";
    private float fontSize = 36f;
    private TextAlign alignment = TextAlign.MiddleCenter;
    private bool wrap;
    private bool bold;
    private float lineSpacing = 1f;
    private Color outlineColor = Color.Black;
    private float outlineWidth;
    private Color shadowColor = new(0, 0, 0, 0.5f);
    private Vector2 shadowOffset;
    private string? language;

    private TextLayout? layout;
    private TextRequest lastRequest;
    private TextLayout? unwrapped;
    private TextRequest lastUnwrappedRequest;

    // Size-changing writes mark layout dirty so a row around the label re-places it.
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            Node?.Touch();
        }
    }

    public float FontSize { get => fontSize; set { fontSize = value > 0f ? value : 1f; Node?.Touch(); } }
    public TextAlign Alignment { get => alignment; set => alignment = value; }
    public bool Wrap { get => wrap; set { wrap = value; Node?.Touch(); } }
    public bool Bold { get => bold; set { bold = value; Node?.Touch(); } }
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; Node?.Touch(); } }
    public Color OutlineColor { get => outlineColor; set => outlineColor = value; }

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get => outlineWidth; set => outlineWidth = MathF.Max(0f, value); }
    public Color ShadowColor { get => shadowColor; set => shadowColor = value; }

    /// <summary>Shadow offset in canvas units, x right, y up; zero draws none.</summary>
    public Vector2 ShadowOffset { get => shadowOffset; set => shadowOffset = value; }

    /// <summary>BCP 47 hint ("ja", "zh-TW") that picks regional Han glyph forms; null follows <see cref="Stage.TextLanguage"/>.</summary>
    public string? Language { get => language; set => language = value; }

    /// <summary>Width of the text on one line per paragraph, as a row layout or a fitter wants it.</summary>
    public float PreferredWidth => GetUnwrapped()?.Width ?? 0f;

    /// <summary>Height of the text at the rectangle's width (wrapped when wrapping is on).</summary>
    public float PreferredHeight => GetLayout()?.Height ?? 0f;

    /// <summary>The current shaped layout, or null when the stage has no text backend.</summary>
    public TextLayout? GetLayout()
    {
        var stage = Stage;
        if (stage is null) return null;
        var request = BuildRequest(stage, wrap ? Node.Rect.Width : 0f, wrap);
        if (layout is null || !RequestEquals(request, lastRequest))
        {
            layout = stage.Backends.Text.Layout(request);
            lastRequest = request;
        }
        return layout;
    }

    private TextLayout? GetUnwrapped()
    {
        var stage = Stage;
        if (stage is null) return null;
        var request = BuildRequest(stage, 0f, false);
        if (unwrapped is null || !RequestEquals(request, lastUnwrappedRequest))
        {
            unwrapped = stage.Backends.Text.Layout(request);
            lastUnwrappedRequest = request;
        }
        return unwrapped;
    }

    // Only the colour's RGB shapes the bitmap; its alpha and the group alpha tint it.
    // A label without its own hint follows the stage's, so Han-only texts take the current
    // language's glyph forms (Japanese 設定 must not come out in Chinese forms).
    private TextRequest BuildRequest(Stage stage, float maxWidth, bool wrapped) => new(
        text, fontSize, Color with { A = 1f }, maxWidth, wrapped, alignment, bold, lineSpacing,
        outlineWidth > 0f ? outlineColor : default, outlineWidth,
        shadowOffset != Vector2.Zero ? shadowColor : default, shadowOffset, language ?? stage.TextLanguage);

    // Reference equality first: the text is usually the same string object frame after frame.
    private static bool RequestEquals(in TextRequest a, in TextRequest b) =>
        (ReferenceEquals(a.Text, b.Text) || string.Equals(a.Text, b.Text, StringComparison.Ordinal))
        && a.FontSize == b.FontSize && a.Color == b.Color && a.MaxWidth == b.MaxWidth && a.Wrap == b.Wrap
        && a.Align == b.Align && a.Bold == b.Bold && a.LineSpacing == b.LineSpacing
        && a.OutlineColor == b.OutlineColor && a.OutlineWidth == b.OutlineWidth
        && a.ShadowColor == b.ShadowColor && a.ShadowOffset == b.ShadowOffset
        && string.Equals(a.Language, b.Language, StringComparison.Ordinal);

    /// <summary>Where the text box's top-left sits in the node's local space (y up).</summary>
    public Vector2 TextBoxTopLeft(TextLayout l)
    {
        var rect = Node.Rect;
        var h = alignment switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => 0f,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => 1f,
            _ => 0.5f,
        };
        var v = alignment switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => 0f,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => 1f,
            _ => 0.5f,
        };
        return new Vector2(rect.X + (rect.Width - l.Width) * h, rect.YMax - (rect.Height - l.Height) * v);
    }

    protected internal override void Emit(DrawContext context)
    {
        if (text.Length == 0) return;
        var color = DrawColor(context.Alpha);
        if (color.A <= 0f) return;
        var l = GetLayout();
        if (l is null) return;
        var topLeft = TextBoxTopLeft(l);
        // Bitmap pixels: x right, y down from the bitmap's top-left, one per canvas unit.
        var origin = new Vector2(topLeft.X + l.BitmapX, topLeft.Y - l.BitmapY);
        var toLocal = new Matrix3x2(1f, 0f, 0f, -1f, origin.X, origin.Y);
        context.List.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            TextLayout = l,
            Transform = toLocal * context.Matrix,
            Tint = new Color(StateTint.R, StateTint.G, StateTint.B, color.A),
        });
    }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        var c = (Label)copy;
        c.layout = null;
        c.unwrapped = null;
    }
}

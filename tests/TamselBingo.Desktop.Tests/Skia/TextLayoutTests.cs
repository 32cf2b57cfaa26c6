/*
 * Tests how text is broken into lines, measured, aligned and decorated. Most tests build a
 * request, call Layout, and read the result through LinesOf or the layout's own numbers; the
 * outline and alignment tests also call Rasterize and inspect the pixels, with no atlas involved.
 * A layout has two boxes that must not be confused: the text box (Width, Height), and the bitmap
 * box, which may start outside it and grows with effects. xunit creates the class anew for each
 * case, so every case has its own backend, while the font chain is shared.
 */
using System.Numerics;
using TamselBingo.Desktop.Skia;
using TamselBingo.Engine;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Desktop.Tests.Skia;

public sealed class TextLayoutTests(FontChainFixture fonts) : IClassFixture<FontChainFixture>
{
    /// <summary>
    /// Has no spaces, but holds commas, full stops, a bracket pair and long vowel marks, the
    /// characters the line-break rules restrict.
    /// </summary>
    private const string Japanese = "今日のビンゴで金貨を集めて、ルーレットを回そう。「大当たり」が出たら、報酬が三倍になります！";
    private readonly SkiaTextBackend text = new(fonts.Chain, new HeadlessRenderer());

    [Theory]
    [InlineData(120)]
    [InlineData(200)]
    [InlineData(333)]
    [InlineData(500)]
    public void Japanese_without_spaces_wraps_between_characters_within_the_width_and_keeps_kinsoku(float width)
    {
        var layout = text.Layout(Requests.Plain(Japanese, 40, width, wrap: true));
        var lines = text.LinesOf(layout);

        Assert.True(lines.Count >= 3, $"only {lines.Count} lines at width {width}");
        Assert.Equal(lines.Count, layout.LineCount);
        Assert.All(lines, l => Assert.True(l.Width <= width + 0.01f, $"\"{l.Text}\" is {l.Width} wide"));
        // Closing punctuation and the long vowel mark may not start a line, and an opening bracket
        // may not end one. The first line is left out of one check and the last out of the other,
        // since no break was chosen there.
        Assert.All(lines.Skip(1), l => Assert.DoesNotContain(l.Text[0], "、。」！ー"));
        Assert.All(lines.SkipLast(1), l => Assert.DoesNotContain(l.Text[^1], "「"));
        // Joined with nothing in between, the lines must give back the text, so a wrap here
        // neither drops nor adds a character.
        Assert.Equal(Japanese, string.Concat(lines.Select(l => l.Text)));
    }

    [Theory]
    [InlineData("Collect gold coins every single day to win", 260, false)]
    [InlineData("Соберите золотые монеты каждый день", 300, false)]
    [InlineData("अभी खेलें और सोने के सिक्के जीतें", 240, false)]
    [InlineData("Supercalifragilisticexpialidocious", 200, true)]
    public void Spaced_text_wraps_at_spaces_and_only_cuts_a_word_longer_than_the_line(string line, float width, bool wordTooLong)
    {
        var layout = text.Layout(Requests.Plain(line, 40, width, wrap: true));
        var lines = text.LinesOf(layout);

        Assert.True(lines.Count >= 2);
        Assert.All(lines, l => Assert.True(l.Width <= width + 0.01f, $"\"{l.Text}\" is {l.Width} wide"));
        // A cut inside a word loses nothing, so plain joining restores the text. A wrap at a space
        // swallows that space, so it has to be put back between the lines.
        if (wordTooLong)
            Assert.Equal(line, string.Concat(lines.Select(l => l.Text)));
        else
            Assert.Equal(line, string.Join(' ', lines.Select(l => l.Text)));
    }

    [Fact]
    public void Explicit_newlines_break_lines_with_or_without_wrapping_and_keep_empty_lines()
    {
        var unwrapped = text.Layout(Requests.Plain("Gold\n\nCash"));
        var single = text.Layout(Requests.Plain("Gold"));

        Assert.Equal(["Gold", "", "Cash"], text.LinesOf(unwrapped).Select(l => l.Text));
        // The empty middle line takes up a full line height, hence three times the single one.
        Assert.Equal(single.Height * 3, unwrapped.Height, 3);
        // The newline makes two lines, and wrapping "Cash coins" at 120 makes the third.
        Assert.Equal(3, text.Layout(Requests.Plain("Gold\nCash coins", 40, 120, wrap: true)).LineCount);
    }

    [Fact]
    public void Without_wrapping_a_long_line_stays_one_line_wider_than_the_limit()
    {
        var layout = text.Layout(Requests.Plain("Collect gold coins every single day", 40, 100, wrap: false));

        Assert.Equal(1, layout.LineCount);
        Assert.True(layout.Width > 100);
    }

    /// <summary>
    /// An outline alone, a shadow alone to the right and down, then both with the shadow to the
    /// left and up.
    /// </summary>
    public static TheoryData<float, Color, Vector2, Color> Effects => new()
    {
        { 4f, Color.Black, Vector2.Zero, Color.Clear },
        { 0f, Color.Clear, new Vector2(6, -6), Color.Black },
        { 3f, Color.Black, new Vector2(-5, 5), new Color(0, 0, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Outline_and_shadow_enlarge_the_bitmap_box_but_not_the_text_box(float outline, Color outlineColor, Vector2 shadow, Color shadowColor)
    {
        var plain = new TextRequest("BINGO ビンゴ", 60, Color.White, 0, false);
        var styled = plain with { OutlineWidth = outline, OutlineColor = outlineColor, ShadowOffset = shadow, ShadowColor = shadowColor };
        var a = text.Layout(plain);
        var b = text.Layout(styled);

        Assert.Equal(a.Width, b.Width);
        Assert.Equal(a.Height, b.Height);
        Assert.True(b.BitmapWidth * b.BitmapHeight > a.BitmapWidth * a.BitmapHeight);
        // The styled box holds the plain one, grown on the side the shadow falls (canvas y up, bitmap y down).
        Assert.True(b.BitmapX <= a.BitmapX && b.BitmapY <= a.BitmapY);
        Assert.True(b.BitmapX + b.BitmapWidth >= a.BitmapX + a.BitmapWidth && b.BitmapY + b.BitmapHeight >= a.BitmapY + a.BitmapHeight);
        // Only positive offsets get an exact side check, with one unit of slack for rounding: the
        // offset (-5, 5) must raise the top edge by at least 4. Negative ones are covered by the
        // containment checks above.
        if (shadow.X > 0) Assert.True(b.BitmapX + b.BitmapWidth >= a.BitmapX + a.BitmapWidth + shadow.X - 1);
        if (shadow.Y > 0) Assert.True(b.BitmapY <= a.BitmapY - shadow.Y + 1);
    }

    [Fact]
    public void The_outline_is_painted_behind_the_fill()
    {
        var layout = text.Layout(new TextRequest("O", 120, Color.White, 0, false, OutlineColor: new Color(1, 0, 0), OutlineWidth: 6));
        var image = text.Rasterize(layout)!;
        var pixels = Enumerable.Range(0, image.Width * image.Height)
            .Select(i => (R: image.Rgba[i * 4], G: image.Rgba[i * 4 + 1], A: image.Rgba[i * 4 + 3])).ToList();

        // Fill and outline both have red 255, so green tells them apart: 255 is the white fill, 0
        // the outline. Asking for alpha 255 leaves out the soft outer edge.
        Assert.Contains(pixels, p => p is { A: 255, R: 255, G: 255 });
        Assert.Contains(pixels, p => p is { A: 255, R: 255, G: 0 });
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft)]
    [InlineData(TextAlign.MiddleCenter)]
    [InlineData(TextAlign.LowerRight)]
    public void A_shorter_line_is_aligned_inside_the_text_box(TextAlign align)
    {
        var layout = text.Layout(new TextRequest("W\nWWWWWW", 40, Color.White, 0, false, align));
        var left = text.Layout(new TextRequest("W\nWWWWWW", 40, Color.White, 0, false, TextAlign.UpperLeft));
        var lines = text.LinesOf(layout);

        var shift = (int)align % 3 * (lines[1].Width - lines[0].Width) / 2;
        Assert.Equal(layout.Width, lines[1].Width, 3);
        // Ink is found on whole pixel columns while the shift is fractional, hence the tolerance.
        Assert.Equal(FirstLineInkX(left) + shift, FirstLineInkX(layout), 1.5);
    }

    // The leftmost painted column of the first line, in text-box units.
    private float FirstLineInkX(TextLayout layout)
    {
        var image = text.Rasterize(layout)!;
        var rows = (int)(layout.Height / layout.LineCount - layout.BitmapY);
        for (var x = 0; x < image.Width; x++)
            for (var y = 0; y < rows; y++)
                if (image.Rgba[(y * image.Width + x) * 4 + 3] > 128) return x + layout.BitmapX;
        return float.NaN;
    }

    /// <summary>
    /// NaN has its own case because every ordered comparison with it is false, so a plain "size
    /// &lt;= 0" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_bad_font_size_gives_an_empty_layout_instead_of_failing(float size)
    {
        var layout = text.Layout(Requests.Plain("Gold", size));

        Assert.Equal(0, layout.Width);
        Assert.Null(text.GetBitmap(layout));
    }
}

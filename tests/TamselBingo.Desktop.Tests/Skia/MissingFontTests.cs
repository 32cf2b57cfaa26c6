/*
 * Loads fonts from a folder whose only font file is plain text, and checks that the failure
 * reaches the log while layout still returns one line, without a bitmap.
 */
using TamselBingo.Desktop.Skia;
using TamselBingo.Engine;

namespace TamselBingo.Desktop.Tests.Skia;

[Collection(nameof(LogSinkCollection))]
public sealed class MissingFontTests
{
    [Fact]
    public void Missing_or_broken_font_files_are_logged_and_text_still_lays_out()
    {
        var folder = Directory.CreateTempSubdirectory("tamsel-fonts-").FullName;
        File.WriteAllText(Path.Combine(folder, "NotoSans-Regular.ttf"), "not a font");
        var lines = new List<string>();
        var previous = Log.Sink;
        // The sink is static, so it is swapped before loading starts, to catch those lines, and
        // put back in the finally block.
        Log.Sink = (_, line) => lines.Add(line);
        try
        {
            using var chain = FontChain.Load(folder);
            using var text = new SkiaTextBackend(chain, new PixelRenderer());
            var layout = text.Layout(Requests.Plain("Gold 100"));

            Assert.Empty(chain.Regular);
            Assert.Equal(1, layout.LineCount);
            Assert.Null(text.GetBitmap(layout));
            Assert.False(text.HasGlyph('G'));
        }
        finally
        {
            Log.Sink = previous;
            // The using variables are disposed on leaving the try block, so the chain is closed
            // before its folder goes.
            Directory.Delete(folder, true);
        }
        Assert.Contains(lines, l => l.StartsWith("Font NotoSans-Regular.ttf could not be opened", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("No font could be loaded", StringComparison.Ordinal));
    }
}

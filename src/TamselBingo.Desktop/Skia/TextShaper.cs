using System.Text;
using SkiaSharp;
using TamselBingo.Engine;

namespace TamselBingo.Desktop.Skia;

/// <summary>Glyphs of one font, positioned from the line's start on its baseline (y down), in canvas units.</summary>
internal sealed record GlyphRun(FontFace Face, ushort[] Glyphs, SKPoint[] Positions, float[] Advances, uint[] Clusters, float Width);

/// <summary>One laid-out line: its runs, its advance width without trailing spaces, and the text range it shows.</summary>
internal sealed record ShapedLine(GlyphRun[] Runs, float Width, int Start, int End);

/// <summary>Splits text into runs by font, shapes them with HarfBuzz and breaks them into lines.</summary>
internal sealed class TextShaper
{
    private readonly HashSet<int> reportedMissing = [];

    /// <summary>
    /// Shapes <paramref name="text"/>[start, end) as runs of the first face that has each
    /// character, each run placed after the one before it.
    /// </summary>
    public List<GlyphRun> Shape(string text, int start, int end, FontFace[] faces, float size, string? language)
    {
        var runs = new List<GlyphRun>();
        if (faces.Length == 0 || end <= start) return runs;
        var runStart = start;
        FontFace? runFace = null;
        var pen = 0f;
        var i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out var used);
            var face = PickFace(rune, runFace, faces);
            if (runFace is not null && face != runFace)
            {
                runs.Add(ShapeRun(text, runStart, i, runFace, size, language, pen));
                pen += runs[^1].Width;
                runStart = i;
            }
            runFace = face;
            i += used;
        }
        if (runFace is not null) runs.Add(ShapeRun(text, runStart, end, runFace, size, language, pen));
        return runs;
    }

    private FontFace PickFace(Rune rune, FontFace? current, FontFace[] faces)
    {
        // Marks and joiners stay with their base so a Devanagari cluster is shaped in one font.
        if (current is not null && FontChain.ClingsToPrevious(rune)) return current;
        var cp = rune.Value;
        // Spaces, digits and plain punctuation keep the run's font when it has them: fewer
        // runs, and a Japanese line keeps its own spacing.
        if (current is not null && cp < 0x80 && !char.IsAsciiLetter((char)cp) && current.Has(cp)) return current;
        foreach (var f in faces)
            if (f.Has(cp)) return f;
        if (cp > 0x20 && cp != 0xFEFF && reportedMissing.Add(cp))
            Log.Warning($"Text has the character U+{cp:X4} that no font of the chain draws; it shows as an empty box.");
        return current ?? faces[0];
    }

    private static GlyphRun ShapeRun(string text, int start, int end, FontFace face, float size, string? language, float penX)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text, start, end - start);
        buffer.GuessSegmentProperties();
        buffer.Direction = HarfBuzzSharp.Direction.LeftToRight;
        if (!string.IsNullOrEmpty(language)) buffer.Language = new HarfBuzzSharp.Language(language);
        face.Shaper.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var scale = size / face.UnitsPerEm;
        var glyphs = new ushort[infos.Length];
        var points = new SKPoint[infos.Length];
        var clusters = new uint[infos.Length];
        var advances = new float[infos.Length];
        var x = penX;
        for (var g = 0; g < infos.Length; g++)
        {
            glyphs[g] = (ushort)infos[g].Codepoint;
            clusters[g] = infos[g].Cluster;
            points[g] = new SKPoint(x + positions[g].XOffset * scale, -positions[g].YOffset * scale);
            advances[g] = positions[g].XAdvance * scale;
            x += advances[g];
        }
        return new GlyphRun(face, glyphs, points, advances, clusters, x - penX);
    }

    /// <summary>
    /// Breaks one paragraph (no '\n') into line ranges no wider than <paramref name="maxWidth"/>
    /// where possible: after spaces, or between two CJK characters unless kinsoku forbids it;
    /// a word longer than the width is cut between clusters.
    /// </summary>
    public List<(int Start, int End)> BreakLines(string text, int start, int end, FontFace[] faces, float size, string? language, float maxWidth)
    {
        var lines = new List<(int, int)>();
        var length = end - start;
        var advance = new float[length + 1];
        var clusterStart = new bool[length + 1];
        foreach (var run in Shape(text, start, end, faces, size, language))
        {
            for (var g = 0; g < run.Glyphs.Length; g++)
            {
                var c = (int)run.Clusters[g] - start;
                if (c < 0 || c >= length) continue;
                advance[c] += run.Advances[g];
                clusterStart[c] = true;
            }
        }
        clusterStart[length] = true;

        var lineStart = 0;
        while (lineStart < length)
        {
            var width = 0f;
            var lastBreak = -1;
            var i = lineStart;
            var broke = false;
            while (i < length)
            {
                if (i > lineStart && clusterStart[i] && CanBreakBefore(text, start + i))
                    lastBreak = i;
                var w = width + advance[i];
                if (w > maxWidth && i > lineStart && clusterStart[i] && !IsSpace(text[start + i]))
                {
                    var cut = lastBreak > lineStart ? lastBreak : i;
                    lines.Add((start + lineStart, TrimEnd(text, start + lineStart, start + cut)));
                    lineStart = cut;
                    while (lineStart < length && IsSpace(text[start + lineStart])) lineStart++;
                    broke = true;
                    break;
                }
                width = w;
                i++;
            }
            if (!broke)
            {
                lines.Add((start + lineStart, TrimEnd(text, start + lineStart, end)));
                break;
            }
        }
        if (lines.Count == 0) lines.Add((start, start));
        return lines;
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && IsSpace(text[end - 1])) end--;
        return end;
    }

    private static bool IsSpace(char c) => c is ' ' or '\t' or '\u3000';

    // Characters that may not begin a line (closing brackets, small kana, stops) or end one (openers).
    private const string NoStart = "、。，．,.:;?!)]}）」』】〕〉》〙〗｝’”・ー～…‥々〻ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ゛゜ゝゞヽヾ！？：；％";
    private const string NoEnd = "([{（「『【〔〈《〘〖｛‘“";

    private static bool CanBreakBefore(string text, int index)
    {
        var before = text[index - 1];
        var after = text[index];
        if (IsSpace(before)) return !IsSpace(after);
        if (!IsCjk(before) && !IsCjk(after)) return false;
        // Latin letters or digits next to CJK (as in "5個") may part from it, but kinsoku still holds.
        return !NoStart.Contains(after, StringComparison.Ordinal) && !NoEnd.Contains(before, StringComparison.Ordinal);
    }

    /// <summary>Kana, Han, CJK punctuation and full-width forms: scripts written without spaces. Hangul uses spaces.</summary>
    private static bool IsCjk(char c) =>
        c is >= '\u3000' and <= '\u30FF' or >= '\u3400' and <= '\u4DBF' or >= '\u4E00' and <= '\u9FFF'
            or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF' or >= '\u31F0' and <= '\u31FF'
            || char.IsSurrogate(c);
}

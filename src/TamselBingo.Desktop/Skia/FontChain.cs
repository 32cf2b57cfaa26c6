using System.Globalization;
using System.Text;
using SkiaSharp;
using TamselBingo.Engine;

namespace TamselBingo.Desktop.Skia;

/// <summary>The regional glyph forms a CJK face draws.</summary>
public enum CjkRegion { None, Japanese, TraditionalChinese, Korean }

/// <summary>One font face opened from bytes, for both Skia drawing and HarfBuzz shaping.</summary>
public sealed class FontFace : IDisposable
{
    private readonly HarfBuzzSharp.Blob blob;
    private readonly HarfBuzzSharp.Face hbFace;
    private readonly HashSet<int> codePoints;

    private FontFace(string name, CjkRegion region, bool synthesizeBold, SKTypeface typeface, HarfBuzzSharp.Blob blob, HarfBuzzSharp.Face face, HashSet<int> codePoints)
    {
        Name = name;
        Region = region;
        SynthesizeBold = synthesizeBold;
        Typeface = typeface;
        this.blob = blob;
        hbFace = face;
        this.codePoints = codePoints;
        UnitsPerEm = face.UnitsPerEm;
        Shaper = new HarfBuzzSharp.Font(face);
        // Positions come back in font units; the caller scales them by size / units per em.
        Shaper.SetScale(UnitsPerEm, UnitsPerEm);
    }

    public string Name { get; }
    public CjkRegion Region { get; }

    /// <summary>True when this is a regular face standing in for a missing bold file.</summary>
    public bool SynthesizeBold { get; }
    public SKTypeface Typeface { get; }
    public HarfBuzzSharp.Font Shaper { get; }
    public int UnitsPerEm { get; }

    public bool Has(int codePoint) => codePoints.Contains(codePoint);

    /// <summary>Opens face <paramref name="index"/> of the font bytes; null (logged) when they are not a font.</summary>
    public static FontFace? Open(string name, byte[] data, int index = 0, CjkRegion region = CjkRegion.None, bool synthesizeBold = false)
    {
        SKTypeface? typeface = null;
        try
        {
            using (var skData = SKData.CreateCopy(data))
                typeface = SKTypeface.FromData(skData, index);
            if (typeface is null)
            {
                Log.Error($"Font {name} could not be opened; its characters fall back to the next font.");
                return null;
            }
            var hbBlob = NativeBlob(data);
            var face = new HarfBuzzSharp.Face(hbBlob, index);
            var points = new HashSet<int>(ReadCoverage(typeface));
            return new FontFace(name, region, synthesizeBold, typeface, hbBlob, face, points);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException)
        {
            typeface?.Dispose();
            Log.Error($"Font {name} could not be opened ({e.Message}); its characters fall back to the next font.");
            return null;
        }
    }

    // HarfBuzz reads the font in place, so the bytes must not move: give it its own native copy,
    // freed when HarfBuzz lets go of the blob.
    private static HarfBuzzSharp.Blob NativeBlob(byte[] data)
    {
        var memory = System.Runtime.InteropServices.Marshal.AllocHGlobal(data.Length);
        System.Runtime.InteropServices.Marshal.Copy(data, 0, memory, data.Length);
        var blob = new HarfBuzzSharp.Blob(memory, data.Length, HarfBuzzSharp.MemoryMode.ReadOnly,
            () => System.Runtime.InteropServices.Marshal.FreeHGlobal(memory));
        blob.MakeImmutable();
        return blob;
    }

    // Skia does not list a face's cmap, so ask it about every code point of the planes
    // the game's scripts live in; it answers in bulk, which keeps start-up short.
    private static IEnumerable<int> ReadCoverage(SKTypeface typeface)
    {
        const int chunk = 4096;
        var cps = new int[chunk];
        var glyphs = new ushort[chunk];
        using var font = new SKFont(typeface);
        foreach (var (start, end) in new[] { (0x20, 0xFFFF), (0x1F000, 0x1FAFF), (0x20000, 0x2FFFF) })
        {
            for (var first = start; first <= end; first += chunk)
            {
                var count = Math.Min(chunk, end - first + 1);
                for (var i = 0; i < count; i++) cps[i] = first + i;
                font.GetGlyphs(cps.AsSpan(0, count), glyphs.AsSpan(0, count));
                for (var i = 0; i < count; i++)
                    if (glyphs[i] != 0) yield return cps[i];
            }
        }
    }

    public void Dispose()
    {
        Shaper.Dispose();
        hbFace.Dispose();
        blob.Dispose();
        Typeface.Dispose();
    }
}

/// <summary>
/// The ordered fonts text is drawn from: Latin/Cyrillic first, then Devanagari, then the CJK
/// faces in the order the language wants (Japanese forms for Japanese, traditional forms for
/// Chinese), then symbols. A character takes the first face that has it.
/// </summary>
public sealed class FontChain : IDisposable
{
    private readonly FontFace[] regular;
    private readonly FontFace[] bold;

    public FontChain(IReadOnlyList<FontFace> regular, IReadOnlyList<FontFace> bold)
    {
        this.regular = [.. regular];
        this.bold = bold.Count > 0 ? [.. bold] : [.. regular];
    }

    public IReadOnlyList<FontFace> Regular => regular;
    public IReadOnlyList<FontFace> Bold => bold;

    /// <summary>The files of assets/Fonts in chain order, with the face index and region of each.</summary>
    public static readonly (string Regular, string Bold, int Index, CjkRegion Region)[] Files =
    [
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf", 0, CjkRegion.None),
        ("NotoSansDevanagari-Regular.ttf", "NotoSansDevanagari-Bold.ttf", 0, CjkRegion.None),
        ("NotoSansCJKjp-Regular.subset.otf", "NotoSansCJKjp-Bold.subset.otf", 0, CjkRegion.Japanese),
        ("NotoSansCJKtc-Regular.subset.otf", "NotoSansCJKtc-Bold.subset.otf", 0, CjkRegion.TraditionalChinese),
        ("NotoSansCJKkr-Regular.subset.otf", "NotoSansCJKkr-Bold.subset.otf", 0, CjkRegion.Korean),
        ("NotoSansSymbols2-Regular.subset.ttf", "NotoSansSymbols2-Regular.subset.ttf", 0, CjkRegion.None),
    ];

    /// <summary>
    /// Loads the chain from a fonts folder. A missing or broken file is logged and skipped;
    /// a missing bold file is replaced by its regular face drawn emboldened.
    /// </summary>
    public static FontChain Load(string fontsFolder)
    {
        var regular = new List<FontFace>();
        var bold = new List<FontFace>();
        foreach (var (regularFile, boldFile, index, region) in Files)
        {
            var r = OpenFile(fontsFolder, regularFile, index, region, false);
            if (r is null) continue;
            regular.Add(r);
            var b = boldFile == regularFile ? null : OpenFile(fontsFolder, boldFile, index, region, false);
            bold.Add(b ?? OpenFile(fontsFolder, regularFile, index, region, true) ?? r);
        }
        if (regular.Count == 0)
            Log.Error($"No font could be loaded from {fontsFolder}; text will be measured but not drawn.");
        return new FontChain(regular, bold);
    }

    private static FontFace? OpenFile(string folder, string file, int index, CjkRegion region, bool synthesizeBold)
    {
        var path = Path.Combine(folder, file);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Font file {path} could not be read ({e.Message}); skipped.");
            return null;
        }
        return FontFace.Open(file, data, index, region, synthesizeBold);
    }

    public bool HasGlyph(int codePoint) => regular.Any(f => f.Has(codePoint));

    /// <summary>The faces for one text, CJK faces reordered so the wanted region comes first.</summary>
    public FontFace[] FacesFor(bool isBold, CjkRegion preferred)
    {
        var faces = isBold ? bold : regular;
        if (preferred == CjkRegion.None) return faces;
        // Stable reorder: the preferred region moves in front of the other CJK faces, nothing else moves.
        var firstCjk = Array.FindIndex(faces, f => f.Region != CjkRegion.None);
        if (firstCjk < 0) return faces;
        var ordered = faces.ToList();
        var wanted = ordered.Where(f => f.Region == preferred).ToList();
        foreach (var f in wanted) ordered.Remove(f);
        ordered.InsertRange(firstCjk, wanted);
        return [.. ordered];
    }

    /// <summary>
    /// The CJK region a text wants: the language hint when given, otherwise kana mean
    /// Japanese and Hangul Korean; Han alone are taken as traditional Chinese.
    /// </summary>
    public static CjkRegion RegionFor(string text, string? language)
    {
        if (!string.IsNullOrEmpty(language))
        {
            var lang = language.ToLowerInvariant();
            if (lang.StartsWith("ja", StringComparison.Ordinal)) return CjkRegion.Japanese;
            if (lang.StartsWith("zh", StringComparison.Ordinal)) return CjkRegion.TraditionalChinese;
            if (lang.StartsWith("ko", StringComparison.Ordinal)) return CjkRegion.Korean;
        }
        foreach (var rune in text.EnumerateRunes())
        {
            var v = rune.Value;
            if (v is >= 0x3040 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF66 and <= 0xFF9F) return CjkRegion.Japanese;
            if (v is >= 0xAC00 and <= 0xD7A3 or >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F) return CjkRegion.Korean;
        }
        return CjkRegion.TraditionalChinese;
    }

    /// <summary>True for characters that belong with the character before them (marks, joiners, selectors).</summary>
    public static bool ClingsToPrevious(Rune rune)
    {
        var v = rune.Value;
        if (v is 0x200C or 0x200D or >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF) return true;
        var cat = Rune.GetUnicodeCategory(rune);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    public void Dispose()
    {
        foreach (var f in regular.Concat(bold).Distinct()) f.Dispose();
    }
}

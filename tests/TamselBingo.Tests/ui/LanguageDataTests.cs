/*
 * Parses the shipped language file once and checks each language's texts for keys, placeholders,
 * glyphs, brand names and money formats. Content tests read the parsed data directly through
 * TextsOf, while start-up and money tests hand it to the language manager in a fresh world and ask
 * the manager. The parsed data and the fonts are static and lazy, so all tests share them and must
 * not change them. The text checks gather their problems in a list first, so one failure names
 * every bad entry.
 */
using TamselBingo.Core;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using TamselBingo.Config;
using TamselBingo.Desktop.Skia;
using TamselBingo.Tests.Config;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

/// <summary>The shipped texts of all ten languages: complete, fillable, drawable, honest about brands, and money that reads right.</summary>
[Collection("World")]
public sealed class LanguageDataTests : IDisposable
{
    /// <summary>
    /// A parse that gives null becomes an exception, and Lazy keeps it, so every test that needs
    /// the data fails with the same message.
    /// </summary>
    private static readonly Lazy<LanguageData> Shipped = new(() =>
        LanguageData.Parse(LanguageWorld.ShippedJson) ?? throw new InvalidOperationException("shipped language data does not parse"));

    private static readonly Lazy<SkiaTextBackend> Fonts = new(() => SkiaTextBackend.FromAssets(ShippedAssets.Root));

    private readonly LanguageWorld world = new();

    public void Dispose() => world.Dispose();

    public static TheoryData<LanguageTypeEnum> Languages()
    {
        var data = new TheoryData<LanguageTypeEnum>();
        // LanguageTypeEnumCount marks the end of the enum and is not a language. A language added
        // to the enum is tested without a change here.
        foreach (var l in Enum.GetValues<LanguageTypeEnum>().Where(l => l != LanguageTypeEnum.LanguageTypeEnumCount)) data.Add(l);
        return data;
    }

    private static Dictionary<LanguageEnum, string> TextsOf(LanguageTypeEnum language)
    {
        // Fails when the language is missing or listed twice. ToDictionary below throws in turn on
        // a key listed twice.
        var type = Assert.Single(Shipped.Value.language, l => l.languageTypeEnum == language);
        return type.allValue.ToDictionary(v => v.languageEnum, v => v.value);
    }

    /// <summary>
    /// Gives the distinct placeholders in sorted order, so "{1} of {0}, {1}" becomes "{0},{1}". A
    /// translation may therefore reorder or repeat them, but not drop or add one.
    /// </summary>
    private static string Placeholders(string text) =>
        string.Join(",", Regex.Matches(text, @"\{(\d+)\}").Select(m => m.Value).Distinct().Order(StringComparer.Ordinal));

    [Fact]
    public void Every_language_is_in_the_file_once_under_its_own_name_with_English_first()
    {
        // Keeps the order of the file, which the check for English in first place relies on.
        var names = Shipped.Value.language.Select(l => l.languageTypeEnum).ToList();

        Assert.Equal(LanguageTypeEnum.English, names[0]);
        var all = Enum.GetValues<LanguageTypeEnum>().Where(l => l != LanguageTypeEnum.LanguageTypeEnumCount);
        // Both sides are sorted, so only the content counts: a missing language or a duplicate
        // makes the lists differ.
        Assert.Equal(all.Order(), names.Order());
        Assert.All(Shipped.Value.language, l => Assert.False(string.IsNullOrWhiteSpace(l.languageTypeName), $"{l.languageTypeEnum} has no display name"));
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData("en", LanguageTypeEnum.English)]
    [InlineData("ja", LanguageTypeEnum.Japanese)]
    [InlineData("ko", LanguageTypeEnum.Korean)]
    [InlineData("hi", LanguageTypeEnum.Hindi)]
    [InlineData("ru", LanguageTypeEnum.Russian)]
    [InlineData("pt", LanguageTypeEnum.Portuguese)]
    [InlineData("de", LanguageTypeEnum.German)]
    [InlineData("fr", LanguageTypeEnum.French)]
    [InlineData("zh-TW", LanguageTypeEnum.ChineseTraditional)]
    [InlineData("id", LanguageTypeEnum.Indonesian)]
    public void Each_lang_code_starts_the_game_in_its_own_shipped_texts(string code, LanguageTypeEnum expected)
    {
        var manager = MainController.LanguageMgr;
        manager.UseData(Shipped.Value);
        // The other arguments all point to English, so only the code can bring in another
        // language.
        manager.SetLanguage(LanguageSelection.ChooseStartLanguage("en-US", false, LanguageTypeEnum.English, code));

        Assert.Equal(expected, manager.CurLanguageType);
        // Compares the manager's answer with the file itself, so a fallback to another language's
        // text would show.
        Assert.Equal(TextsOf(expected)[LanguageEnum.Main_PlayTip], manager.GetText(LanguageEnum.Main_PlayTip));
        Assert.Empty(world.Errors);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_has_a_text_with_exactly_the_English_placeholders(LanguageTypeEnum language)
    {
        // English is the reference, so its own run compares it with itself and can only find empty
        // or unformattable texts.
        var english = TextsOf(LanguageTypeEnum.English);
        var texts = TextsOf(language);
        var problems = new List<string>();
        foreach (var key in Enum.GetValues<LanguageEnum>().Where(k => k != LanguageEnum.LanguageEnumCount))
        {
            if (!texts.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text))
            {
                problems.Add($"{key}: missing or empty");
                // The checks below need a text, so a missing one is reported once and left.
                continue;
            }
            if (Placeholders(text) != Placeholders(english[key]))
                problems.Add($"{key}: placeholders \"{Placeholders(text)}\" where English has \"{Placeholders(english[key])}\"");
            var count = Regex.Matches(english[key], @"\{\d+\}").Count;
            if (count == 0) continue;
            try
            {
                // Supplies two values, for {0} and {1}. A higher index or a stray brace throws
                // FormatException, which is reported with its key.
                _ = string.Format(CultureInfo.InvariantCulture, text, Enumerable.Range(0, 2).Select(i => (object)i).ToArray());
            }
            catch (FormatException)
            {
                problems.Add($"{key}: does not format: \"{text}\"");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_character_has_a_glyph_and_shapes_without_broken_clusters(LanguageTypeEnum language)
    {
        var fonts = Fonts.Value;
        var shaper = new TextShaper();
        var problems = new List<string>();
        foreach (var (key, text) in TextsOf(language))
        {
            // Goes by code point, not by char, so a character stored as a surrogate pair is looked
            // up whole. White space needs no glyph.
            var missing = text.EnumerateRunes().Where(r => !Rune.IsWhiteSpace(r) && !fonts.HasGlyph(r.Value)).Select(r => $"U+{r.Value:X4}").ToList();
            if (missing.Count > 0) problems.Add($"{key}: no glyph for {string.Join(" ", missing)}");
            // Line breaks are split off first, because they separate lines and are not shaped.
            foreach (var line in text.Split('\n'))
            {
                var faces = fonts.Chain.FacesFor(false, FontChain.RegionFor(line, null));
                foreach (var run in shaper.Shape(line, 0, line.Length, faces, 32f, null))
                {
                    // HarfBuzz puts a dotted circle where a mark has nothing to sit on: a broken Hindi cluster.
                    var dotted = run.Face.Shaper.TryGetGlyph(0x25CC, out var circle) ? circle : uint.MaxValue;
                    // Glyph 0 is the font's "missing" glyph. The check by code point above can't
                    // see what shaping makes of a sequence, so the result is checked again.
                    if (run.Glyphs.Any(g => g == 0)) problems.Add($"{key}: a glyph is missing after shaping in {run.Face.Name}");
                    // A line that contains the dotted circle itself is let through. In a face
                    // without that character the value is uint.MaxValue, which no glyph index
                    // matches.
                    if (!line.Contains('\u25CC', StringComparison.Ordinal) && run.Glyphs.Any(g => g == dotted))
                        problems.Add($"{key}: broken cluster in \"{line}\"");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Hindi_is_shaped_into_conjuncts_and_vowel_signs_rather_than_letter_by_letter()
    {
        var fonts = Fonts.Value;
        // This text is chosen because its letters have to combine, as the shorter glyph run shows.
        var text = TextsOf(LanguageTypeEnum.Hindi)[LanguageEnum.Module_Setting_TermOfUs];
        var glyphs = fonts.ShapeGlyphs(text);

        // "उपयोग की शर्तें": the reph and the vowel signs merge letters, so fewer glyphs than code points come back.
        Assert.True(glyphs.Count < text.EnumerateRunes().Count(), $"{glyphs.Count} glyphs for \"{text}\"");
    }

    // The prize and channel names written in each language's own script, which a Latin word match would miss.
    private static readonly string[] BrandsInOtherScripts =
    [
        "アマゾン", "アップル", "マックブック", "アイパッド", "サムスン", "ソニー", "ダイソン", "ニンテンドー", "任天堂", "スイッチ", "フィリップス", "グッチ", "シャネル", "ヴィトン", "ペイパル",
        "아마존", "애플", "맥북", "아이패드", "삼성", "소니", "다이슨", "닌텐도", "스위치", "필립스", "구찌", "샤넬", "루이비통", "페이팔",
        "अमेज़न", "अमेजन", "ऐप्पल", "मैकबुक", "आईपैड", "सैमसंग", "सोनी", "डायसन", "निंटेंडो", "फिलिप्स", "गुच्ची", "शनेल", "पेपाल",
        "Амазон", "Эппл", "Макбук", "Айпад", "Самсунг", "Сони", "Дайсон", "Нинтендо", "Филипс", "Гуччи", "Шанель", "Виттон", "ПэйПал",
        "亞馬遜", "蘋果", "三星", "索尼", "戴森", "飛利浦", "古馳", "香奈兒", "路易威登", "貝寶",
    ];

    [Fact]
    public void No_text_names_a_real_brand_in_any_script()
    {
        // Each text of every language is searched for every name, so a Korean name in the Japanese
        // texts is found too. The match is on substrings, because Japanese and Chinese put no
        // spaces between words, and ignores case for the Cyrillic names.
        var hits = Shipped.Value.language
            .SelectMany(l => l.allValue.Select(v => (l.languageTypeEnum, v.languageEnumName, v.value)))
            .SelectMany(e => BrandsInOtherScripts.Where(b => e.value.Contains(b, StringComparison.OrdinalIgnoreCase))
                .Select(b => $"{e.languageTypeEnum} {e.languageEnumName}: {b}"))
            .ToList();
        Assert.True(hits.Count == 0, string.Join("\n", hits));
    }

    /// <summary>
    /// Each row gives an amount in cents, whether to drop decimals, and the text expected. The
    /// factor differs by language: 12345 becomes 12,345 yen, ten times that in won, and 12345 * 5 /
    /// 100 = 617.25 in reais, shown as "R$ 617" without decimals. Dropping decimals cuts and does
    /// not round, as 12399 gives "$123". The separators stay comma and point in every language,
    /// German included. The last row goes past the int range, so the conversion must be done in
    /// long.
    /// </summary>
    public static TheoryData<LanguageTypeEnum, long, bool, string> Money => new()
    {
        { LanguageTypeEnum.English, 0, false, "$0.00" },
        { LanguageTypeEnum.English, 5, false, "$0.05" },
        { LanguageTypeEnum.English, 12345, false, "$123.45" },
        { LanguageTypeEnum.English, 12399, true, "$123" },
        { LanguageTypeEnum.Japanese, 0, false, "0円" },
        { LanguageTypeEnum.Japanese, 1, false, "1円" },
        { LanguageTypeEnum.Japanese, 99, false, "99円" },
        { LanguageTypeEnum.Japanese, 12345, false, "12,345円" },
        { LanguageTypeEnum.Korean, 1, false, "10원" },
        { LanguageTypeEnum.Korean, 100, false, "1,000원" },
        { LanguageTypeEnum.Korean, 12345, false, "123,450원" },
        { LanguageTypeEnum.Hindi, 5, false, "₹5" },
        { LanguageTypeEnum.Hindi, 12345, true, "₹12,345" },
        { LanguageTypeEnum.Russian, 99, false, "99 ₽" },
        { LanguageTypeEnum.Russian, 12345, false, "12,345 ₽" },
        { LanguageTypeEnum.Portuguese, 0, false, "R$ 0.00" },
        { LanguageTypeEnum.Portuguese, 5, false, "R$ 0.25" },
        { LanguageTypeEnum.Portuguese, 100, false, "R$ 5.00" },
        { LanguageTypeEnum.Portuguese, 12345, true, "R$ 617" },
        { LanguageTypeEnum.German, 99, false, "0.99 €" },
        { LanguageTypeEnum.German, 123456, false, "1,234.56 €" },
        { LanguageTypeEnum.French, 100, false, "1.00 €" },
        { LanguageTypeEnum.French, 12345, true, "123 €" },
        { LanguageTypeEnum.ChineseTraditional, 1, false, "NT$1" },
        { LanguageTypeEnum.ChineseTraditional, 12345, false, "NT$12,345" },
        { LanguageTypeEnum.Indonesian, 0, false, "Rp0" },
        { LanguageTypeEnum.Indonesian, 1, false, "Rp100" },
        { LanguageTypeEnum.Indonesian, 99, false, "Rp9,900" },
        { LanguageTypeEnum.Indonesian, 123456789, false, "Rp12,345,678,900" },
    };

    [Theory]
    [MemberData(nameof(Money))]
    public void Money_reads_in_each_language_with_its_sign_in_place_and_whole_units_where_cents_make_no_sense(
        LanguageTypeEnum language, long cents, bool withoutDecimal, string expected)
    {
        var manager = MainController.LanguageMgr;
        // The amounts come out by language, so the data has to be in place before SetLanguage
        // picks one.
        manager.UseData(Shipped.Value);
        manager.SetLanguage(language);

        Assert.Equal(expected, cents.FormatCash(withoutDecimal));
        // The two formatters must agree on every row, so a change to the format of one has to be
        // made in the other.
        Assert.Equal(expected, cents.FormatAmazon(withoutDecimal));
        Assert.Empty(world.Errors);
    }
}

/*
 * Runs real text through the shaping backend and checks the glyphs and faces it picks. The font
 * chain comes from a class fixture and is shared by all cases, while each case gets its own
 * backend on a headless renderer, so no window is needed. Some tests ask about glyphs directly;
 * the others lay out a line and read back which face each run took.
 */
using System.Text;
using TamselBingo.Desktop.Skia;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Desktop.Tests.Skia;

public sealed class ShapingTests(FontChainFixture fonts) : IClassFixture<FontChainFixture>
{
    private readonly SkiaTextBackend text = new(fonts.Chain, new HeadlessRenderer());

    [Fact]
    public void Devanagari_is_shaped_into_conjuncts_not_drawn_letter_by_letter()
    {
        const string hello = "नमस्ते दुनिया";
        var glyphs = text.ShapeGlyphs(hello);
        // Counts code points, not chars: 13 here, six for each word and one for the space.
        var codePoints = hello.EnumerateRunes().Count();

        // The half form of स and the vowel signs merge clusters, so fewer glyphs than letters come back.
        Assert.NotEqual(codePoints, glyphs.Count);
        // Glyph 0 is a font's "missing glyph" entry, so finding it would mean that a letter was
        // not covered.
        Assert.DoesNotContain(0u, glyphs);
    }

    /// <summary>
    /// The first value only names the language in the failure message; the lines mix letters with
    /// digits, punctuation and currency signs.
    /// </summary>
    public static TheoryData<string, string> SampleLines => new()
    {
        { "English", "Play now! Collect 100 gold coins & win a prize." },
        { "Japanese", "今すぐプレイ！金貨を１００枚集めて、賞品を当てよう。「ビンゴ」" },
        { "Korean", "지금 플레이하고 골드 100개를 모으세요! 빙고 보상" },
        { "Hindi", "अभी खेलें और 100 सोने के सिक्के जीतें! इनाम ₹" },
        { "Russian", "Играйте сейчас и соберите 100 золотых монет! Ёлка" },
        { "Portuguese", "Jogue agora e ganhe 100 moedas de ouro! Ação, lições" },
        { "German", "Jetzt spielen und 100 Goldmünzen sammeln! Größe, Übung" },
        { "French", "Jouez maintenant et gagnez 100 pièces d'or ! Œuvre, Noël" },
        { "ChineseTraditional", "立即遊玩，收集100枚金幣！獎勵與轉盤、刮刮卡。" },
        { "Indonesian", "Main sekarang dan kumpulkan 100 koin emas! Hadiah" },
        { "UI symbols", "× ✓ ★ ♪ ← → … € $ ¥ ₩ 1/2 •" },
    };

    [Theory]
    [MemberData(nameof(SampleLines))]
    public void Every_character_of_each_language_has_a_glyph_in_the_chain(string language, string line)
    {
        // Runes keep a surrogate pair together as one character. Whitespace is skipped because it
        // needs no ink, and the rest is listed as U+ codes on failure.
        var missing = line.EnumerateRunes().Where(r => !Rune.IsWhiteSpace(r) && !text.HasGlyph(r.Value))
            .Select(r => $"U+{r.Value:X4}").ToList();
        Assert.True(missing.Count == 0, $"{language}: no glyph for {string.Join(", ", missing)}");
    }

    [Fact]
    public void A_private_use_character_has_no_glyph()
    {
        // Guards against a HasGlyph that says yes to everything, which would make the language
        // checks above meaningless.
        Assert.False(text.HasGlyph(0xE000));
    }

    /// <summary>
    /// The kana in "直す" marks it as Japanese without a language. "設定" is written the same in both,
    /// so the language decides, and Traditional Chinese is taken when none is given.
    /// </summary>
    [Theory]
    [InlineData("直す", null, CjkRegion.Japanese)]
    [InlineData("設定", "ja-JP", CjkRegion.Japanese)]
    [InlineData("設定", null, CjkRegion.TraditionalChinese)]
    [InlineData("設定", "zh-Hant-TW", CjkRegion.TraditionalChinese)]
    public void Han_characters_take_the_regional_face_the_text_or_its_language_asks_for(string line, string? language, CjkRegion expected)
    {
        var layout = text.Layout(Requests.Plain(line, language: language));
        // Faces without a region are skipped; First throws if no regional face was used at all.
        var hanFace = text.FacesOf(layout).First(f => f.Region != CjkRegion.None);
        Assert.Equal(expected, hanFace.Region);
    }

    [Fact]
    public void A_devanagari_cluster_stays_in_one_font_and_latin_around_it_in_another_placed_side_by_side()
    {
        var layout = text.Layout(Requests.Plain("Win स्ते Gold"));
        var faces = text.FacesOf(layout).Select(f => f.Name).ToList();

        // One entry per run, so the Latin face appears twice. The four code points of "स्ते" must
        // share a single Devanagari run.
        Assert.Equal(["NotoSans-Regular.ttf", "NotoSansDevanagari-Regular.ttf", "NotoSans-Regular.ttf"], faces);
        // Each run follows the one before, so the ink spans the whole line rather than piling up at its start.
        Assert.InRange(layout.BitmapWidth, layout.Width * 0.9f, layout.Width + 4);
    }
}

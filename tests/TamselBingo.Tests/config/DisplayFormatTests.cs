/*
 * Checks the numbers, money, card words and countdowns a player reads in each shipped language.
 * Speak installs the shipped texts and picks the language; the tests then switch the machine
 * culture and expect the output to stay the same. Both the language and CultureInfo.CurrentCulture
 * outlive a single call, so the class keeps the culture found at the start and Dispose puts it
 * back along with the world. Other tests call the plural rules and the money formatter directly,
 * passing the language as an argument.
 */
using System.Globalization;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Config;

/// <summary>
/// What the player reads in each shipped language: grouped numbers and money with the
/// language's own marks, the card-count word that agrees with its number, and the next-card
/// countdown, whatever culture the machine runs under.
/// </summary>
[Collection("World")]
public sealed class DisplayFormatTests : IDisposable
{
    /// <summary>
    /// The no-break space and the narrow no-break space look like ordinary spaces in source, so
    /// they are named to keep the expected strings readable and distinct.
    /// </summary>
    private const string Nbsp = "\u00A0";
    private const string Nnbsp = "\u202F";

    /// <summary>
    /// Parsed on first use and then shared by all cases, since xUnit creates a new instance of the
    /// class for each one.
    /// </summary>
    private static readonly Lazy<LanguageData> Shipped = new(() => LanguageData.Parse(LanguageWorld.ShippedJson)!);

    private readonly LanguageWorld world = new();
    /// <summary>
    /// Taken while the instance is built, before a test body can change the culture.
    /// </summary>
    private readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = previousCulture;
        world.Dispose();
    }

    /// <summary>
    /// Has to run before anything is formatted without an explicit language, because those calls
    /// follow the language set here.
    /// </summary>
    private static void Speak(LanguageTypeEnum language)
    {
        MainController.LanguageMgr.UseData(Shipped.Value);
        MainController.LanguageMgr.SetLanguage(language);
    }

    // Machine cultures whose own marks differ from most languages': a leak would show.
    private static readonly string[] MachineCultures = ["tr-TR", "ar-SA", "en-US"];

    /// <summary>
    /// Cash is converted before it is formatted, gold is not. One cent becomes 10 won, so 12,345
    /// reads 123,450원; it becomes 100 rupiah, so 99 reads Rp9.900; and 100,000 cents, or 1,000
    /// dollars, become 5,000 reais. Hindi groups the last three digits and then pairs, giving
    /// 1,23,45,678. German, French and Portuguese keep two decimals, the others with a converted or
    /// whole unit show none.
    /// </summary>
    public static TheoryData<LanguageTypeEnum, long, string, string> Amounts => new()
    {
        // language, cents or gold, cash as shown, gold as shown
        { LanguageTypeEnum.English, 123456, "$1,234.56", "123,456" },
        { LanguageTypeEnum.English, 27, "$0.27", "27" },
        { LanguageTypeEnum.Japanese, 494100, "494,100円", "494,100" },
        { LanguageTypeEnum.Korean, 12345, "123,450원", "12,345" },
        { LanguageTypeEnum.Hindi, 12345678, "₹1,23,45,678", "1,23,45,678" },
        { LanguageTypeEnum.Russian, 4941, "4" + Nbsp + "941 ₽", "4" + Nbsp + "941" },
        { LanguageTypeEnum.Russian, 99, "99 ₽", "99" },
        { LanguageTypeEnum.Portuguese, 100000, "R$ 5.000,00", "100.000" },
        { LanguageTypeEnum.German, 27, "0,27 €", "27" },
        { LanguageTypeEnum.German, 123456, "1.234,56 €", "123.456" },
        { LanguageTypeEnum.French, 123456, "1" + Nnbsp + "234,56 €", "123" + Nnbsp + "456" },
        { LanguageTypeEnum.ChineseTraditional, 12345, "NT$12,345", "12,345" },
        { LanguageTypeEnum.Indonesian, 99, "Rp9.900", "99" },
        { LanguageTypeEnum.Indonesian, 123456789, "Rp12.345.678.900", "123.456.789" },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void Amounts_read_with_the_language_s_own_marks_under_any_machine_culture(LanguageTypeEnum language, long amount, string cash, string gold)
    {
        Speak(language);
        foreach (var culture in MachineCultures)
        {
            // The culture changes after the language is set and within one case, so a format that
            // picked up its marks from the machine would differ between rounds.
            CultureInfo.CurrentCulture = new CultureInfo(culture);

            Assert.Equal(cash, DisplayFormat.Cash(amount));
            // Gift-card rewards are read as money and keys as a plain count, so the reward type
            // decides which of the two formats applies.
            Assert.Equal(cash, DisplayFormat.RewardNum(RewardType.Amazon, amount));
            Assert.Equal(gold, DisplayFormat.Gold(amount));
            Assert.Equal(gold, DisplayFormat.RewardNum(RewardType.Key, amount));
        }
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// In German the older helpers still group with a comma and use a decimal point; just the
    /// currency sign follows the language. The same 4,941 gold therefore reads "4,941" through
    /// GameUtil and "4.941" through DisplayFormat.
    /// </summary>
    [Fact]
    public void The_stored_formats_stay_as_they_were_while_the_shown_ones_follow_the_language()
    {
        Speak(LanguageTypeEnum.German);
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");

        Assert.Equal("1,234.56 €", 123456.FormatCash());
        Assert.Equal("4,941", 4941.FormatGold());
        Assert.Equal("4,941", GameUtil.FormatRewardNum(RewardType.Gold, 4941));
        Assert.Equal("4.941", DisplayFormat.RewardNum(RewardType.Gold, 4941));
    }

    [Theory]
    [InlineData(LanguageTypeEnum.German, "Sieh dir 12.345 Videos an.")]
    [InlineData(LanguageTypeEnum.Russian, "Посмотрите видео: 12" + Nbsp + "345.")]
    [InlineData(LanguageTypeEnum.Hindi, "12,345 वीडियो देखें।")]
    public void A_count_inside_a_sentence_reads_with_the_language_s_grouping(LanguageTypeEnum language, string expected)
    {
        Speak(language);
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");

        // The argument is passed as a number, which is what lets GetText group it for the
        // language.
        Assert.Equal(expected, MainController.GetText(LanguageEnum.NewRedeem_Task_Text2, 12345));
        // A text given as text is left as it is.
        Assert.Equal(MainController.GetText(LanguageEnum.NewRedeem_Task_Text2, "1,2"), MainController.GetText(LanguageEnum.NewRedeem_Task_Text2).Replace("{0}", "1,2", StringComparison.Ordinal));
    }

    /// <summary>
    /// The amount is cents times multiple over 100: 5 × 10 / 100 gives 0,50. Dropping decimals cuts
    /// instead of rounding, so 199 cents read 1. With a multiple of 100 no fraction can arise and
    /// none is shown. The last row multiplies int.MaxValue by 100, which needs the long range
    /// before the division brings it back.
    /// </summary>
    [Theory]
    [InlineData(0, 100, false, "0")]
    [InlineData(-250, 1, false, "-2,50")]
    [InlineData(-5, 1, false, "-0,05")]
    [InlineData(199, 1, true, "1")]
    [InlineData(123456, 1, true, "1.234")]
    [InlineData(5, 10, false, "0,50")]
    [InlineData(int.MaxValue, 100, false, "2.147.483.647")]
    public void Money_keeps_the_stored_rounding_and_signs(long cents, int multiple, bool withoutDecimal, string expected)
    {
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");

        Assert.Equal(expected, DisplayFormat.MoneyAmount(cents, multiple, withoutDecimal, LanguageTypeEnum.German));
    }

    [Fact]
    public void Every_separator_has_a_glyph_in_the_shipped_fonts()
    {
        var fonts = Desktop.Skia.SkiaTextBackend.FromAssets(ShippedAssets.Root);
        // LanguageTypeEnumCount only marks the end of the enum and has no number format of its own
        // to check.
        foreach (var language in Enum.GetValues<LanguageTypeEnum>().Where(l => l != LanguageTypeEnum.LanguageTypeEnumCount))
        {
            var format = DisplayFormat.NumberFormatOf(language);
            // Joining both separators checks them character by character; among them are the
            // no-break spaces, which a font can lack without anyone noticing in source.
            foreach (var c in format.NumberGroupSeparator + format.NumberDecimalSeparator)
                Assert.True(fonts.HasGlyph(c), $"{language}: no glyph for U+{(int)c:X4}");
        }
    }

    // Each language's card word for 1, 2, 4, 5, 11, 21 and 22 cards, and the countdown line at 9:45 left.
    public static TheoryData<LanguageTypeEnum, string[], string> CardWords => new()
    {
        { LanguageTypeEnum.English, ["CARD", "CARDS", "CARDS", "CARDS", "CARDS", "CARDS", "CARDS"], "Next card in 9:45" },
        { LanguageTypeEnum.Japanese, ["カード", "カード", "カード", "カード", "カード", "カード", "カード"], "次のカードまで 9:45" },
        { LanguageTypeEnum.Korean, ["카드", "카드", "카드", "카드", "카드", "카드", "카드"], "다음 카드까지 9:45" },
        { LanguageTypeEnum.Hindi, ["कार्ड", "कार्ड", "कार्ड", "कार्ड", "कार्ड", "कार्ड", "कार्ड"], "अगला कार्ड 9:45 में" },
        { LanguageTypeEnum.Russian, ["КАРТА", "КАРТЫ", "КАРТЫ", "КАРТ", "КАРТ", "КАРТА", "КАРТЫ"], "Новая карточка через 9:45" },
        { LanguageTypeEnum.Portuguese, ["CARTELA", "CARTELAS", "CARTELAS", "CARTELAS", "CARTELAS", "CARTELAS", "CARTELAS"], "Próxima cartela em 9:45" },
        { LanguageTypeEnum.German, ["KARTE", "KARTEN", "KARTEN", "KARTEN", "KARTEN", "KARTEN", "KARTEN"], "Nächste Karte in 9:45" },
        { LanguageTypeEnum.French, ["CARTE", "CARTES", "CARTES", "CARTES", "CARTES", "CARTES", "CARTES"], "Carte suivante dans 9:45" },
        { LanguageTypeEnum.ChineseTraditional, ["卡片", "卡片", "卡片", "卡片", "卡片", "卡片", "卡片"], "下一張卡：9:45" },
        { LanguageTypeEnum.Indonesian, ["KARTU", "KARTU", "KARTU", "KARTU", "KARTU", "KARTU", "KARTU"], "Kartu berikutnya dalam 9:45" },
    };

    [Theory]
    [MemberData(nameof(CardWords))]
    public void Card_counts_agree_with_their_number_and_the_countdown_reads_minutes_and_seconds(LanguageTypeEnum language, string[] words, string countdown)
    {
        Speak(language);
        // The order must match the word arrays, which are compared by index. The counts are picked
        // for Russian: 21 takes the form of 1 and 22 that of 2, while 11 goes with 5.
        long[] counts = [1, 2, 4, 5, 11, 21, 22];

        for (var i = 0; i < counts.Length; i++)
            Assert.Equal(words[i], MainController.GetText(PluralRules.CardWord(counts[i])));
        Assert.Equal(countdown, MainController.GetText(LanguageEnum.Main_NextCard, TimeUtil.FormatMinutesSeconds(9 * 60 + 45)));
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The arrays list numbers for the One, Few and Many forms. In Russian the last digit decides
    /// except for endings 11 to 14, so 101 is One but 111 is Many, and 34 is Few but 14 is Many.
    /// French and Portuguese count 0 as singular and have a separate form for a full million.
    /// </summary>
    [Theory]
    [InlineData(LanguageTypeEnum.Russian, new long[] { 1, 21, 101, 1001 }, new long[] { 2, 3, 4, 22, 34, 102 }, new long[] { 0, 5, 7, 11, 12, 14, 19, 20, 111, 112, 1_000_000 })]
    [InlineData(LanguageTypeEnum.French, new long[] { 0, 1 }, new long[] { }, new long[] { 1_000_000, 2_000_000 })]
    [InlineData(LanguageTypeEnum.Portuguese, new long[] { 0, 1 }, new long[] { }, new long[] { 1_000_000 })]
    [InlineData(LanguageTypeEnum.Hindi, new long[] { 0, 1 }, new long[] { }, new long[] { })]
    [InlineData(LanguageTypeEnum.English, new long[] { 1 }, new long[] { }, new long[] { })]
    [InlineData(LanguageTypeEnum.Japanese, new long[] { }, new long[] { }, new long[] { })]
    public void Plural_forms_follow_each_language_s_rules(LanguageTypeEnum language, long[] one, long[] few, long[] many)
    {
        foreach (var n in one) Assert.Equal(PluralForm.One, PluralRules.FormOf(n, language));
        foreach (var n in few) Assert.Equal(PluralForm.Few, PluralRules.FormOf(n, language));
        foreach (var n in many) Assert.Equal(PluralForm.Many, PluralRules.FormOf(n, language));
        // Everything else falls to the general form.
        foreach (var n in new long[] { 0, 1, 2, 5, 7, 21, 1_000_000 }.Except(one).Except(few).Except(many))
            Assert.Equal(PluralForm.Other, PluralRules.FormOf(n, language));
    }

    /// <summary>
    /// 585 s is 9 × 60 + 45. Minutes stay unpadded until an hour is reached: 3,900 s is one hour
    /// and five minutes and reads 1:05:00. A negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(585, "9:45")]
    [InlineData(600, "10:00")]
    [InlineData(5, "0:05")]
    [InlineData(0, "0:00")]
    [InlineData(-3, "0:00")]
    [InlineData(3900, "1:05:00")]
    public void Short_countdowns_read_like_a_clock(int seconds, string expected)
    {
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");

        Assert.Equal(expected, TimeUtil.FormatMinutesSeconds(seconds));
    }
}

using TamselBingo.Core;

namespace TamselBingo.Config;

/// <summary>The plural forms a language tells apart for a whole-number count.</summary>
public enum PluralForm
{
    One,
    Few,
    Many,
    Other,
}

/// <summary>
/// Which form of a word goes with a count, per language, for whole numbers: English and
/// German "1 card" / "2 cards"; French, Portuguese and Hindi treat 0 like 1; Russian
/// "1 карта, 2 карты, 5 карт, 21 карта"; Japanese, Korean, Chinese and Indonesian do not
/// inflect. French and Portuguese use a separate form for whole millions.
/// </summary>
public static class PluralRules
{
    public static PluralForm FormOf(long n, LanguageTypeEnum language)
    {
        var i = Math.Abs(n);
        return language switch
        {
            LanguageTypeEnum.English or LanguageTypeEnum.German => i == 1 ? PluralForm.One : PluralForm.Other,
            LanguageTypeEnum.Hindi => i <= 1 ? PluralForm.One : PluralForm.Other,
            LanguageTypeEnum.French or LanguageTypeEnum.Portuguese =>
                i <= 1 ? PluralForm.One : i % 1_000_000 == 0 ? PluralForm.Many : PluralForm.Other,
            LanguageTypeEnum.Russian => Russian(i),
            _ => PluralForm.Other,
        };
    }

    /// <summary>The key among <paramref name="one"/>, <paramref name="few"/>, <paramref name="many"/> and <paramref name="other"/> that fits <paramref name="n"/> in the current language.</summary>
    public static LanguageEnum Pick(long n, LanguageEnum one, LanguageEnum few, LanguageEnum many, LanguageEnum other) =>
        FormOf(n, DisplayFormat.CurrentLanguage) switch
        {
            PluralForm.One => one,
            PluralForm.Few => few,
            PluralForm.Many => many,
            _ => other,
        };

    /// <summary>The card-count word for <paramref name="n"/> cards: "CARD", "CARDS", "КАРТЫ", "КАРТ"...</summary>
    public static LanguageEnum CardWord(long n) =>
        Pick(n, LanguageEnum.Main_CardTip_One, LanguageEnum.Main_CardTip_Few, LanguageEnum.Main_CardTip_Many, LanguageEnum.Main_CardTip);

    private static PluralForm Russian(long i)
    {
        var last = i % 10;
        var lastTwo = i % 100;
        if (last == 1 && lastTwo != 11) return PluralForm.One;
        if (last is >= 2 and <= 4 && lastTwo is < 12 or > 14) return PluralForm.Few;
        return PluralForm.Many;
    }
}

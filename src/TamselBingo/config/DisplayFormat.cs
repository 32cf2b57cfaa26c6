using System.Globalization;
using TamselBingo.Core;

namespace TamselBingo.Config;

/// <summary>
/// Numbers and money as the player reads them: each language's own digit grouping and
/// decimal mark ("4 941" in Russian, "0,27 €" in German, "1,23,456" in Hindi). Stored and
/// logged amounts keep <see cref="CommonFormat"/>'s fixed format; only what is drawn uses
/// this. The separators are written here rather than taken from the machine's culture
/// data, so a player sees the same text on every system and under any current culture.
/// </summary>
public static class DisplayFormat
{
    private static readonly Dictionary<LanguageTypeEnum, NumberFormatInfo> Formats = BuildFormats();

    /// <summary>The language whose separators apply now: the current one, English before any is set.</summary>
    public static LanguageTypeEnum CurrentLanguage => MainController.CurrentTextLanguage;

    /// <summary>The digit grouping and decimal mark of <paramref name="language"/>.</summary>
    public static NumberFormatInfo NumberFormatOf(LanguageTypeEnum language) =>
        Formats.TryGetValue(language, out var format) ? format : Formats[LanguageTypeEnum.English];

    /// <summary>A whole number in the current language's grouping.</summary>
    public static string Number(long n) => Number(n, CurrentLanguage);

    /// <summary>A whole number in <paramref name="language"/>'s grouping.</summary>
    public static string Number(long n, LanguageTypeEnum language) => n.ToString("N0", NumberFormatOf(language));

    /// <summary>Gold as the player reads it.</summary>
    public static string Gold(long gold) => Number(gold);

    /// <summary>
    /// The amount of <paramref name="cents"/> times <paramref name="multiple"/>, without its
    /// currency sign: units and cents, or whole units (cut, not rounded) where the stored
    /// format shows no cents.
    /// </summary>
    public static string MoneyAmount(long cents, int multiple, bool withoutDecimal, LanguageTypeEnum language)
    {
        var format = NumberFormatOf(language);
        var v = (decimal)cents * multiple;
        var units = decimal.Truncate(v / 100m);
        var text = Math.Abs(units).ToString("N0", format);
        var sign = v < 0 ? "-" : "";
        if (multiple >= 100 || withoutDecimal) return (units < 0 ? "-" : "") + text;
        var hundredths = (int)Math.Abs(v % 100m);
        return sign + text + format.NumberDecimalSeparator + hundredths.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>A cash amount in cents, with the current language's multiplier, separators and currency pattern.</summary>
    public static string Cash(long cents, bool withoutDecimal = false) =>
        CommonFormat.ApplySymbol(MoneyAmount(cents, CommonFormat.CurCashMultiple, withoutDecimal, CurrentLanguage));

    /// <summary>A gift-card value in cents, shown as cash is.</summary>
    public static string Amazon(long cents, bool withoutDecimal = false) => Cash(cents, withoutDecimal);

    /// <summary>What <paramref name="num"/> of a reward reads as: money for cash and gift-card value, a grouped count otherwise.</summary>
    public static string RewardNum(RewardType rewardType, long num) => rewardType switch
    {
        RewardType.Cash => Cash(num),
        RewardType.Amazon => Amazon(num),
        _ => Number(num),
    };

    /// <summary>
    /// What a text's placeholders are filled through: whole numbers grouped and other numbers
    /// marked as <paramref name="language"/> writes them; anything else as it writes itself.
    /// </summary>
    public static IFormatProvider TextArguments(LanguageTypeEnum language) => new ArgumentFormatter(NumberFormatOf(language));

    private sealed class ArgumentFormatter(NumberFormatInfo numbers) : IFormatProvider, ICustomFormatter
    {
        public object? GetFormat(Type? formatType) => formatType == typeof(ICustomFormatter) ? this : numbers.GetFormat(formatType);

        public string Format(string? format, object? arg, IFormatProvider? formatProvider) => arg switch
        {
            // A placeholder with its own format keeps it; a bare one groups the digits.
            int or long or short or uint or ulong or ushort when string.IsNullOrEmpty(format) => ((IFormattable)arg).ToString("N0", numbers),
            IFormattable formattable => formattable.ToString(format, numbers),
            _ => arg?.ToString() ?? "",
        };
    }

    private static Dictionary<LanguageTypeEnum, NumberFormatInfo> BuildFormats()
    {
        // Thin and plain no-break spaces keep a grouped number on one line.
        const string NoBreakSpace = "\u00A0";
        const string NarrowNoBreakSpace = "\u202F";
        return new Dictionary<LanguageTypeEnum, NumberFormatInfo>
        {
            [LanguageTypeEnum.English] = Make(",", "."),
            [LanguageTypeEnum.Japanese] = Make(",", "."),
            [LanguageTypeEnum.Korean] = Make(",", "."),
            // Lakh and crore: the last three digits, then pairs.
            [LanguageTypeEnum.Hindi] = Make(",", ".", 3, 2),
            [LanguageTypeEnum.Russian] = Make(NoBreakSpace, ","),
            [LanguageTypeEnum.Portuguese] = Make(".", ","),
            [LanguageTypeEnum.German] = Make(".", ","),
            [LanguageTypeEnum.French] = Make(NarrowNoBreakSpace, ","),
            [LanguageTypeEnum.ChineseTraditional] = Make(",", "."),
            [LanguageTypeEnum.Indonesian] = Make(".", ","),
        };
    }

    private static NumberFormatInfo Make(string group, string decimalMark, params int[] sizes)
    {
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.NumberGroupSeparator = group;
        format.NumberDecimalSeparator = decimalMark;
        format.NumberGroupSizes = sizes.Length == 0 ? [3] : sizes;
        format.NegativeSign = "-";
        format.NumberNegativePattern = 1;
        return NumberFormatInfo.ReadOnly(format);
    }
}

using System.Globalization;
using System.Text;
using TamselBingo.Core;

namespace TamselBingo.Config;

/// <summary>
/// Number and money texts and the exact-name parsers every feature shares. Money reads two
/// texts of the current language: <c>Money_Multiple</c> (a display multiplier) and
/// <c>Money_Symbol</c> (a pattern whose {0} takes the amount).
/// </summary>
public static class CommonFormat
{
    private static readonly Dictionary<string, RewardType> RewardTypesByName =
        Enum.GetValues<RewardType>().ToDictionary(t => t.ToString(), StringComparer.Ordinal);

    private static readonly Dictionary<string, LanguageEnum> LanguageKeysByName =
        Enum.GetValues<LanguageEnum>().ToDictionary(k => k.ToString(), StringComparer.Ordinal);

    /// <summary>The current language's text of a key; English stand-ins answer until a language is set.</summary>
    public static string LanguageText(LanguageEnum key) => MainController.TextOf(key);

    /// <summary>The cash display multiplier of the current language; 1 (logged) when its text is no integer.</summary>
    public static int CurCashMultiple
    {
        get
        {
            var text = LanguageText(LanguageEnum.Money_Multiple);
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var multiple) && multiple > 0)
                return multiple;
            LogUtil.LogError($"Money_Multiple \"{text}\" is not a positive integer; showing money with multiple 1");
            return 1;
        }
    }

    /// <summary>The money pattern of the current language, its {0} taking the amount.</summary>
    public static string Symbol => LanguageText(LanguageEnum.Money_Symbol);

    /// <summary>The integer with a comma before every third digit from the right.</summary>
    public static string FormatGold(this long tokenNum)
    {
        var digits = Math.Abs((decimal)tokenNum).ToString(CultureInfo.InvariantCulture);
        return (tokenNum < 0 ? "-" : "") + GroupThousands(digits);
    }

    /// <inheritdoc cref="FormatGold(long)"/>
    public static string FormatGold(this int tokenNum) => FormatGold((long)tokenNum);

    /// <summary>
    /// Cents times <paramref name="multiple"/> as "units.cents" with thousands commas; with a
    /// multiple of 100 or more, or <paramref name="withoutDecimal"/>, only whole units (cut, not rounded).
    /// </summary>
    public static string FormatMoney(long cashNum, int multiple, bool withoutDecimal)
    {
        var v = (decimal)cashNum * multiple;
        var t = Math.Abs(v).ToString(CultureInfo.InvariantCulture);
        var sign = v < 0 ? "-" : "";
        var wholeOnly = multiple >= 100 || withoutDecimal;
        if (t.Length == 2) return withoutDecimal ? "0" : sign + "0." + t;
        if (t.Length == 1) return wholeOnly ? "0" : sign + "0.0" + t;
        var units = GroupThousands(t[..^2]);
        return sign + (wholeOnly ? units : units + "." + t[^2..]);
    }

    /// <summary>A cash amount in cents in the current language's money pattern.</summary>
    public static string FormatCash(this long cashNum, bool withoutDecimal = false) =>
        ApplySymbol(FormatMoney(cashNum, CurCashMultiple, withoutDecimal));

    /// <inheritdoc cref="FormatCash(long, bool)"/>
    public static string FormatCash(this int cashNum, bool withoutDecimal = false) => FormatCash((long)cashNum, withoutDecimal);

    /// <summary>A gift-card value in cents in the current language's money pattern.</summary>
    public static string FormatAmazon(this long amazonNum, bool withoutDecimal = false) =>
        ApplySymbol(FormatMoney(amazonNum, CurCashMultiple, withoutDecimal));

    /// <inheritdoc cref="FormatAmazon(long, bool)"/>
    public static string FormatAmazon(this int amazonNum, bool withoutDecimal = false) => FormatAmazon((long)amazonNum, withoutDecimal);

    /// <summary>The reward type named exactly <paramref name="str"/>; Empty (logged) for any other text.</summary>
    public static RewardType ParseRewardType(string str)
    {
        if (TryParseRewardType(str, out var type)) return type;
        LogUtil.LogError($"unknown reward type \"{str}\"");
        return RewardType.Empty;
    }

    /// <summary>Whether <paramref name="str"/> is exactly the name of a reward type (numbers and other casings are not).</summary>
    public static bool TryParseRewardType(string? str, out RewardType type)
    {
        type = RewardType.Empty;
        return str is not null && RewardTypesByName.TryGetValue(str, out type);
    }

    /// <summary>The text key named exactly <paramref name="str"/>; <see cref="LanguageEnum.LanguageEnumCount"/> (logged, shows empty) otherwise.</summary>
    public static LanguageEnum ParseLanguageKey(string str)
    {
        if (str is not null && str != nameof(LanguageEnum.LanguageEnumCount) && LanguageKeysByName.TryGetValue(str, out var key))
            return key;
        LogUtil.LogError($"unknown text key \"{str}\"");
        return LanguageEnum.LanguageEnumCount;
    }

    /// <summary>The amount put into the current language's money pattern; the bare amount (logged) when the pattern is broken.</summary>
    internal static string ApplySymbol(string amount)
    {
        var symbol = Symbol;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, symbol, amount);
        }
        catch (FormatException)
        {
            LogUtil.LogError($"Money_Symbol \"{symbol}\" is not a valid pattern; showing the bare amount");
            return amount;
        }
    }

    private static string GroupThousands(string digits)
    {
        if (digits.Length <= 3) return digits;
        var sb = new StringBuilder(digits.Length + digits.Length / 3);
        var head = digits.Length % 3;
        if (head > 0) sb.Append(digits, 0, head);
        for (var i = head; i < digits.Length; i += 3)
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(digits, i, 3);
        }
        return sb.ToString();
    }
}

using TamselBingo.Core;

namespace TamselBingo.UI;

/// <summary>How the start language follows from the device's locale, the test panel and the command line.</summary>
public static class LanguageSelection
{
    /// <summary>
    /// The device's language mapped onto the ten (others speak English), Hindi by the
    /// locale's language code, the test panel's language while test mode is on, and
    /// --lang over everything, since it is asked for this very run.
    /// </summary>
    public static LanguageTypeEnum ChooseStartLanguage(string systemCulture, bool testMode, LanguageTypeEnum testLanguage, string? hostCode)
    {
        var language = MapSystemLanguage(systemCulture);
        if (IsHindiLocale(systemCulture)) language = LanguageTypeEnum.Hindi;
        if (testMode) language = testLanguage;
        if (!string.IsNullOrWhiteSpace(hostCode))
        {
            if (TryParseLanguageCode(hostCode, out var fromHost)) language = fromHost;
            else LogUtil.LogWarning($"--lang {hostCode} is not a language of this game; keeping {language}");
        }
        return language;
    }

    /// <summary>The system language: eight of the languages by their code, Traditional Chinese by its script or region, English otherwise.</summary>
    public static LanguageTypeEnum MapSystemLanguage(string? culture)
    {
        var parts = (culture ?? "").Split('-', '_', '.', '@');
        var code = parts[0].ToLowerInvariant();
        return code switch
        {
            "fr" => LanguageTypeEnum.French,
            "de" => LanguageTypeEnum.German,
            // "in" is the old code some systems still report for Indonesian.
            "id" or "in" => LanguageTypeEnum.Indonesian,
            "ja" => LanguageTypeEnum.Japanese,
            "ko" => LanguageTypeEnum.Korean,
            "pt" => LanguageTypeEnum.Portuguese,
            "ru" => LanguageTypeEnum.Russian,
            "zh" when IsTraditionalChinese(parts) => LanguageTypeEnum.ChineseTraditional,
            _ => LanguageTypeEnum.English,
        };
    }

    /// <summary>True when the locale's language code, cut at a "-" after its first character, is "hi".</summary>
    public static bool IsHindiLocale(string? locale)
    {
        var code = locale ?? "";
        var dash = code.IndexOf('-', StringComparison.Ordinal);
        if (dash > 0) code = code[..dash];
        return string.Equals(code, "hi", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A language from its name ("French", any case) or from a locale code ("fr", "hi-IN", "zh-Hant").</summary>
    public static bool TryParseLanguageCode(string code, out LanguageTypeEnum language)
    {
        var text = code.Trim();
        foreach (var candidate in Enum.GetValues<LanguageTypeEnum>())
        {
            if (candidate != LanguageTypeEnum.LanguageTypeEnumCount
                && string.Equals(candidate.ToString(), text, StringComparison.OrdinalIgnoreCase))
            {
                language = candidate;
                return true;
            }
        }
        if (IsHindiLocale(text))
        {
            language = LanguageTypeEnum.Hindi;
            return true;
        }
        language = MapSystemLanguage(text);
        // Only a code that names English itself may map to English; anything else is unknown.
        return language != LanguageTypeEnum.English
            || string.Equals(text.Split('-', '_')[0], "en", StringComparison.OrdinalIgnoreCase);
    }

    private static bool IsTraditionalChinese(string[] parts)
    {
        foreach (var part in parts.Skip(1))
        {
            if (part.Equals("Hant", StringComparison.OrdinalIgnoreCase)) return true;
            if (part.Equals("Hans", StringComparison.OrdinalIgnoreCase)) return false;
            if (part.ToUpperInvariant() is "TW" or "HK" or "MO") return true;
        }
        return false;
    }
}

using System.Globalization;
using TamselBingo.Config;
using TamselBingo.Core;

namespace TamselBingo.UI;

/// <summary>
/// Holds the current language's texts: loads the language data once, picks a language and
/// answers key lookups. Also names the language variant of localised sprites.
/// </summary>
public sealed class LanguageManager
{
    public const string LanguageDataPath = "Language/LanguageData";

    private readonly Dictionary<LanguageEnum, string> dataDic = [];
    private LanguageType curLanguage = LanguageType.Empty;

    /// <summary>True once a language is set; until then the shared helpers read English stand-ins.</summary>
    public bool HasLanguage { get; private set; }
    private LanguageData? languageData;

    /// <summary>The selected language; the empty language until one is set.</summary>
    public LanguageType CurLanguage => curLanguage;

    /// <summary>The selected language's enumeration value.</summary>
    public LanguageTypeEnum CurLanguageType => curLanguage.languageTypeEnum;

    /// <summary>True once language data was loaded or given.</summary>
    public bool HasData => languageData is not null;

    /// <summary>Uses the given data instead of the asset; later language choices read it.</summary>
    public void UseData(LanguageData data) => languageData = data;

    /// <summary>Selects the start language. Bindings that exist already are not refreshed.</summary>
    public void SetLanguage(LanguageTypeEnum languageType)
    {
        languageData ??= LoadData();
        curLanguage = FindLanguage(languageType);
        BuildTextMap();
        ApplyTextLanguage();
    }

    /// <summary>Switches language while running and refreshes every live binding.</summary>
    public void ChangeLanguage(LanguageTypeEnum languageTypeEnum)
    {
        languageData ??= LoadData();
        curLanguage = FindLanguage(languageTypeEnum);
        BuildTextMap();
        ApplyTextLanguage();
        LanguageComponent.RefreshAll();
    }

    /// <summary>The text hint for a language: Han characters take Japanese, Korean or Traditional Chinese forms.</summary>
    public static string? TextLanguageOf(LanguageTypeEnum language) => language switch
    {
        LanguageTypeEnum.Japanese => "ja",
        LanguageTypeEnum.Korean => "ko",
        LanguageTypeEnum.ChineseTraditional => "zh-TW",
        _ => null,
    };

    private void ApplyTextLanguage()
    {
        if (ResLoader.Stage is { } stage) stage.TextLanguage = TextLanguageOf(curLanguage.languageTypeEnum);
    }

    /// <summary>The language's entry in the data; the first language when it has none; the empty language (logged) when there are none.</summary>
    public LanguageType FindLanguage(LanguageTypeEnum languageTypeEnum)
    {
        var list = languageData?.language;
        if (list is null || list.Count == 0)
        {
            LogUtil.LogError("没有任何语言");
            return LanguageType.Empty;
        }
        foreach (var type in list)
        {
            if (type.languageTypeEnum == languageTypeEnum) return type;
        }
        return list[0];
    }

    /// <summary>The current text of a key; the empty text (logged with the key's name) when there is none.</summary>
    public string GetText(LanguageEnum key)
    {
        if (dataDic.TryGetValue(key, out var text)) return text;
        LogUtil.LogError("没有此枚举信息" + key);
        return "";
    }

    /// <summary>
    /// The text of a key, composite-formatted with the parameters when there are any.
    /// A text whose placeholders do not fit the parameters is logged and shown unformatted,
    /// so a translation slip never blanks a screen.
    /// </summary>
    public string GetText(LanguageEnum key, params object?[]? paramArray) => Format(GetText(key), key, paramArray, CurLanguageType);

    internal static string Format(string text, LanguageEnum key, object?[]? paramArray, LanguageTypeEnum language)
    {
        if (paramArray is null || paramArray.Length == 0) return text;
        try
        {
            // Counts in a sentence read with the language's own grouping, as every other number does.
            return string.Format(DisplayFormat.TextArguments(language), text, paramArray);
        }
        catch (FormatException)
        {
            LogUtil.LogError($"text of {key} does not fit its {paramArray.Length} parameter(s): \"{text}\"");
            return text;
        }
    }

    /// <summary>The language part of localised sprite names ("pay_bubble_" + suffix and so on).</summary>
    public string GetLanguageSuffix() => GetLanguageSuffix(curLanguage.languageTypeEnum);

    /// <summary>Languages without sprite variants of their own use the English ones.</summary>
    public static string GetLanguageSuffix(LanguageTypeEnum language) => language switch
    {
        LanguageTypeEnum.English or LanguageTypeEnum.Japanese or LanguageTypeEnum.Korean
            or LanguageTypeEnum.Hindi or LanguageTypeEnum.Russian or LanguageTypeEnum.Indonesian => language.ToString(),
        _ => nameof(LanguageTypeEnum.English),
    };

    private void BuildTextMap()
    {
        // From now on money formatting and the other shared helpers read this language.
        HasLanguage = true;
        dataDic.Clear();
        foreach (var entry in curLanguage.allValue)
        {
            dataDic[entry.languageEnum] = entry.value;
        }
    }

    private static LanguageData? LoadData()
    {
        // The loader logs a missing stage or file itself.
        var json = ResLoader.LoadResource<string>(LanguageDataPath);
        return json is null ? null : LanguageData.Parse(json);
    }
}

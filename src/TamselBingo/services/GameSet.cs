using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.UI;

namespace TamselBingo.Services;

/// <summary>
/// The developer test panel's switches. They live in the store and are read at every use, so
/// any part can honour them without the panel being open; each is honoured only while
/// <see cref="ISTestMode"/> is on (the readers check that).
/// </summary>
public sealed partial class GameSet
{
    public const string TestModeKey = "GameSet_ISTestMode";
    public const string AdTestModeKey = "GameSet_ISADTestMode";
    public const string AbTestModeKey = "GameSet_ISABTestMode";
    public const string MaxDebugModeKey = "GameSet_OpenMaxDebugMode";
    public const string CurLanguageKey = "GameSet_CurLanguage";

    /// <summary>The access code the lock page asks for, used unless <see cref="AccessCodeVariable"/> names another.</summary>
    public const string DefaultAccessCode = "qvk";

    /// <summary>Environment variable that replaces <see cref="DefaultAccessCode"/>.</summary>
    public const string AccessCodeVariable = "TAMSEL_TEST_PANEL_CODE";

    /// <summary>The master test mode. Written through at once: the panel quits the app right after.</summary>
    public static bool ISTestMode
    {
        get => PrefsUtil.GetBool(TestModeKey);
        set
        {
            PrefsUtil.SetBool(TestModeKey, value);
            PrefsUtil.Save();
        }
    }

    /// <summary>The forced Pack B value.</summary>
    public static bool ISABTestMode
    {
        get => PrefsUtil.GetBool(AbTestModeKey);
        set => PrefsUtil.SetBool(AbTestModeKey, value);
    }

    /// <summary>Simulated ads.</summary>
    public static bool ISADTestMode
    {
        get => PrefsUtil.GetBool(AdTestModeKey);
        set => PrefsUtil.SetBool(AdTestModeKey, value);
    }

    /// <summary>Opens the mediation debugger after the ad SDK started.</summary>
    public static bool IsOpenMaxDebugMode
    {
        get => PrefsUtil.GetBool(MaxDebugModeKey);
        set => PrefsUtil.SetBool(MaxDebugModeKey, value);
    }

    /// <summary>The forced start language; a stored number that is no language is logged and reads as English.</summary>
    public static LanguageTypeEnum CurLanguage
    {
        get
        {
            var stored = PrefsUtil.GetInt(CurLanguageKey);
            if (stored >= 0 && stored < (int)LanguageTypeEnum.LanguageTypeEnumCount) return (LanguageTypeEnum)stored;
            LogUtil.LogWarning($"prefs entry \"{CurLanguageKey}\" holds {stored}, which is no language; using English");
            return LanguageTypeEnum.English;
        }
        set => PrefsUtil.SetInt(CurLanguageKey, (int)value);
    }

    /// <summary>The language of the panel's language toggle at <paramref name="index"/>; past the last toggle, Portuguese.</summary>
    public static LanguageTypeEnum TestLanguageOf(int index) => index switch
    {
        0 => LanguageTypeEnum.English,
        1 => LanguageTypeEnum.Japanese,
        2 => LanguageTypeEnum.Indonesian,
        3 => LanguageTypeEnum.German,
        4 => LanguageTypeEnum.Russian,
        5 => LanguageTypeEnum.French,
        6 => LanguageTypeEnum.Korean,
        7 => LanguageTypeEnum.Hindi,
        8 => LanguageTypeEnum.ChineseTraditional,
        _ => LanguageTypeEnum.Portuguese,
    };

    /// <summary>The code in use: <see cref="AccessCodeVariable"/> when set, else <see cref="DefaultAccessCode"/>.</summary>
    public static string AccessCode =>
        Environment.GetEnvironmentVariable(AccessCodeVariable) is { Length: > 0 } fromEnv ? fromEnv : DefaultAccessCode;

    /// <summary>True when the typed text is exactly the access code.</summary>
    public static bool IsAccessCode(string? input) => string.Equals(input, AccessCode, StringComparison.Ordinal);
}

using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    /// <summary>
    /// The host's --lang CODE: a language name ("Japanese") or a locale code ("ja", "hi-IN",
    /// "zh-TW"). Set before start-up; when unset, <see cref="Options"/> may carry it.
    /// </summary>
    public static string? HostLanguageCode
    {
        get => Services.HostLanguageCode;
        set => Services.HostLanguageCode = value;
    }

    /// <summary>The language manager.</summary>
    public static LanguageManager LanguageMgr => Services.Language;

    /// <summary>The audio manager.</summary>
    public static AudioManager AudioMgr => Services.Audio;

    /// <summary>The player's play settings (hints, auto-mark, colour-blind palette).</summary>
    public static PlaySettings PlaySettings => Services.PlaySettings;

    /// <summary>The current language's text of a key for the shared helpers; English stand-ins until a language is set.</summary>
    public static string TextOf(LanguageEnum key) =>
        Services.LanguageIfCreated is { HasLanguage: true } language ? language.GetText(key) : Config.DefaultTexts.Get(key);

    /// <summary>The language the player reads now, for the shared helpers; English until a language is set.</summary>
    public static LanguageTypeEnum CurrentTextLanguage =>
        Services.LanguageIfCreated is { HasLanguage: true } language ? language.CurLanguageType : LanguageTypeEnum.English;

    /// <summary>The current language's text of a key, composite-formatted when parameters are given.</summary>
    public static string GetText(LanguageEnum languageEnum, params object?[]? paramArray) =>
        LanguageMgr.GetText(languageEnum, paramArray);

    /// <summary>
    /// Chooses the start language and sets it: the desktop's UI culture, Hindi by the
    /// locale's language code, the test panel's language while test mode is on, and the
    /// host's --lang over all of them, since it was asked for this very run.
    /// </summary>
    public static void InitLanguage()
    {
        var culture = CurStage?.Backends.Platform.SystemCulture ?? "";
        var testMode = GameSet.ISTestMode;
        var testLanguage = testMode ? GameSet.CurLanguage : LanguageTypeEnum.English;
        LanguageMgr.SetLanguage(LanguageSelection.ChooseStartLanguage(culture, testMode, testLanguage, HostLanguageCode ?? Options.Language));
    }

    /// <summary>Plays a clip once.</summary>
    public static void PlaySound(string sound) => AudioMgr.PlayClip(sound, false);

    /// <summary>Speaks a ball number.</summary>
    public static void PlayBallNum(int num) => AudioMgr.PlayBallNum(num);

    /// <summary>Plays the button click.</summary>
    public static void PlayButtonSound() => AudioManager.PlayButtonClip();

    /// <summary>Plays the popup opening sound.</summary>
    public static void PlayWindowSound() => AudioManager.PlayWindowClip();
}

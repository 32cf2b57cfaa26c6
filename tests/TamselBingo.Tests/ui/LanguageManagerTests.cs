/*
 * Tests how the start language is chosen, how texts are looked up and formatted, and how language
 * data is parsed, then audits the shipped JSON. The ChooseStartLanguage tests pass every input as
 * an argument. The lookup tests go through the static MainController: UseData supplies the
 * languages, SetLanguage or InitLanguage selects one, and only then does GetText read from it.
 * LanguageWorld resets that static state and captures the log, so the errors and warnings compared
 * here come from the running test alone.
 */
using System.Text.RegularExpressions;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Hosting;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that because the
/// controller, the prefs store and the log are static and shared with the other "World" classes.
/// </summary>
[Collection("World")]
public sealed class LanguageManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for every test and every data row, so each starts from a reset
    /// world; Dispose then ends the log capture.
    /// </summary>
    private readonly LanguageWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Test mode is off in every row, so the Korean passed as test language must have no effect;
    /// only ko-KR may yield it. For Chinese the script outranks the region: zh-Hant-HK gives
    /// Traditional while zh-Hans-HK falls to English, as does any locale without a language of its
    /// own here, such as es-ES. "-hi" and "" have no language part before the dash and also end at
    /// English.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", LanguageTypeEnum.French)]
    [InlineData("de-AT", LanguageTypeEnum.German)]
    [InlineData("id-ID", LanguageTypeEnum.Indonesian)]
    [InlineData("ja-JP", LanguageTypeEnum.Japanese)]
    [InlineData("ko-KR", LanguageTypeEnum.Korean)]
    [InlineData("pt-BR", LanguageTypeEnum.Portuguese)]
    [InlineData("ru-RU", LanguageTypeEnum.Russian)]
    [InlineData("zh-TW", LanguageTypeEnum.ChineseTraditional)]
    [InlineData("zh-Hant-HK", LanguageTypeEnum.ChineseTraditional)]
    [InlineData("zh-CN", LanguageTypeEnum.English)]
    [InlineData("zh-Hans-HK", LanguageTypeEnum.English)]
    [InlineData("es-ES", LanguageTypeEnum.English)]
    [InlineData("en-US", LanguageTypeEnum.English)]
    [InlineData("hi-IN", LanguageTypeEnum.Hindi)]
    [InlineData("hi", LanguageTypeEnum.Hindi)]
    [InlineData("-hi", LanguageTypeEnum.English)]
    [InlineData("", LanguageTypeEnum.English)]
    public void The_device_locale_picks_the_start_language(string culture, LanguageTypeEnum expected) =>
        Assert.Equal(expected, LanguageSelection.ChooseStartLanguage(culture, false, LanguageTypeEnum.Korean, null));

    /// <summary>
    /// The order of precedence is host code, then test language if test mode is on, then device
    /// culture. In the third row all three disagree (fr-FR, Korean, "ru") and Russian wins. The
    /// host value may be a short code, a lower-case language name or a full culture tag. The last
    /// row shows that "en" counts as a real choice and not as a failed match, which would have kept
    /// German.
    /// </summary>
    [Theory]
    [InlineData("hi-IN", true, LanguageTypeEnum.Japanese, null, LanguageTypeEnum.Japanese)]
    [InlineData("fr-FR", false, LanguageTypeEnum.Japanese, null, LanguageTypeEnum.French)]
    [InlineData("fr-FR", true, LanguageTypeEnum.Korean, "ru", LanguageTypeEnum.Russian)]
    [InlineData("en-US", false, LanguageTypeEnum.English, "hindi", LanguageTypeEnum.Hindi)]
    [InlineData("en-US", false, LanguageTypeEnum.English, "hi-IN", LanguageTypeEnum.Hindi)]
    [InlineData("en-US", false, LanguageTypeEnum.English, "zh-TW", LanguageTypeEnum.ChineseTraditional)]
    [InlineData("de-DE", false, LanguageTypeEnum.English, "en", LanguageTypeEnum.English)]
    public void Test_mode_overrides_the_device_and_lang_overrides_both(
        string culture, bool testMode, LanguageTypeEnum testLanguage, string? host, LanguageTypeEnum expected) =>
        Assert.Equal(expected, LanguageSelection.ChooseStartLanguage(culture, testMode, testLanguage, host));

    [Fact]
    public void An_unknown_lang_code_is_logged_and_the_device_language_kept()
    {
        // Test mode is off, so German can only come from the culture; English, the test language,
        // would show that the wrong fallback was taken.
        Assert.Equal(LanguageTypeEnum.German, LanguageSelection.ChooseStartLanguage("de-DE", false, LanguageTypeEnum.English, "klingon"));
        Assert.Contains("--lang klingon is not a language of this game; keeping German", world.Warnings);
    }

    [Fact]
    public void InitLanguage_uses_the_test_panel_language_in_test_mode_and_lang_over_it()
    {
        // English stands first, so a start language that this data lacks also ends at "OK".
        var data = LanguageWorld.Data(
            (LanguageTypeEnum.English, [(LanguageEnum.OK, "OK")]),
            (LanguageTypeEnum.Korean, [(LanguageEnum.OK, "확인")]));
        MainController.LanguageMgr.UseData(data);
        // The stored Korean is there from the start, yet the first InitLanguage must ignore it
        // because test mode is still off.
        PrefsUtil.SetInt(GameSet.CurLanguageKey, (int)LanguageTypeEnum.Korean);

        MainController.InitLanguage();
        Assert.Equal("OK", MainController.GetText(LanguageEnum.OK));

        // Only this flag changes between the two calls, so the switch to Korean proves that the
        // stored value is read in test mode.
        GameSet.ISTestMode = true;
        MainController.InitLanguage();
        Assert.Equal(LanguageTypeEnum.Korean, MainController.LanguageMgr.CurLanguage.languageTypeEnum);
        Assert.Equal("확인", MainController.GetText(LanguageEnum.OK));

        // Test mode and the stored Korean both stay in place, so English here shows that the host
        // option outranks them.
        MainController.Options = new HostOptions { Language = "en" };
        MainController.InitLanguage();
        Assert.Equal("OK", MainController.GetText(LanguageEnum.OK));
    }

    [Fact]
    public void A_language_missing_from_the_data_gets_the_first_language()
    {
        // German is put first on purpose: with English first, the test could not tell "first
        // language in the data" from "English by default".
        MainController.LanguageMgr.UseData(LanguageWorld.Data(
            (LanguageTypeEnum.German, [(LanguageEnum.OK, "Gut")]),
            (LanguageTypeEnum.English, [(LanguageEnum.OK, "OK")])));

        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.Hindi);

        Assert.Equal(LanguageTypeEnum.German, MainController.LanguageMgr.CurLanguage.languageTypeEnum);
        Assert.Equal("Gut", MainController.GetText(LanguageEnum.OK));
    }

    [Fact]
    public void No_languages_at_all_logs_and_every_text_is_empty()
    {
        MainController.LanguageMgr.UseData(new LanguageData());

        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);

        // GetText has to run before the errors are compared, since the second expected line is its
        // own. The first, "no languages at all", comes from SetLanguage; the second says that
        // there is no entry for the key and ends with the key's name.
        Assert.Equal("", MainController.GetText(LanguageEnum.OK));
        Assert.Equal(["没有任何语言", "没有此枚举信息OK"], world.Errors);
    }

    [Fact]
    public void A_key_missing_from_the_language_logs_its_name_and_yields_the_empty_text()
    {
        MainController.LanguageMgr.UseData(LanguageWorld.Data((LanguageTypeEnum.English, [(LanguageEnum.OK, "OK")])));
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);

        // The argument 3 has no text to go into. The single error below shows that a missing key
        // ends the lookup without a second complaint about formatting.
        Assert.Equal("", MainController.GetText(LanguageEnum.Spin, 3));
        Assert.Equal(["没有此枚举信息Spin"], world.Errors);
    }

    [Theory]
    [InlineData(LanguageTypeEnum.English, "English")]
    [InlineData(LanguageTypeEnum.Japanese, "Japanese")]
    [InlineData(LanguageTypeEnum.Korean, "Korean")]
    [InlineData(LanguageTypeEnum.Hindi, "Hindi")]
    [InlineData(LanguageTypeEnum.Russian, "Russian")]
    [InlineData(LanguageTypeEnum.Indonesian, "Indonesian")]
    [InlineData(LanguageTypeEnum.Portuguese, "English")]
    [InlineData(LanguageTypeEnum.German, "English")]
    [InlineData(LanguageTypeEnum.French, "English")]
    [InlineData(LanguageTypeEnum.ChineseTraditional, "English")]
    public void The_sprite_suffix_falls_back_to_English_for_languages_without_their_own_sprites(LanguageTypeEnum language, string suffix)
    {
        // The language under test must be in the data, even with no texts. Otherwise SetLanguage
        // would fall back to the first entry, English, and the rows expecting "English" would pass
        // for the wrong reason.
        MainController.LanguageMgr.UseData(LanguageWorld.Data((LanguageTypeEnum.English, []), (language, [])));
        MainController.LanguageMgr.SetLanguage(language);
        Assert.Equal(suffix, MainController.LanguageMgr.GetLanguageSuffix());
    }

    public static TheoryData<object?[]?, string> Formats => new()
    {
        { null, "Play {0} games in {1}" },
        { [], "Play {0} games in {1}" },
        { [3, "a day"], "Play 3 games in a day" },
        // Too few arguments for the text: shown raw (and logged) rather than blanked.
        { [3], "Play {0} games in {1}" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void GetText_formats_only_with_a_non_empty_parameter_array(object?[]? args, string expected)
    {
        MainController.LanguageMgr.UseData(LanguageWorld.Data((LanguageTypeEnum.English, [(LanguageEnum.Task_Des_PlayGame, "Play {0} games in {1}")])));
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);

        Assert.Equal(expected, MainController.GetText(LanguageEnum.Task_Des_PlayGame, args));
        // The pattern [_] matches an array of exactly one element, which is only the row with too
        // few arguments. So the format error must be logged there and must be absent for null,
        // empty and complete arguments.
        Assert.Equal(args is [_], world.Errors.Any(e => e.StartsWith("text of Task_Des_PlayGame does not fit", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_later_entry_for_the_same_key_wins_and_money_follows_the_language()
    {
        // Money_Multiple appears twice; the expected amount fits the later 10, not the earlier 1.
        MainController.LanguageMgr.UseData(LanguageWorld.Data((LanguageTypeEnum.French,
        [
            (LanguageEnum.Money_Multiple, "1"), (LanguageEnum.Money_Multiple, "10"), (LanguageEnum.Money_Symbol, "{0} €"),
        ])));
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.French);

        // The sign follows the number because Money_Symbol is "{0} €", while the decimal separator
        // stays a point even in French.
        Assert.Equal("12.50 €", 125L.FormatCash());
    }

    [Fact]
    public void Unknown_names_in_the_file_are_logged_and_skipped_while_the_rest_loads()
    {
        // "44" is here because Enum.TryParse also accepts numbers, so a parser built on it alone
        // would let a numeric name through as a key.
        var data = LanguageData.Parse("""
            {"language":[
              {"languageTypeName":"Klingon","languageTypeEnum":"Klingon","allValue":[]},
              {"languageTypeName":"English","languageTypeEnum":"English","allValue":[
                {"languageEnumName":"OK","value":"OK"},
                {"languageEnumName":"NotAKey","value":"x"},
                {"languageEnumName":"44","value":"by number"},
                {"languageEnumName":"Spin","value":"SPIN"}]}]}
            """);

        Assert.NotNull(data);
        var only = Assert.Single(data.language);
        // The entries around the bad ones survive in file order, so one unknown name costs only
        // itself.
        Assert.Equal([LanguageEnum.OK, LanguageEnum.Spin], only.allValue.Select(v => v.languageEnum));
        // The comparison is ordered: the messages follow the file from top to bottom, and those
        // about keys name the language they were found in.
        Assert.Equal(
        [
            "language data: unknown language \"Klingon\" skipped",
            "language data: unknown key \"NotAKey\" in English skipped",
            "language data: unknown key \"44\" in English skipped",
        ], world.Errors);
        // Malformed JSON gives null, not an exception. This comes after the log check, so nothing
        // it may log can upset the list above.
        Assert.Null(LanguageData.Parse("{ not json"));
    }

    // The keys whose callers pass arguments, and how many.
    private static readonly Dictionary<LanguageEnum, int> ArgumentCounts = new()
    {
        [LanguageEnum.Money_Symbol] = 1,
        [LanguageEnum.GetMoreCards_ChanceLeft] = 1,
        [LanguageEnum.Main_NextCard] = 1,
        [LanguageEnum.GameOver_PlayAgain] = 1,
        [LanguageEnum.Clear_Wheel_Remaining] = 1,
        [LanguageEnum.NewRedeem_Page_Text1] = 2,
        [LanguageEnum.NewRedeem_Task_Text1] = 1,
        [LanguageEnum.NewRedeem_Task_Text2] = 1,
        [LanguageEnum.NewRedeem_Task_Text7] = 2,
        [LanguageEnum.NewRedeem_Task_Text8] = 1,
        [LanguageEnum.NewRedeem_Task_Text16] = 2,
        [LanguageEnum.GetMoney_Window_Text3] = 1,
        [LanguageEnum.wallet_value] = 1,
        [LanguageEnum.login_task] = 1,
        [LanguageEnum.Task_Des_PlayGame] = 1,
        [LanguageEnum.Task_Des_PlayLuckySpin] = 1,
        [LanguageEnum.Task_Des_PlayWheel] = 1,
        [LanguageEnum.Ad_RewardIn] = 1,
        [LanguageEnum.Ad_CloseIn] = 1,
    };

    /// <summary>
    /// A key absent from ArgumentCounts is held to zero placeholders. When a caller starts passing
    /// arguments for a text, its count must be entered there too, or this test reports the new
    /// placeholders.
    /// </summary>
    [Fact]
    public void The_shipped_English_has_every_key_with_exactly_the_placeholders_its_callers_fill()
    {
        var data = LanguageData.Parse(LanguageWorld.ShippedJson);
        Assert.NotNull(data);
        // Parse logs each name it skips, so an empty log means that the shipped file has no
        // unknown language or key.
        Assert.Empty(world.Errors);
        var english = Assert.Single(data.language, l => l.languageTypeEnum == LanguageTypeEnum.English);
        // ToDictionary throws on a repeated key, so a duplicate in the shipped English fails here,
        // although loading such data would let the later entry win.
        var texts = english.allValue.ToDictionary(v => v.languageEnum, v => v.value);

        // Problems are gathered and asserted once at the end, so one run shows every faulty key.
        var problems = new List<string>();
        foreach (var key in Enum.GetValues<LanguageEnum>().Where(k => k != LanguageEnum.LanguageEnumCount))
        {
            if (!texts.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text))
            {
                problems.Add($"{key}: missing or empty");
                continue;
            }
            var wanted = ArgumentCounts.GetValueOrDefault(key);
            // Indexes are made distinct and sorted, so a text may repeat or reorder its
            // placeholders. With two arguments, "{1} of {0}" gives 0,1 and passes, while "{0}"
            // alone or "{0} {2}" is reported.
            var found = Regex.Matches(text, @"\{(\d+)\}").Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).Distinct().Order();
            if (!found.SequenceEqual(Enumerable.Range(0, wanted))) problems.Add($"{key}: placeholders {string.Join(",", found)} in \"{text}\"");
            if (wanted > 0)
            {
                // Every filled text must format cleanly, so no stray brace breaks a screen.
                _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, new object[wanted]);
            }
        }
        Assert.Empty(problems);
        Assert.Equal("1", texts[LanguageEnum.Money_Multiple]);
        // This is a plain string, not an interpolated one: a literal dollar sign followed by the
        // placeholder.
        Assert.Equal("${0}", texts[LanguageEnum.Money_Symbol]);
    }

    [Fact]
    public void The_shipped_texts_name_no_real_brand()
    {
        // Each entry goes into a regular expression unescaped, so keep to letters and spaces when
        // adding one.
        string[] brands = ["amazon", "paypal", "macbook", "apple", "iphone", "ipad", "samsung", "sony", "dyson", "nintendo",
            "philips", "gucci", "chanel", "louis vuitton", "google", "visa", "mastercard"];
        var data = LanguageData.Parse(LanguageWorld.ShippedJson);
        Assert.NotNull(data);
        // All languages are searched, not only English. The word boundaries keep a brand's letters
        // inside a longer word from counting, and case is ignored.
        var hits = data.language.SelectMany(l => l.allValue)
            .SelectMany(v => brands.Where(b => Regex.IsMatch(v.value, $@"\b{b}\b", RegexOptions.IgnoreCase)).Select(b => $"{v.languageEnumName}: {b}"));
        Assert.Empty(hits);
    }
}

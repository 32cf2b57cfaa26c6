/*
 * Pins down how amounts, reward names, parsed keys and times come out as text or numbers. Each
 * test runs in a world freshly reset on a manual clock, so the time helpers see a known moment,
 * and log messages are gathered in a list for checking. Tests that need language texts install a
 * small language of their own through WithTexts or UseLanguage before calling the formatter.
 * Culture, log sink and world are shared beyond one test, so Dispose puts them back.
 */
using System.Globalization;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine;
using TamselBingo.UI;

namespace TamselBingo.Tests.Config;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the shared
/// MainController and Log.Sink require.
/// </summary>
[Collection("World")]
public sealed class FormatTests : IDisposable
{
    /// <summary>
    /// Time tests build their targets relative to this moment, which is also the manual clock's
    /// starting time.
    /// </summary>
    private static readonly DateTime Start = new(2025, 12, 26, 10, 0, 0);

    private readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink that was in place
    /// before the test swapped in its own.
    /// </summary>
    private readonly Action<LogLevel, string> previousSink = Log.Sink;
    private readonly List<string> logs = [];
    private readonly ManualGameClock clock = new(Start);

    public FormatTests()
    {
        MainController.ResetWorld(clock, 1);
        Log.Sink = (_, text) => logs.Add(text);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = previousCulture;
        Log.Sink = previousSink;
        // Leaves a newly reset world behind, so the clock this test may have moved is not the one
        // the next test meets.
        MainController.ResetWorld(new ManualGameClock(Start), 1);
    }

    /// <summary>
    /// Supplies just the two texts money formatting reads: the multiple, kept as text, and the
    /// pattern that places the symbol around the amount.
    /// </summary>
    private static void WithTexts(string multiple, string symbol) =>
        UseLanguage([new("Money_Multiple", LanguageEnum.Money_Multiple, multiple), new("Money_Symbol", LanguageEnum.Money_Symbol, symbol)]);

    // A language of just these texts, set as the current one.
    private static void UseLanguage(IReadOnlyList<LanguageValue> values)
    {
        var language = MainController.LanguageMgr;
        // The data has to be handed over before SetLanguage can select the language contained in
        // it.
        language.UseData(new LanguageData { language = [new LanguageType("English", LanguageTypeEnum.English, values)] });
        language.SetLanguage(LanguageTypeEnum.English);
    }

    /// <summary>
    /// The value shown is cents times multiple over 100, with as many decimals as the multiple
    /// leaves: 5 cents at multiple 10 show 0.50, 1234 at multiple 100 show 1,234. Without decimals
    /// the rest is cut, not rounded, so 199 gives 1. The int.MaxValue row would overflow if the
    /// product were computed in 32 bits.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, "0.00")]
    [InlineData(5, 1, false, "0.05")]
    [InlineData(50, 1, false, "0.50")]
    [InlineData(99, 1, false, "0.99")]
    [InlineData(100, 1, false, "1.00")]
    [InlineData(1234, 1, false, "12.34")]
    [InlineData(123456, 1, false, "1,234.56")]
    [InlineData(123456789, 1, false, "1,234,567.89")]
    [InlineData(50, 1, true, "0")]
    [InlineData(5, 1, true, "0")]
    [InlineData(123456, 1, true, "1,234")]
    [InlineData(199, 1, true, "1")]
    [InlineData(1234, 100, false, "1,234")]
    [InlineData(3, 100, false, "3")]
    [InlineData(0, 100, false, "0")]
    [InlineData(5, 10, false, "0.50")]
    [InlineData(12345, 10, false, "1,234.50")]
    [InlineData(-250, 1, false, "-2.50")]
    [InlineData(-5, 1, false, "-0.05")]
    [InlineData(int.MaxValue, 100, false, "2,147,483,647")]
    public void FormatMoney_places_point_and_commas_under_any_culture(long cents, int multiple, bool withoutDecimal, string expected)
    {
        // These cultures differ in separators and digit grouping: French and German use a decimal
        // comma, and Hindi groups by two digits above the thousands. The expected text must stay
        // the same in all four.
        foreach (var culture in new[] { "en-US", "fr-FR", "de-DE", "hi-IN" })
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal(expected, CommonFormat.FormatMoney(cents, multiple, withoutDecimal));
        }
    }

    /// <summary>
    /// long.MinValue has no positive counterpart in a long, so formatting by negating first would
    /// break on that row.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(123456, "123,456")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1234, "-1,234")]
    [InlineData(long.MinValue, "-9,223,372,036,854,775,808")]
    public void FormatGold_groups_thousands_with_commas(long gold, string expected)
    {
        // German groups with points, so a formatter that followed the current culture would give
        // 1.000 here.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        Assert.Equal(expected, gold.FormatGold());
    }

    [Theory]
    [InlineData("1", "${0}", 123456, false, "$1,234.56")]
    [InlineData("1", "${0}", 123456, true, "$1,234")]
    [InlineData("100", "{0} ₽", 1234, false, "1,234 ₽")]
    [InlineData("10", "R$ {0}", 5, false, "R$ 0.50")]
    public void FormatCash_and_FormatAmazon_fill_the_language_pattern(string multiple, string symbol, int cents, bool withoutDecimal, string expected)
    {
        // French has a decimal comma, so this also shows that the amount placed in the pattern
        // ignores the culture.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        WithTexts(multiple, symbol);

        Assert.Equal(expected, cents.FormatCash(withoutDecimal));
        Assert.Equal(expected, cents.FormatAmazon(withoutDecimal));
        // An empty log shows that the texts were really used; a fallback would have left a
        // message, as the next test demonstrates.
        Assert.Empty(logs);
    }

    /// <summary>
    /// An unreadable or zero multiple counts as 1, so 1234 still shows as $12.34. A pattern that
    /// cannot be filled is dropped and the bare amount remains. The message must quote the bad text
    /// so that it can be found.
    /// </summary>
    [Theory]
    [InlineData("x", "${0}", "$12.34", "Money_Multiple \"x\"")]
    [InlineData("0", "${0}", "$12.34", "Money_Multiple \"0\"")]
    [InlineData("1", "{x}", "12.34", "Money_Symbol \"{x}\"")]
    public void Unusable_money_texts_are_logged_and_the_amount_still_shows(string multiple, string symbol, string expected, string logged)
    {
        WithTexts(multiple, symbol);

        Assert.Equal(expected, 1234.FormatCash());
        Assert.Contains(logs, l => l.StartsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void Reward_texts_follow_the_type()
    {
        WithTexts("1", "${0}");

        Assert.Equal("12,345", GameUtil.FormatRewardNum(RewardType.Gold, 12345));
        Assert.Equal("$123.45", GameUtil.FormatRewardNum(RewardType.Cash, 12345));
        Assert.Equal("$123.45", GameUtil.FormatRewardNum(RewardType.Amazon, 12345));
        // Types that are neither gold nor money get plain digits, without grouping or symbol.
        Assert.Equal("12345", GameUtil.FormatRewardNum(RewardType.Key, 12345));
    }

    [Theory]
    [InlineData(RewardType.Gold, LanguageEnum.Module_Giveaways_RewardDes_Gold)]
    [InlineData(RewardType.Cash, LanguageEnum.cash)]
    [InlineData(RewardType.LV_Bag, LanguageEnum.Module_Giveaways_RewardDes_LV_Bag)]
    [InlineData(RewardType.ChanelLipstick, LanguageEnum.Module_Giveaways_RewardDes_ChanelLipstick)]
    [InlineData(RewardType.CashCard, LanguageEnum.CashFragment)]
    [InlineData(RewardType.Gem, LanguageEnum.gem)]
    [InlineData(RewardType.GameCard, LanguageEnum.Module_Giveaways_RewardDes_GameCard)]
    public void Reward_names_come_from_their_language_key(RewardType type, LanguageEnum key)
    {
        // Each text is its own key in angle brackets, so the returned name reveals which key was
        // looked up. Cash must give "<cash>", for instance, and a wrong mapping shows the wrong
        // key.
        UseLanguage(Enum.GetValues<LanguageEnum>().Select(k => new LanguageValue(k.ToString(), k, "<" + k + ">")).ToList());

        Assert.Equal("<" + key + ">", GameUtil.GetRewardName(type));
    }

    [Fact]
    public void Types_without_a_name_show_nothing_and_every_named_type_has_an_english_stand_in()
    {
        Assert.Equal("", GameUtil.GetRewardName(RewardType.BingoStar));
        Assert.Equal("", GameUtil.GetRewardName(RewardType.Scratch));
        Assert.Equal("", GameUtil.GetRewardName(RewardType.Empty));
        // A null key marks a type without a name. The others must yield some text although this
        // test installs no language of its own.
        foreach (var type in Enum.GetValues<RewardType>().Where(t => GameUtil.GetRewardNameKey(t) is not null))
            Assert.NotEqual("", GameUtil.GetRewardName(type));
    }

    /// <summary>
    /// Enum.Parse would accept "3" and "Gold,Cash", the first as a number and the second as a
    /// combination. Here only an exact, case-sensitive member name may count, so a slip in a table
    /// cannot turn into some other reward.
    /// </summary>
    [Theory]
    [InlineData("Gold", RewardType.Gold)]
    [InlineData("LV_Bag", RewardType.LV_Bag)]
    [InlineData("Scratch", RewardType.Scratch)]
    [InlineData("gold", RewardType.Empty)]
    [InlineData("3", RewardType.Empty)]
    [InlineData("Gold,Cash", RewardType.Empty)]
    [InlineData("", RewardType.Empty)]
    public void ParseRewardType_matches_names_exactly(string text, RewardType expected)
    {
        Assert.Equal(expected, CommonFormat.ParseRewardType(text));
        // A text that yields Empty must leave exactly one message, and a known name none.
        Assert.Equal(expected == RewardType.Empty ? 1 : 0, logs.Count(l => l.StartsWith("unknown reward type", StringComparison.Ordinal)));
    }

    /// <summary>
    /// LanguageEnumCount doubles as the "not found" result, so its own name yields the same value
    /// as an unknown text. Numbers and wrong case are refused as well.
    /// </summary>
    [Theory]
    [InlineData("Task_Des_PlayGame", LanguageEnum.Task_Des_PlayGame)]
    [InlineData("Money_Multiple", LanguageEnum.Money_Multiple)]
    [InlineData("task_des_playgame", LanguageEnum.LanguageEnumCount)]
    [InlineData("LanguageEnumCount", LanguageEnum.LanguageEnumCount)]
    [InlineData("12", LanguageEnum.LanguageEnumCount)]
    public void ParseLanguageKey_matches_names_exactly(string text, LanguageEnum expected)
    {
        Assert.Equal(expected, CommonFormat.ParseLanguageKey(text));
    }

    [Fact]
    public void The_text_keys_keep_their_numbering()
    {
        // These fixed points catch a key inserted or removed in the middle, which would shift the
        // numbers of those behind it. A new key belongs at the end, just before LanguageEnumCount,
        // and then the last two expectations have to be raised.
        Assert.Equal(0, (int)LanguageEnum.Money_Multiple);
        Assert.Equal(1, (int)LanguageEnum.Money_Symbol);
        Assert.Equal(138, (int)LanguageEnum.Good_Reputation_Tips2);
        // Keys added for this game's own screens follow the given ones.
        Assert.Equal(139, (int)LanguageEnum.NewRedeem_Task_NameStoredLocally);
        Assert.Equal(140, (int)LanguageEnum.NewRedeem_VirtualNote);
        Assert.Equal(142, (int)LanguageEnum.Menu_Rank);
        Assert.Equal(143, (int)LanguageEnum.TestPanel_Title);
        Assert.Equal(150, (int)LanguageEnum.TestPanel_TestOff);
        Assert.Equal(161, (int)LanguageEnum.GameOver_Home);
        Assert.Equal(162, (int)LanguageEnum.Game_BackLocked);
        Assert.Equal(163, (int)LanguageEnum.Main_CardsFull);
        Assert.Equal(164, (int)LanguageEnum.Setting_OneToGo);
        Assert.Equal(168, (int)LanguageEnum.Setting_ColourBlind);
        Assert.Equal(169, (int)LanguageEnum.Ad_Label);
        Assert.Equal(186, (int)LanguageEnum.Ad_Cards_Banner);
        Assert.Equal(187, (int)LanguageEnum.LanguageEnumCount);
        // Keys 0 to 186 make 187 values, and LanguageEnumCount itself is the 188th. Distinct keeps
        // two names with the same number from counting twice.
        Assert.Equal(188, Enum.GetValues<LanguageEnum>().Distinct().Count());
    }

    /// <summary>
    /// The three formats differ in how they treat days. 50 hours read 50:00:00 in the plain one,
    /// which lets hours run past 24, and 2D 02:00:00 in the second, which leaves out the day part
    /// when it is zero. The third keeps "0d" and cuts the seconds, so 3599 seconds show 59 minutes.
    /// Past targets show zero.
    /// </summary>
    [Theory]
    [InlineData(50 * 3600, "50:00:00", "2D 02:00:00", "2d:02h:00m")]
    [InlineData(86400 + 3600 + 61, "25:01:01", "1D 01:01:01", "1d:01h:01m")]
    [InlineData(3599, "00:59:59", "00:59:59", "0d:00h:59m")]
    [InlineData(86399, "23:59:59", "23:59:59", "0d:23h:59m")]
    [InlineData(86400, "24:00:00", "1D 00:00:00", "1d:00h:00m")]
    [InlineData(0, "00:00:00", "00:00:00", "0d:00h:00m")]
    [InlineData(-30, "00:00:00", "00:00:00", "0d:00h:00m")]
    [InlineData(120 * 3600, "120:00:00", "5D 00:00:00", "5d:00h:00m")]
    public void Countdowns_read_the_time_left(int secondsAhead, string plain, string days, string dhm)
    {
        // A culture with a non-Gregorian default calendar, so a format that leans on the current
        // culture would stand out.
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
        var target = Start.AddSeconds(secondsAhead);

        Assert.Equal(plain, TimeUtil.FormatCountdown(target));
        Assert.Equal(days, TimeUtil.FormatCountdownDays(target));
        Assert.Equal(dhm, TimeUtil.FormatCountdownDhm(target));
    }

    /// <summary>
    /// Partial units count as whole ones in both directions: 0.2 seconds ahead is 1 second or 200
    /// milliseconds, half a millisecond is 1, and 4.5 seconds ago is 5. The direction that does not
    /// apply gives 0.
    /// </summary>
    [Theory]
    [InlineData(-5.0, 0, 5, 0)]
    [InlineData(-4.5, 0, 5, 0)]
    [InlineData(0.2, 1, 0, 200)]
    [InlineData(0.0005, 1, 0, 1)]
    [InlineData(3.0, 3, 0, 3000)]
    [InlineData(0.0, 0, 0, 0)]
    public void Time_differences_round_up_and_never_go_negative(double secondsAhead, int until, int since, long msUntil)
    {
        var target = Start.AddSeconds(secondsAhead);

        Assert.Equal(until, TimeUtil.SecondsUntil(target));
        Assert.Equal(since, TimeUtil.SecondsSince(target));
        Assert.Equal(msUntil, TimeUtil.MillisecondsUntil(target));
        // The target moment itself does not count as passed; the 0.0 row checks this.
        Assert.Equal(secondsAhead < 0, TimeUtil.IsPassed(target));
    }

    [Fact]
    public void Far_past_times_do_not_overflow()
    {
        // About 64 billion seconds separate year 1 from the clock, far more than an int holds, so
        // the result has to stop at int.MaxValue instead of wrapping.
        Assert.Equal(int.MaxValue, TimeUtil.SecondsSince(DateTime.MinValue));
        Assert.Equal(0, TimeUtil.SecondsUntil(DateTime.MinValue));
    }

    [Fact]
    public void Day_boundaries_follow_the_local_calendar()
    {
        // Two seconds before New Year, so a slip in the day, month or year shows up at once.
        clock.Now = new DateTime(2025, 12, 31, 23, 59, 58);

        Assert.Equal(new DateTime(2025, 12, 31, 23, 59, 59), TimeUtil.EndOfToday());
        Assert.False(TimeUtil.IsOtherDay(new DateTime(2025, 12, 31, 0, 0, 0)));
        // Same day and month but a year earlier: comparing only the day of the month or the month
        // would miss it.
        Assert.True(TimeUtil.IsOtherDay(new DateTime(2024, 12, 31, 23, 0, 0)));
        Assert.True(TimeUtil.IsOtherDay(new DateTime(2026, 1, 1, 0, 0, 0)));
        Assert.Equal(0, TimeUtil.DaysSinceRegister(new DateTime(2025, 12, 31, 0, 0, 1)));
        Assert.Equal(1, TimeUtil.DaysSinceRegister(new DateTime(2025, 12, 30, 23, 59, 58)));
        // A registration date in the future, as after the clock was set back, gives 0 and not a
        // negative count.
        Assert.Equal(0, TimeUtil.DaysSinceRegister(new DateTime(2026, 1, 3)));
    }

    /// <summary>
    /// The tolerance must lie between 0.00005, which is accepted, and 0.001, which is not. It
    /// widens AtLeast only downwards: 1.5 is at least 1 but not nearly equal to it.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0f, true, true)]
    [InlineData(0.99995f, 1.0f, true, true)]
    [InlineData(0.999f, 1.0f, false, false)]
    [InlineData(1.5f, 1.0f, true, false)]
    public void Float_comparisons_allow_for_frame_time_noise(float a, float b, bool atLeast, bool nearly)
    {
        Assert.Equal(atLeast, TimeUtil.AtLeast(a, b));
        Assert.Equal(nearly, TimeUtil.NearlyEqual(a, b));
    }
}

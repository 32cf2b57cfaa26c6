/*
 * Checks the developer settings in GameSet without any user interface: the stored switches, the
 * access code, the mapping from toggles to languages and the forced start language. Values are
 * written through GameSet and read back through PrefsUtil, or the other way round, so both the
 * stored form and its interpretation are pinned.
 */
using TamselBingo.Data;
using TamselBingo.Core;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Tests.Services;

[Collection("World")]
public sealed class GameSetTests
{
    /// <summary>
    /// The keys are spelled out here on purpose of the check: renaming one in GameSet would lose
    /// the values already stored under it.
    /// </summary>
    public static TheoryData<string, Func<bool>, Action<bool>> Switches => new()
    {
        { "GameSet_ISTestMode", () => GameSet.ISTestMode, v => GameSet.ISTestMode = v },
        { "GameSet_ISABTestMode", () => GameSet.ISABTestMode, v => GameSet.ISABTestMode = v },
        { "GameSet_ISADTestMode", () => GameSet.ISADTestMode, v => GameSet.ISADTestMode = v },
        { "GameSet_OpenMaxDebugMode", () => GameSet.IsOpenMaxDebugMode, v => GameSet.IsOpenMaxDebugMode = v },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_is_off_by_default_stored_as_one_or_zero_under_its_key_and_on_only_at_exactly_one(
        string key, Func<bool> read, Action<bool> write)
    {
        using var world = new ServicesWorld();
        Assert.False(read());

        write(true);
        Assert.Equal((true, 1), (read(), PrefsUtil.GetInt(key)));
        write(false);
        Assert.Equal((false, 0), (read(), PrefsUtil.GetInt(key)));
        // Only exactly 1 means on, so a stray 2 must read as off, not as "anything but zero".
        PrefsUtil.SetInt(key, 2);
        Assert.False(read());
    }

    [Fact]
    public void Only_the_test_mode_is_flushed_at_once_because_the_panel_quits_right_after()
    {
        using var world = new ServicesWorld();

        GameSet.ISABTestMode = true;
        // A plain switch is only written to the store and does not force a flush.
        Assert.Equal(0, world.Store.FlushCount);
        GameSet.ISTestMode = true;
        Assert.Equal(1, world.Store.FlushCount);
    }

    /// <summary>
    /// The rows cover wrong case, a leading space, a part of the code, empty and null. No trimming
    /// or case folding may be applied.
    /// </summary>
    [Theory]
    [InlineData("qvk", true)]
    [InlineData("QVK", false)]
    [InlineData(" qvk", false)]
    [InlineData("qv", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_access_code_must_match_exactly(string? input, bool unlocks)
    {
        Assert.Equal(unlocks, GameSet.IsAccessCode(input));
    }

    [Fact]
    public void The_language_toggles_map_to_their_languages_and_every_later_one_to_portuguese()
    {
        // The position is the toggle and the number the language, so toggle 2 gives 9 and toggle 7
        // gives 3. Toggle 10 gives the same 5 as toggle 9, which shows the fallback.
        Assert.Equal(
            [0, 1, 9, 6, 4, 7, 2, 3, 8, 5, 5],
            Enumerable.Range(0, 11).Select(i => (int)GameSet.TestLanguageOf(i)));
    }

    /// <summary>
    /// 9 is the last valid number, so 10 and -1 test both sides of the range. A missing value also
    /// reads as English, but without a warning.
    /// </summary>
    [Theory]
    [InlineData(null, LanguageTypeEnum.English, false)]
    [InlineData(9, LanguageTypeEnum.Indonesian, false)]
    [InlineData(10, LanguageTypeEnum.English, true)]
    [InlineData(-1, LanguageTypeEnum.English, true)]
    public void The_forced_language_is_stored_as_its_number_and_a_stray_number_reads_as_english(int? stored, LanguageTypeEnum expected, bool warned)
    {
        using var world = new ServicesWorld();
        if (stored is { } n) PrefsUtil.SetInt(GameSet.CurLanguageKey, n);

        // The warning is written by this read, so it must come before the log check.
        Assert.Equal(expected, GameSet.CurLanguage);
        Assert.Equal(warned, world.Logged("which is no language"));
        GameSet.CurLanguage = LanguageTypeEnum.Hindi;
        Assert.Equal(3, PrefsUtil.GetInt(GameSet.CurLanguageKey));
    }
}

/*
 * Checks the weighted random picks behind reward amounts and multipliers. The constructor replaces
 * two sheets of the shared data manager with small tables whose outcomes can be worked out by
 * hand, and collects log messages. The tests then draw through GameUtil, either many times to
 * compare shares or once where a single outcome is possible. Since the sheets and the log sink are
 * shared, Dispose must restore both.
 */
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine;
using TamselBingo.Tests.Data;

namespace TamselBingo.Tests.Config;

[Collection("World")]
public sealed class GameUtilTests : IDisposable
{
    private readonly Action<LogLevel, string> previousSink = Log.Sink;
    private readonly List<string> logs = [];

    public GameUtilTests()
    {
        MainController.ResetWorld(new ManualGameClock(new DateTime(2025, 12, 26, 10, 0, 0)), 12345);
        // Installed before the sheets are loaded, so the list also holds complaints from loading.
        // The Gold multiplier case expects it to be empty and so relies on these tables loading
        // quietly.
        Log.Sink = (_, text) => logs.Add(text);
        // Thresholds on the holding: up to 10 pays 1..1 or 2..2 (weights 1:3); anything above pays 100..109.
        MainController.mEEDataManager.LoadSheetFromJson(typeof(DrawReward_DrawRewardBase_Sheet), """
            {"elements": [
              {"_Name": "Gold", "_Need": 0, "_RandomConditionValue": [10, -1], "_Weight1": [1, 1], "_Weight2": [3, 0],
               "_MinNum1": [1, 100], "_MaxNum1": [1, 109], "_MinNum2": [2, 0], "_MaxNum2": [2, 0]},
              {"_Name": "Cash", "_Need": 0, "_RandomConditionValue": [5], "_Weight1": [1], "_Weight2": [0],
               "_MinNum1": [7], "_MaxNum1": [7], "_MinNum2": [0], "_MaxNum2": [0]},
              {"_Name": "Key", "_Need": 0, "_RandomConditionValue": [-1, 3], "_Weight1": [1], "_Weight2": [1],
               "_MinNum1": [1], "_MaxNum1": [1], "_MinNum2": [1], "_MaxNum2": [1]},
              {"_Name": "Gem", "_Need": 0, "_RandomConditionValue": [-1, 3], "_Weight1": [], "_Weight2": [],
               "_MinNum1": [], "_MaxNum1": [], "_MinNum2": [], "_MaxNum2": []}
            ]}
            """);
        // In the Gold row only the middle rate has weight, so 3 is the sole possible outcome. The
        // GameCard row has one rate for two weights on purpose, to reach the fallback.
        MainController.mEEDataManager.LoadSheetFromJson(typeof(DrawReward_MultiplicityRewardCommon_Sheet), """
            {"elements": [
              {"_Name": "Gold", "_RandomRate": [2, 3, 5], "_RandomWeight": [0, 1, 0]},
              {"_Name": "GameCard", "_RandomRate": [2], "_RandomWeight": [1, 1]}
            ]}
            """);
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        // Put the shipped sheets back for whoever runs next.
        var root = ShippedAssets.Root;
        // Each sheet replaced in the constructor needs its reload here, or later users of the
        // shared manager would read the small test table.
        MainController.mEEDataManager.LoadSheet(root, typeof(DrawReward_DrawRewardBase_Sheet));
        MainController.mEEDataManager.LoadSheet(root, typeof(DrawReward_MultiplicityRewardCommon_Sheet));
    }

    /// <summary>
    /// Counts how often each index comes up. The weights must not be empty, because the index -1
    /// would then fall outside the array.
    /// </summary>
    private static int[] PickCounts(int[] weights, int draws)
    {
        var counts = new int[weights.Length];
        for (var i = 0; i < draws; i++) counts[GameUtil.WeightedPick(weights)]++;
        return counts;
    }

    /// <summary>
    /// Negative weights count as zero, so -4, 0, 2 leaves only the last index. When no entry has
    /// weight the last index is taken, which is why three zeros give 4000 hits at index 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, new[] { 0, 0, 4000 })]
    [InlineData(new[] { 5 }, new[] { 4000 })]
    [InlineData(new[] { 0, 7, 0 }, new[] { 0, 4000, 0 })]
    [InlineData(new[] { -4, 0, 2 }, new[] { 0, 0, 4000 })]
    public void WeightedPick_never_picks_a_weightless_entry_unless_all_are(int[] weights, int[] expected)
    {
        Assert.Equal(expected, PickCounts(weights, 4000));
    }

    [Fact]
    public void WeightedPick_draws_in_proportion_to_the_weights()
    {
        var counts = PickCounts([1, 3], 8000);

        // 3:1 expected; with 8000 seeded draws the share of index 1 sits well inside 0.72..0.78.
        var share = counts[1] / 8000.0;
        Assert.InRange(share, 0.72, 0.78);
    }

    [Fact]
    public void WeightedPick_of_nothing_is_logged_and_yields_no_index()
    {
        Assert.Equal(-1, GameUtil.WeightedPick([]));
        Assert.Contains("WeightedPick: no weights to pick from", logs);
    }

    [Fact]
    public void RandomRewardNum_uses_the_first_threshold_at_or_above_the_holding()
    {
        // A holding equal to the threshold still belongs to it: 10 uses the first range, while 50
        // passes on to the entry with -1.
        var low = Enumerable.Range(0, 2000).Select(_ => GameUtil.RandomRewardNum("Gold", 10)).ToList();
        var high = Enumerable.Range(0, 2000).Select(_ => GameUtil.RandomRewardNum("Gold", 50)).ToList();

        // At 10 the first index applies: 1 with weight 1, 2 with weight 3.
        Assert.Equal([1, 2], low.Distinct().Order());
        // Weight 3 out of 4 gives an expected share of 0.75; the margin allows for the spread of
        // 2000 draws.
        Assert.InRange(low.Count(n => n == 2) / 2000.0, 0.70, 0.80);
        // Above 10 only the negative threshold matches: both ends of 100..109 are reachable.
        Assert.Equal(Enumerable.Range(100, 10), high.Distinct().Order());
    }

    /// <summary>
    /// Cash has the single threshold 5, so 5 pays 7 and 6 finds no range. Key lists -1 first, which
    /// matches any holding, so 999 already stops at index 0 and pays 1.
    /// </summary>
    [Theory]
    [InlineData("Cash", 5, 7)]
    [InlineData("Cash", 6, 0)]
    [InlineData("Key", 999, 1)]
    public void RandomRewardNum_pays_nothing_past_the_last_threshold(string name, int holding, int expected)
    {
        Assert.Equal(expected, GameUtil.RandomRewardNum(name, holding));
    }

    /// <summary>
    /// The Gem row has thresholds but empty lists, so a match at index 0 has nothing to read.
    /// Amazon has no row in the test sheet. Both must end in a message and 0, not an exception.
    /// </summary>
    [Theory]
    [InlineData("Gem", "lists shorter than its thresholds")]
    [InlineData("Amazon", "no DrawRewardBase row named \"Amazon\"")]
    public void RandomRewardNum_of_a_missing_or_ragged_rule_is_logged_and_pays_nothing(string name, string logged)
    {
        Assert.Equal(0, GameUtil.RandomRewardNum(name, 0));
        Assert.Contains(logs, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void RandomRewardNum_reads_the_players_holding()
    {
        using var world = new DataWorld();
        // The call below passes no holding, so it has to come from the player's data. 11 is the
        // first value above the threshold 10, and a result from 100 to 109 proves it was read; a
        // holding of 0 would pay 1 or 2.
        DataWorld.Data.Gold = 11;

        Assert.InRange(GameUtil.RandomRewardNum("Gold"), 100, 109);
    }

    /// <summary>
    /// The fallback rate is 1, which leaves a multiplied reward unchanged when the row is missing
    /// or its lists differ in length.
    /// </summary>
    [Theory]
    [InlineData("Gold", 3, null)]
    [InlineData("GameCard", 1, "1 rates for 2 weights")]
    [InlineData("Cash", 1, "no MultiplicityRewardCommon row named \"Cash\"")]
    public void RandomMultiplyRate_picks_from_the_rates_or_falls_back_to_one(string name, int expected, string? logged)
    {
        Assert.Equal(expected, GameUtil.RandomMultiplyRate(name));
        if (logged is null) Assert.Empty(logs);
        else Assert.Contains(logs, l => l.Contains(logged, StringComparison.Ordinal));
    }
}

/*
 * Loads the shipped tables into a store of its own for each test and checks them against what the
 * game code can handle. Some tests look at the shape of the data, such as list lengths, order and
 * weights; others compare names with the reward types, channels and picture files they must match.
 * The economy figures come from the Economy helper, whose text goes to the test output. Anything
 * logged above Info during loading is kept in a list that the first test expects to be empty.
 */
using System.Globalization;
using System.Text;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine;
using Xunit.Abstractions;

namespace TamselBingo.Tests.Config;

/// <summary>
/// The tables the game ships: every sheet loads, names only what its readers can grant, and
/// the economy they describe stays within the promises the game makes (see docs/economy.md,
/// whose figures this prints).
/// </summary>
[Collection("World")]
public sealed class ShippedTablesTests : IDisposable
{
    /// <summary>
    /// The fragment types are consecutive enum values, so the set follows from the first one and
    /// the count. It must stay above Grantable: static fields are initialised in the order they are
    /// written, and Grantable copies this set.
    /// </summary>
    private static readonly HashSet<RewardType> Fragments =
        Enumerable.Range(GameConst.FirstFragment, GameConst.FragmentCount).Select(i => (RewardType)i).ToHashSet();

    // Types the reward-popup router or a direct grant can hand out; anything else would grant nothing or stall a screen.
    private static readonly HashSet<RewardType> Grantable =
        [RewardType.Gold, RewardType.Cash, RewardType.Key, RewardType.Amazon, RewardType.GameCard, .. Fragments];

    private readonly ITestOutputHelper output;
    private readonly Action<LogLevel, string> previousSink = Log.Sink;
    private readonly List<string> errors = [];
    /// <summary>
    /// A separate store, so these tests do not depend on sheets other tests have swapped in the
    /// shared manager.
    /// </summary>
    private readonly EEDataManager store = new();

    public ShippedTablesTests(ITestOutputHelper output)
    {
        this.output = output;
        MainController.ResetWorld(new ManualGameClock(new DateTime(2025, 12, 26, 10, 0, 0)), 1);
        // Has to be in place before Load, otherwise complaints about a sheet would be lost and the
        // load test would pass without reason.
        Log.Sink = (level, text) => { if (level != LogLevel.Info) errors.Add(text); };
        store.Load(ShippedAssets.Root);
    }

    public void Dispose() => Log.Sink = previousSink;

    private List<T> All<T>() where T : class => store.GetAllConfig<T>();

    /// <summary>
    /// Fails the test with the offending text when a name is unknown, so callers can use the result
    /// without a further check. Some call it for this check alone and drop the result.
    /// </summary>
    private static RewardType Type(string name)
    {
        Assert.True(CommonFormat.TryParseRewardType(name, out var type), $"\"{name}\" is not a reward type");
        return type;
    }

    [Fact]
    public void Every_sheet_loads_without_a_complaint()
    {
        Assert.Empty(errors);
        Assert.Equal(EEDataManager.SheetTypes.Count, store.SheetCount);
        // Checks the files as well as the sheet count. The file name is the sheet type's name, so
        // renaming a type means renaming its table.
        Assert.All(EEDataManager.SheetTypes, t => Assert.True(File.Exists(Path.Combine(ShippedAssets.Root, "Tables", t.Name + ".json"))));
        Assert.NotEmpty(All<NewPlayerActive_Record>());
        Assert.True(All<Statistics_Record>().Count >= 17);
    }

    [Fact]
    public void Per_threshold_lists_line_up()
    {
        foreach (var r in All<CardReward_Record>())
        {
            Assert.Contains(Type(r.Name), new[] { RewardType.Gold, RewardType.Cash });
            Assert.Equal(r.RandomConditionValue.Count, r.CardNum.Count);
            Assert.Equal(r.RandomConditionValue.Count, r.RewardNum.Count);
            // Thresholds must be in ascending order; comparing the list with its sorted copy shows
            // any step out of place.
            Assert.Equal(r.RandomConditionValue.Order(), r.RandomConditionValue);
        }
        foreach (var r in All<DrawRewardBase_Record>())
        {
            Type(r.Name);
            // One index, found in the thresholds, is used to read all six lists, so a shorter one
            // would leave a range without a value.
            foreach (var list in new[] { r.Weight1, r.Weight2, r.MinNum1, r.MaxNum1, r.MinNum2, r.MaxNum2 })
                Assert.Equal(r.RandomConditionValue.Count, list.Count);
            for (var i = 0; i < r.RandomConditionValue.Count; i++)
            {
                // The mean in Economy divides by the sum of both weights, so a range where the two
                // add up to zero has no usable result.
                Assert.True(r.Weight1[i] + r.Weight2[i] > 0, $"{r.Name} range {i} has no weight");
                Assert.True(r.MinNum1[i] <= r.MaxNum1[i] && r.MinNum2[i] <= r.MaxNum2[i], $"{r.Name} range {i} is upside down");
            }
            // Works both ways: a fragment must state a positive Need, and any other type must not.
            Assert.Equal(Fragments.Contains(Type(r.Name)), r.Need > 0);
        }
        // A missing row does not stop the game code; the reward just becomes 0. So the rows have
        // to be asserted by name here.
        foreach (var t in Fragments.Append(RewardType.Gold).Append(RewardType.Cash).Append(RewardType.Amazon))
            Assert.NotNull(store.GetConfig<DrawRewardBase_Record>(t.ToString()));
    }

    [Fact]
    public void Multipliers_fit_the_strip_of_one_to_five()
    {
        // The three record types are reduced to the same tuple so that one loop can check them;
        // the first part only labels the failure message.
        var rateLists = All<MultiplicityRewardCommon_Record>().Select(r => (r.Name, r.RandomRate, r.RandomWeight))
            .Concat(All<Wheel_Record>().Select(r => ("wheel " + r.Id, r.RandomRate, r.RandomWeight)))
            .Concat(All<DailyTask_Record>().Select(r => ("task " + r.Id, r.RandomRate, r.RandomWeight)));
        foreach (var (name, rates, weights) in rateLists)
        {
            // Rates and weights are paired by position, and at least one weight must count for a
            // rate to be drawn.
            Assert.True(rates.Count == weights.Count && weights.Sum() > 0, $"{name}: rates and weights do not match");
            Assert.All(rates, rate => Assert.InRange(rate, 1, 5));
        }
        Assert.All(All<GetBingoStar_Record>(), r => Assert.InRange(r.Num, 1, 5));
        Assert.Contains(All<GetBingoStar_Record>(), r => r.BlackBox == 1);
        Assert.NotNull(store.GetConfig<MultiplicityRewardCommon_Record>("Gold"));
    }

    [Fact]
    public void Side_games_only_offer_what_their_screens_can_grant()
    {
        var wheel = All<Wheel_Record>();
        // Comparing the sorted ids with 1 to 12 catches gaps and duplicates as well as a wrong
        // number of rows.
        Assert.Equal(Enumerable.Range(1, 12), wheel.Select(r => r.Id).Order());
        Assert.All(wheel, r => Assert.Contains(Type(r.Name), Grantable));
        // At least one entry must have weight and no positive Limit, so that the wheel does not
        // consist of limited entries alone.
        Assert.Contains(wheel, r => r.Weight > 0 && r.Limit <= 0);

        var box = All<DrawBox_Record>();
        Assert.All(box, r => Assert.Contains(Type(r.Name), Grantable));
        Assert.Contains(box, r => r.Name == "Gold" && r.Limit <= 0 && r.Weight > 0);
        Assert.All(box.SelectMany(r => r.BlackBox), n => Assert.InRange(n, 1, 9));

        var giveaways = All<Giveaways_Record>();
        Assert.True(giveaways.Count >= 8);
        // Locked rows are the ones Economy labels as always on the board, so they may not exceed
        // the eight that the table must at least provide.
        Assert.True(giveaways.Count(r => r.Lock) <= 8);
        Assert.Contains(giveaways, r => r.Limit <= 0 && r.Weight > 0);
        // Gem is allowed here in addition to the grantable types; the wheel and the draw box may
        // not offer it.
        Assert.All(giveaways, r => Assert.Contains(Type(r.Name), Grantable.Append(RewardType.Gem)));

        foreach (var (name, limit, weight) in All<GiftBallon_Record>().Select(r => (r.Name, r.Limit, r.Weight))
                     .Concat(All<Scratch_Record>().Select(r => (r.Name, r.Limit, r.Weight)))
                     .Concat(All<ScratchAd_Record>().Select(r => (r.Name, r.Limit, r.Weight))))
        {
            Assert.Contains(Type(name), Grantable);
            // Stricter than for the wheel, where only one weighted row without a positive Limit is
            // demanded: here each row needs weight.
            Assert.True(weight > 0, $"{name} can never be drawn");
        }
        Assert.Contains(All<Scratch_Record>(), r => r.Name == "Gold" && r.Limit <= 0);
        // The "or" belongs to the name pattern, so this reads as Gold or Cash, and in either case
        // a Limit of zero or less.
        Assert.Contains(All<ScratchAd_Record>(), r => r.Name is "Gold" or "Cash" && r.Limit <= 0);

        Assert.All(All<ExtraItem_Record>(), r =>
        {
            // These names are not parsed as reward types, so they are held against a fixed list.
            // LimitType, in contrast, must be the name of a reward type.
            Assert.Contains(r.Name, new[] { "ExtraGold", "TribleReward", "Star" });
            Type(r.LimitType);
            Assert.True(r.MinNum >= 1 && r.MinNum <= r.MaxNum);
        });
        Assert.All(All<DailyTask_Record>(), r =>
        {
            Assert.Contains(r.TaskType, new[] { "PlayGame", "PlayWheel", "PlayLuckySpin" });
            Assert.Contains(Type(r.RewardType), Grantable);
            Assert.True(r.Condition > 0 && r.RewardNum > 0);
        });
    }

    [Fact]
    public void Cash_out_steps_grow_and_the_new_player_goal_fits_its_period()
    {
        // Only the first row supplies the rules, so the period and goal of any further row are not
        // checked here.
        var rules = All<NewPlayerActive_Record>()[0];
        var cash = All<CashCashOut_Record>();
        var gift = All<AmazonCashOut_Record>();
        var gold = All<GoldCashOut_Record>();
        foreach (var (ads, durations) in cash.Select(r => (r.TaskNeedAd, r.TaskDurTime))
                     .Concat(gift.Select(r => (r.TaskNeedAd, r.TaskDurTime)))
                     .Concat(gold.Select(r => (r.TaskNeedAd, r.TaskDurTime))))
        {
            // Both lists need an entry for each of the two task phases; longer lists are accepted.
            Assert.True(ads.Count >= 2 && durations.Count >= 2, "both task phases need their videos and time");
            Assert.All(durations, d => Assert.True(d > 0));
        }
        // Compared with a sorted copy, so steps may not fall, though two equal ones in a row would
        // pass.
        Assert.Equal(cash.Select(r => r.CardValue).Order(), cash.Select(r => r.CardValue));
        Assert.Equal(gold.Select(r => r.NeedGold).Order(), gold.Select(r => r.NeedGold));

        var figures = Economy.NewPlayerGoal(store, rules);
        output.WriteLine(figures.Text);
        // ActiveDur is in seconds: 604800 would be 7.0 days. A goal that cards cannot reach comes
        // back as infinity and fails here too.
        Assert.True(figures.DaysAtRegenPace < rules.ActiveDur / 86400.0,
            $"the new-player goal needs {figures.DaysAtRegenPace:0.0} days of cards but the period lasts {rules.ActiveDur / 86400.0:0.0}");
    }

    [Fact]
    public void Gold_steps_name_game_store_channels_whose_card_pictures_ship()
    {
        var atlas = Path.Combine(ShippedAssets.Root, "SpriteAtlas", "Cashout");
        Assert.All(All<GoldCashOut_Record>(), r =>
        {
            // The gold card and the state panel both draw "gold_cash_out_icon_" + the channel's name.
            Assert.True(Enum.TryParse<CardLogo>(r.CardName, ignoreCase: false, out var logo) && logo is >= CardLogo.GooglePlay and < CardLogo.Count,
                $"gold step {r.CardName} names no game-store channel");
            // The file name uses the table's own spelling, so on a case-sensitive file system a
            // different case counts as missing.
            Assert.True(File.Exists(Path.Combine(atlas, "gold_cash_out_icon_" + r.CardName + ".svg")), $"no card picture for {r.CardName}");
        });
    }

    [Fact]
    public void Prints_the_odds_of_the_side_games()
    {
        // Mainly produces the report for the test output. The odds themselves are not compared, so
        // rebalancing a table does not fail this test, but a missing Gold multiplier row would.
        var text = Economy.SideGameOdds(store);
        output.WriteLine(text);
        Assert.Contains("Wheel", text);
    }
}

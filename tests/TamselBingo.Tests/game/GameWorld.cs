using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;
using TamselBingo.Game;

namespace TamselBingo.Tests.Game;

/// <summary>
/// A fresh world for the bingo model: stopped clock, seeded draws, empty in-memory prefs, a new
/// player record, known card-reward rules and every log line captured.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public static readonly DateTime Start = new(2025, 12, 26, 10, 0, 0, DateTimeKind.Local);

    // Below 100 held: 4 gold cells (3 on drawn numbers, 1 on a filler) and 2 cash cells, paying 20 and 5.
    public const string CardRewards = """
        {"elements":[
          {"_Name":"Gold","_RandomConditionValue":[100],"_CardNum":[4],"_RewardNum":[20]},
          {"_Name":"Cash","_RandomConditionValue":[100],"_CardNum":[2],"_RewardNum":[5]}
        ]}
        """;

    public const string ExtraItems = """
        {"elements":[
          {"_Name":"Star","_LimitType":"Gold","_Limit":0,"_MinTimes":0,"_MinNum":1,"_MaxNum":1,"_Weight":1},
          {"_Name":"ExtraGold","_LimitType":"Gold","_Limit":0,"_MinTimes":0,"_MinNum":1,"_MaxNum":1,"_Weight":1},
          {"_Name":"TribleReward","_LimitType":"Gold","_Limit":0,"_MinTimes":0,"_MinNum":1,"_MaxNum":1,"_Weight":1}
        ]}
        """;

    private const string NewPlayerRules = """
        {"elements":[{"_NeedCash":100,"_ActiveDur":259200,"_AmazonConditionDay":2,"_AmazonConditionAd":5}]}
        """;

    // The sheets this world replaces; the shipped copies come back on dispose.
    private static readonly Type[] FixtureSheets =
    [
        typeof(BingoGame_CardReward_Sheet),
        typeof(BingoGame_ExtraItem_Sheet),
        typeof(BingoGame_GetBingoStar_Sheet),
        typeof(CashOut_NewPlayerActive_Sheet),
    ];

    private readonly WorldLog log;

    public GameWorld(int seed = 7)
    {
        MainController.ResetWorld(new ManualGameClock(Start), seed);
        PrefsUtil.Store = new InMemoryPrefsStore();
        log = new WorldLog();
        LoadSheet<BingoGame_CardReward_Sheet>(CardRewards);
        LoadSheet<BingoGame_ExtraItem_Sheet>(ExtraItems);
        LoadSheet<BingoGame_GetBingoStar_Sheet>("""{"elements":[{"_Id":1,"_Num":3,"_Weight":1,"_BlackBox":0}]}""");
        LoadSheet<CashOut_NewPlayerActive_Sheet>(NewPlayerRules);
        MainController.DataMgr.LoadData();
        log.Clear();
    }

    public List<(LogLevel Level, string Text)> Logs => log.Lines;

    /// <summary>Declares that errors containing <paramref name="fragments"/> belong to the test.</summary>
    public void ExpectErrors(params string[] fragments) => log.Expect(fragments);

    public static BingoGameManager Mgr => MainController.GameMgr;

    public static GameData Data => MainController.UserData;

    /// <summary>Replaces one sheet for this test; the shipped sheets come back on dispose.</summary>
    public static void LoadSheet<TSheet>(string json) =>
        Assert.True(MainController.mEEDataManager.LoadSheetFromJson(typeof(TSheet), json), "fixture sheet did not load");

    /// <summary>Puts the given rows on the model as one 5x5 card per grid, numbers column by column.</summary>
    public static void LoadCards(params int[][,] numbers)
    {
        var grids = numbers.Select(n =>
        {
            var grid = new CardBingoInfo[5, 5];
            for (var x = 0; x < 5; x++)
            {
                for (var y = 0; y < 5; y++) grid[x, y] = new CardBingoInfo(n[x, y], 0, 0, 0, 0, 0, RewardType.Empty);
            }
            return grid;
        }).ToList();
        Mgr.LoadCards(grids);
    }

    /// <summary>A card whose column x holds 15x+1 .. 15x+5 from top to bottom.</summary>
    public static int[,] PlainCard(int offset = 0)
    {
        var n = new int[5, 5];
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 5; y++) n[x, y] = 15 * x + y + 1 + offset;
        }
        return n;
    }

    /// <summary>Counts the events of <typeparamref name="T"/> sent from now on.</summary>
    public static List<T> Capture<T>() where T : class
    {
        var seen = new List<T>();
        MainController.Events.Subscribe<T>(new object(), seen.Add);
        return seen;
    }

    /// <summary>Forgets the lines logged so far.</summary>
    public void ClearLogs() => log.Clear();

    public void Dispose()
    {
        var root = AssetRootLocator.Find();
        foreach (var sheet in FixtureSheets)
        {
            if (File.Exists(Path.Combine(root, EEDataManager.TablesFolder, sheet.Name + ".json")))
                MainController.mEEDataManager.LoadSheet(root, sheet);
        }
        log.Dispose();
    }
}

using TamselBingo.CashOut;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;
using TamselBingo.Rewards;

namespace TamselBingo.Tests.CashOut;

/// <summary>
/// A fresh world for the task models: a stopped local clock, empty in-memory prefs, a new
/// player record, small known sheets, both task models started and wired as start-up does,
/// and every log line captured.
/// </summary>
public sealed class TaskWorld : IDisposable
{
    public static readonly DateTime Start = new(2025, 12, 26, 10, 0, 0, DateTimeKind.Local);

    // New player until 100 cents or 3 days; the gift-card goal needs 5 videos on 2 days.
    public const string NewPlayerRules = """
        {"elements":[{"_NeedCash":100,"_ActiveDur":259200,"_AmazonConditionDay":2,"_AmazonConditionAd":5}]}
        """;

    // Gold tasks need 100, 200 and 300 gold; the third also 2 videos. Phase 1 lasts 100 s, phase 2 200 s, the review 50 s.
    public const string GoldRows = """
        {"elements":[
          {"_CardName":"G1","_CardValue":1,"_NeedGold":100,"_NeedAdNum":0,"_TaskNeedAd":[3,4],"_TaskDurTime":[100,200],"_FinalNeedGem":5,"_ReviewDurTime":50},
          {"_CardName":"G2","_CardValue":2,"_NeedGold":200,"_NeedAdNum":0,"_TaskNeedAd":[3,4],"_TaskDurTime":[100,200],"_FinalNeedGem":5,"_ReviewDurTime":50},
          {"_CardName":"G3","_CardValue":3,"_NeedGold":300,"_NeedAdNum":2,"_TaskNeedAd":[3,4],"_TaskDurTime":[100,200],"_FinalNeedGem":5,"_ReviewDurTime":50}
        ]}
        """;

    // Row 0 is the new-player task; row 1 needs 50 cents and 1 video outside the new-player phase.
    public const string CashRows = """
        {"elements":[
          {"_CardValue":10,"_NeedAdNum":0,"_TaskNeedAd":[2,2],"_TaskDurTime":[100,200],"_FinalNeedGem":5,"_ReviewDurTime":50},
          {"_CardValue":50,"_NeedAdNum":1,"_TaskNeedAd":[2,2],"_TaskDurTime":[100,200],"_FinalNeedGem":5,"_ReviewDurTime":50}
        ]}
        """;

    // Row 0 is the new-player task; row 1 needs 40 cents of gift-card value.
    public const string AmazonRows = """
        {"elements":[
          {"_CardValue":10,"_NeedAdNum":0,"_TaskNeedAd":[4,4],"_TaskDurTime":[100,200],"_FinalNeedGem":5,"_ReviewDurTime":50},
          {"_CardValue":40,"_NeedAdNum":0,"_TaskNeedAd":[4,4],"_TaskDurTime":[100,200],"_FinalNeedGem":5,"_ReviewDurTime":50}
        ]}
        """;

    public const string DailyRows = """
        {"elements":[
          {"_Id":1,"_TaskType":"PlayGame","_Condition":2,"_RewardType":"Gold","_RewardNum":500,"_RandomRate":[2,3],"_RandomWeight":[1,1]},
          {"_Id":2,"_TaskType":"PlayWheel","_Condition":5,"_RewardType":"Cash","_RewardNum":50,"_RandomRate":[1],"_RandomWeight":[1]},
          {"_Id":3,"_TaskType":"PlayLuckySpin","_Condition":1,"_RewardType":"Key","_RewardNum":1,"_RandomRate":[1],"_RandomWeight":[1]}
        ]}
        """;

    // The sheets this world replaces; the shipped copies come back on dispose.
    private static readonly Type[] FixtureSheets =
    [
        typeof(CashOut_NewPlayerActive_Sheet),
        typeof(CashOut_GoldCashOut_Sheet),
        typeof(CashOut_CashCashOut_Sheet),
        typeof(CashOut_AmazonCashOut_Sheet),
        typeof(DailyTask_DailyTask_Sheet),
    ];

    private readonly Action<LogLevel, string> previousSink;

    public TaskWorld(bool start = true)
    {
        Clock = new ManualGameClock(Start);
        MainController.ResetWorld(Clock, 7);
        PrefsUtil.Store = Store;
        previousSink = Log.Sink;
        Log.Sink = (level, text) => Logs.Add(text);
        LoadSheet<CashOut_NewPlayerActive_Sheet>(NewPlayerRules);
        LoadSheet<CashOut_GoldCashOut_Sheet>(GoldRows);
        LoadSheet<CashOut_CashCashOut_Sheet>(CashRows);
        LoadSheet<CashOut_AmazonCashOut_Sheet>(AmazonRows);
        LoadSheet<DailyTask_DailyTask_Sheet>(DailyRows);
        if (start) StartUp();
    }

    public ManualGameClock Clock { get; }

    public InMemoryPrefsStore Store { get; } = new();

    public List<string> Logs { get; } = [];

    public static GameData Data => MainController.UserData;

    public static DataManager Ledger => MainController.DataMgr;

    public static CashOutTaskManager CashOut => MainController.CashOutTaskMgr;

    public static DailyTaskManager Daily => MainController.DailyTaskMgr;

    public static void LoadSheet<TSheet>(string json) =>
        Assert.True(MainController.mEEDataManager.LoadSheetFromJson(typeof(TSheet), json), "fixture sheet did not load");

    /// <summary>The start-up steps the task models depend on: the player record, then both models.</summary>
    public static void StartUp()
    {
        Ledger.LoadData();
        MainController.InitTaskModels();
    }

    /// <summary>Saves as SaveAll does, forgets the whole world and starts again on the same store and clock.</summary>
    public void Restart()
    {
        MainController.SaveUserData();
        MainController.SaveTaskModels();
        MainController.ResetWorld(Clock, 7);
        PrefsUtil.Store = Store;
        StartUp();
    }

    public static CashOutTaskData Task(CashOutType type, int index) => CashOut.GetTasks(type)![index];

    public static CashOutTaskState StateOf(CashOutType type, int index) => (CashOutTaskState)Task(type, index).State;

    /// <summary>Every event of <typeparamref name="T"/> sent from now on.</summary>
    public static List<T> Capture<T>() where T : class
    {
        var seen = new List<T>();
        MainController.Events.Subscribe<T>(new object(), seen.Add);
        return seen;
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        var root = AssetRootLocator.Find();
        foreach (var sheet in FixtureSheets)
        {
            if (File.Exists(Path.Combine(root, EEDataManager.TablesFolder, sheet.Name + ".json")))
                MainController.mEEDataManager.LoadSheet(root, sheet);
        }
    }
}

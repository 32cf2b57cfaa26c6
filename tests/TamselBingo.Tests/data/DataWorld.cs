using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Tests.Data;

/// <summary>
/// A fresh game world for the player-data tests: a stopped local clock, empty in-memory prefs,
/// known new-player rules, and every log line captured.
/// </summary>
public sealed class DataWorld : IDisposable
{
    public static readonly DateTime Start = new(2025, 12, 26, 10, 0, 0, DateTimeKind.Local);

    // Rules: 100 cents ends the new-player phase, which lasts 3 days; the gift-card goal needs 5 videos on 2 days.
    public const int NeedCash = 100;
    public const int ActiveDur = 3 * 86400;
    public const int AmazonConditionDay = 2;
    public const int AmazonConditionAd = 5;

    private readonly Action<LogLevel, string> previousSink;

    public DataWorld(bool load = true, bool withRules = true)
    {
        Clock = new ManualGameClock(Start);
        MainController.ResetWorld(Clock, 7);
        Store = new InMemoryPrefsStore();
        PrefsUtil.Store = Store;
        previousSink = Log.Sink;
        Log.Sink = (level, text) => Logs.Add(text);
        MainController.mEEDataManager.LoadSheetFromJson(
            typeof(CashOut_NewPlayerActive_Sheet),
            withRules
                ? $$"""{"elements":[{"_NeedCash":{{NeedCash}},"_ActiveDur":{{ActiveDur}},"_AmazonConditionDay":{{AmazonConditionDay}},"_AmazonConditionAd":{{AmazonConditionAd}}}]}"""
                : """{"elements":[]}""");
        if (load) Manager.LoadData();
    }

    public ManualGameClock Clock { get; }

    public InMemoryPrefsStore Store { get; }

    public List<string> Logs { get; } = [];

    public static DataManager Manager => MainController.DataMgr;

    public static GameData Data => MainController.UserData;

    /// <summary>Counts the events of <typeparamref name="T"/> sent from now on.</summary>
    public Func<int> Count<T>() where T : class
    {
        var count = 0;
        MainController.Events.Subscribe<T>(new object(), _ => count++);
        return () => count;
    }

    /// <summary>Puts a stored record text in place and loads it as a start-up would.</summary>
    public void LoadStored(string recordJson, Action? beforeLoad = null)
    {
        MainController.ResetWorld(Clock, 7);
        PrefsUtil.Store = Store;
        Store.Set(DataManager.saveKey, PrefsValue.OfText(recordJson));
        beforeLoad?.Invoke();
        Manager.LoadData();
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        // Leave the shared table store as the game ships it for whoever runs next.
        var root = AssetRootLocator.Find();
        if (File.Exists(Path.Combine(root, EEDataManager.TablesFolder, nameof(CashOut_NewPlayerActive_Sheet) + ".json")))
        {
            MainController.mEEDataManager.LoadSheet(root, typeof(CashOut_NewPlayerActive_Sheet));
        }
    }
}

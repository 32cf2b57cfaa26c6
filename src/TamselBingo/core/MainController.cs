using TamselBingo.CashOut;
using TamselBingo.Data;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;
using TamselBingo.Lobby;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Core;

/// <summary>
/// The composition root: starts every service in order, drives the per-frame refreshes,
/// saves on focus loss, pause and quit, and offers the static shortcuts every screen uses.
/// Each subsystem adds its shortcuts in a partial file of its own (MainController.*.cs).
/// </summary>
public sealed partial class MainController : IGameApplication
{
    /// <summary>The window title when the app configuration names no game.</summary>
    public const string DefaultGameName = "Tamsel Bingo";

    /// <summary>Whole seconds away after which a return from the background shows an interstitial.</summary>
    public const int BackgroundInterstitialSeconds = 4;

    private bool started;
    private bool firstFrameDone;

    /// <summary>The current world: every manager and the state that lives as long as it.</summary>
    public static GameServices Services { get; private set; } = new(new SystemGameClock(), new GameRandom());

    /// <summary>The local clock every rule reads; tests replace it.</summary>
    public static IGameClock Clock
    {
        get => Services.Clock;
        set => Services.Clock = value;
    }

    /// <summary>The one random source; --seed and tests fix it.</summary>
    public static GameRandom Rand
    {
        get => Services.Rand;
        set => Services.Rand = value;
    }

    /// <summary>The running stage, once a host started the controller.</summary>
    public static Stage? CurStage => Services.Stage;

    /// <summary>The moment the app last lost focus (local clock).</summary>
    public static DateTime LeaveTime => Services.LeaveTime;

    /// <summary>
    /// Whether the player's prefs live in a file under the platform's data directory. Unset,
    /// a host that named a data directory (the desktop always does) gets the file; without
    /// one the store already in <see cref="PrefsUtil.Store"/> is kept (tests keep their
    /// in-memory one).
    /// </summary>
    public bool? UseFileStore { get; init; }

    /// <summary>
    /// Called with each start-up step's name just before it runs; lets a host log the
    /// start-up or a test check its order.
    /// </summary>
    public Action<string>? StartupStepObserver { get; set; }

    /// <summary>Forgets every manager, record and subscription: a fresh world, for tests.</summary>
    public static void ResetWorld(IGameClock clock, int seed) => Services = new GameServices(clock, new GameRandom(seed));

    /// <summary>The platform creates the controller with the first scene: start every service.</summary>
    public void Start(Stage stage)
    {
        if (started)
        {
            LogUtil.LogError("MainController.Start called twice; the second call is ignored");
            return;
        }
        started = true;
        Services.Stage = stage;
        ApplyHostOptions(stage);
        RunStartup(StartupStepObserver);
        StartAutoPlay(stage);
        SetWindowTitle();
    }

    // The command line's choices must be in place before the first service reads them.
    private void ApplyHostOptions(Stage stage)
    {
        var options = Options;
        if (options.Seed is { } seed) Rand.Reseed(seed);
        if (options.Language is { Length: > 0 } language) HostLanguageCode = language;
        if (options.PackB) SetPackBFromHost(true);
        SetAttributionFromHost(options.Attribution == AttributionMode.NonOrganic ? "non-organic" : null);
        // Normal is also what an absent --ads reads as; leave that case to TAMSEL_ADS.
        if (options.Ads != AdMode.Normal) SetAdsFromHost(options.Ads.ToString());
        if (UseFileStore ?? options.DataDirectory is { Length: > 0 })
        {
            var platformDirectory = stage.Backends.Platform.DataDirectory;
            UsePlayerFileStore(platformDirectory is { Length: > 0 } ? platformDirectory : options.DataDirectory ?? "");
        }
    }

    /// <summary>
    /// The start-up sequence, in its fixed order: every later service may lean on the ones
    /// before it (statistics read the record, ads and push read the app configuration).
    /// </summary>
    public static void InitServices() => RunStartup(null);

    private static void RunStartup(Action<string>? observer)
    {
        InitRewardFly();
        foreach (var (name, run) in StartupSteps())
        {
            observer?.Invoke(name);
            try
            {
                run();
            }
            catch (Exception e)
            {
                // One broken service must not keep the game from starting; the rest still run.
                LogUtil.LogError($"start-up step \"{name}\" failed: {e}");
            }
        }
    }

    private static (string Name, Action Run)[] StartupSteps() =>
    [
        ("tables", () => LoadAllConfig(CurStage?.Backends.AssetRoot)),
        ("language", InitLanguage),
        ("layers", InitUILayers),
        ("audio", () => AudioMgr.InitAudio()),
        ("player record", () => DataMgr.LoadData()),
        ("statistics", InitStatisticsAndAttribution),
        ("pack b", InitPackB),
        ("ads", () => InitAds()),
        ("push", InitPush),
        ("tasks", InitTaskModels),
        ("tips", InitTipsOverlay),
    ];

    // The attribution listener lives on the canvas root for the whole run; statistics come first so its reports have a home.
    private static void InitStatisticsAndAttribution()
    {
        InitStatistics();
        if (CurStage is { } stage) AddAttribution(stage.Root);
    }

    private static void InitUILayers()
    {
        if (CurStage is not { } stage)
        {
            LogUtil.LogWarning("start-up without a stage: no UI layers are built");
            return;
        }
        UIMgr.InitLayers(stage.Root);
        Services.Keyboard = new KeyboardMap(UIMgr, stage.Input);
    }

    private static void InitTipsOverlay() => TipsMgr.InitTips();

    /// <summary>One frame, before the stage steps: the first-frame work once, then the timers and the record's refreshes.</summary>
    public void Frame(float deltaTime)
    {
        if (!firstFrameDone)
        {
            firstFrameDone = true;
            FirstFrame();
        }
        MainController.Timers.Tick(deltaTime);
        // Skips itself while there is no record yet.
        ApplyTimeRefreshes();
        SaveWhenChanged();
        // Answers from other threads (the A/B check) arrive whether or not a record exists.
        PumpMainThread();
    }

    private static void FirstFrame()
    {
        UIMgr.OpenView(Views.Loading);
        StartCashOutTimer();
        ReportAppOpen();
    }

    /// <summary>Saves everything persistent: the record, the daily tasks, the cash-out tasks, the statistics; each skipped while absent.</summary>
    public static void SaveAll()
    {
        using var once = PrefsUtil.DeferSave();
        SaveUserData();
        SaveTaskModels();
        SaveStatistics();
    }

    /// <summary>Changes to the record reach the disk at most this long after they were made, and no more often.</summary>
    public static readonly TimeSpan SaveCoalescing = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The per-frame save: at once after a finished game, else at most once a
    /// <see cref="SaveCoalescing"/> while the ledger booked anything, so a crash or a kill
    /// loses little play without a write every frame.
    /// </summary>
    public static void SaveWhenChanged()
    {
        if (!HasUserData) return;
        var data = DataMgr;
        if (data.HasUnsavedGame)
        {
            SaveAll();
            return;
        }
        if (!data.HasUnsavedChanges) return;
        var since = Clock.Now - data.LastSaveTime;
        // A clock set back counts as due rather than as a long wait.
        if (since >= SaveCoalescing || since < TimeSpan.Zero) SaveAll();
    }

    /// <summary>Focus lost: note the time and save. Focus back: maybe an interstitial, as the player was away long enough.</summary>
    public void OnFocusChanged(bool focused)
    {
        if (!focused)
        {
            Services.LeaveTime = Clock.Now;
            Services.HasLeft = true;
            SaveAll();
            return;
        }
        // A focus gain with no loss before it (the window's first focus) is no return from the background.
        if (Services.HasLeft && !AdManager.IsRvBack && WholeSecondsAway(Services.LeaveTime, Clock.Now) > BackgroundInterstitialSeconds)
        {
            AdHelper.PlayInterstitialAd(ReturnFromBackgroundPlacement, null, null);
        }
        // Only the first return after a rewarded ad is spared.
        AdManager.IsRvBack = false;
    }

    /// <summary>The whole seconds from <paramref name="from"/> to <paramref name="to"/>, rounded up and never below 0.</summary>
    public static int WholeSecondsAway(DateTime from, DateTime to)
    {
        var seconds = Math.Ceiling((to - from).TotalSeconds);
        return seconds <= 0 ? 0 : seconds >= int.MaxValue ? int.MaxValue : (int)seconds;
    }

    /// <summary>The app goes to the background: save. Coming back is handled by the focus gain.</summary>
    public void OnPauseChanged(bool paused)
    {
        if (paused) SaveAll();
    }

    /// <summary>The process ends: save, then stop the cash-out tasks' clock.</summary>
    public void OnQuit()
    {
        SaveAll();
        StopCashOutTimer();
    }

    /// <summary>The rate prompt: clears the record's request and offers the rating once per install.</summary>
    public static void ShowRate()
    {
        if (HasUserData) UserData.NeedShowRate = false;
        if (ReviewHelper.HasReview) return;
        UIMgr.OpenView(Views.Rate);
    }

    /// <summary>
    /// True when the menu bar shows the new-player cash target instead of the balance: Pack B,
    /// past the new-player phase, the cash-out guide not yet seen, and the first cash task untouched.
    /// </summary>
    public static bool IsShowNewPlayerCash()
    {
        if (!IsPackB || !HasUserData || DataMgr.IsNewPlayer || UserData.HasGuideNewPlayerCashOut) return false;
        var cashTasks = Services.CashOutTasksIfCreated?.GetTasks(CashOutType.Cash);
        return cashTasks is { Count: > 0 } && cashTasks[0].TaskIndex == 0;
    }

    private static void UsePlayerFileStore(string dataDirectory)
    {
        if (string.IsNullOrEmpty(dataDirectory))
        {
            LogUtil.LogError("no data directory from the platform; this run keeps its prefs in memory and saves nothing");
            return;
        }
        PrefsUtil.Store = new FilePrefsStore(dataDirectory);
    }

    private static void SetWindowTitle()
    {
        if (CurStage is not { } stage) return;
        var name = MainController.AppCfg.basic.gameName;
        stage.Backends.Platform.SetWindowTitle(string.IsNullOrWhiteSpace(name) ? DefaultGameName : name);
    }
}

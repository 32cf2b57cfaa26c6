using TamselBingo.CashOut;
using TamselBingo.Data;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;
using TamselBingo.Game;
using TamselBingo.Rewards;
using TamselBingo.Services;
using TamselBingo.Services.Sdk;
using TamselBingo.UI;

namespace TamselBingo.Core;

/// <summary>
/// Everything one world of the game owns: its clock and random source, every manager (each
/// made on first use, wired to the others here), and the state that lives as long as the
/// world. <see cref="MainController"/> owns the current world and its static accessors
/// forward to it; a test world replaces it with a fresh one.
/// </summary>
public sealed class GameServices
{
    private EventCenter? events;
    private TimerManager? timers;
    private DataManager? data;
    private UIManager? ui;
    private LanguageManager? language;
    private AudioManager? audio;
    private PlaySettings? playSettings;
    private TipsManager? tips;
    private AppConfig? appConfig;
    private PackBManager? packB;
    private AdManager? ads;
    private AdSdk? adSdk;
    private StatisticsManager? statistics;
    private AnalyticsSdk? analytics;
    private AnalyticsEventLog? eventLog;
    private AttributionSdk? attribution;
    private PushManager? push;
    private ReviewHelper? review;
    private DeviceIdHelper? deviceId;
    private DailyTaskManager? dailyTasks;
    private CashOutTaskManager? cashOutTasks;
    private BingoGameManager? game;
    private RewardFlyManager? rewardFly;
    private ResLoaderCache? resources;

    public GameServices(IGameClock clock, GameRandom rand)
    {
        Clock = clock;
        Rand = rand;
        Ledger = new LedgerWiring(this);
    }

    /// <summary>The local clock every rule reads.</summary>
    public IGameClock Clock { get; set; }

    /// <summary>The one random source; --seed and tests fix it.</summary>
    public GameRandom Rand { get; set; }

    /// <summary>The running stage, once a host started the controller.</summary>
    public Stage? Stage { get; set; }

    /// <summary>What the host's command line asked for.</summary>
    public HostOptions Options { get; set; } = HostOptions.Default;

    /// <summary>What booking a reward sets off beyond the record; its parts join as their models start.</summary>
    internal LedgerWiring Ledger { get; }

    // ---- world state the screens and services share ----

    /// <summary>Whether a screen holds the bingo game paused; popups and main-layer screens pause it as well.</summary>
    public bool GamePaused { get; set; }

    /// <summary>Where the bingo game is; any screen may read and set it.</summary>
    public BingoGameState GameState { get; set; }

    /// <summary>Set while the player is away for a rewarded video or the on-screen keyboard.</summary>
    public bool IsRvBack { get; set; }

    /// <summary>The moment the app last lost focus (local clock), and whether it has since the run began.</summary>
    public DateTime LeaveTime { get; set; }
    public bool HasLeft { get; set; }

    /// <summary>The player-preferences store; the host puts the file store here before start-up.</summary>
    public IPrefsStore Prefs { get; set; } = new InMemoryPrefsStore();

    /// <summary>The host's --pack-b, applied when the switch starts.</summary>
    public bool HostWantsPackB { get; set; }

    /// <summary>The "af_status" the attribution stand-in reports for this install; null or empty fails the request.</summary>
    public string? AttributionStatus { get; set; } = AttributionSdk.Organic;

    /// <summary>Whether the player allows ad tracking, when the host says; otherwise the environment decides.</summary>
    public bool? TrackingEnabledSetting { get; set; }

    /// <summary>The host's --lang CODE, set before start-up.</summary>
    public string? HostLanguageCode { get; set; }

    /// <summary>The host's --ads choice, set before start-up.</summary>
    public AdMode? HostAdsMode { get; set; }

    /// <summary>Where the bot's one-line game reports go; unset, they land in the log.</summary>
    public Action<string>? ReportLine { get; set; }

    /// <summary>The autoplay bot, when the command line asked for one.</summary>
    public Bot.AutoPlayer? AutoPlay { get; set; }

    /// <summary>The keyboard shortcuts of the screens, once the layers exist on a stage.</summary>
    public KeyboardMap? Keyboard { get; set; }

    /// <summary>Work other threads finished, waiting for the next frame.</summary>
    internal System.Collections.Concurrent.ConcurrentQueue<Action> MainThreadQueue { get; } = new();

    /// <summary>When the last interstitial ended; the first of a run is never held back by it.</summary>
    public DateTime LastInterstitialTime { get; set; } = DateTime.MinValue;

    /// <summary>Every live text binding, in order of creation, for a language change to refresh.</summary>
    internal List<LanguageComponent> LiveTexts { get; } = [];

    /// <summary>The count-up running on each balance text, so a newer one replaces it.</summary>
    internal Dictionary<Engine.Widgets.Label, Engine.Animation.Tween> CountUps { get; } = new(ReferenceEqualityComparer.Instance);

    // ---- managers ----

    public EventCenter Events => events ??= new EventCenter();
    public TimerManager Timers => timers ??= new TimerManager();
    public DataManager Data => data ??= new DataManager { Effects = Ledger };
    public UIManager UI => ui ??= new UIManager { LayersBuilt = (rewardRoot, balloonRoot) => RewardFly.SetRoots(rewardRoot, balloonRoot) };
    public LanguageManager Language => language ??= new LanguageManager();
    public AudioManager Audio => audio ??= new AudioManager();
    public PlaySettings PlaySettings => playSettings ??= new PlaySettings();
    public TipsManager Tips => tips ??= new TipsManager();
    public AppConfig AppConfig => appConfig ??= new AppConfig();
    public PackBManager PackB => packB ??= new PackBManager();
    public AdManager Ads => ads ??= new AdManager();
    public AdSdk AdSdk => adSdk ??= new AdSdk();
    public StatisticsManager Statistics => statistics ??= new StatisticsManager();
    public AnalyticsSdk Analytics => analytics ??= new AnalyticsSdk();
    public AnalyticsEventLog EventLog => eventLog ??= new AnalyticsEventLog();
    public AttributionSdk Attribution => attribution ??= new AttributionSdk();
    public PushManager Push => push ??= new PushManager();
    public ReviewHelper Review => review ??= new ReviewHelper();
    public DeviceIdHelper DeviceId => deviceId ??= new DeviceIdHelper();
    public DailyTaskManager DailyTasks => dailyTasks ??= new DailyTaskManager();
    public CashOutTaskManager CashOutTasks => cashOutTasks ??= new CashOutTaskManager();
    public BingoGameManager Game => game ??= new BingoGameManager();
    public RewardFlyManager RewardFly => rewardFly ??= CreateRewardFly();
    public ResLoaderCache Resources => resources ??= new ResLoaderCache();

    // The managers that may not exist yet: saving and the per-frame checks skip what never started.
    internal DataManager? DataIfCreated => data;
    internal UIManager? UIIfCreated => ui;
    internal TimerManager? TimersIfCreated => timers;
    internal StatisticsManager? StatisticsIfCreated => statistics;
    internal DailyTaskManager? DailyTasksIfCreated => dailyTasks;
    internal CashOutTaskManager? CashOutTasksIfCreated => cashOutTasks;
    internal AnalyticsSdk? AnalyticsIfCreated => analytics;
    internal LanguageManager? LanguageIfCreated => language;

    /// <summary>
    /// True while <paramref name="manager"/> (a service answering from another thread or a later
    /// frame) belongs to the current world: answers for a replaced world are dropped.
    /// </summary>
    public static bool IsCurrent(object manager) => MainController.Services.Owns(manager);

    private bool Owns(object manager) =>
        ReferenceEquals(manager, packB) || ReferenceEquals(manager, deviceId) || ReferenceEquals(manager, attribution);

    // Layers built before the fly service (a test building them first) still give it its roots.
    private RewardFlyManager CreateRewardFly()
    {
        var fly = new RewardFlyManager();
        if (ui?.GetLayerParent(UILayer.RewardLayer) is { } root && ui.GetLayerParent(UILayer.NormalLayer) is { } balloonRoot)
            fly.SetRoots(root, balloonRoot);
        return fly;
    }
}

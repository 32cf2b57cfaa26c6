using System.Globalization;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Bot;

/// <summary>
/// Plays a new player's first days headless, through the real screens with the bot, and
/// moves the clock as the player's day goes (docs/simulation.md). The game is installed at the
/// first sitting and stays open, as a desktop game left running: between sittings and
/// overnight it waits in the background, where the clock jumps from one card regeneration to
/// the next so the game hands out every card as it comes due, and the player comes back to it
/// (focus, maybe an interstitial) for the next sitting. Midnight's refresh, the giveaways
/// period and the new-player deadlines follow from the clock. What a day brought is read from
/// the record and the statistics counters at the end of its last sitting.
/// </summary>
public sealed class Simulator
{
    private readonly SimulationOptions options;
    private readonly GameRandom plan;
    private readonly ManualGameClock clock;
    private readonly InMemoryPrefsStore store = new();
    private readonly SimulationResult result;
    private CashOutGoals? goals;
    private HeadlessHost? host;
    private int day;
    private int cardsPlayed;
    private int lastChanges = -1;

    // Counted from the bookings and the scratch cards of the day so far.
    private int keysWon;
    private int scratchCards;
    private int dayCardsPlayed;

    // The cumulative counters at the end of the day before.
    private Totals before;

    private readonly record struct Totals(int Games, int Bingos, int Boxes, int Wheel, int Videos, int Interstitials);

    public Simulator(SimulationOptions options)
    {
        this.options = options with { Days = Math.Max(1, options.Days), Step = options.Step > 0 ? options.Step : SimulationOptions.DefaultStep };
        plan = new GameRandom(options.Seed);
        clock = new ManualGameClock(options.FirstDay.Date);
        result = new SimulationResult { Options = this.options };
    }

    /// <summary>The clock the simulated game reads.</summary>
    public ManualGameClock Clock => clock;

    /// <summary>
    /// Runs every day, or until <paramref name="stopRequested"/> says so. A run that stops early
    /// (asked to, or a sitting that gets nowhere) keeps the days it finished and says why.
    /// </summary>
    public SimulationResult Run(Func<bool>? stopRequested = null)
    {
        var stop = stopRequested ?? (() => false);
        AutoPlayer? bot = null;
        for (day = 1; day <= options.Days && result.Problem is null; day++)
        {
            var sittings = PlayerDay.Plan(options.FirstDay.Date.AddDays(day - 1), plan);
            for (var i = 0; i < sittings.Length && result.Problem is null; i++)
            {
                if (bot is null)
                {
                    // The install: the game starts at the first sitting and stays open from then on.
                    clock.Now = sittings[i].Start;
                    bot = StartApp(plan.Next(int.MaxValue));
                    if (bot is null)
                    {
                        result.Problem = "the game started without its bot";
                        break;
                    }
                }
                else Away(sittings[i].Start);
                Play(bot, sittings[i]);
                if (stop()) result.Problem ??= $"stopped on request during day {day}";
            }
            if (result.Problem is null) result.Days.Add(Sample(sittings.Length));
        }
        host?.Quit();
        result.Goals.AddRange(goals?.Records() ?? []);
        if (result.Problem is not null) LogUtil.LogWarning($"simulation: {result.Problem}");
        return result;
    }

    // The install: a fresh world on an empty record kept in memory, on the simulation's clock.
    private AutoPlayer? StartApp(int seed)
    {
        MainController.ResetWorld(clock, seed);
        PrefsUtil.Store = store;
        var hostOptions = options.Host with { Autoplay = true, Games = null, Seed = seed, Headless = true, QuickAds = true };
        MainController.Options = hostOptions;
        var app = new MainController(hostOptions) { UseFileStore = false };
        MainController.Events.Subscribe<RewardBookedEvent>(this, OnBooked);
        MainController.Events.Subscribe<AutoScratchDoneEvent>(this, _ => scratchCards++);
        var root = options.AssetRoot.Length > 0 ? options.AssetRoot : AssetRootLocator.Find();
        host = new HeadlessHost(app, root, dataDirectory: options.DataDirectory, step: options.Step);
        // Nothing of a simulation is ever looked at.
        host.Stage.BuildsDrawList = false;
        goals ??= new CashOutGoals();
        if (MainController.AutoPlay is not { } bot) return null;
        bot.RestWhenDone = true;
        bot.Resting = true;
        return bot;
    }

    private void OnBooked(RewardBookedEvent e)
    {
        if (e.Type == RewardType.Key && e.Num > 0) keysWon += e.Num;
        if (e.Type == RewardType.GameCard && e.Num < 0)
        {
            cardsPlayed -= e.Num;
            dayCardsPlayed -= e.Num;
        }
    }

    // One sitting: the bot plays its games, or until the cards run out, then rests.
    private void Play(AutoPlayer bot, Sitting sitting)
    {
        var cards = MainController.HasUserData ? MainController.UserData.CardNum : 0;
        var first = bot.GamesPlayed;
        bot.WaitingForCards = false;
        bot.GamesWanted = first + sitting.Games;
        bot.Resting = false;
        var stuckFrames = (long)(options.StuckSeconds / options.Step);
        var lastPlayed = first;
        long since = 0;
        string ended;
        while (true)
        {
            Step();
            if (bot.GamesPlayed != lastPlayed)
            {
                lastPlayed = bot.GamesPlayed;
                since = 0;
            }
            if (bot.Resting)
            {
                ended = "games played";
                break;
            }
            if (bot.WaitingForCards)
            {
                bot.Resting = true;
                ended = "out of cards";
                break;
            }
            if (bot.Finished || host!.Platform is { QuitRequested: true })
            {
                result.Problem = $"day {day}: the bot quit during a sitting after {bot.GamesPlayed - first} games";
                ended = "the bot quit";
                break;
            }
            if (++since > stuckFrames)
            {
                result.Problem = $"day {day}: no game finished in {options.StuckSeconds / 3600:0.#} hours of game time ({OpenScreens()})";
                ended = "stuck";
                break;
            }
        }
        var record = new SittingRecord(day, sitting.Start, clock.Now, sitting.Games, bot.GamesPlayed - first, cards,
            MainController.HasUserData ? MainController.UserData.CardNum : 0, ended);
        result.Sittings.Add(record);
        LogUtil.Log(string.Create(CultureInfo.InvariantCulture,
            $"simulation: day {day}, sitting at {sitting.Start:HH:mm}: {record.Played} of {record.Planned} games from {cards} cards; {ended}"));
    }

    // What is up, front first, for the log of a sitting that got stuck.
    private static string OpenScreens()
    {
        var ui = MainController.UIMgr;
        var open = new List<string>();
        foreach (var layer in Enum.GetValues<UI.UILayer>().Reverse())
        {
            if (ui.TopOf(layer) is { } view) open.Add($"{view.Node.Name}{(view.Node.ActiveInHierarchy ? "" : " (hidden)")} on {layer}");
        }
        return open.Count == 0 ? "no screen open" : string.Join(", ", open);
    }

    private void Step()
    {
        host!.RunFrames(1);
        clock.AdvanceSeconds(options.Step);
        result.Frames++;
        // The goals are looked at whenever the record changed.
        if (!MainController.HasUserData || MainController.DataMgr.Changes == lastChanges) return;
        lastChanges = MainController.DataMgr.Changes;
        goals?.Check(day, cardsPlayed);
    }

    // In the background until the next sitting: the game runs on, so the clock is moved from one
    // card coming due to the next and one frame lets the game hand it out.
    private void Away(DateTime until)
    {
        host!.SetFocus(false);
        host.SetPaused(true);
        while (clock.Now < until)
        {
            var next = until;
            if (MainController.HasUserData && MainController.UserData is { CardNum: < GameConst.MaxBingoCardNum } data)
            {
                var due = data.NextGetCardTime.AddSeconds(options.Step);
                if (due < next) next = due;
            }
            clock.Now = next > clock.Now ? next : clock.Now.AddSeconds(options.Step);
            Step();
        }
        host.SetPaused(false);
        host.SetFocus(true);
    }

    private SimulationDay Sample(int sittings)
    {
        var data = MainController.UserData;
        var info = MainController.StaMgr.mAfEventInfo;
        var now = new Totals(data.CompleteGameTimes, data.CurTotalBingoScore, data.TotalOpenBoxTimes, data.PlayWheelTimes, data.WatchAdTimes, info.IVRewardCount);
        var fragments = 0;
        foreach (var n in data.FragmentNums) fragments += n;
        var row = new SimulationDay
        {
            Day = day,
            Date = clock.Now.Date,
            Sittings = sittings,
            Games = now.Games - before.Games,
            CardsPlayed = dayCardsPlayed,
            Bingos = now.Bingos - before.Bingos,
            Gold = data.Gold,
            Cash = data.NewPlayerCash + data.CommonCash,
            GiftCard = data.NewPlayerAmazon + data.CommonAmazon,
            KeysWon = keysWon,
            BoxesOpened = now.Boxes - before.Boxes,
            ScratchCards = scratchCards,
            WheelSpins = now.Wheel - before.Wheel,
            TasksClaimed = MainController.DailyTaskMgr.mData?.Tasks.Count(t => t.Received) ?? 0,
            Fragments = fragments,
            Videos = now.Videos - before.Videos,
            Interstitials = now.Interstitials - before.Interstitials,
            LoginDay = data.LoginDay,
        };
        before = now;
        keysWon = scratchCards = dayCardsPlayed = 0;
        return row;
    }
}

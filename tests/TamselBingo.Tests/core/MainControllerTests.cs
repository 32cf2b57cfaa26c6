/*
 * Starts a MainController on a headless host and checks its run: start-up order, first frame,
 * saving, return from the background and a few rules that depend on the player record.
 * ControllerWorld sets up the static world in a fixed order and starts the host last, so a test
 * can prepare prefs or replace the step observer beforehand. The tests then drive the host with
 * frames, focus, pause and quit, move the clock by hand, and read the static managers, the stored
 * prefs and the captured log.
 */
using TamselBingo.CashOut;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;
using TamselBingo.Rewards;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Tests.Core;

/// <summary>
/// The whole game started by the controller on the headless host, from a fresh world: a
/// stopped local clock, empty in-memory prefs, a configuration without an A/B server, and
/// every log line captured.
/// </summary>
internal sealed class ControllerWorld : IDisposable
{
    /// <summary>
    /// The clock stands still at this time until a test advances it, so saved times can be compared
    /// for equality.
    /// </summary>
    public static readonly DateTime Start = new(2025, 12, 26, 10, 0, 0, DateTimeKind.Local);

    private const string Config = """{"game_name":"Lucky Test Bingo","email":"help@example.com"}""";

    private readonly WorldLog log;

    /// <summary>A world whose controller has not started yet; <paramref name="beforeStart"/> runs on the fresh prefs first.</summary>
    public ControllerWorld(Action? beforeStart = null, bool start = true, Engine.Backends.ITextBackend? text = null)
    {
        Clock = new ManualGameClock(Start);
        MainController.ResetWorld(Clock, 5);
        // The new store must be in place before beforeStart runs and before the controller starts,
        // because both work on the prefs.
        Store = new InMemoryPrefsStore();
        PrefsUtil.Store = Store;
        log = new WorldLog();
        // Asserting here makes a configuration that is not accepted fail at once, rather than as
        // an odd result later in the test.
        Assert.True(MainController.AppCfg.SetConfigText(Config));
        beforeStart?.Invoke();
        // The Steps initializer runs before this constructor body, so its Add can be bound here.
        // The observer has to be set before Start, or the steps would go by unrecorded.
        Controller = new MainController { StartupStepObserver = Steps.Add };
        Host = new HeadlessHost(text: text);
        if (start) Host.Start(Controller);
    }

    public ManualGameClock Clock { get; }
    public InMemoryPrefsStore Store { get; }
    public MainController Controller { get; }
    public HeadlessHost Host { get; }

    /// <summary>The start-up steps in the order the controller ran them.</summary>
    public List<string> Steps { get; } = [];

    /// <summary>
    /// Each read builds a new list, so a caller holds a snapshot that does not grow with later
    /// lines.
    /// </summary>
    public List<string> Logs => [.. log.Lines.Select(l => l.Text)];

    public IEnumerable<string> Errors => log.Errors;

    public bool Logged(string text) => Logs.Contains(text);

    /// <summary>Declares that errors containing <paramref name="fragments"/> belong to the test.</summary>
    public void ExpectErrors(params string[] fragments) => log.Expect(fragments);

    /// <summary>
    /// No Quit is sent to the host here, so a test that needs the save on leaving must call
    /// Host.Quit itself.
    /// </summary>
    public void Dispose() => log.Dispose();
}

[Collection("World")]
public sealed class MainControllerTests
{
    [Fact]
    public void Start_up_brings_the_services_up_in_their_fixed_order_on_the_host_stage()
    {
        var recordAtStep = new Dictionary<string, bool>();
        // The world is left unstarted so that the observer can be replaced before the first step.
        using var world = new ControllerWorld(start: false);
        // This replaces the observer set by ControllerWorld, so it has to fill Steps itself as
        // well as note whether the record exists.
        world.Controller.StartupStepObserver = step =>
        {
            world.Steps.Add(step);
            recordAtStep[step] = MainController.HasUserData;
        };
        world.Host.Start(world.Controller);

        Assert.Equal(
            ["tables", "language", "layers", "audio", "player record", "statistics", "pack b", "ads", "push", "tasks", "tips"],
            world.Steps);
        // Everything from statistics on reads the record, so it must exist by then and not before.
        Assert.False(recordAtStep["audio"]);
        Assert.True(recordAtStep["statistics"]);

        var stage = world.Host.Stage;
        // The controller must take over the host's own stage and hang the UI on its root rather
        // than make another.
        Assert.Same(stage, MainController.CurStage);
        Assert.Same(stage.Root, MainController.UIMgr.UiCanvas);
        Assert.NotNull(stage.Root.Find("PopupLayerParent"));
        Assert.NotNull(MainController.AudioMgr.Root);
        Assert.True(MainController.HasUserData);
        Assert.True(MainController.StaMgr.IsInit);
        Assert.NotNull(MainController.DailyTaskMgr.mData);
        Assert.NotNull(MainController.CashOutTaskMgr.mData);
        Assert.NotNull(MainController.TipsMgr.Canvas);
        Assert.NotEmpty(MainController.GetAllConfig<TamselBingo.Config.CardReward_Record>());
        Assert.Equal("Lucky Test Bingo", world.Host.Platform!.Title);
        Assert.DoesNotContain(world.Logs, line => line.StartsWith("start-up step", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_frame_opens_loading_starts_the_cash_out_clock_and_reports_the_opening()
    {
        using var world = new ControllerWorld();
        // Start-up alone opens no view and starts no cash-out timer; both belong to the first
        // frames.
        Assert.False(MainController.UIMgr.LoadedViews.ContainsKey("UI_Loading"));
        Assert.Null(MainController.Timers.GetState(MainController.CashOutTaskMgr));

        world.Host.RunFrames(3);

        // The view must be not only loaded but also on top of its layer, and it must be the same
        // instance.
        Assert.Same(MainController.UIMgr.LoadedViews["UI_Loading"], MainController.UIMgr.TopOf(UILayer.DefaultLayer));
        Assert.Equal(TimerState.Running, MainController.Timers.GetState(MainController.CashOutTaskMgr));
        // Three frames have run, yet the opening is counted once.
        Assert.Equal(1, MainController.StaMgr.mAfEventInfo.LoginCount);
        Assert.Equal(ControllerWorld.Start, MainController.StaMgr.mAfEventInfo.LastLoginTime);
    }

    /// <summary>
    /// The last value says whether the action must save. Coming back and resuming are the
    /// counterparts of leaving and must write nothing.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost>, bool> SaveTriggers => new()
    {
        { "focus lost", host => host.SetFocus(false), true },
        { "paused", host => host.SetPaused(true), true },
        { "quit", host => host.Quit(), true },
        { "focus back", host => host.SetFocus(true), false },
        { "resumed", host => host.SetPaused(false), false },
    };

    [Theory]
    [MemberData(nameof(SaveTriggers))]
    public void Leaving_the_app_saves_every_record_and_flushes(string trigger, Action<HeadlessHost> act, bool saves)
    {
        // The trigger only names the case in the test results; the action does the work.
        _ = trigger;
        using var world = new ControllerWorld();
        world.Host.RunFrames(1);
        // Start-up and the first frame may already have written these keys. With them removed, a
        // key found later was written by the action.
        foreach (var key in new[] { DataManager.saveKey, DailyTaskManager.key, CashOutTaskManager.key, StatisticsManager.SaveKey })
            PrefsUtil.DeleteKey(key);
        // The amount is set directly on the record in memory, so it reaches the stored text only
        // through a save.
        MainController.UserData.Gold = 4321;
        var flushes = world.Store.FlushCount;

        act(world.Host);

        Assert.Equal(saves, world.Store.FlushCount > flushes);
        Assert.Equal(saves, PrefsUtil.GetString(DataManager.saveKey).Contains("4321", StringComparison.Ordinal));
        foreach (var key in new[] { DailyTaskManager.key, CashOutTaskManager.key, StatisticsManager.SaveKey })
            Assert.Equal(saves, PrefsUtil.HasKey(key));
    }

    [Fact]
    public void Bookings_are_saved_at_most_once_a_second_and_a_finished_game_at_once()
    {
        using var world = new ControllerWorld();
        world.Host.RunFrames(2);
        // Flushes are counted from here, because start-up and the first frames can have caused
        // some of their own.
        var flushes = world.Store.FlushCount;

        // Within the second after the last save, a booking waits for the next due frame.
        MainController.DataMgr.ApplyReward(RewardType.Gold, 5, true);
        // Ten frames pass but the clock stands still, so the second since the last save is not
        // over and nothing is written.
        world.Host.RunFrames(10);
        Assert.Equal(flushes, world.Store.FlushCount);
        world.Clock.AdvanceSeconds(1);
        world.Host.RunFrames(10);
        // Once the second is over, one frame saves the booking and the others find nothing left to
        // save.
        Assert.Equal(flushes + 1, world.Store.FlushCount);
        // The comma after the number makes the match exact: 5 is accepted, but 50 is not.
        Assert.Contains("\"Gold\":5,", PrefsUtil.GetString(DataManager.saveKey), StringComparison.Ordinal);

        // Many bookings in one second are one save; nothing booked, nothing written.
        for (var i = 0; i < 30; i++) MainController.DataMgr.ApplyReward(RewardType.Gold, 1, true);
        world.Clock.AdvanceSeconds(5);
        world.Host.RunFrames(30);
        // Thirty bookings share one save. The clock jumped once, so the first frame wrote them all
        // and the remaining 29 added nothing.
        Assert.Equal(flushes + 2, world.Store.FlushCount);

        // The clock is not advanced this time, so the save on the next frame shows that a finished
        // game does not wait out the second.
        MainController.UserData.CompleteGameTimes++;
        world.Host.RunFrames(1);
        Assert.Equal(flushes + 3, world.Store.FlushCount);
        Assert.Contains("\"CompleteGameTimes\":1,", PrefsUtil.GetString(DataManager.saveKey), StringComparison.Ordinal);
    }

    [Fact]
    public void A_host_with_a_data_directory_keeps_the_player_in_a_file_there_across_runs()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tamsel-controller-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Plays one whole run and returns the gold found at its start, before goldToSet is
            // applied. The new ControllerWorld first puts an empty in-memory store in place, so
            // gold from an earlier run can only come from the file.
            int RunOnce(int? goldToSet)
            {
                using var world = new ControllerWorld(start: false);
                var host = new HeadlessHost(dataDirectory: dir);
                // The world's own host and controller stay unstarted; this pair is used because it
                // knows the data directory.
                host.Start(new MainController(new HostOptions { DataDirectory = dir }));
                // The store was in-memory a moment ago, so the controller must have replaced it
                // during start-up.
                Assert.IsType<FilePrefsStore>(PrefsUtil.Store);
                host.RunFrames(1);
                var gold = MainController.UserData.Gold;
                if (goldToSet is { } g) MainController.UserData.Gold = g;
                // Quitting is what saves the gold set above; without it the next run would not be
                // sure to find 777.
                host.Quit();
                return gold;
            }

            // The first run only writes, so its return value is ignored. The second passes null
            // and reports what it found.
            RunOnce(777);
            Assert.True(File.Exists(Path.Combine(dir, FilePrefsStore.DefaultFileName)));
            Assert.Equal(777, RunOnce(null));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void SaveAll_skips_what_never_started()
    {
        using var world = new ControllerWorld(start: false);

        // No start means no player record and no task data, so SaveAll must neither throw nor
        // store empty records that a later start would read.
        MainController.SaveAll();

        Assert.False(PrefsUtil.HasKey(DataManager.saveKey));
        Assert.False(PrefsUtil.HasKey(DailyTaskManager.key));
        Assert.False(PrefsUtil.HasKey(CashOutTaskManager.key));
    }

    /// <summary>
    /// Any part of a second counts as a whole one, so 4.1 and 4.999 both give 5. A return before
    /// the leaving time, as after a clock set back, gives 0.
    /// </summary>
    [Theory]
    [InlineData(-3.0, 0)]
    [InlineData(0.0, 0)]
    [InlineData(4.0, 4)]
    [InlineData(4.1, 5)]
    [InlineData(4.999, 5)]
    public void Time_away_counts_in_whole_seconds_rounded_up_never_below_zero(double seconds, int expected) =>
        Assert.Equal(expected, MainController.WholeSecondsAway(ControllerWorld.Start, ControllerWorld.Start.AddSeconds(seconds)));

    /// <summary>
    /// The line traced in test mode for an interstitial at this placement; counting it counts the
    /// ads shown.
    /// </summary>
    private const string ReturnAdTrace = "TestIV" + MainController.ReturnFromBackgroundPlacement;

    /// <summary>
    /// The limit applies to the rounded value: 4.0 seconds stay 4 and show nothing, while 4.1
    /// become 5 and show an ad. With a rewarded ad, even 600 seconds show none.
    /// </summary>
    [Theory]
    // seconds away, a rewarded ad took the player away → interstitial
    [InlineData(4.0, false, false)]
    [InlineData(4.1, false, true)]
    [InlineData(4.1, true, false)]
    [InlineData(600.0, true, false)]
    public void Returning_after_more_than_four_whole_seconds_shows_an_interstitial_unless_a_rewarded_ad_was_the_absence(
        double secondsAway, bool rewarded, bool shown)
    {
        using var world = new ControllerWorld();
        world.Host.RunFrames(1);
        // The ad gate's test switch shows every interstitial it is asked for and traces it.
        GameSet.ISTestMode = true;
        GameSet.ISADTestMode = true;

        // Losing focus records the leaving time, so the clock has to move after this call and
        // before focus returns.
        world.Host.SetFocus(false);
        AdManager.IsRvBack = rewarded;
        world.Clock.AdvanceSeconds(secondsAway);
        world.Host.SetFocus(true);

        Assert.Equal(shown ? 1 : 0, world.Logs.Count(line => line == ReturnAdTrace));
        // The return clears the mark in every case, so it cannot excuse a later absence.
        Assert.False(AdManager.IsRvBack);
        // The clock still stood at Start when focus was lost, and returning does not change the
        // recorded time.
        Assert.Equal(ControllerWorld.Start, MainController.LeaveTime);

        // The exemption covers one return only.
        world.Host.SetFocus(false);
        world.Clock.AdvanceSeconds(5);
        world.Host.SetFocus(true);
        // Five seconds are over the limit and the mark is gone, so this return adds one ad: 2 in
        // all if the first was shown, otherwise 1.
        Assert.Equal(shown ? 2 : 1, world.Logs.Count(line => line == ReturnAdTrace));
    }

    [Fact]
    public void The_first_focus_of_a_run_is_no_return_from_the_background()
    {
        using var world = new ControllerWorld();
        GameSet.ISTestMode = true;
        GameSet.ISADTestMode = true;
        // Thirty seconds would be long enough for an ad, but focus was never lost, so there is no
        // absence to measure.
        world.Clock.AdvanceSeconds(30);

        world.Host.SetFocus(true);

        Assert.DoesNotContain(ReturnAdTrace, world.Logs);
    }

    [Fact]
    public void The_per_frame_step_adds_a_due_game_card_once_the_record_exists()
    {
        using var world = new ControllerWorld();
        world.Host.RunFrames(1);
        var data = MainController.UserData;
        // One card below the limit with a due time one second in the past: a single card is owed,
        // and the result must be exactly the maximum.
        data.CardNum = GameConst.MaxBingoCardNum - 1;
        data.NextGetCardTime = world.Clock.Now.AddSeconds(-1);

        world.Host.RunFrames(2);

        Assert.Equal(GameConst.MaxBingoCardNum, data.CardNum);
    }

    /// <summary>
    /// The first row meets all four conditions. Each row after it changes one of them, so a failing
    /// row names the condition that is not honoured.
    /// </summary>
    [Theory]
    // Pack B, still a new player, cash-out guide seen, first cash task's index → new-player cash shown
    [InlineData(true, false, false, 0, true)]
    [InlineData(false, false, false, 0, false)]
    [InlineData(true, true, false, 0, false)]
    [InlineData(true, false, true, 0, false)]
    [InlineData(true, false, false, 1, false)]
    public void The_menu_bar_shows_new_player_cash_only_in_pack_b_after_the_new_player_phase_before_the_first_cash_out(
        bool packB, bool newPlayer, bool guided, int taskIndex, bool expected)
    {
        // The prefs are written before the start because "pack b" is one of the start-up steps.
        using var world = new ControllerWorld(packB ? () => PrefsUtil.SetInt(PackBManager.SaveKey, 1) : null);
        var data = MainController.UserData;
        // An end time one day ahead keeps the player new; one second in the past ends that phase.
        data.NewPlayerActiveEndTime = newPlayer ? world.Clock.Now.AddDays(1) : world.Clock.Now.AddSeconds(-1);
        // The amount is zero in every case, including the one that shows the display, so it does
        // not decide the result.
        data.NewPlayerCash = 0;
        data.HasGuideNewPlayerCashOut = guided;
        var firstCashTask = MainController.CashOutTaskMgr.GetTasks(CashOutType.Cash)![0];
        firstCashTask.TaskIndex = taskIndex;

        Assert.Equal(expected, MainController.IsShowNewPlayerCash());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ShowRate_clears_the_request_and_offers_the_rating_only_before_a_review(bool reviewed, bool offered)
    {
        // The review mark is set through beforeStart, when the fresh prefs store is already in
        // place.
        using var world = new ControllerWorld(() => ReviewHelper.HasReview = reviewed);
        MainController.UserData.NeedShowRate = true;

        MainController.ShowRate();

        // The request is cleared in both cases, also when the rating is not offered, so it does
        // not come up again.
        Assert.False(MainController.UserData.NeedShowRate);
        // Without its screen yet, an offered rating shows up as the manager's refusal.
        Assert.Equal(offered, world.Logged("UI_Rate is not built yet; nothing opened") || MainController.UIMgr.LoadedViews.ContainsKey("UI_Rate"));
    }
}

/*
 * Checks the cash-out state panel on two levels: the plain mapping from task state, phase and
 * account to a sub-view, and the open panel with its buttons on a headless host. A test stores an
 * account where it needs one, puts a task into a chosen state, opens the panel, clicks, and then
 * compares the task object, the player record and the view. The account and the task must be set
 * before the panel opens, because the first sub-view is picked from them. All of it works on
 * shared static game state, hence the "World" collection.
 */
using TamselBingo.CashOut;
using TamselBingo.Core;
using TamselBingo.Tests.UI;
using TamselBingo.UI;
using static TamselBingo.CashOut.CashOutPanelState;
using static TamselBingo.CashOut.CashOutTaskState;

namespace TamselBingo.Tests.CashOut;

/// <summary>The cash-out state panel with the shipped sheets: the sub-view a task calls for and what its one button does there.</summary>
[Collection("World")]
public sealed class UI_CashOutAnyStateTests : IDisposable
{
    private readonly CashOutUiWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The channel's number is its slot in CashOutInfos; the slot is an empty string while no
    /// account is stored.
    /// </summary>
    private static string Account(CardLogo channel) => MainController.UserData.CashOutInfos[(int)channel];

    /// <summary>
    /// Both enums are imported statically and both contain None, Task and ReviewEnd, so those names
    /// must be qualified here while the others can stand alone. A missing account leads to the form
    /// only where a phase can start or is running; a locked task and one past its last phase ignore
    /// it.
    /// </summary>
    [Theory]
    // state, phase, account stored: the sub-view
    [InlineData(CashOutTaskState.None, 0, false, PreTask)]      // a locked task shows its requirements even without an account
    [InlineData(CanCashOut, 0, true, ConfirmInfo)]
    [InlineData(CanCashOut, 0, false, InputInfo)]
    [InlineData(CanCashOut, 1, true, CashOutPanelState.Task)]   // a finished phase still shows it, without the time left
    [InlineData(CashOutTaskState.Task, 2, true, CashOutPanelState.Task)]
    [InlineData(CashOutTaskState.Task, 1, false, InputInfo)]
    [InlineData(TaskFail, 1, true, Failed)]
    [InlineData(CashOutTaskState.ReviewEnd, 1, true, CashOutPanelState.ReviewEnd)]
    [InlineData(Review, 1, true, CashOutPanelState.None)]       // nothing to do while the wait runs
    [InlineData(NeedGem, 2, false, CashOutPanelState.None)]     // past the last phase: the popup closes
    public void The_sub_view_follows_the_tasks_state_and_phase(CashOutTaskState state, int phase, bool account, CashOutPanelState view) =>
        Assert.Equal(view, UI_CashOutAnyState.ViewFor(state, phase, account));

    /// <summary>
    /// Confirming at phase 0 starts phase 1. A finished phase 1 goes into Review, but a finished
    /// phase 2 is the last and goes to NeedGem; both close the popup. A failed phase restarts under
    /// the same number, and the end of the review starts phase 2.
    /// </summary>
    [Theory]
    // gold task 0 from: state, phase; then the view shown, the task after the action, its phase, whether the popup is still open
    [InlineData(CashOutTaskState.None, 0, PreTask, CashOutTaskState.None, 0, true)]
    [InlineData(CanCashOut, 0, ConfirmInfo, CashOutTaskState.Task, 1, true)]
    [InlineData(CashOutTaskState.Task, 1, CashOutPanelState.Task, CashOutTaskState.Task, 1, true)]
    [InlineData(CanCashOut, 1, CashOutPanelState.Task, Review, 1, false)]
    [InlineData(CanCashOut, 2, CashOutPanelState.Task, NeedGem, 2, false)]
    [InlineData(TaskFail, 1, Failed, CashOutTaskState.Task, 1, true)]
    [InlineData(CashOutTaskState.ReviewEnd, 1, CashOutPanelState.ReviewEnd, CashOutTaskState.Task, 2, true)]
    public void The_action_button_moves_the_task_on_only_where_its_view_allows(
        CashOutTaskState from, int phase, CashOutPanelState view, CashOutTaskState after, int phaseAfter, bool stillOpen)
    {
        var row = CashOutUiWorld.Row(CashOutType.Gold, 0);
        var data = CashOutUiWorld.Data;
        // Enough for the first step and 500 over, so the confirmation can take its gold.
        data.Gold = row.Cost + 500;
        // Gold and videos suffice in the locked row too, so there the click is shown to leave a
        // None task alone even when the player could afford it.
        data.WatchAdTimes = row.NeedAdNum;
        data.CashOutInfos[(int)CardLogo.GooglePlay] = "Ann";
        // Two videos are counted beforehand so that the reset to 0 on a newly started phase can be
        // seen.
        var task = CashOutUiWorld.Put(CashOutType.Gold, 0, from, phase, adNum: 2);
        var panel = world.OpenPanel(CardLogo.GooglePlay, CashOutType.Gold, 0);
        Assert.Equal(view, panel.mCurState);

        world.ClickPanel("Panel/actionButton");
        // Gives a popup that closes the time to finish before IsOpen is read.
        world.Host.RunSeconds(0.4f);

        Assert.Equal(after, (CashOutTaskState)task.State);
        Assert.Equal(phaseAfter, task.TaskIndex);
        Assert.Equal(stillOpen, CashOutUiWorld.IsOpen(panel));
        // Only starting the first phase takes the gold; every other step leaves the balance alone.
        Assert.Equal(from == CanCashOut && phase == 0 ? 500 : row.Cost + 500, data.Gold);
        // Covers the three rows in which the click starts a phase: the confirmation, the retry and
        // the end of the review. The deadline is compared exactly, so the game clock must still
        // stand at UiWorld.Start when the click is handled.
        if (after == CashOutTaskState.Task && from != CashOutTaskState.Task)
        {
            Assert.Equal(0, task.AdNum);
            Assert.Equal(UiWorld.Start.AddSeconds(row.DurationOfPhase(phaseAfter)!.Value), task.EndTime);
            Assert.Equal(CashOutPanelState.Task, panel.mCurState);
        }
        // Where the state did not change, as for a locked task or a phase still running, the click
        // answers with a tip only.
        if (stillOpen && after == from) Assert.Equal(MainController.GetText(LanguageEnum.NewRedeem_Task_Text10), world.Tip);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_running_phase_turns_to_the_lost_view_when_its_time_runs_out_and_the_retry_restarts_it_without_completing_it()
    {
        var row = CashOutUiWorld.Row(CashOutType.Cash, 1);
        MainController.UserData.CashOutInfos[(int)CardLogo.English] = "Ann";
        var task = CashOutUiWorld.Put(CashOutType.Cash, 1, CashOutTaskState.Task, 1, adNum: 3);
        var panel = world.OpenPanel(CardLogo.English, CashOutType.Cash, 1);
        Assert.Equal(CashOutPanelState.Task, panel.mCurState);
        // No end time is passed to Put, so the ten hours shown here are its default, and the
        // advance below is measured against them.
        Assert.Equal("Time left: 10:00:00", panel.mTaskRemainingText!.Text);
        Assert.Equal("3/" + row.NeedAdOfPhase(1), panel.mTaskProgressText!.Text);

        // Goes one second past the ten hours, then runs the host so that the open panel can notice
        // it.
        CashOutUiWorld.Clock.Advance(TimeSpan.FromHours(10) + TimeSpan.FromSeconds(1));
        world.Host.RunSeconds(1.1f);

        // The panel's own clock saw the deadline pass; the model's per-second check has not run here.
        Assert.Equal(Failed, panel.mCurState);
        Assert.Equal(CashOutTaskState.Task, (CashOutTaskState)task.State);
        world.ClickPanel("Panel/actionButton");

        // The retry works although the model still says Task and never reached TaskFail. The phase
        // number stays at 1, the 3 counted videos are dropped, and the full duration runs from the
        // present time, not from the old deadline.
        Assert.Equal(CashOutTaskState.Task, (CashOutTaskState)task.State);
        Assert.Equal(0, task.AdNum);
        Assert.Equal(1, task.TaskIndex);
        Assert.Equal(CashOutUiWorld.Clock.Now.AddSeconds(row.DurationOfPhase(1)!.Value), task.EndTime);
        Assert.Equal(CashOutPanelState.Task, panel.mCurState);
    }

    [Fact]
    public void Finishing_the_videos_while_open_hides_the_time_left_and_the_action_then_starts_the_wait()
    {
        MainController.UserData.CashOutInfos[(int)CardLogo.English] = "Ann";
        var need = CashOutUiWorld.Row(CashOutType.Cash, 1).NeedAdOfPhase(1)!.Value;
        // One video short of the phase's need, so the single OnAdWatched below is the one that
        // completes it.
        var task = CashOutUiWorld.Put(CashOutType.Cash, 1, CashOutTaskState.Task, 1, adNum: need - 1);
        var panel = world.OpenPanel(CardLogo.English, CashOutType.Cash, 1);

        CashOutUiWorld.Tasks.OnAdWatched();
        world.Host.RunFrames(2);

        // The model has moved on but the sub-view has not: CanCashOut at phase 1 still maps to
        // Task. Only the time left disappears, since a finished phase has no deadline to show.
        Assert.Equal(CanCashOut, (CashOutTaskState)task.State);
        Assert.Equal(CashOutPanelState.Task, panel.mCurState);
        Assert.False(panel.mTaskRemainingText!.Node.ActiveSelf);
        world.ClickPanel("Panel/actionButton");
        world.Host.RunSeconds(0.4f);

        Assert.Equal(Review, (CashOutTaskState)task.State);
        Assert.False(CashOutUiWorld.IsOpen(panel));
    }

    [Fact]
    public void The_account_form_takes_only_two_matching_entries_and_closing_after_a_rebind_returns_to_the_confirmation()
    {
        // No account is stored for this channel, so a task ready to start opens on the form
        // instead of the confirmation.
        var channel = CardLogo.Korean;
        CashOutUiWorld.Put(CashOutType.Cash, 1, CanCashOut, 0);
        var panel = world.OpenPanel(channel, CashOutType.Cash, 1);
        Assert.Equal(InputInfo, panel.mCurState);

        panel.mInputInfoInput1!.Text = "a";
        panel.mInputInfoInput2!.Text = "b";
        world.ClickPanel("Panel/actionButton");
        Assert.Equal(InputInfo, panel.mCurState);
        Assert.Equal("", Account(channel));
        Assert.Equal(MainController.GetText(LanguageEnum.accout_err_tips), world.Tip);

        panel.mInputInfoInput2.Text = "a";
        world.ClickPanel("Panel/actionButton");
        Assert.Equal(ConfirmInfo, panel.mCurState);
        Assert.Equal("a", Account(channel));
        Assert.Equal("a", panel.mConfirmInfoText!.Text);
        Assert.True(panel.mRebindBtn!.Node.ActiveSelf);
        // The action button moves with the sub-view: its local Y is -285 on the confirmation and
        // -403 once the form is back.
        Assert.Equal(-285f, panel.mBtn!.Node.LocalPosition.Y);

        world.ClickPanel("Panel/rebindButton");
        Assert.Equal(InputInfo, panel.mCurState);
        Assert.Equal("", panel.mInputInfoInput1.Text);
        Assert.Equal(-403f, panel.mBtn.Node.LocalPosition.Y);
        // On a form reached through rebind, the close button acts as a step back to the
        // confirmation and the popup stays open. Only the second click, made on the confirmation,
        // closes it.
        world.ClickPanel("Panel/closeButton");
        Assert.Equal(ConfirmInfo, panel.mCurState);
        Assert.True(CashOutUiWorld.IsOpen(panel));

        world.ClickPanel("Panel/closeButton");
        world.Host.RunSeconds(0.4f);
        Assert.False(CashOutUiWorld.IsOpen(panel));
    }

    [Fact]
    public void The_card_shows_the_channels_picture_and_the_new_player_amount_for_the_first_cash_task()
    {
        // 2,345 cents are $23.45, and the card drops the cents. For cash task 0 the amount comes
        // from the player's new-player cash; the gold task below is set without it and shows $50.
        CashOutUiWorld.Data.NewPlayerCash = 2345;
        var panel = world.OpenPanel(CardLogo.Hindi, CashOutType.Cash, 0);
        Assert.Equal("Card_Hindi", panel.mCardLogo!.Sprite?.Name);
        Assert.Equal("$23", panel.mCardNum!.Text);
        Assert.True(panel.mCardBgIcon!.ActiveSelf);

        panel = world.OpenPanel(CardLogo.Walmart, CashOutType.Gold, 3);
        Assert.Equal("gold_cash_out_icon_Walmart", panel.mCardLogo!.Sprite?.Name);
        Assert.Equal("$50", panel.mCardNum!.Text);
        Assert.Empty(world.Errors);
    }
}

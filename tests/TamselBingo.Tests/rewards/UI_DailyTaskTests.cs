/*
 * Takes daily tasks from progress to claim and checks the order and look of the rows, the route
 * that pays each reward, and the menu's red point. Complete or AddDailyTaskProgress advances tasks
 * in the shared MainController.DailyTaskMgr, and the view then shows that state. Claims go through
 * a click on a row's button, after which the tests read the task, the row and the top popup. Each
 * test creates its world before it touches any manager.
 */
using TamselBingo.Core;
using TamselBingo.Rewards;
using TamselBingo.Services;
using TamselBingo.Tests.Game;
using TamselBingo.Tests.Lobby;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Rewards;

/// <summary>The daily task list on the headless host with the shipped template and task sheet.</summary>
[Collection("World")]
public sealed class UI_DailyTaskTests
{
    private const string Rows = "PopupLayerParent/UI_DailyTask/Panel/List/Viewport/Content/";

    /// <summary>
    /// Fails with the world's collected errors when the view does not open, and with the missed
    /// names when the template lacks a node the view looked up. Settle runs before the view is
    /// returned, so callers read rows that are at rest.
    /// </summary>
    private static UI_DailyTask Open(UiWorld world)
    {
        var view = UiWorld.Mgr.OpenView(Views.DailyTask) as UI_DailyTask;
        Assert.True(view is not null, string.Join(" | ", world.Errors));
        Assert.Empty(view.MissedLookups);
        world.Settle();
        return view;
    }

    /// <summary>
    /// Adds just the progress still lacking, by task type and not by id, so other tasks of the same
    /// type advance as well. Single throws when the id is absent or appears twice.
    /// </summary>
    private static void Complete(int id)
    {
        var task = MainController.DailyTaskMgr.GetTasks().Single(t => t.CfgId == id);
        MainController.AddDailyTaskProgress(Enum.Parse<DailyTaskType>(task.Type), task.Condition - task.Progress);
    }

    [Fact]
    public void Rows_list_claimable_tasks_first_and_claimed_ones_last_each_in_its_state()
    {
        using var world = new UiWorld(probes: false);
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);
        // Three games complete task 1 and also bring task 4, which counts the same thing, to 3 of
        // 8.
        MainController.AddDailyTaskProgress(DailyTaskType.PlayGame, 3);
        Complete(2);
        MainController.DailyTaskMgr.MarkReceived(2);

        var view = Open(world);
        // The second opening must reuse the rows of the first; if it built new ones, the count
        // below would be 10 instead of 5.
        Open(world);

        var rows = view.Rows.Where(r => r.Node.ActiveSelf).ToList();
        // Task 1 can be claimed and leads, 3, 4 and 5 are unfinished and keep their id order, and
        // the claimed task 2 goes last.
        Assert.Equal([1, 3, 4, 5, 2], rows.Select(r => r.mData!.CfgId));
        Assert.Equal(5, view.Rows.Count);
        Assert.Equal([1, 3, 4, 5, 2], MainController.DailyTaskMgr.GetTasks().Select(t => t.CfgId));
        // Rows stand one under the other, from the top.
        Assert.Equal(rows.Select((_, i) => -i * UI_DailyTask.RowPitch), rows.Select(r => r.Node.AnchoredPosition.Y));

        var (claimable, spin, games) = (rows[0], rows[1], rows[2]);
        Assert.Equal(("Play 3 bingo games", "+500", "CLAIM"), (claimable.descriptionText!.Text, claimable.reward_numText!.Text, claimable.progressText!.Text));
        Assert.True(claimable.completeButton!.Interactable);
        Assert.Equal(DailyTaskItem.color_finish, claimable.progressText.OutlineColor);
        Assert.Equal("daily_task_btn", claimable.completeButton.Node.GetComponent<Engine.Widgets.Image>()!.Sprite!.Name);
        Assert.Equal(("0/1", false), (spin.progressText!.Text, spin.completeButton!.Interactable));
        Assert.Equal(DailyTaskItem.color_notFinish, spin.progressText.OutlineColor);
        Assert.Equal("daily_task_btn_d", spin.completeButton.Node.GetComponent<Engine.Widgets.Image>()!.Sprite!.Name);
        Assert.Equal("3/8", games.progressText!.Text);
        var claimed = rows[4];
        Assert.False(claimed.completeButton!.Node.ActiveSelf);
        Assert.Equal((true, "CLAIMED"), (claimed.claimedText!.Node.ActiveSelf, claimed.claimedText.Text));
        // Cash is held in hundredths: this task's reward of 50 reads as $0.50.
        Assert.Equal("+$0.50", claimed.reward_numText!.Text);
    }

    public static TheoryData<int, bool, string?> Claims => new()
    {
        // task (shipped sheet), Pack B → the popup that books its reward (null: booked at once)
        { 1, false, nameof(UI_MultiplicityReward) },
        { 2, false, null },
        { 2, true, nameof(UI_GetCash) },
        { 3, false, nameof(UI_GetKey) },
        { 4, true, nameof(UI_MultiplicityReward) },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_claim_grants_through_its_route_once_and_marks_the_task_claimed(int id, bool packB, string? popup)
    {
        using var world = new UiWorld(probes: false);
        GameSet.ISTestMode = true;
        GameSet.ISABTestMode = packB;
        var reported = new List<int>();
        // The list's Add stands in for the report callback, so every reported id is kept, repeats
        // included.
        MainController.DailyTaskMgr.ReportTask = reported.Add;
        var changes = GameWorld.Capture<DailyTaskChangedEvent>();
        Complete(id);
        var task = MainController.DailyTaskMgr.GetTasks().Single(t => t.CfgId == id);
        var cash = MainController.DataMgr.Cash;
        var view = Open(world);
        var row = view.Rows.Single(r => r.mData == task);
        // Completing the task may already have raised change events; clearing them leaves only
        // what the claim itself causes.
        changes.Clear();

        Assert.True(world.Host.Click(Rows + row.Node.Name + "/completeButton"), string.Join(" | ", world.Errors));
        // Claims again directly, since the button is hidden after the first claim. The single
        // report and single change event below show that the repeat does nothing.
        row.Claim();
        world.Settle();

        Assert.True(task.Received);
        Assert.Equal([id], reported);
        Assert.Single(changes);
        Assert.Equal((false, true), (row.completeButton!.Node.ActiveSelf, row.claimedText!.Node.ActiveSelf));
        var top = MainController.UIMgr.TopOf(UILayer.PopupLayer)!;
        Assert.Equal(popup ?? nameof(UI_DailyTask), top.GetType().Name);
        // Cash is booked at once only where no popup opens, as for task 2 without Pack B: 50 is
        // added. With a popup on top, the balance must still be untouched at this point.
        Assert.Equal(popup is null ? cash + 50 : cash, MainController.DataMgr.Cash);
        object? msg = top switch
        {
            UI_MultiplicityReward m => m.mData,
            UI_GetCash c => c.mData,
            UI_GetKey k => k.mData,
            _ => null,
        };
        // The guard on task 2 matters: without Pack B it falls through to null, which matches the
        // message read above when the list itself is still on top.
        object? expected = id switch
        {
            1 => new MultiplyPopupMsg(OpenFrom.DailyTask, RewardType.Gold, 500, task.Rate),
            2 when packB => new CashPopupMsg(RewardType.Cash, 50, OpenFrom.DailyTask),
            3 => new KeyPopupMsg(OpenFrom.DailyTask, 1),
            4 => new MultiplyPopupMsg(OpenFrom.DailyTask, RewardType.GameCard, 4, task.Rate),
            _ => null,
        };
        Assert.Equal(expected, msg);
    }

    [Fact]
    public void The_menu_bars_red_point_follows_what_can_be_claimed()
    {
        // Past the first-run guides, which would cover the bar.
        using var world = new LobbyWorld(player: p => p.GuideStep = 4);
        const string button = LobbyWorld.MenuPath + "/Bottom/taskButton";
        var redPoint = world.Host.Stage.Root.Find(button + "/taskRedpoint")!;
        Assert.False(redPoint.ActiveSelf);

        // This completes task 1 and no other, and the red point must react at once, without a
        // frame in between.
        MainController.AddDailyTaskProgress(DailyTaskType.PlayGame, 3);
        Assert.True(redPoint.ActiveSelf);
        world.Click(button);
        world.Host.RunSeconds(0.5f);
        var list = Assert.IsType<UI_DailyTask>(MainController.UIMgr.TopOf(UILayer.PopupLayer));
        // Claimable tasks sort first, so row 0 is the one just completed. Claiming it leaves
        // nothing to claim, and the red point goes out.
        world.Click(Rows + list.Rows[0].Node.Name + "/completeButton");

        Assert.False(redPoint.ActiveSelf);
    }
}

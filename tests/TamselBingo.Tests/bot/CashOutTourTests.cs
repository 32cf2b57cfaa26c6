using TamselBingo.Bot;
using TamselBingo.CashOut;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Hosting;
using TamselBingo.Services;
using TamselBingo.Tests.Core;
using TamselBingo.UI;

namespace TamselBingo.Tests.Game;

[Collection("World")]
public sealed class CashOutTourTests
{
    [Fact]
    public void In_Pack_B_the_bot_looks_at_every_list_names_a_channel_once_moves_a_task_on_and_leaves_nothing_open_before_it_plays()
    {
        using var world = new ControllerWorld(() =>
        {
            PrefsUtil.SetInt(PackBManager.SaveKey, 1);
            MainController.Options = new HostOptions { Autoplay = true, Games = 1 };
        });
        var pages = new List<string>();
        MainController.UIMgr.ReportPageView = pages.Add;
        var data = MainController.UserData;
        var need = CashOutTaskRow.Get(CashOutType.Gold, 0)!;
        // Enough gold and videos for the first gold step; the welcome gift and the first-run
        // guides (whose play guide would lead straight into a game) are behind this player already.
        data.FirstGetCash = true;
        data.GuideStep = 5;
        data.Gold = need.Cost + 700;
        data.WatchAdTimes = need.NeedAdNum;
        MainController.CashOutTaskMgr.CheckGoldTasks();
        var task = MainController.CashOutTaskMgr.GetTasks(CashOutType.Gold)![0];
        Assert.Equal(CashOutTaskState.CanCashOut, (CashOutTaskState)task.State);

        Assert.True(world.Host.RunUntil(() => MainController.GameState == BingoGameState.Playing, 60 * 180),
            "the bot never started a game: " + string.Join(" | ", world.Logs.TakeLast(12)));

        foreach (var screen in new ScreenKey[] { Views.GoldCashOut, Views.CashCashOut, Views.AmazonCashOut, Views.CashOutAnyState })
            Assert.Contains(screen.Name, pages);
        // The nickname went in once, the confirmation started the first phase and took its gold.
        Assert.Equal(CashOutTour.Nickname, data.CashOutInfos[(int)CardLogo.GooglePlay]);
        Assert.Equal(CashOutTaskState.Task, (CashOutTaskState)task.State);
        Assert.Equal(1, task.TaskIndex);
        Assert.Equal(700, data.Gold);
        Assert.Null(MainController.UIMgr.TopOf(UILayer.MainLayer));
        Assert.Null(MainController.UIMgr.TopOf(UILayer.PopupLayer));
        Assert.False(MainController.IsGamePaused);
    }
}

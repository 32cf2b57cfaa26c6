using TamselBingo.CashOut;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.CashOut;

/// <summary>
/// The cash-out screens on the headless host: the UI world with the shipped templates, sheets
/// and English texts, the task models started as start-up does, and a player past the
/// new-player phase in Pack B.
/// </summary>
internal sealed class CashOutUiWorld : IDisposable
{
    public const string PanelPath = "PopupLayerParent/UI_CashOutAnyState/";

    private readonly UiWorld ui;

    public CashOutUiWorld(bool newPlayer = false, Engine.Backends.ITextBackend? text = null)
    {
        ui = new UiWorld(probes: false, text: text);
        if (!newPlayer) Data.NewPlayerActiveEndTime = UiWorld.Start.AddDays(-1);
        MainController.InitTaskModels();
        ui.ClearLogs();
    }

    public Engine.Hosting.HeadlessHost Host => ui.Host;

    public static ManualGameClock Clock => (ManualGameClock)MainController.Clock;

    public static GameData Data => MainController.UserData;

    public static CashOutTaskManager Tasks => MainController.CashOutTaskMgr;

    public IEnumerable<string> Errors => ui.Errors;

    public string? Tip => MainController.TipsMgr.TipsGroup is { Alpha: > 0f } ? MainController.TipsMgr.TipText?.Text : null;

    public static CashOutTaskData Task(CashOutType type, int index) => Tasks.GetTasks(type)![index];

    public static CashOutTaskRow Row(CashOutType type, int index) => CashOutTaskRow.Get(type, index)!;

    /// <summary>Puts a task where a test needs it, as the model would have left it.</summary>
    public static CashOutTaskData Put(CashOutType type, int index, CashOutTaskState state, int taskIndex, int adNum = 0)
    {
        var task = Task(type, index);
        task.State = (int)state;
        task.TaskIndex = taskIndex;
        task.AdNum = adNum;
        task.EndTime = UiWorld.Start.AddHours(10);
        return task;
    }

    public UI_CashOutAnyState OpenPanel(CardLogo channel, CashOutType type, int index)
    {
        var view = MainController.UIMgr.OpenView(Views.CashOutAnyState, new CashOutStateMsg(channel, type, index)) as UI_CashOutAnyState;
        Assert.True(view is not null, string.Join(" | ", Errors));
        Host.RunSeconds(0.4f);
        return view;
    }

    public void Click(string path) =>
        Assert.True(Host.Click(path), $"{path} could not be clicked: " + string.Join(" | ", Errors));

    public void ClickPanel(string path)
    {
        Click(PanelPath + path);
        Host.RunFrames(2);
    }

    public static bool IsOpen(UIView view) => view.Node.ActiveSelf && MainController.UIMgr.IsInStack(view);

    public void Dispose() => ui.Dispose();
}

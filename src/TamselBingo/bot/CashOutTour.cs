using TamselBingo.CashOut;
using TamselBingo.Core;
using TamselBingo.UI;

namespace TamselBingo.Bot;

/// <summary>
/// The bot's round of the cash-out lists in Pack B: from the lobby it opens each list, taps
/// the cards whose tasks it can move on (and, on the first round, the first card of each list
/// for a look at its requirements), gives each channel a nickname once, and closes everything
/// it opened. A list opens through its balance button when the menu bar leads there; a list
/// the new-player rules keep from the bar for now is opened directly, so a short run still
/// looks at every list. Later rounds come after a game that left a task the bot can act on.
/// </summary>
internal sealed class CashOutTour
{
    /// <summary>The nickname the bot gives every payout channel.</summary>
    public const string Nickname = NewPlayerEditInfoAnswer.Nickname;

    private static readonly CashOutType[] Order = [CashOutType.Gold, CashOutType.Cash, CashOutType.Amazon];

    private readonly Queue<CashOutType> stops = new();
    private readonly HashSet<CashOutType> looked = [];
    private readonly HashSet<(CashOutType Type, int Index, int State, int Phase)> tried = [];
    private CashOutType? visiting;
    private int openTries;
    private int roundAfterGame = -1;

    /// <summary>True when the last game left a task the bot could move on: worth going home for from the summary.</summary>
    public bool WantsLobby(AutoPlayer bot) => MainController.IsPackB && bot.GamesPlayed > roundAfterGame && Order.Any(HasWork);

    /// <summary>In the lobby: opens the next list of the round; false when there is none and the bot may play.</summary>
    public bool TakeTurn(AutoPlayer bot)
    {
        if (!MainController.IsPackB) return false;
        if (visiting is { } open)
        {
            // The list should be in front by now; a tap that went nowhere is tried once more.
            if (++openTries > 2)
            {
                LogUtil.LogWarning($"autoplay: the {open} cash-out list did not open; going on without it");
                visiting = null;
                return false;
            }
            Open(bot, open);
            return true;
        }
        if (stops.Count == 0)
        {
            PlanRound(bot);
            if (stops.Count == 0) return false;
        }
        visiting = stops.Dequeue();
        openTries = 0;
        Open(bot, visiting.Value);
        return true;
    }

    /// <summary>In a list: the card to tap next, or null when the list is done with (or was not opened by the round).</summary>
    public CashOutItem? NextCard(CashOutListView list)
    {
        if (visiting != list.TaskType) return null;
        openTries = 0;
        var firstLook = looked.Add(list.TaskType);
        foreach (var card in list.Cards)
        {
            if (!card.Node.ActiveInHierarchy || card.mData is not { } task) continue;
            var key = (list.TaskType, task.Index, task.State, task.TaskIndex);
            var look = firstLook && task.Index == 0;
            if ((look || CanMoveOn(list.TaskType, task)) && tried.Add(key)) return card;
        }
        return null;
    }

    /// <summary>The list closes: the round goes on with the next one.</summary>
    public void Leave(CashOutType type)
    {
        if (visiting == type) visiting = null;
    }

    private void PlanRound(AutoPlayer bot)
    {
        var first = roundAfterGame < 0;
        if (!first && bot.GamesPlayed <= roundAfterGame) return;
        roundAfterGame = bot.GamesPlayed;
        // Each tap moves a task on, so what was tried last round is worth trying again if it is back.
        tried.Clear();
        foreach (var type in Order)
        {
            if (MainController.IsBuilt(KeyOf(type)) && (first || HasWork(type))) stops.Enqueue(type);
        }
    }

    private static void Open(AutoPlayer bot, CashOutType type)
    {
        var key = KeyOf(type);
        if (BarLeadsTo(type) && MainController.UIMgr.TryGetView<UIView>(Views.MainMenu)?.Node.Find(ButtonOf(type)) is { ActiveInHierarchy: true } button)
        {
            bot.TapNode(button, AutoPlayer.AnswerPatience);
            return;
        }
        LogUtil.Log($"autoplay: the menu bar does not lead to {key.Name} yet; opening it for a look");
        MainController.OpenPausing(key);
        bot.NotBefore = bot.Now + AutoPlayer.AnswerPatience;
    }

    // The balance buttons route by the new-player rules; only where they lead to the list is it tapped.
    private static bool BarLeadsTo(CashOutType type) => type switch
    {
        CashOutType.Cash => !MainController.DataMgr.IsNewPlayer,
        CashOutType.Amazon => MainController.DataMgr.IsCompletedNewPlayerAmazon,
        _ => true,
    };

    private bool HasWork(CashOutType type) =>
        MainController.CashOutTaskMgr.GetTasks(type) is { } tasks
        && tasks.Any(t => CanMoveOn(type, t) && !tried.Contains((type, t.Index, t.State, t.TaskIndex)));

    // What a tap can move on: an unlocked task, a lost phase, the end of the wait, a finished phase.
    private static bool CanMoveOn(CashOutType type, CashOutTaskData task) =>
        (CashOutTaskState)task.State is CashOutTaskState.CanCashOut or CashOutTaskState.TaskFail or CashOutTaskState.ReviewEnd;

    private static ViewKey KeyOf(CashOutType type) => type switch
    {
        CashOutType.Cash => Views.CashCashOut,
        CashOutType.Amazon => Views.AmazonCashOut,
        _ => Views.GoldCashOut,
    };

    private static string ButtonOf(CashOutType type) => type switch
    {
        CashOutType.Cash => "Top/cashButton",
        CashOutType.Amazon => "Top/amazonButton",
        _ => "Top/goldButton",
    };
}

/// <summary>A cash-out list: the round's next card, else back to the lobby.</summary>
internal sealed class CashOutListAnswer(CashOutTour tour) : IScreenAnswer
{
    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (screen is not CashOutListView list || !bot.Ready()) return;
        if (tour.NextCard(list) is { } card)
        {
            bot.CountAnswer();
            bot.TapNode(card.Node, AutoPlayer.AnswerPatience);
            return;
        }
        tour.Leave(list.TaskType);
        bot.Press(list, list.backButton);
    }
}

/// <summary>
/// The state panel: the nickname tapped and typed into both fields where the form asks for it,
/// the button pressed wherever it moves the task on, the popup closed once it would only say
/// "not yet".
/// </summary>
internal sealed class CashOutPanelAnswer : IScreenAnswer
{
    // Enough for the form, the confirmation and one more step; then the popup is closed.
    private const int MaxPresses = 6;
    private const float MinStep = 0.3f;
    private const float MaxStep = 0.8f;

    private int typing;

    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (screen is not UI_CashOutAnyState panel || !bot.Ready()) return;
        if (panel.mCurState != CashOutPanelState.InputInfo) typing = 0;
        else if (bot.Answers < MaxPresses && typing < 4 && panel.mInputInfoInput1 is { } first && panel.mInputInfoInput2 is { } second)
        {
            // Each field is tapped, then typed into through the keyboard, as a player does.
            var pause = MainController.Rand.Range(MinStep, MaxStep);
            switch (typing++)
            {
                case 0: bot.TapNode(first.Node, pause); break;
                case 1: bot.TypeText(CashOutTour.Nickname, pause); break;
                case 2: bot.TapNode(second.Node, pause); break;
                default: bot.TypeText(CashOutTour.Nickname, pause); break;
            }
            return;
        }
        var state = (CashOutTaskState)(panel.mTaskData?.State ?? 0);
        var act = bot.Answers < MaxPresses && panel.mCurState switch
        {
            CashOutPanelState.InputInfo => true,
            CashOutPanelState.ConfirmInfo => state == CashOutTaskState.CanCashOut && panel.mTaskData!.TaskIndex == 0,
            CashOutPanelState.Task => state == CashOutTaskState.CanCashOut,
            CashOutPanelState.Failed or CashOutPanelState.ReviewEnd => true,
            _ => false,
        };
        bot.Press(panel, act ? panel.mBtn : panel.closeButton);
    }

    // A new opening starts the entry from the beginning.
    public void Leave() => typing = 0;
}

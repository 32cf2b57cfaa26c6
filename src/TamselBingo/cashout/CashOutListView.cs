using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.CashOut;

/// <summary>
/// The frame the three cash-out lists share: a full screen on the main layer with the back
/// button, the help button (while the rules popup exists), the title, the balance of the
/// channel and one card per task. Closing lets a paused bingo game go on.
/// </summary>
public abstract class CashOutListView : UIView
{
    protected const string BackPath = "Top/backButton";
    protected const string HelpPath = "Top/helpButton";

    public Button? backButton { get; private set; }
    public Button? helpButton { get; private set; }

    /// <summary>The channel this list shows.</summary>
    public abstract CashOutType TaskType { get; }

    /// <summary>Every card of the list in task order.</summary>
    public abstract IReadOnlyList<CashOutItem> Cards { get; }

    /// <summary>Whether the screen offers the rules popup.</summary>
    protected virtual bool HasHelp => true;

    public override void OnInit()
    {
        Layer = UILayer.MainLayer;
        backButton = Find<Button>(BackPath);
        backButton?.AddClick(Back);
        CloseButton = backButton;
        if (HasHelp)
        {
            helpButton = Find<Button>(HelpPath);
            helpButton?.AddClick(OpenHelp);
        }
        InitList();
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Top/Title", LanguageEnum.CASH_OUT);
        texts.AddText("Note", LanguageEnum.NewRedeem_VirtualNote);
        InitListTexts(texts);
    }

    public override void OnOpen()
    {
        // A button whose popup is not built yet stays hidden rather than doing nothing.
        helpButton?.Node.SetActive(MainController.IsBuilt(Views.CashOutHelp));
        RefreshBalances();
        SubscribeBalances();
        OpenList();
    }

    public override void OnClose()
    {
        MainController.IsGamePaused = false;
        UnsubscribeBalances();
        foreach (var card in Cards) card.StopCountdown();
    }

    /// <summary>The back button: the list closes.</summary>
    public void Back() => Close();

    /// <summary>The balance texts at the top.</summary>
    public abstract void RefreshBalances();

    /// <summary>Widgets of the list itself, after the shared ones.</summary>
    protected abstract void InitList();

    /// <summary>Fixed texts of the list itself.</summary>
    protected virtual void InitListTexts(LanguageComponent texts) { }

    /// <summary>Every open: the cards drawn from the model.</summary>
    protected abstract void OpenList();

    protected abstract void SubscribeBalances();

    protected abstract void UnsubscribeBalances();

    /// <summary>Draws card i for task i; cards without a task hide, tasks without a card are logged once per open.</summary>
    protected void DrawCards(Action<CashOutItem, CashOutTaskData> draw)
    {
        var tasks = MainController.CashOutTaskMgr.GetTasks(TaskType);
        if (tasks is null) LogUtil.LogWarning($"{GetType().Name}: the cash-out tasks are not loaded yet; no card to show");
        var cards = Cards;
        for (var i = 0; i < cards.Count; i++)
        {
            var shown = tasks is not null && i < tasks.Count;
            cards[i].Node.SetActive(shown);
            if (shown) draw(cards[i], tasks![i]);
        }
        if (tasks is not null && tasks.Count > cards.Count)
            LogUtil.LogWarning($"{GetType().Name}: {tasks.Count} {TaskType} tasks but {cards.Count} cards; tasks {cards.Count} and later are not shown");
    }

    /// <summary>Puts a card component on the card at <paramref name="path"/> and finds its shared widgets.</summary>
    protected T AddCard<T>(string path) where T : CashOutItem, new()
    {
        var node = FindNode(path) ?? Node;
        var card = node.AddComponent<T>();
        card.mBtn = Find<Button>(path);
        card.mValueText = Find<Label>(path + "/Value");
        card.mState = Find<Image>(path + "/State");
        card.mStateText = Find<Label>(path + "/State/Text");
        card.mTag = FindNode(path + "/Tag");
        card.mRemaining = Find<Label>(path + "/Tag/Remaining");
        card.BindClick();
        return card;
    }

    /// <summary>The paths of the cards under <paramref name="parent"/>, in sibling order.</summary>
    protected IEnumerable<string> CardPaths(string parent)
    {
        if (FindNode(parent) is not { } holder) yield break;
        for (var i = 0; i < holder.ChildCount; i++) yield return parent + "/" + holder.GetChild(i).Name;
    }

    private void OpenHelp() => MainController.UIMgr.OpenView(Views.CashOutHelp);
}

using System.Globalization;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.CashOut;

/// <summary>
/// The popup through which the player acts on one cash-out task: the card being redeemed and
/// one sub-view chosen from the task (the unlock requirements, a running video phase, the
/// account to confirm or enter, a lost phase, the end of the wait). Its one action button asks
/// the task model to move the task on; the model's change event brings the next sub-view.
/// </summary>
public sealed class UI_CashOutAnyState : UIView<CashOutStateMsg>
{
    private const float ButtonYWithRebind = -285f;
    private const float ButtonY = -403f;
    private const float PreTaskBarWidth = 696f;
    private const float TaskBarWidth = 694f;
    private const float BarHeight = 39f;
    private const float TipSeconds = 1f;
    private const float SecondsPerHour = 3600f;

    private readonly List<Node> subViews = [];
    private bool closing;

    /// <summary>What this opening is about: the channel shown, the task's channel and its index.</summary>
    public CashOutStateMsg? mData { get; private set; }

    /// <summary>The task, as the model holds it; null when the message named none.</summary>
    public CashOutTaskData? mTaskData { get; private set; }

    /// <summary>The sub-view shown.</summary>
    public CashOutPanelState mCurState { get; private set; }

    /// <summary>The sub-view the close button goes back to; None closes the popup.</summary>
    public CashOutPanelState mPreState { get; private set; }

    public Image? mCardBg { get; private set; }
    public Node? mCardBgIcon { get; private set; }
    public Node? mAmazonCardBgIcon { get; private set; }
    public Image? mCardLogo { get; private set; }
    public Label? mCardNum { get; private set; }
    public Button? mBtn { get; private set; }
    public Label? mBtnText { get; private set; }
    public Button? mRebindBtn { get; private set; }
    public Button? closeButton { get; private set; }

    public Node? mPreTaskObj { get; private set; }
    public Label? mPreTaskDes1 { get; private set; }
    public Label? mPreTaskDes2 { get; private set; }
    public Node? mPreTaskProgress1 { get; private set; }
    public Node? mPreTaskProgress2 { get; private set; }
    public Label? mPreTaskProgressText1 { get; private set; }
    public Label? mPreTaskProgressText2 { get; private set; }

    public Node? mTaskObj { get; private set; }
    public Label? mTaskDes { get; private set; }
    public Node? mTaskProgress { get; private set; }
    public Label? mTaskProgressText { get; private set; }
    public Label? mTaskRemainingText { get; private set; }

    public Node? mConfirmInfoObj { get; private set; }
    public Label? mConfirmInfoText { get; private set; }
    public Node? mCashOutConfirmInfoObj { get; private set; }
    public Node? mInputInfoObj { get; private set; }
    public InputField? mInputInfoInput1 { get; private set; }
    public InputField? mInputInfoInput2 { get; private set; }
    public Node? mFailedObj { get; private set; }
    public Node? mReviewEndObj { get; private set; }

    private CashOutTaskState TaskState => (CashOutTaskState)(mTaskData?.State ?? 0);

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        closeButton = Find<Button>("Panel/closeButton");
        mCardBg = Find<Image>("Panel/Card");
        mCardBgIcon = FindNode("Panel/Card/CashBgLogo");
        mAmazonCardBgIcon = FindNode("Panel/Card/AmazonBgLogo");
        mCardLogo = Find<Image>("Panel/Card/Logo");
        mCardNum = Find<Label>("Panel/Card/Num");
        mBtn = Find<Button>("Panel/actionButton");
        mBtnText = Find<Label>("Panel/actionButton/Text");
        mRebindBtn = Find<Button>("Panel/rebindButton");

        mPreTaskObj = FindNode("Panel/PreTask");
        mPreTaskDes1 = Find<Label>("Panel/PreTask/Des1");
        mPreTaskDes2 = Find<Label>("Panel/PreTask/Des2");
        mPreTaskProgress1 = FindNode("Panel/PreTask/Bar1/Fill");
        mPreTaskProgress2 = FindNode("Panel/PreTask/Bar2/Fill");
        mPreTaskProgressText1 = Find<Label>("Panel/PreTask/Bar1/Text");
        mPreTaskProgressText2 = Find<Label>("Panel/PreTask/Bar2/Text");

        mTaskObj = FindNode("Panel/Task");
        mTaskDes = Find<Label>("Panel/Task/Des");
        mTaskProgress = FindNode("Panel/Task/Bar/Fill");
        mTaskProgressText = Find<Label>("Panel/Task/Bar/Text");
        mTaskRemainingText = Find<Label>("Panel/Task/Remaining");

        mConfirmInfoObj = FindNode("Panel/ConfirmInfo");
        mConfirmInfoText = Find<Label>("Panel/ConfirmInfo/Account/Text");
        mCashOutConfirmInfoObj = FindNode("Panel/CashOutConfirmInfo");
        mInputInfoObj = FindNode("Panel/InputInfo");
        mInputInfoInput1 = Find<InputField>("Panel/InputInfo/Input1");
        mInputInfoInput2 = Find<InputField>("Panel/InputInfo/Input2");
        mFailedObj = FindNode("Panel/Failed");
        mReviewEndObj = FindNode("Panel/ReviewEnd");

        foreach (var view in new[] { mPreTaskObj, mTaskObj, mConfirmInfoObj, mCashOutConfirmInfoObj, mInputInfoObj, mFailedObj, mReviewEndObj })
        {
            if (view is not null) subViews.Add(view);
        }
        foreach (var field in new[] { mInputInfoInput1, mInputInfoInput2 })
        {
            if (field is null) continue;
            field.CharacterLimit = AccountText.MaxLength;
            // Typing here sends the player to the on-screen keyboard, which is no reason for an ad on return.
            field.Node.AddComponent<MySelector>();
        }
        closeButton?.AddClick(OnCloseClick);
        mBtn?.AddClick(OnActionClick);
        mRebindBtn?.AddClick(OnRebindClick);
        MainButton = mBtn;
        CloseButton = closeButton;
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.CASH_OUT);
        texts.AddText("Panel/rebindButton/Text", LanguageEnum.NewRedeem_Task_Button2);
        texts.AddText("Panel/Failed/Des", LanguageEnum.NewRedeem_Task_Text9);
        texts.AddText("Panel/InputInfo/Input1/Placeholder", LanguageEnum.GetMoney_Window_Text5);
        texts.AddText("Panel/InputInfo/Input2/Placeholder", LanguageEnum.GetMoney_Window_Text6);
        texts.AddText("Panel/InputInfo/Des", LanguageEnum.NewRedeem_Task_Text3);
        texts.AddText("Panel/ConfirmInfo/Des", LanguageEnum.NewRedeem_Task_Text4);
        texts.AddText("Panel/ReviewEnd/Des", LanguageEnum.GetMoney_Window_Text7);
    }

    public override void OnOpen(CashOutStateMsg msg)
    {
        mData = msg;
        mPreState = CashOutPanelState.None;
        mCurState = CashOutPanelState.None;
        closing = false;
        MainController.PlayWindowSound();
        mTaskData = FindTask(msg);
        if (mTaskData is null)
        {
            // Closed on the next frame: a popup closed while it opens would be left half shown.
            foreach (var view in subViews) view.SetActive(false);
            StartRoutine(CloseNextFrame());
            return;
        }
        ShowCard();
        if (TaskState == CashOutTaskState.Review)
        {
            // Nothing can be done during the wait; the cards say so without opening this.
            MainController.ShowTip(MainController.GetText(LanguageEnum.NewRedeem_Task_Text14), TipSeconds);
            StartRoutine(CloseNextFrame());
            return;
        }
        ShowForTask(openingNow: true);
        this.AddEvent<CashOutTaskChangedEvent>(OnTaskChanged);
    }

    public override void OnClose()
    {
        this.RemoveEvent<CashOutTaskChangedEvent>();
        this.RemoveTimer();
    }

    /// <summary>
    /// The sub-view for a task: the account form first while the channel has no account (an
    /// unlocked task only), else by the task's state and phase. None for a task under review or
    /// past its last phase, whose view the panel leaves alone (or closes).
    /// </summary>
    public static CashOutPanelState ViewFor(CashOutTaskState state, int taskIndex, bool hasAccount)
    {
        if (state is CashOutTaskState.Review or CashOutTaskState.NeedGem) return CashOutPanelState.None;
        if (state != CashOutTaskState.None && !hasAccount) return CashOutPanelState.InputInfo;
        return state switch
        {
            CashOutTaskState.None => CashOutPanelState.PreTask,
            CashOutTaskState.CanCashOut when taskIndex == 0 => CashOutPanelState.ConfirmInfo,
            CashOutTaskState.CanCashOut or CashOutTaskState.Task => CashOutPanelState.Task,
            CashOutTaskState.TaskFail => CashOutPanelState.Failed,
            _ => CashOutPanelState.ReviewEnd,
        };
    }

    /// <summary>Shows the sub-view the task calls for; a task past its last phase closes the popup.</summary>
    public void ShowForTask() => ShowForTask(openingNow: false);

    private void ShowForTask(bool openingNow)
    {
        if (mTaskData is not { } task || mData is not { } msg) return;
        // Whatever the close button was to go back to belongs to the task as it was.
        mPreState = CashOutPanelState.None;
        if (TaskState == CashOutTaskState.NeedGem)
        {
            if (openingNow) StartRoutine(CloseNextFrame());
            else ClosePanel();
            return;
        }
        var view = ViewFor(TaskState, task.TaskIndex, HasAccount(msg.CashOutType));
        if (view != CashOutPanelState.None) ShowState(view);
    }

    /// <summary>The card face: the channel's card, its picture at its own size and the amount.</summary>
    public void ShowCard()
    {
        if (mData is not { } msg) return;
        var amazon = msg.CashOutType == CardLogo.Amazon;
        if (mCardBg is not null) mCardBg.Sprite = ResLoader.GetSprite(AtlasNames.Cashout, amazon ? "amazon_card_bg" : "card_bg");
        mAmazonCardBgIcon?.SetActive(amazon);
        mCardBgIcon?.SetActive(!amazon);
        if (mCardLogo is not null)
        {
            mCardLogo.Sprite = CashOutCardFace.LogoSprite(msg.CashOutType);
            mCardLogo.SetNativeSize();
        }
        if (mCardNum is not null) mCardNum.Text = CashOutCardFace.ValueText(msg.TaskType, msg.Index);
    }

    /// <summary>Shows one sub-view with its texts, bars and button; the rebind button belongs to the confirmation only.</summary>
    public void ShowState(CashOutPanelState state)
    {
        mCurState = state;
        foreach (var view in subViews) view.SetActive(false);
        this.RemoveTimer();
        var rebind = state == CashOutPanelState.ConfirmInfo;
        mRebindBtn?.Node.SetActive(rebind);
        if (mBtn is not null) mBtn.Node.LocalPosition = mBtn.Node.LocalPosition with { Y = rebind ? ButtonYWithRebind : ButtonY };
        if (mData is not { } msg || mTaskData is not { } task) return;
        var row = CashOutTaskRow.Get(msg.TaskType, msg.Index);
        switch (state)
        {
            case CashOutPanelState.PreTask:
                mPreTaskObj?.SetActive(true);
                SetButtonText(LanguageEnum.CASH_OUT);
                if (row is not null) ShowRequirements(msg.TaskType, row);
                break;
            case CashOutPanelState.Task:
                mTaskObj?.SetActive(true);
                SetButtonText(LanguageEnum.CASH_OUT);
                var running = TaskState != CashOutTaskState.CanCashOut;
                mTaskRemainingText?.Node.SetActive(running);
                if (row is not null) ShowPhase(task, row);
                if (running)
                {
                    RefreshTaskRemaining();
                    if (mCurState == CashOutPanelState.Task) this.AddTimer(1f, -1, RefreshTaskRemaining, 1f);
                }
                break;
            case CashOutPanelState.ConfirmInfo:
                mConfirmInfoObj?.SetActive(true);
                if (mConfirmInfoText is not null) mConfirmInfoText.Text = AccountOf(msg.CashOutType);
                SetButtonText(LanguageEnum.CONTINUE);
                break;
            case CashOutPanelState.InputInfo:
                mInputInfoObj?.SetActive(true);
                if (mInputInfoInput1 is not null) mInputInfoInput1.Text = "";
                if (mInputInfoInput2 is not null) mInputInfoInput2.Text = "";
                SetButtonText(LanguageEnum.CONTINUE);
                break;
            case CashOutPanelState.Failed:
                mFailedObj?.SetActive(true);
                SetButtonText(LanguageEnum.NewRedeem_Task_Button);
                break;
            case CashOutPanelState.ReviewEnd:
                mReviewEndObj?.SetActive(true);
                // The button leads on to the last phase, whatever the view before it said.
                SetButtonText(LanguageEnum.CONTINUE);
                break;
        }
    }

    /// <summary>Once a second while a phase runs: the time left, or the lost-phase view once it is up.</summary>
    public void RefreshTaskRemaining()
    {
        if (mTaskData is not { } task) return;
        if (TimeUtil.IsPassed(task.EndTime))
        {
            ShowState(CashOutPanelState.Failed);
            return;
        }
        if (mTaskRemainingText is not null)
            mTaskRemainingText.Text = MainController.GetText(LanguageEnum.NewRedeem_Task_Text8, TimeUtil.FormatCountdown(task.EndTime));
    }

    /// <summary>The action button: what it does depends on the sub-view and on where the task stands.</summary>
    public void OnActionClick()
    {
        if (mData is not { } msg || mTaskData is not { } task) return;
        switch (mCurState)
        {
            case CashOutPanelState.PreTask:
                if (TaskState == CashOutTaskState.CanCashOut) Retry();
                else NotYet();
                break;
            case CashOutPanelState.Failed:
                Retry();
                break;
            case CashOutPanelState.Task:
                if (TaskState != CashOutTaskState.CanCashOut)
                {
                    NotYet();
                    break;
                }
                // The phase is done: after the first the wait starts, after the second the gem step.
                ClosePanel();
                Advance(true);
                break;
            case CashOutPanelState.ConfirmInfo:
                // Starts the first phase; the model takes the task's balance now.
                if (TaskState == CashOutTaskState.CanCashOut && task.TaskIndex == 0) Advance(true);
                ShowForTask();
                break;
            case CashOutPanelState.ReviewEnd:
                if (TaskState == CashOutTaskState.ReviewEnd) Advance(true);
                ShowForTask();
                break;
            case CashOutPanelState.InputInfo:
                if (AccountText.Check(mInputInfoInput1?.Text, mInputInfoInput2?.Text, out var account) != AccountText.Verdict.Ok)
                {
                    MainController.ShowTip(MainController.GetText(LanguageEnum.accout_err_tips), TipSeconds);
                    return;
                }
                MainController.DataMgr.SetCashOutInfo((int)msg.CashOutType, account);
                // The account is new; closing now closes, there is no older view to return to.
                mPreState = CashOutPanelState.None;
                ShowState(CashOutPanelState.ConfirmInfo);
                break;
        }
    }

    /// <summary>The rebind button: the account form, from which closing returns to the confirmation.</summary>
    public void OnRebindClick()
    {
        mPreState = CashOutPanelState.ConfirmInfo;
        ShowState(CashOutPanelState.InputInfo);
    }

    /// <summary>The close button: back to the confirmation after a rebind, else the popup closes.</summary>
    public void OnCloseClick()
    {
        if (mPreState == CashOutPanelState.None)
        {
            ClosePanel();
            return;
        }
        var back = mPreState;
        mPreState = CashOutPanelState.None;
        ShowState(back);
    }

    /// <summary>A change of this panel's task redraws the sub-view.</summary>
    public void OnTaskChanged(CashOutTaskChangedEvent e)
    {
        if (closing || mData is not { } msg || e.NewData is not { } changed) return;
        if (e.Type != msg.TaskType || changed.Index != msg.Index) return;
        mTaskData = changed;
        ShowForTask();
    }

    // A lost phase starts again with a fresh deadline. The panel's own clock may call it lost a
    // moment before the model's per-second check does; the model ends it first, so the retry
    // can never count as having completed it.
    private void Retry()
    {
        if (mTaskData is not { } task) return;
        if (TaskState == CashOutTaskState.Task && TimeUtil.IsPassed(task.EndTime)) Advance(false);
        if (TaskState != CashOutTaskState.TaskFail)
        {
            ShowForTask();
            return;
        }
        Advance(true);
        ShowState(CashOutPanelState.Task);
    }

    private void Advance(bool success)
    {
        if (mData is not { } msg) return;
        if (MainController.CashOutTaskMgr.AdvanceTask(msg.TaskType, msg.Index, success) is { } task) mTaskData = task;
    }

    private static void NotYet() => MainController.ShowTip(MainController.GetText(LanguageEnum.NewRedeem_Task_Text10), TipSeconds);

    private void ShowRequirements(CashOutType type, CashOutTaskRow row)
    {
        var data = MainController.UserData;
        var ledger = MainController.DataMgr;
        var (amount, balance, target, held, watched) = type switch
        {
            CashOutType.Cash => (DisplayFormat.Cash(row.CardValue), DisplayFormat.Cash(ledger.Cash), DisplayFormat.Cash(row.CardValue), ledger.Cash, data.WatchAdTimesOutNewPlayerCash),
            CashOutType.Amazon => (DisplayFormat.Amazon(row.CardValue), DisplayFormat.Amazon(ledger.Amazon), DisplayFormat.Amazon(row.CardValue), ledger.Amazon, data.WatchAdTimesOutNewPlayerAmazon),
            _ => (DisplayFormat.Gold(row.Cost), DisplayFormat.Gold(data.Gold), DisplayFormat.Gold(row.Cost), data.Gold, data.WatchAdTimes),
        };
        if (mPreTaskDes1 is not null) mPreTaskDes1.Text = MainController.GetText(LanguageEnum.NewRedeem_Task_Text1, amount);
        if (mPreTaskDes2 is not null) mPreTaskDes2.Text = MainController.GetText(LanguageEnum.NewRedeem_Task_Text2, row.NeedAdNum);
        if (mPreTaskProgressText1 is not null) mPreTaskProgressText1.Text = balance + "/" + target;
        if (mPreTaskProgressText2 is not null)
            mPreTaskProgressText2.Text = DisplayFormat.Number(watched) + "/" + DisplayFormat.Number(row.NeedAdNum);
        SetBar(mPreTaskProgress1, PreTaskBarWidth, held, row.Cost);
        SetBar(mPreTaskProgress2, PreTaskBarWidth, watched, row.NeedAdNum);
    }

    private void ShowPhase(CashOutTaskData task, CashOutTaskRow row)
    {
        var k = task.TaskIndex;
        var hours = (int)((row.DurationOfPhase(k) ?? 0) / SecondsPerHour);
        var need = row.NeedAdOfPhase(k) ?? 0;
        if (mTaskDes is not null)
            mTaskDes.Text = MainController.GetText(k == 1 ? LanguageEnum.NewRedeem_Task_Text7 : LanguageEnum.NewRedeem_Task_Text16, hours, need);
        if (mTaskProgressText is not null)
            mTaskProgressText.Text = DisplayFormat.Number(task.AdNum) + "/" + DisplayFormat.Number(need);
        SetBar(mTaskProgress, TaskBarWidth, task.AdNum, need);
    }

    // A bar's fill is its share of the full width; a target of nothing is met already.
    private static void SetBar(Node? fill, float fullWidth, long value, long target)
    {
        if (fill is null) return;
        var share = target <= 0 ? 1f : Math.Clamp((float)value / target, 0f, 1f);
        fill.SizeDelta = new(fullWidth * share, BarHeight);
        // A sliced fill thinner than its rounded ends would draw them squeezed; an empty bar shows none.
        fill.SetActive(share > 0f);
    }

    private void SetButtonText(LanguageEnum key)
    {
        if (mBtnText is not null) mBtnText.Text = MainController.GetText(key);
    }

    private static bool HasAccount(CardLogo channel) => !string.IsNullOrWhiteSpace(AccountOf(channel));

    // The stored text is shown as plain text, cleaned and capped again: the record is a file anyone can edit.
    private static string AccountOf(CardLogo channel)
    {
        var infos = MainController.UserData.CashOutInfos;
        var i = (int)channel;
        return i >= 0 && i < infos.Count ? InputField.Clean(infos[i] ?? "", AccountText.MaxLength, out _) : "";
    }

    private static CashOutTaskData? FindTask(CashOutStateMsg msg)
    {
        if (!Enum.IsDefined(msg.CashOutType) || msg.CashOutType == CardLogo.Count || !Enum.IsDefined(msg.TaskType))
        {
            LogUtil.LogError($"UI_CashOutAnyState: channel {msg.CashOutType} for {msg.TaskType} task {msg.Index} is no payout channel; closing");
            return null;
        }
        if (MainController.CashOutTaskMgr.GetTasks(msg.TaskType) is not { } tasks)
        {
            LogUtil.LogWarning($"UI_CashOutAnyState: the cash-out tasks are not loaded yet; {msg.TaskType} task {msg.Index} cannot be shown");
            return null;
        }
        if (msg.Index < 0 || msg.Index >= tasks.Count)
        {
            LogUtil.LogError($"UI_CashOutAnyState: {msg.TaskType} has tasks 0..{tasks.Count - 1}, not {msg.Index}; closing");
            return null;
        }
        return tasks[msg.Index];
    }

    private IEnumerator<Wait> CloseNextFrame()
    {
        yield return Wait.NextFrame;
        ClosePanel();
    }

    private void ClosePanel()
    {
        closing = true;
        this.RemoveTimer();
        Close();
    }
}

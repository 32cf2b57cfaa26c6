using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.CashOut;

/// <summary>
/// One card of a cash-out list: the amount of one task, its state badge and, while a phase or
/// the wait runs, the time left, counted down once a second. A tap opens the state panel for
/// the task, except while the task waits or needs gems, which a tip says instead. The card
/// redraws itself whenever the model announces a change of its task.
/// </summary>
public abstract class CashOutItem : Component
{
    private const float TipSeconds = 1f;
    private const float GemGap = 20f;

    /// <summary>The channel of the task this card shows.</summary>
    public abstract CashOutType TaskType { get; }

    public Label? mValueText { get; internal set; }
    public Label? mStateText { get; internal set; }

    /// <summary>The badge holding <see cref="mStateText"/>.</summary>
    public Image? mState { get; internal set; }

    /// <summary>The badge holding <see cref="mRemaining"/>.</summary>
    public Node? mTag { get; internal set; }

    public Label? mRemaining { get; internal set; }
    public Node? GemIcon { get; internal set; }
    public Button? mBtn { get; internal set; }

    /// <summary>The task shown; null while the card stands for no task.</summary>
    public CashOutTaskData? mData { get; private set; }

    protected CashOutTaskState State => (CashOutTaskState)(mData?.State ?? 0);

    protected CashOutTaskRow? Row => mData is { } task ? CashOutTaskRow.Get(TaskType, task.Index) : null;

    protected override void Awake() => this.AddEvent<CashOutTaskChangedEvent>(OnTaskChanged);

    protected override void OnDestroy()
    {
        this.RemoveEvent<CashOutTaskChangedEvent>();
        this.RemoveTimer();
    }

    /// <summary>Binds the tap; the screen calls this once its widgets are found.</summary>
    internal void BindClick() => mBtn?.AddClick(OnClick);

    /// <summary>Draws the card for <paramref name="task"/>: amount, picture, badge, time left.</summary>
    public void SetData(CashOutTaskData task)
    {
        mData = task;
        var row = Row;
        if (mValueText is not null) mValueText.Text = CashOutCardFace.ValueText(TaskType, task.Index);
        DrawLogo(row);
        var state = State;
        GemIcon?.SetActive(state == CashOutTaskState.NeedGem);
        DrawState(state, row);

        var timed = state is CashOutTaskState.Task or CashOutTaskState.Review;
        mTag?.SetActive(timed);
        this.RemoveTimer();
        if (!timed) return;
        RefreshRemaining();
        // A closed list counts nothing down; opening it draws every card again.
        if (Node.ActiveInHierarchy) this.AddTimer(1f, -1, RefreshRemaining, 1f);
    }

    /// <summary>Stops the card's countdown while its list is closed.</summary>
    public void StopCountdown() => this.RemoveTimer();

    /// <summary>The time left of the running phase or wait, as days and a clock.</summary>
    public void RefreshRemaining()
    {
        if (mData is { } task && mRemaining is not null) mRemaining.Text = TimeUtil.FormatCountdownDays(task.EndTime);
    }

    /// <summary>A tap: a tip while the task waits or needs gems, else the state panel for it.</summary>
    public void OnClick()
    {
        if (mData is not { } task) return;
        switch (State)
        {
            case CashOutTaskState.NeedGem:
                MainController.ShowTip(MainController.GetText(LanguageEnum.Tip_CashoutNotEnough2), TipSeconds);
                return;
            case CashOutTaskState.Review:
                MainController.ShowTip(MainController.GetText(LanguageEnum.NewRedeem_Task_Text14), TipSeconds);
                return;
        }
        if (Channel is not { } channel) return;
        MainController.UIMgr.OpenView(Views.CashOutAnyState, new CashOutStateMsg(channel, TaskType, task.Index));
    }

    /// <summary>A change of this card's task draws it again.</summary>
    public void OnTaskChanged(CashOutTaskChangedEvent e)
    {
        if (mData is null || e.NewData is not { } changed || e.Type != TaskType || changed.Index != mData.Index) return;
        SetData(changed);
    }

    /// <summary>The payout channel the state panel is opened with.</summary>
    protected abstract CardLogo? Channel { get; }

    /// <summary>The card's picture, where it has one that changes.</summary>
    protected virtual void DrawLogo(CashOutTaskRow? row) { }

    /// <summary>The state badge: shown once the task is unlocked, with the gems held beside the gem icon at the last step.</summary>
    protected virtual void DrawState(CashOutTaskState state, CashOutTaskRow? row)
    {
        var text = mData is { } task && row is not null ? CashOutCardFace.BadgeText(task, row) : null;
        ShowBadge(state, text);
        if (GemIcon is not null && mStateText is not null) GameUtil.AlignIconAndText(GemIcon, mStateText, GemGap);
    }

    protected void ShowBadge(CashOutTaskState state, string? text)
    {
        mState?.Node.SetActive(text is not null);
        if (text is null) return;
        if (mStateText is not null) mStateText.Text = text;
        if (mState is not null) mState.Sprite = ResLoader.GetSprite(AtlasNames.Cashout, CashOutCardFace.BadgeSpriteName(state));
    }
}

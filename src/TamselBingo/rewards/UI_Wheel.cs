using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>
/// The prize wheel after a game: twelve slots drawn from the wheel sheet, one spin per wheel
/// turn won. The template's animator turns the wheel; half-way it calls ChangeWheelBase, which
/// draws the result and sets the base so that slot ends under the pointer, and at the end
/// AfterRotateAnimation, which grants it directly or through its reward popup.
/// </summary>
public sealed partial class UI_Wheel : UIView<int>
{
    /// <summary>Slots on the wheel.</summary>
    public const int NEED_NUM = 12;

    /// <summary>Seconds between a directly granted reward and the next spin.</summary>
    public const float NextSpinDelay = 0.5f;

    private static readonly Engine.Color GoldColor = Engine.Color.FromHex("#FFC53D");
    private static readonly Engine.Color MoneyColor = Engine.Color.FromHex("#3DDC97");

    private readonly List<Wheel_Record> datas = [];
    private readonly List<Image> rewardIcons = [];
    private readonly List<WheelItemData> itemDatas = [];
    private readonly List<WheelItem> items = [];
    private RoutineHandle nextSpinWait;

    /// <summary>The template slot; the other eleven are its copies.</summary>
    public Node? mWheelItem { get; private set; }

    /// <summary>The wheel base the slots sit on, turned so the drawn slot meets the pointer.</summary>
    public Node? mWheelRect { get; private set; }

    /// <summary>Plays the "Rotate1" and "Rotate2" spins.</summary>
    public Animator? animator { get; private set; }

    public Label? text_Remaining { get; private set; }

    /// <summary>The plate that names a spin's reward once the wheel stops.</summary>
    public Node? ResultPlate { get; private set; }

    private Image? resultIcon;
    private Label? resultAmount;
    private Label? resultName;

    /// <summary>The wheel records in slot order (sorted by Id).</summary>
    public IReadOnlyList<Wheel_Record> mDatas => datas;

    /// <summary>Chooses the next trigger: "Rotate1" when true, else "Rotate2"; flips on every spin.</summary>
    public bool isZero { get; private set; }

    /// <summary>Spins left in this opening.</summary>
    public int startWheelCount { get; private set; }

    /// <summary>The reward drawn for the spin under way.</summary>
    public WheelItemData? mTmpData { get; private set; }

    public IReadOnlyList<Image> mRewardIcons => rewardIcons;

    public IReadOnlyList<WheelItemData> mItemDatas => itemDatas;

    public IReadOnlyList<WheelItem> mItems => items;

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        mWheelRect = FindNode("Panel/Wheel/Turntable/WheelBase");
        mWheelItem = FindNode("Panel/Wheel/Turntable/WheelBase/Slots/Item");
        animator = Find<Animator>("Panel/Wheel");
        text_Remaining = Find<Label>("Panel/text_Remaining");
        ResultPlate = FindNode("Panel/Result");
        resultIcon = Find<Image>("Panel/Result/Row/Icon");
        resultAmount = Find<Label>("Panel/Result/Row/Amount");
        resultName = Find<Label>("Panel/Result/Name");
        animator?.RegisterEvents(new Dictionary<string, Action>(StringComparer.Ordinal)
        {
            [nameof(ChangeWheelBase)] = ChangeWheelBase,
            [nameof(ShowWheelResult)] = ShowWheelResult,
            [nameof(AfterRotateAnimation)] = AfterRotateAnimation,
        });

        datas.AddRange(MainController.GetAllConfig<Wheel_Record>().OrderBy(r => r.Id));
        if (datas.Count < NEED_NUM)
        {
            LogUtil.LogError("配置表奖励不足" + NEED_NUM);
            mWheelItem?.SetActive(false);
            return;
        }
        if (!MainController.IsPackB) KeepGoldAndCash();
        BuildSlots();
    }

    public override void OnInitTexts()
    {
        var language = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        language.AddText("Panel/Title/Text", LanguageEnum.Clear_Wheel_Title);
        language.AddText("Panel/Result/Title", LanguageEnum.YOU_WON);
    }

    public override void OnOpen(int msg)
    {
        MainController.PlayWindowSound();
        startWheelCount = msg;
        mTmpData = null;
        HideResult();
        itemDatas.Clear();
        for (var k = 0; k < items.Count; k++)
        {
            var data = MakeItemData(datas[k]) with { Slot = k };
            itemDatas.Add(data);
            items[k].SetData(data);
        }
        // Reported before the first spin: with no spins NextSpin closes at once, and the
        // end report must not come before its start.
        MainController.StaMgr.ReportWheelStart();
        NextSpin();
    }

    public override void OnClose()
    {
        StopRoutine(nextSpinWait);
        MainController.StaMgr.ReportWheelEnd();
        MainController.Events.Send(new ViewClosedEvent { from = nameof(UI_Wheel), param = 0 });
    }

    /// <summary>A reward popup the wheel opened has closed: on to the next spin.</summary>
    public override void OnReveal() => NextSpin();

    /// <summary>Starts the next spin, or closes the wheel when none is left.</summary>
    public void NextSpin()
    {
        if (startWheelCount <= 0)
        {
            CloseImmediately();
            return;
        }
        if (text_Remaining is not null)
            text_Remaining.Text = MainController.LanguageMgr.GetText(LanguageEnum.Clear_Wheel_Remaining, startWheelCount);
        HideResult();
        startWheelCount--;
        // Two states that alternate, so each spin enters a fresh state and plays from its start.
        animator?.SetTrigger(isZero ? "Rotate1" : "Rotate2");
        isZero = !isZero;
        if (animator is null)
        {
            // Without its animation the wheel still draws and grants every spin.
            ChangeWheelBase();
            ShowWheelResult();
            AfterRotateAnimation();
        }
    }

    /// <summary>Mid-spin: counts the spin, draws its reward and turns the base so that slot stops under the pointer.</summary>
    public void ChangeWheelBase()
    {
        MainController.AddDailyTaskProgress(DailyTaskType.PlayWheel, 1);
        MainController.UserData.PlayWheelTimes++;
        mTmpData = PickWheelItem();
        if (mTmpData is not null && mWheelRect is not null)
            mWheelRect.LocalRotation = mTmpData.Slot * 360f / NEED_NUM;
    }

    /// <summary>The wheel has stopped: the won slot lights up under the pointer and the plate names its reward.</summary>
    public void ShowWheelResult()
    {
        if (mTmpData is not { } data) return;
        if (data.Slot >= 0 && data.Slot < items.Count) items[data.Slot].SetHighlight(true);
        var type = data.Type;
        if (resultIcon is not null) resultIcon.Sprite = GameUtil.GetRewardSprite(type);
        if (resultAmount is not null)
        {
            resultAmount.Text = DisplayFormat.RewardNum(type, data.Num);
            resultAmount.Color = type is RewardType.Cash or RewardType.Amazon ? MoneyColor : GoldColor;
        }
        if (resultName is not null) resultName.Text = GameUtil.GetRewardName(type);
        ResultPlate?.SetActive(true);
        if (resultIcon is not null && resultAmount is not null) GameUtil.AlignIconAndText(resultIcon, resultAmount, 16);
        if (ResultPlate is null) return;
        if (Stage is null) return;
        ResultPlate.LocalScale = new System.Numerics.Vector2(0.6f);
        ResultPlate.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
    }

    private void HideResult()
    {
        ResultPlate?.SetActive(false);
        foreach (var item in items) item.SetHighlight(false);
    }

    /// <summary>End of the spin: the drawn reward is granted, directly with flying icons or through its popup.</summary>
    public void AfterRotateAnimation()
    {
        if (mTmpData is not { } data)
        {
            LogUtil.LogWarning("UI_Wheel: this spin drew no reward (no slot passed its limit and weight); on to the next");
            WaitThenNextSpin();
            return;
        }
        var type = data.Type;
        var direct = (type == RewardType.Gold && data.Record.RandomWeight.Count <= 1)
            || (type == RewardType.Cash && !MainController.IsPackB);
        if (!direct && OpenRewardPopup(type, data)) return;
        MainController.AddRewardFrom(type, data.Num, SlotIconPosition(data));
        WaitThenNextSpin();
    }

    // The popup covers the wheel and OnReveal spins on when it closes. A reward no popup opens
    // for is booked here instead, or the wheel would wait for a reveal that never comes.
    private bool OpenRewardPopup(RewardType type, WheelItemData data)
    {
        if (GameUtil.RewardPopupFor(type, data.Num, OpenFrom.Wheel, data.Rate)?.Open() is not null) return true;
        LogUtil.LogWarning($"UI_Wheel: no popup opened for {data.Num} {type}; booked directly");
        return false;
    }

    private void WaitThenNextSpin()
    {
        StopRoutine(nextSpinWait);
        if (Node.ActiveInHierarchy) nextSpinWait = StartRoutine(NextSpinAfterDelay());
        else NextSpin();
    }

    private IEnumerator<Wait> NextSpinAfterDelay()
    {
        yield return Wait.Seconds(NextSpinDelay);
        NextSpin();
    }

    private System.Numerics.Vector2 SlotIconPosition(WheelItemData data)
    {
        var slot = data.Slot;
        return slot >= 0 && slot < rewardIcons.Count ? rewardIcons[slot].Node.Position : Node.Position;
    }

}

using System.Globalization;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>
/// One row of the daily tasks: what to do, its reward, and either the progress, the claim
/// button or the claimed mark. Claiming grants the reward (cash without Pack B flies straight
/// in; everything else goes through its reward popup, gold with the task's multiplier).
/// </summary>
public sealed class DailyTaskItem : Component
{
    /// <summary>Outline of the progress label while the task is under way.</summary>
    public static readonly Color color_notFinish = new(0f, 0f, 0f, 1f);

    /// <summary>Outline of the claim label once the task can be claimed.</summary>
    public static readonly Color color_finish = new(16f / 255f, 47f / 255f, 102f / 255f, 1f);

    private static readonly Color ClaimedRowTint = Color.FromHex("#E4E1EF");

    private Image? rowImage;
    private float progressSize;
    private float claimedSize;
    private float rewardSize;
    private Image? buttonImage;
    private DailyTask_Record? record;

    public Label? descriptionText { get; private set; }
    public Image? rewardImage { get; private set; }
    public Label? reward_numText { get; private set; }
    public Button? completeButton { get; private set; }

    /// <summary>The complete button's label: the progress, or the claim text.</summary>
    public Label? progressText { get; private set; }

    public Label? claimedText { get; private set; }

    /// <summary>The task this row shows.</summary>
    public DailyTaskItemData? mData { get; private set; }

    protected override void Awake()
    {
        rowImage = Node.GetComponent<Image>();
        descriptionText = Node.Find("descriptionText")?.GetComponent<Label>();
        rewardImage = Node.Find("Reward/rewardImage")?.GetComponent<Image>();
        reward_numText = Node.Find("Reward/reward_numText")?.GetComponent<Label>();
        completeButton = Node.Find("completeButton")?.GetComponent<Button>();
        buttonImage = completeButton?.Node.GetComponent<Image>();
        progressText = Node.Find("completeButton/progressText")?.GetComponent<Label>();
        claimedText = Node.Find("claimedText")?.GetComponent<Label>();
        if (descriptionText is null || rewardImage is null || reward_numText is null || completeButton is null || progressText is null || claimedText is null)
            LogUtil.LogError($"DailyTaskItem: {Node} lacks one of descriptionText, Reward/rewardImage, Reward/reward_numText, completeButton/progressText, claimedText");
        progressSize = progressText?.FontSize ?? 0f;
        claimedSize = claimedText?.FontSize ?? 0f;
        rewardSize = reward_numText?.FontSize ?? 0f;
        completeButton?.AddClick(Claim);
    }

    /// <summary>Shows <paramref name="task"/>; false (logged) when its row is not in the sheet, so it cannot be shown.</summary>
    public bool Bind(DailyTaskItemData task)
    {
        mData = task;
        record = MainController.GetConfig<DailyTask_Record>(task.CfgId);
        if (record is null)
        {
            LogUtil.LogWarning($"DailyTaskItem: daily task {task.CfgId} is not in the daily task sheet; its row is left out");
            return false;
        }
        if (claimedText is not null) claimedText.Text = MainController.GetText(LanguageEnum.CLAIMED);
        claimedText?.FitOneLine(claimedSize);
        if (descriptionText is not null) descriptionText.Text = Describe(record, task);
        var type = CommonFormat.ParseRewardType(record.RewardType);
        if (rewardImage is not null) rewardImage.Sprite = GameUtil.GetRewardSprite(type);
        if (reward_numText is not null)
        {
            reward_numText.Text = "+" + (type == RewardType.Cash
                ? DisplayFormat.Cash(record.RewardNum)
                : DisplayFormat.Number(record.RewardNum));
            reward_numText.FitOneLine(rewardSize);
        }

        var enable = MainController.DailyTaskMgr.CanClaim(task.CfgId);
        SetButton(enable);
        if (task.Received)
        {
            ShowClaimed();
            return true;
        }
        completeButton?.Node.SetActive(true);
        claimedText?.Node.SetActive(false);
        if (rowImage is not null) rowImage.Color = Color.White;
        if (progressText is null) return true;
        if (enable)
        {
            progressText.Text = MainController.GetText(LanguageEnum.CLAIM);
            progressText.OutlineColor = color_finish;
        }
        else
        {
            progressText.Text = DisplayFormat.Number(task.Progress) + "/" + DisplayFormat.Number(task.Condition);
            progressText.OutlineColor = color_notFinish;
        }
        progressText.FitOneLine(progressSize);
        return true;
    }

    /// <summary>The claim button: marks the task claimed and grants its reward, once.</summary>
    public void Claim()
    {
        if (mData is not { } task || record is null || !MainController.DailyTaskMgr.CanClaim(task.CfgId)) return;
        SetButton(false);
        ShowClaimed();
        var type = CommonFormat.ParseRewardType(record.RewardType);
        if (type == RewardType.Cash && !MainController.IsPackB)
        {
            MainController.AddRewardFrom(RewardType.Cash, record.RewardNum, (rewardImage?.Node ?? Node).Position);
        }
        else if (GameUtil.RewardPopupFor(type, record.RewardNum, OpenFrom.DailyTask, task.Rate)?.Open() is null)
        {
            LogUtil.LogWarning($"DailyTaskItem: no popup opened for daily task {task.CfgId} ({record.RewardNum} {type})");
        }
        MainController.DailyTaskMgr.MarkReceived(task.CfgId);
    }

    // "Task_Des_" and the task type, with the target as its number.
    private static string Describe(DailyTask_Record record, DailyTaskItemData task)
    {
        var key = CommonFormat.ParseLanguageKey("Task_Des_" + record.TaskType);
        return key == LanguageEnum.LanguageEnumCount ? "" : MainController.GetText(key, task.Condition);
    }

    private void SetButton(bool enable)
    {
        if (completeButton is not null) completeButton.Interactable = enable;
        if (buttonImage is not null) buttonImage.Sprite = ResLoader.GetSprite(AtlasNames.Task, enable ? "daily_task_btn" : "daily_task_btn_d");
    }

    private void ShowClaimed()
    {
        completeButton?.Node.SetActive(false);
        claimedText?.Node.SetActive(true);
        // A claimed row sinks back, so what is still to do stands out.
        if (rowImage is not null) rowImage.Color = ClaimedRowTint;
    }
}

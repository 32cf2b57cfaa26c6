using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>
/// The gift balloon drifting over the lobby and the game: a tap pops it and grants a reward
/// drawn from the balloon sheet, then shows the giveaways board.
/// </summary>
public sealed class GiftBallon : Component
{
    /// <summary>The button the player taps, found by this path under the balloon.</summary>
    public const string ButtonPath = "Balloon";

    /// <summary>Every row of the balloon sheet, in sheet order, read once when the balloon is built.</summary>
    public List<GiftBallon_Record> mRecords { get; private set; } = [];

    private readonly List<GiftBallon_Record> candidates = [];
    private Node? balloon;

    /// <summary>Reads the sheet and binds the tap; called once, right after the balloon is built.</summary>
    public void Init()
    {
        mRecords = MainController.GetAllConfig<GiftBallon_Record>();
        if (mRecords.Count == 0) LogUtil.LogWarning("gift balloon: the DrawReward_GiftBallon sheet has no rows; taps will only pop it");
        balloon = Node.Find(ButtonPath);
        var button = balloon?.GetComponent<Button>() ?? Node.GetComponent<Button>();
        if (button is null)
        {
            LogUtil.LogError($"gift balloon: no Button at {Node}/{ButtonPath}; it cannot be tapped");
            return;
        }
        button.AddClick(OnBalloonClick);
    }

    /// <summary>
    /// A row drawn by weight among those the player may still get: rows with a limit are left out
    /// while the player holds that many already, rows without weight never come. Null when none qualifies.
    /// </summary>
    public GiftBallon_Record? GetReward()
    {
        candidates.Clear();
        long sum = 0;
        foreach (var record in mRecords)
        {
            if (record.Weight < 1) continue;
            if (!CommonFormat.TryParseRewardType(record.Name, out var type))
            {
                LogUtil.LogError($"gift balloon: row {record.Id} names the unknown reward \"{record.Name}\"; skipped");
                continue;
            }
            if (record.Limit >= 1 && MainController.DataMgr.GetRewardNum(type) >= record.Limit) continue;
            candidates.Add(record);
            sum += record.Weight;
        }
        if (candidates.Count == 0) return null;
        long r = sum <= int.MaxValue ? MainController.Rand.Next((int)sum) : (long)(MainController.Rand.NextDouble() * sum);
        foreach (var record in candidates)
        {
            r -= record.Weight;
            if (r < 0) return record;
        }
        return candidates[^1];
    }

    /// <summary>The tap: the balloon pops, its reward is granted through the reward's own popup, and the giveaways board opens beneath.</summary>
    public void OnBalloonClick()
    {
        // Cash flies from where the balloon was tapped, which its path has carried away from the root.
        var from = balloon is { IsDestroyed: false } b ? b.LocalToWorld(b.Rect.Center) : Node.Position;
        Node.SetActive(false);
        if (!MainController.HasUserData) return;
        if (GetReward() is not { } record || !CommonFormat.TryParseRewardType(record.Name, out var type)) return;

        var amount = record.Num >= 0 ? record.Num : GameUtil.RandomRewardNum(record.Name);
        if (type == RewardType.Cash && !MainController.IsPackB)
        {
            MainController.AddRewardFrom(RewardType.Cash, amount, from);
        }
        else
        {
            GameUtil.ShowRewardPopup(type, amount, OpenFrom.FlyBalloon, 0, false);
        }
        MainController.UIMgr.OpenView(Views.Giveaways);
    }
}

using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Rewards;

// The slots and the draw behind each spin.
public sealed partial class UI_Wheel
{
    /// <summary>This opening's reward of a slot: its multiplier and its amount, drawn when the record asks for it.</summary>
    public static WheelItemData MakeItemData(Wheel_Record record)
    {
        var rate = GameUtil.PickRate(record.RandomRate, record.RandomWeight, $"wheel slot {record.Id}");
        var num = record.Num >= 0 ? record.Num : GameUtil.RandomRewardNum(record.Name);
        return new WheelItemData(record, rate, num);
    }

    /// <summary>
    /// The spin's reward: the first slot forced on this spin by its BlackBox, else a weighted
    /// draw; slots whose Limit the player already holds and slots without weight never win.
    /// Null when no slot can win.
    /// </summary>
    public WheelItemData? PickWheelItem()
    {
        var spin = MainController.UserData.PlayWheelTimes;
        var candidates = new List<WheelItemData>(itemDatas.Count);
        var sum = 0;
        foreach (var item in itemDatas)
        {
            var record = item.Record;
            if (record.Limit >= 1 && MainController.DataMgr.GetRewardNum(item.Type) >= record.Limit) continue;
            if (record.Weight < 1) continue;
            if (record.BlackBox.Contains(spin)) return item;
            candidates.Add(item);
            sum += record.Weight;
        }
        if (candidates.Count == 0) return null;
        var r = MainController.Rand.Next(sum);
        foreach (var item in candidates)
        {
            r -= item.Record.Weight;
            if (r < 0) return item;
        }
        return candidates[^1];
    }

    // Without Pack B the wheel offers only gold and cash: every other slot takes a random one of those.
    private void KeepGoldAndCash()
    {
        var allowed = datas.Where(r => r.Name is nameof(RewardType.Gold) or nameof(RewardType.Cash)).ToList();
        if (allowed.Count == 0)
        {
            LogUtil.LogError("UI_Wheel: the wheel sheet has no gold or cash slot to stand in for the others; kept as they are");
            return;
        }
        for (var i = 0; i < datas.Count; i++)
        {
            if (datas[i].Name is not (nameof(RewardType.Gold) or nameof(RewardType.Cash)))
                datas[i] = allowed[MainController.Rand.Next(allowed.Count)];
        }
    }

    private void BuildSlots()
    {
        if (mWheelItem?.Parent is not { } parent) return;
        for (var k = 0; k < NEED_NUM; k++)
        {
            var node = k == 0 ? mWheelItem : mWheelItem.Clone(parent);
            if (k > 0) node.Name = "Item" + k;
            node.LocalRotation = -k * 360f / datas.Count;
            var item = node.GetComponent<WheelItem>() ?? node.AddComponent<WheelItem>();
            items.Add(item);
            if (item.iconImage is { } icon) rewardIcons.Add(icon);
            else LogUtil.LogError($"UI_Wheel: slot {k} has no icon");
        }
    }
}

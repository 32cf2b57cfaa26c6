using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

// What a box holds: the records on offer, the prize strip and the gold quota of a visit.
public sealed partial class UI_DrawBox
{
    /// <summary>Of the first three boxes of a visit, this many hold gold.</summary>
    public const int GoldInFirstThree = 2;

    /// <summary>Of the first six boxes of a visit, this many hold gold.</summary>
    public const int GoldInFirstSix = 3;

    private const float PrizeIconSpacing = 14f;
    private const float PrizeStripPadding = 44f;

    private readonly List<DrawBox_Record> goldRewards = [];
    private readonly List<DrawBox_Record> otherRewards = [];
    private readonly List<DrawBox_Record> rewardList = [];
    private readonly List<DrawBox_Record> candidates = [];

    /// <summary>The gold records on offer, by Id.</summary>
    public IReadOnlyList<DrawBox_Record> mGoldRewards => goldRewards;

    /// <summary>The other records on offer, by Id.</summary>
    public IReadOnlyList<DrawBox_Record> mOtherRewards => otherRewards;

    /// <summary>The records drawn in this visit, in box-opening order.</summary>
    public IReadOnlyList<DrawBox_Record> mRewardList => rewardList;

    /// <summary>Gold records drawn in this visit.</summary>
    public int mGetGoldNum { get; private set; }

    /// <summary>Whether the sheet offers anything at all; without it the screen only lets the player go.</summary>
    public bool HasRewards => goldRewards.Count + otherRewards.Count > 0;

    /// <summary>What the next box holds: the gold quota over boxes 1–3 and 1–6, free draws after.</summary>
    public DrawBox_Record? PickReward()
    {
        var n = rewardList.Count;
        if (n < 3) return PickWithQuota(3 - n, GoldInFirstThree);
        if (n < 6) return PickWithQuota(6 - n, GoldInFirstSix);
        return PickRandom(true);
    }

    /// <summary>
    /// A draw inside a window of boxes that must hold <paramref name="goldCount"/> gold in all:
    /// no gold once the quota is met, gold forced once every box left is needed for it.
    /// </summary>
    public DrawBox_Record? PickWithQuota(int leftTimes, int goldCount)
    {
        var g = mGetGoldNum;
        if (g >= goldCount) return PickRandom(false);
        if (goldCount - g < leftTimes) return PickRandom(true);
        return PickGold();
    }

    /// <summary>
    /// A weighted draw over the records that pass their Limit and Weight, gold ones only with
    /// <paramref name="hasGold"/>; a record whose BlackBox names this box is taken at once.
    /// </summary>
    public DrawBox_Record? PickRandom(bool hasGold)
    {
        var box = rewardList.Count + 1;
        candidates.Clear();
        var sum = 0;
        var data = MainController.DataMgr;
        if (hasGold)
        {
            foreach (var record in goldRewards)
            {
                if (record.Limit >= 1 && MainController.UserData.Gold >= record.Limit) continue;
                if (record.Weight < 1) continue;
                if (record.BlackBox.Contains(box)) return record;
                candidates.Add(record);
                sum += record.Weight;
            }
        }
        foreach (var record in otherRewards)
        {
            if (record.Limit >= 1 && data.GetRewardNum(TypeOf(record)) >= record.Limit) continue;
            if (record.Weight < 1) continue;
            if (record.BlackBox.Contains(box)) return record;
            candidates.Add(record);
            sum += record.Weight;
        }
        var r = MainController.Rand.Next(sum);
        foreach (var record in candidates)
        {
            r -= record.Weight;
            if (r < 0) return record;
        }
        if (otherRewards.Count > 0) return otherRewards[^1];
        // A sheet without other prizes: gold breaks the quota rather than a key buying nothing.
        LogUtil.LogError("UI_DrawBox: the draw box sheet has no prize besides gold on offer; drawing gold");
        return goldRewards.Count > 0 ? goldRewards[^1] : null;
    }

    /// <summary>The first gold record under its Limit; the last gold record when all are over it.</summary>
    public DrawBox_Record? PickGold()
    {
        var gold = MainController.UserData.Gold;
        foreach (var record in goldRewards)
        {
            if (record.Limit <= 0 || gold < record.Limit) return record;
        }
        if (goldRewards.Count > 0) return goldRewards[^1];
        LogUtil.LogError("UI_DrawBox: the quota needs gold but the draw box sheet offers none; a free draw instead");
        return PickRandom(true);
    }

    /// <summary>The reward type a record names; records are checked when the screen is built.</summary>
    public static RewardType TypeOf(DrawBox_Record record) =>
        CommonFormat.TryParseRewardType(record.Name, out var type) ? type : RewardType.Empty;

    // Every record by Id; without Pack B only gold, cash and game cards are on offer.
    private void LoadRewards()
    {
        goldRewards.Clear();
        otherRewards.Clear();
        var packB = MainController.IsPackB;
        foreach (var record in MainController.GetAllConfig<DrawBox_Record>().OrderBy(r => r.Id))
        {
            if (!CommonFormat.TryParseRewardType(record.Name, out _))
            {
                LogUtil.LogError($"UI_DrawBox: draw box record {record.Id} names \"{record.Name}\", which is no reward type; left out");
                continue;
            }
            if (!packB && record.Name is not (nameof(RewardType.Gold) or nameof(RewardType.Cash) or nameof(RewardType.GameCard))) continue;
            (record.Name == nameof(RewardType.Gold) ? goldRewards : otherRewards).Add(record);
        }
        if (!HasRewards) LogUtil.LogError("UI_DrawBox: the draw box sheet offers nothing; the boxes cannot be opened");
    }

    // One icon per prize on offer, in the order the sheet first names it.
    private void ShowPrizes()
    {
        if (single_best_prizeImage is not { } first || all_best_prizeRect is not { } strip) return;
        var names = goldRewards.Concat(otherRewards).OrderBy(r => r.Id).Select(r => r.Name).Distinct(StringComparer.Ordinal).ToList();
        first.Node.SetActive(names.Count > 0);
        for (var i = 0; i < names.Count; i++)
        {
            var icon = i == 0 ? first : first.Node.Clone(strip).GetComponent<Image>();
            if (icon is null) continue;
            icon.Node.Name = i == 0 ? first.Node.Name : "Icon" + (i + 1);
            icon.Sprite = GameUtil.GetRewardSprite(CommonFormat.ParseRewardType(names[i]));
        }
        // The strip hugs its icons, so three prizes in Pack A do not sit in a wide empty bar.
        var width = names.Count * first.Node.SizeDelta.X + Math.Max(0, names.Count - 1) * PrizeIconSpacing + 2 * PrizeStripPadding;
        strip.SizeDelta = strip.SizeDelta with { X = width };
    }
}

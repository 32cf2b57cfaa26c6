using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

// The board's draw, the running light and the grant.
public sealed partial class UI_Giveaways
{
    /// <summary>Seconds between two steps of the light at full speed.</summary>
    public const float StepInterval = 0.05f;

    /// <summary>Seconds each step of the slow-down adds.</summary>
    public const float SlowDownStep = 0.1f;

    /// <summary>Times the light lands on the winning cell at full speed before it slows down.</summary>
    public const int FullSpeedPasses = 3;

    /// <summary>Steps of the slow-down, which end on the winning cell.</summary>
    public const int SlowSteps = 4;

    private const float ResultPause = 0.5f;
    private const float NewBoardPause = 0.2f;

    /// <summary>
    /// A new board from the giveaways sheet: every locked record, then records drawn at random
    /// from the rest until there are eight, in a random order. A fragment prize offers its
    /// first-win amount until the player has won it once.
    /// </summary>
    public static List<SpinData> BuildSpinData(IReadOnlyList<Giveaways_Record> records)
    {
        var entries = new List<SpinData>(CellCount);
        var pool = new List<Giveaways_Record>();
        foreach (var record in records)
        {
            if (record.Lock && entries.Count < CellCount) entries.Add(MakeEntry(record));
            else if (!record.Lock) pool.Add(record);
        }
        while (entries.Count < CellCount && pool.Count > 0)
        {
            var i = MainController.Rand.Next(pool.Count);
            entries.Add(MakeEntry(pool[i]));
            pool.RemoveAt(i);
        }
        if (entries.Count < CellCount)
            LogUtil.LogError($"UI_Giveaways: the giveaways sheet gives {entries.Count} cells for a board of {CellCount}; the rest stay empty");
        MainController.Rand.Shuffle(entries);
        return entries;
    }

    private static SpinData MakeEntry(Giveaways_Record record)
    {
        if (!CommonFormat.TryParseRewardType(record.Name, out var type))
        {
            LogUtil.LogError($"UI_Giveaways: the giveaways sheet names \"{record.Name}\", which is no reward; it never wins");
            return new SpinData { RewardType = RewardType.Empty, Weight = 0, CanGet = false };
        }
        var firstTaken = IsFirstWinTaken(type);
        var num = firstTaken ? record.Num : record.FirstRewardNum > 0 ? record.FirstRewardNum : record.Num;
        var full = record.Limit >= 1 && MainController.DataMgr.GetRewardNum(type) >= record.Limit;
        return new SpinData { RewardType = type, RewardNum = num, Weight = record.Weight, CanGet = !full };
    }

    // The first-win flag of a prize; a stored record with a short list counts as never won.
    private static int FragmentIndex(RewardType type)
    {
        var i = type - RewardType.Macbook;
        return type is >= RewardType.Macbook and <= RewardType.CashCard && MainController.HasUserData
            && i < MainController.UserData.GiveawaysFirstGet.Count ? i : -1;
    }

    private static bool IsFirstWinTaken(RewardType type) => FragmentIndex(type) is var i and >= 0 && MainController.UserData.GiveawaysFirstGet[i];

    /// <summary>A new board on the cells: amounts left to chance are drawn now; the amounts stay hidden.</summary>
    public void RefreshSpinBoard()
    {
        spinDatas.Clear();
        if (MainController.HasUserData) spinDatas.AddRange(BuildSpinData(MainController.GetAllConfig<Giveaways_Record>()));
        for (var a = 0; a < cells.Count; a++)
        {
            if (a >= spinDatas.Count)
            {
                cells[a].Node.SetActive(false);
                continue;
            }
            var data = spinDatas[a];
            if (data.RewardNum <= 0 && data.RewardType != RewardType.Empty) data.RewardNum = GameUtil.RandomRewardNum(data.RewardType.ToString());
            cells[a].Node.SetActive(true);
            cells[a].SetData(data);
        }
    }

    /// <summary>
    /// The winning cell of a spin: a weighted draw among the cells that may win, then the first
    /// cell showing that reward. -1 (logged) when no cell may win.
    /// </summary>
    public static int PickTarget(IReadOnlyList<SpinData> board)
    {
        var candidates = board.Where(d => d.CanGet).ToList();
        if (candidates.Count == 0)
        {
            LogUtil.LogError("UI_Giveaways: no cell of the board can be won; nothing to spin for");
            return -1;
        }
        var drawn = candidates[GameUtil.WeightedPick(candidates.Select(d => d.Weight).ToList())];
        for (var a = 0; a < board.Count; a++)
        {
            if (board[a].RewardType == drawn.RewardType) return a;
        }
        return 0;
    }

    /// <summary>The spin button: spends a token when one is held, else asks for a rewarded video.</summary>
    public void Spin()
    {
        if (IsSpinning || !MainController.HasUserData) return;
        var target = PickTarget(spinDatas);
        if (target < 0) return;
        var data = MainController.UserData;
        if (data.GiveawaysToken > 0)
        {
            data.GiveawaysToken--;
            StartSpin(target);
            RefreshTokens();
            return;
        }
        offer.Claim(SpinPlacement, () =>
        {
            offer.Begin();
            if (!IsSpinning && Node.ActiveInHierarchy) StartSpin(target);
        });
    }

    private void StartSpin(int target)
    {
        pendingTarget = target;
        spinning = StartRoutine(PlayAnimAsync(target));
    }

    /// <summary>The cell after <paramref name="cell"/> on the ring 0, 1, 2, 3, 7, 6, 5, 4: clockwise round the two rows.</summary>
    public static int NextRingCell(int cell)
    {
        const int m = CellCount;
        if (cell == m / 2 - 1) return m - 1;
        if (cell == m / 2) return 0;
        return cell < m / 2 - 1 ? cell + 1 : cell - 1;
    }

    /// <summary>
    /// The light's run from cell 0 to <paramref name="target"/>: each cell it steps onto with the
    /// seconds waited before. It lands on the target three times at full speed, slows down four
    /// steps before it, and stops on it.
    /// </summary>
    public static List<(int Cell, float Wait)> SpinPath(int target)
    {
        var path = new List<(int, float)>();
        var steps = SlowSteps;
        var turns = FullSpeedPasses;
        var interval = StepInterval;
        var slowIndex = CellCount - 1 - target;
        var slowing = false;
        var cur = 0;
        while (steps >= 0)
        {
            var wait = interval;
            cur = NextRingCell(cur);
            if (cur == target) turns--;
            if (turns < 1)
            {
                if (cur == slowIndex) slowing = true;
                if (slowing)
                {
                    steps--;
                    interval += SlowDownStep;
                }
            }
            path.Add((cur, wait));
        }
        return path;
    }

    /// <summary>The spin: counted, the light runs to the target with input blocked, the reward is granted and a new board drawn.</summary>
    public IEnumerator<Wait> PlayAnimAsync(int target)
    {
        MainController.StaMgr.ReportGiveaways();
        MainController.AddDailyTaskProgress(DailyTaskType.PlayLuckySpin, 1);
        GameUtil.SetInputBlocked(true);
        SelectCell(0);
        foreach (var (cell, wait) in SpinPath(target))
        {
            yield return Wait.Seconds(wait);
            SelectCell(cell);
        }
        yield return Wait.Seconds(ResultPause);
        GameUtil.SetInputBlocked(false);
        Grant(target);
        yield return Wait.Seconds(NewBoardPause);
        RefreshSpinBoard();
        SelectCell(-1);
    }

    // Gems fly from the cell; everything else opens the reward's popup, which books it.
    private void Grant(int target)
    {
        pendingTarget = -1;
        if (target < 0 || target >= spinDatas.Count) return;
        var data = spinDatas[target];
        var from = target < cells.Count ? cells[target].Node.Position : Node.Position;
        if (data.RewardType == RewardType.Gem)
        {
            MainController.AddRewardFrom(RewardType.Gem, data.RewardNum, from);
            return;
        }
        MainController.PlaySound(AudioConst.DrawPhone_getFragment);
        if (FragmentIndex(data.RewardType) is var i and >= 0) MainController.UserData.GiveawaysFirstGet[i] = true;
        if (GameUtil.RewardPopupFor(data.RewardType, data.RewardNum, OpenFrom.Giveaways, 0)?.Open() is not null) return;
        // A reward no popup opens for is booked here, or the spin would pay nothing.
        LogUtil.LogWarning($"UI_Giveaways: no popup opened for {data.RewardNum} {data.RewardType}; booked directly");
        MainController.AddRewardFrom(data.RewardType, data.RewardNum, from);
    }

    private void SelectCell(int index)
    {
        if (mCurIndex >= 0 && mCurIndex < cells.Count) cells[mCurIndex].Selected = false;
        mCurIndex = index;
        if (index >= 0 && index < cells.Count) cells[index].Selected = true;
    }
}

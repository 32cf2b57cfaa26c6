using TamselBingo.Config;
using TamselBingo.Core;

namespace TamselBingo.Game;

public sealed partial class BingoGameManager
{
    private const int Size = 5;
    private const int HighestBall = 75;

    /// <summary>The sound a new bingo plays.</summary>
    public const string BingoSound = "Bingo";

    private BingoCardGenerator? generator;

    /// <summary>The tutorial game: fixed card, balls in order, the tap-a-cell guide on the first ball.</summary>
    public bool isGuideStep1 => MainController.HasUserData && MainController.UserData.GuideStep == 3;

    /// <summary>The game that shows the extra-reward guide on its first ball.</summary>
    public bool isGuideStep2 => MainController.HasUserData && MainController.UserData.GuideStep == 4;

    /// <summary>
    /// The cards of a new game: the tutorial card during the tutorial, else freshly generated ones.
    /// Null when the cards could not be built (logged); the game start is then abandoned.
    /// </summary>
    public List<CardBingoInfo[,]>? CreateCards(int panelNum)
    {
        if (isGuideStep1) return CreateTutorialCard();
        if (panelNum < 1)
        {
            LogUtil.LogError($"CreateCards: a game needs at least one card, asked for {panelNum}");
            return null;
        }
        try
        {
            return GenerateCards(panelNum);
        }
        catch (ArgumentException e)
        {
            // ArgumentOutOfRangeException is an ArgumentException too: both mean the cards cannot be built.
            LogUtil.LogError(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Generates <paramref name="panelNum"/> cards and replaces the ball sequence and the per-card
    /// position lists. Throws ArgumentException when the cards cannot be built; the state is then unchanged.
    /// </summary>
    public List<CardBingoInfo[,]> GenerateCards(int panelNum)
    {
        generator ??= new BingoCardGenerator(GetCardRewardCount);
        var result = generator.Generate(panelNum);
        ballNums = result.BallNums;
        notBingoCardPos = result.NotBingoCardPos;
        hasRewardCardPos = result.HasRewardCardPos;
        noRewardCardPos = result.NoRewardCardPos;
        return result.Cards;
    }

    /// <summary>Complete lines of a grid being built.</summary>
    public static int CountCompleteLines(CardBingoInfo[,] matrix) => BingoCardGenerator.CountCompleteLines(matrix);

    /// <summary>Reward cells of <paramref name="reward"/> per card, by the player's holding of it.</summary>
    public int GetCardRewardCount(RewardType reward) => ByHolding(reward, static r => r.CardNum);

    /// <summary>
    /// What one cell of <paramref name="reward"/> pays before its rate: 1 for a key, otherwise the
    /// amount for the player's holding; 0 without a rule for the type.
    /// </summary>
    public int GetRewardAmount(RewardType reward) =>
        reward == RewardType.Key ? 1 : ByHolding(reward, static r => r.RewardNum);

    private static int ByHolding(RewardType reward, Func<CardReward_Record, IReadOnlyList<int>> values)
    {
        var record = MainController.GetConfig<CardReward_Record>(reward.ToString());
        if (record is null)
        {
            LogUtil.LogError($"CardReward has no row for {reward}; its cells get nothing");
            return 0;
        }
        var holding = MainController.DataMgr.GetRewardNum(reward);
        var thresholds = record.RandomConditionValue;
        for (var i = 0; i < thresholds.Count; i++)
        {
            if (thresholds[i] < holding) continue;
            var list = values(record);
            if (i < list.Count) return list[i];
            LogUtil.LogError($"CardReward row {reward}: no value at threshold {i}; its cells get nothing");
            return 0;
        }
        return 0;
    }

    /// <summary>Turns the game's grids into cell data (only the centre starts marked) and zeroes the bingo counts.</summary>
    public void LoadCards(IReadOnlyList<CardBingoInfo[,]> cards)
    {
        all_panel_cardItem_Datas.Clear();
        all_panel_bingoCount.Clear();
        for (var c = 0; c < cards.Count; c++)
        {
            var datas = new CardCellData[Size, Size];
            for (var x = 0; x < Size; x++)
            {
                for (var y = 0; y < Size; y++)
                {
                    var info = cards[c][x, y];
                    datas[x, y] = new CardCellData
                    {
                        CardIndex = c,
                        PosX = x,
                        PosY = y,
                        RewardNum = info.num,
                        RewardType = info.reward,
                        Opened = x == 2 && y == 2,
                    };
                }
            }
            all_panel_cardItem_Datas.Add(datas);
            all_panel_bingoCount.Add(0);
        }
        while (all_panel_cardItems.Count < cards.Count) all_panel_cardItems.Add(new IBingoCellView?[Size, Size]);
    }

    /// <summary>The player tapped a cell: it is marked when its number was called at any time in this game.</summary>
    public bool ClickCell(CardCellData data)
    {
        if (StoredCell(data, nameof(ClickCell)) is not { } cell) return false;
        if (!hasShowBallNums.Contains(cell.RewardNum)) return false;
        if (cell.Opened) return false;
        cell.Opened = true;
        clickBingoCardTime++;
        CheckBingo(cell);
        ForgetPosition(cell);
        return true;
    }

    /// <summary>Marks a cell without asking whether its number was called (the Star reward, the tutorial).</summary>
    public bool OpenCell(CardCellData data)
    {
        if (StoredCell(data, nameof(OpenCell)) is not { } cell) return false;
        if (cell.Opened) return false;
        cell.Opened = true;
        CheckBingo(cell);
        ForgetPosition(cell);
        return true;
    }

    /// <summary>
    /// The model's own copy of a cell. A view left over from an earlier, larger game can still
    /// hand in indexes this game does not have; that tap is logged and ignored.
    /// </summary>
    private CardCellData? StoredCell(CardCellData data, string caller)
    {
        if (data.CardIndex >= 0 && data.CardIndex < all_panel_cardItem_Datas.Count
            && data.PosX is >= 0 and < Size && data.PosY is >= 0 and < Size)
        {
            return all_panel_cardItem_Datas[data.CardIndex][data.PosX, data.PosY];
        }
        LogUtil.LogError($"{caller}: no cell [{data.PosX}, {data.PosY}] on card {data.CardIndex} of this game ({all_panel_cardItem_Datas.Count} cards); ignored");
        return null;
    }

    /// <summary>A marked cell is no longer a target of the extra rewards.</summary>
    private void ForgetPosition(CardCellData cell)
    {
        if (isGuideStep1 || hasRewardCardPos.Count == 0) return;
        var lists = cell.RewardType != RewardType.Empty ? hasRewardCardPos : noRewardCardPos;
        if (cell.CardIndex < lists.Count) lists[cell.CardIndex][cell.PosX].Remove(cell.PosY);
    }

    /// <summary>Counts the lines the newly marked cell completed; a card credits at most 3 bingos.</summary>
    public void CheckBingo(CardCellData data)
    {
        if (StoredCell(data, nameof(CheckBingo)) is null) return;
        var c = data.CardIndex;
        var cells = all_panel_cardItem_Datas[c];
        var views = c < all_panel_cardItems.Count ? all_panel_cardItems[c] : null;
        var n = 0;
        foreach (var line in LinesThroughCell(data.PosX, data.PosY))
        {
            if (Unmarked(cells, line) > 0) continue;
            n++;
            foreach (var p in line) views?[p.X, p.Y]?.ShowBingoLock();
        }

        var credited = Math.Min(n, MaxBingoPerCard - all_panel_bingoCount[c]);
        if (credited < 0) credited = 0;
        all_panel_bingoCount[c] += credited;

        MainController.Events.Send<CellMarkedEvent>();
        if (credited > 0)
        {
            PlaySound(BingoSound);
            MainController.Events.Send(new BingoEvent { Index = c, end = false });
            if (MainController.HasUserData) MainController.UserData.CurTotalBingoScore += credited;
            GGlCount += credited;
        }
    }

    /// <summary>Puts a reward on an unmarked cell; null when the cell is already marked.</summary>
    public CardCellData? SetCellReward(CardCellData data, RewardType reward, int rate)
    {
        if (StoredCell(data, nameof(SetCellReward)) is not { } cell) return null;
        if (cell.Opened) return null;
        cell.RewardType = reward;
        cell.Rate = rate;
        return cell;
    }

    /// <summary>
    /// The next extra reward of the bar. Rows with a minimum count are owed that many picks at
    /// the start of each game; after that the pick is weighted. Null when no row is offered.
    /// </summary>
    public ExtraItem_Record? PickExtraReward()
    {
        var first = extraRewardTime == 0;
        if (first) extraRewardTimeDic.Clear();

        var candidates = new List<ExtraItem_Record>();
        foreach (var record in MainController.GetAllConfig<ExtraItem_Record>())
        {
            if (record.Limit >= 1 && LimitHolding(record) >= record.Limit) continue;
            candidates.Add(record);
            if (first && record.MinTimes > 0) extraRewardTimeDic[record.Name] = record.MinTimes;
        }
        extraRewardTime++;
        if (candidates.Count == 0)
        {
            LogUtil.LogError("PickExtraReward: no ExtraItem row can be offered");
            return null;
        }

        var owed = 0;
        foreach (var value in extraRewardTimeDic.Values) owed += Math.Max(0, value);
        if (owed >= 1)
        {
            var owedRows = candidates.FindAll(r => extraRewardTimeDic.GetValueOrDefault(r.Name) > 0);
            // Rows still owed picks can have hit their limit since; then the free pick goes on.
            if (owedRows.Count > 0)
            {
                var owedPick = owedRows[Math.Max(0, GameUtil.WeightedPick(owedRows.ConvertAll(r => r.Weight)))];
                extraRewardTimeDic[owedPick.Name]--;
                return owedPick;
            }
        }
        return candidates[Math.Max(0, GameUtil.WeightedPick(candidates.ConvertAll(r => r.Weight)))];
    }

    private static int LimitHolding(ExtraItem_Record record)
    {
        if (CommonFormat.TryParseRewardType(record.LimitType, out var type)) return MainController.DataMgr.GetRewardNum(type);
        LogUtil.LogError($"ExtraItem row {record.Name}: unknown LimitType \"{record.LimitType}\"; its limit is ignored");
        return int.MinValue;
    }

    /// <summary>
    /// Up to <paramref name="needNum"/> target cells of card <paramref name="panelIndex"/> for an extra
    /// reward: filler cells for Star, rewarded cells for TribleReward, plain cells for ExtraGold.
    /// </summary>
    public List<CellPos> PickExtraRewardCells(ExtraItem_Record extraReward, int panelIndex, int needNum)
    {
        var result = new List<CellPos>();
        if (!Enum.TryParse<ExtraRewardType>(extraReward.Name, out var type) || !Enum.IsDefined(type))
        {
            LogUtil.LogError($"PickExtraRewardCells: \"{extraReward.Name}\" is no extra reward type");
            return result;
        }
        var source = type switch
        {
            ExtraRewardType.Star => notBingoCardPos,
            ExtraRewardType.TribleReward => hasRewardCardPos,
            ExtraRewardType.ExtraGold => noRewardCardPos,
            _ => null,
        };
        if (source is null || panelIndex < 0 || panelIndex >= source.Count) return result;

        var copy = CopyNestList(source[panelIndex]);
        var n = Math.Min(needNum, CountAll(copy));
        if (all_panel_bingoCount.ElementAtOrDefault(panelIndex) >= MaxBingoPerCard || n <= 0) return result;

        Span<int> columns = stackalloc int[Size];
        for (var i = 0; i < n; i++)
        {
            var count = 0;
            for (var x = 0; x < copy.Count; x++)
            {
                if (copy[x].Count > 0) columns[count++] = x;
            }
            var column = columns[MainController.Rand.Next(count)];
            var at = MainController.Rand.Next(copy[column].Count);
            var y = copy[column][at];
            copy[column].RemoveAt(at);
            if (type == ExtraRewardType.Star)
            {
                notBingoCardPos[panelIndex][column].Remove(y);
            }
            else if (type == ExtraRewardType.ExtraGold)
            {
                noRewardCardPos[panelIndex][column].Remove(y);
                hasRewardCardPos[panelIndex][column].Add(y);
            }
            result.Add(new CellPos(column, y));
        }
        return result;
    }

    /// <summary>How many extra balls to offer: a row's BlackBox fixes the count of that numbered offer, else a weighted pick.</summary>
    public int PickMoreBallCount()
    {
        var records = MainController.GetAllConfig<GetBingoStar_Record>();
        if (records.Count == 0)
        {
            LogUtil.LogError("PickMoreBallCount: the GetBingoStar sheet is empty");
            return 0;
        }
        var offer = (MainController.HasUserData ? MainController.UserData.TotalGetMoreBingoStarTimes : 0) + 1;
        foreach (var record in records)
        {
            if (record.BlackBox == offer) return record.Num;
        }
        return records[Math.Max(0, GameUtil.WeightedPick(records.ConvertAll(r => r.Weight)))].Num;
    }

    /// <summary>
    /// Extra balls: all but the last land on unmarked, uncalled cells of cards that can still score;
    /// the last lands on none of them.
    /// </summary>
    public List<int> GenerateMoreBalls(int count)
    {
        var called = new HashSet<int>(hasShowBallNums);
        var misses = new List<int>(HighestBall);
        for (var n = 1; n <= HighestBall; n++)
        {
            if (!called.Contains(n)) misses.Add(n);
        }
        var hits = new List<int>();
        for (var c = 0; c < all_panel_cardItem_Datas.Count; c++)
        {
            if (all_panel_bingoCount.ElementAtOrDefault(c) > MaxBingoPerCard - 1) continue;
            var cells = all_panel_cardItem_Datas[c];
            for (var x = 0; x < Size; x++)
            {
                for (var y = 0; y < Size; y++)
                {
                    var cell = cells[x, y];
                    // A cell left without a number (-1) is no ball.
                    if (cell.Opened || cell.RewardNum < 1 || called.Contains(cell.RewardNum) || hits.Contains(cell.RewardNum)) continue;
                    hits.Add(cell.RewardNum);
                    misses.Remove(cell.RewardNum);
                }
            }
        }

        var result = new List<int>(Math.Max(0, count));
        for (var i = 0; i < count; i++)
        {
            var from = i < count - 1 && hits.Count > 0 ? hits : misses;
            if (from.Count == 0) from = hits;
            if (from.Count == 0) break;
            var at = MainController.Rand.Next(from.Count);
            result.Add(from[at]);
            from.RemoveAt(at);
        }
        return result;
    }

    /// <summary>Whether some line of some card is one mark short.</summary>
    public bool HasNearBingo()
    {
        foreach (var cells in all_panel_cardItem_Datas)
        {
            foreach (var line in Lines)
            {
                if (Unmarked(cells, line) == 1) return true;
            }
        }
        return false;
    }

    /// <summary>A deep copy of per-column position lists.</summary>
    public static List<List<int>> CopyNestList(List<List<int>> lists) => lists.ConvertAll(l => new List<int>(l));

    /// <summary>The lists one after the other.</summary>
    public static List<int> Flatten(List<List<int>> lists)
    {
        var flat = new List<int>(CountAll(lists));
        foreach (var list in lists) flat.AddRange(list);
        return flat;
    }

    /// <summary>How many entries the lists hold together.</summary>
    public static int CountAll(List<List<int>> lists)
    {
        var count = 0;
        foreach (var list in lists) count += list.Count;
        return count;
    }
}

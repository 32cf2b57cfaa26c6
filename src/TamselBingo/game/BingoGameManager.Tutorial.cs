using TamselBingo.Core;

namespace TamselBingo.Game;

public sealed partial class BingoGameManager
{
    // Column by column (B I N G O), top to bottom: the number and the reward of each cell.
    private static readonly (int Num, RewardType Reward)[,] TutorialCells =
    {
        { (8, RewardType.Cash), (4, RewardType.Empty), (14, RewardType.Gold), (5, RewardType.Cash), (9, RewardType.Cash) },
        { (20, RewardType.Gold), (29, RewardType.Gold), (18, RewardType.Gold), (16, RewardType.Gold), (21, RewardType.Gold) },
        { (41, RewardType.Cash), (33, RewardType.Empty), (30, RewardType.Empty), (34, RewardType.Gold), (37, RewardType.Gold) },
        { (56, RewardType.Empty), (52, RewardType.Cash), (47, RewardType.Empty), (55, RewardType.Key), (50, RewardType.Cash) },
        { (67, RewardType.Cash), (73, RewardType.Cash), (63, RewardType.Empty), (75, RewardType.Gold), (69, RewardType.Cash) },
    };

    // Called in this order, so the first taps pay and a bingo comes soon.
    private static readonly int[] TutorialBalls =
        [8, 55, 69, 29, 9, 67, 16, 52, 26, 12, 21, 38, 34, 37, 18, 3, 75, 17, 54, 73, 53, 15, 50, 43, 4, 19, 1];

    /// <summary>The fixed card and ball sequence of the tutorial game.</summary>
    public List<CardBingoInfo[,]> CreateTutorialCard()
    {
        var grid = new CardBingoInfo[Size, Size];
        for (var x = 0; x < Size; x++)
        {
            for (var y = 0; y < Size; y++)
            {
                var (num, reward) = TutorialCells[x, y];
                grid[x, y] = new CardBingoInfo(num, 0, 0, 0, 0, 0, reward);
            }
        }
        ballNums = [.. TutorialBalls];
        notBingoCardPos = [];
        hasRewardCardPos = [];
        noRewardCardPos = [];
        return [grid];
    }
}

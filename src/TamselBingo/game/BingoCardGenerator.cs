using TamselBingo.Core;

namespace TamselBingo.Game;

/// <summary>
/// Builds the cards of one game around the numbers that will be drawn: it picks the ball set
/// first (at most 27 numbers) and gives every card 15 to 18 of them, at least one complete
/// line among them, fillers from outside the set, and the rewards on the cells.
/// Its working buffers are kept between games so a generation allocates little beyond its results.
/// </summary>
internal sealed class BingoCardGenerator
{
    public const int NUM_PER_COLUMNS = 15;
    public const int COLUMNS_COUNT = 5;
    public const int MaxBingoGoldReward = 3;
    public const int MaxBingoCashReward = 3;

    internal const string CardNumHasSet = "card num has set";
    internal const string NotEnoughNumToFill = "fill bingo error : not enought num to fill";

    private const int Size = 5;
    private const int Centre = 2;

    private enum Line { Row, Column, MainDiagonal, AntiDiagonal, Corners }

    private readonly ColumnLists pool = new(NUM_PER_COLUMNS);
    private readonly ColumnLists ballSet = new(NUM_PER_COLUMNS);
    private readonly ColumnLists filler = new(NUM_PER_COLUMNS);
    private readonly ColumnLists ballCopy = new(NUM_PER_COLUMNS);
    private readonly ColumnLists fillerCopy = new(NUM_PER_COLUMNS);
    private readonly ColumnLists free = new(Size);
    private readonly ColumnLists drawn = new(Size);
    private readonly ColumnLists candidates = new(Size);
    private readonly ColumnLists rewardFree = new(Size);
    private readonly int[] flatPool = new int[COLUMNS_COUNT * NUM_PER_COLUMNS];

    private readonly Func<RewardType, int> cardRewardCount;
    private readonly int[] nonEmptyColumns = new int[COLUMNS_COUNT];
    private readonly (int X, int Y)[] lineCells = new (int, int)[Size];
    private readonly (int X, int Y)[] probeCells = new (int, int)[Size];
    private int toPlace;
    private int goldCells;
    private int cashCells;

    /// <param name="cardRewardCount">Reward cells of a type per card, read at each card.</param>
    public BingoCardGenerator(Func<RewardType, int> cardRewardCount) => this.cardRewardCount = cardRewardCount;

    private static GameRandom Rand => MainController.Rand;

    /// <summary>What one generation hands to the game model.</summary>
    public sealed record Result(
        List<CardBingoInfo[,]> Cards,
        List<int> BallNums,
        List<List<List<int>>> NotBingoCardPos,
        List<List<List<int>>> HasRewardCardPos,
        List<List<List<int>>> NoRewardCardPos);

    /// <summary>
    /// Generates <paramref name="panelNum"/> cards. Throws ArgumentException ("card num has set")
    /// or ArgumentOutOfRangeException ("fill bingo error : ...") when the cards cannot be built.
    /// </summary>
    public Result Generate(int panelNum)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(panelNum);
        var cards = new List<CardBingoInfo[,]>(panelNum);
        var notBingo = new List<List<List<int>>>(panelNum);
        var hasReward = new List<List<List<int>>>(panelNum);
        var noReward = new List<List<List<int>>>(panelNum);

        for (var x = 0; x < COLUMNS_COUNT; x++)
        {
            var column = pool[x];
            column.Clear();
            for (var n = 1; n <= NUM_PER_COLUMNS; n++) column.Add(NUM_PER_COLUMNS * x + n);
        }
        ballSet.Clear();
        // Holdings cannot change while the cards are built, so every card asks the same.
        goldCells = cardRewardCount(RewardType.Gold);
        cashCells = cardRewardCount(RewardType.Cash);

        for (var card = 0; card < panelNum; card++)
        {
            var grid = NewGrid();
            if (card == 0) BuildFirstCard(grid);
            else BuildLaterCard(grid);

            notBingo.Add(free.ToNestList());
            PlaceRewards(grid, hasReward, noReward);
            if (card == 0) FillFirstCard(grid);
            else FillLaterCard(grid);
            cards.Add(grid);
        }

        return new Result(cards, BuildBallNums(), notBingo, hasReward, noReward);
    }

    /// <summary>Complete lines of a grid being built: rows and columns of 5, diagonals of 5, the corners of 4.</summary>
    public static int CountCompleteLines(CardBingoInfo[,] matrix)
    {
        var lines = 0;
        for (var i = 0; i < Size; i++)
        {
            if (matrix[0, i].horizontal == 5) lines++;
            if (matrix[i, 0].vertical == 5) lines++;
        }
        if (matrix[0, 0].slopeA == 5) lines++;
        if (matrix[0, 4].slopeB == 5) lines++;
        if (matrix[0, 0].corner == 4) lines++;
        return lines;
    }

    private static bool IsCorner(int x, int y) => (x == 0 || x == 4) && (y == 0 || y == 4);

    private static CardBingoInfo[,] NewGrid()
    {
        var grid = new CardBingoInfo[Size, Size];
        for (var x = 0; x < Size; x++)
        {
            for (var y = 0; y < Size; y++)
            {
                // The centre is off the anti-diagonal's count until it is set, which every card does first.
                var onAnti = x == 4 - y && !(x == Centre && y == Centre);
                grid[x, y] = new CardBingoInfo(-1, 0, 0, x == y ? 0 : -1, onAnti ? 0 : -1, IsCorner(x, y) ? 0 : -1, RewardType.Empty);
            }
        }
        return grid;
    }

    private static void SetNum(CardBingoInfo[,] grid, int x, int y, int n)
    {
        if (grid[x, y].num != -1) throw new ArgumentException(CardNumHasSet);
        grid[x, y].num = n;
        for (var i = 0; i < Size; i++)
        {
            grid[i, y].horizontal++;
            grid[x, i].vertical++;
        }
        if (x == y)
        {
            for (var i = 0; i < Size; i++) grid[i, i].slopeA++;
        }
        if (x == 4 - y)
        {
            for (var i = 0; i < Size; i++) grid[i, 4 - i].slopeB++;
        }
        if (IsCorner(x, y))
        {
            grid[0, 0].corner++;
            grid[0, 4].corner++;
            grid[4, 0].corner++;
            grid[4, 4].corner++;
        }
    }

    /// <summary>The centre is a drawn number on every card; it counts 1 towards its row, column and both diagonals.</summary>
    private void SetCentre(CardBingoInfo[,] grid, int n)
    {
        grid[Centre, Centre].num = n;
        for (var i = 0; i < Size; i++)
        {
            grid[i, Centre].horizontal = 1;
            grid[Centre, i].vertical = 1;
            grid[i, i].slopeA = 1;
            grid[i, 4 - i].slopeB = 1;
        }
        free.Clear();
        drawn.Clear();
        for (var x = 0; x < Size; x++)
        {
            for (var y = 0; y < Size; y++)
            {
                if (x != Centre || y != Centre) free[x].Add(y);
            }
        }
    }

    private void BuildFirstCard(CardBingoInfo[,] grid)
    {
        toPlace = Rand.Range(15, 19);
        var centre = Rand.Range(31, 46);
        pool[Centre].Remove(centre);
        ballSet[Centre].Add(centre);
        SetCentre(grid, centre);
        toPlace--;

        PlaceTwoPerColumn(grid, firstCard: true);

        if (CountCompleteLines(grid) == 0) CompleteShortestLine(grid);

        while (toPlace > 0)
        {
            candidates.CopyFrom(free);
            var found = false;
            int x = 0, y = 0;
            while (candidates.Total > 0)
            {
                (x, y) = TakeRandomCell(candidates);
                if (Fits(grid, x, y))
                {
                    found = true;
                    break;
                }
            }
            if (!found) break;
            PlaceDrawn(grid, x, y, TakeNewNumber(x));
        }

        filler.CopyFrom(pool);
    }

    /// <summary>
    /// Two drawn numbers in every column, on two random free positions: new numbers on the first
    /// card, numbers chosen for a later card otherwise. Both numbers are chosen before the positions.
    /// </summary>
    private void PlaceTwoPerColumn(CardBingoInfo[,] grid, bool firstCard)
    {
        for (var x = 0; x < COLUMNS_COUNT; x++)
        {
            var first = firstCard ? TakeNewNumber(x) : ChooseNumber(x);
            var second = firstCard ? TakeNewNumber(x) : ChooseNumber(x);
            var p1 = free[x].TakeAt(Rand.Next(free[x].Count));
            var p2 = free[x].TakeAt(Rand.Next(free[x].Count));
            drawn[x].Add(p1);
            drawn[x].Add(p2);
            SetNum(grid, x, p1, first);
            SetNum(grid, x, p2, second);
            toPlace -= 2;
        }
    }

    /// <summary>On the first card the fillers come from the numbers no card has used yet.</summary>
    private void FillFirstCard(CardBingoInfo[,] grid)
    {
        for (var x = 0; x < COLUMNS_COUNT; x++)
        {
            var positions = free[x];
            for (var i = 0; i < positions.Count; i++)
            {
                SetNum(grid, x, positions[i], pool[x].TakeAt(Rand.Next(pool[x].Count)));
            }
        }
    }

    private void BuildLaterCard(CardBingoInfo[,] grid)
    {
        toPlace = Rand.Range(15, 19);
        ballCopy.CopyFrom(ballSet);
        SetCentre(grid, ChooseNumber(Centre));
        toPlace--;

        PlaceTwoPerColumn(grid, firstCard: false);

        if (CountCompleteLines(grid) == 0) CompleteFeasibleLine(grid);
        FillRemaining(grid);
    }

    /// <summary>Later cards draw their fillers from the numbers outside the ball set, each once per card.</summary>
    private void FillLaterCard(CardBingoInfo[,] grid)
    {
        fillerCopy.CopyFrom(filler);
        for (var x = 0; x < COLUMNS_COUNT; x++)
        {
            var positions = free[x];
            var source = fillerCopy[x];
            for (var i = 0; i < positions.Count; i++)
            {
                if (source.Count == 0)
                {
                    LogUtil.LogError("num is not enough");
                    continue;
                }
                SetNum(grid, x, positions[i], source.TakeAt(Rand.Next(source.Count)));
            }
        }
    }

    /// <summary>A new number of column <paramref name="x"/> for the ball set (first card: the pool never runs dry).</summary>
    private int TakeNewNumber(int x)
    {
        var n = pool[x].TakeAt(Rand.Next(pool[x].Count));
        ballSet[x].Add(n);
        return n;
    }

    /// <summary>
    /// A drawn number for column <paramref name="x"/> of a later card: a new one while the ball
    /// set has room, else one of the set that this card has not used yet.
    /// </summary>
    private int ChooseNumber(int x)
    {
        if (ballSet.Total < BingoGameManager.MAX_BALL_NUM && pool[x].Count > 0)
        {
            var n = pool[x].TakeAt(Rand.Next(pool[x].Count));
            filler[x].Remove(n);
            ballSet[x].Add(n);
            return n;
        }
        // The line and fill checks make sure a number is left; should one ever be missing,
        // give up on the cards instead of reading past the list.
        if (ballCopy[x].Count == 0) throw new ArgumentOutOfRangeException(null, NotEnoughNumToFill);
        return ballCopy[x].TakeAt(Rand.Next(ballCopy[x].Count));
    }

    private void PlaceDrawn(CardBingoInfo[,] grid, int x, int y, int n)
    {
        free[x].Remove(y);
        drawn[x].Add(y);
        SetNum(grid, x, y, n);
        toPlace--;
    }

    /// <summary>A cell fits when it is empty and setting it completes no line.</summary>
    private static bool Fits(CardBingoInfo[,] grid, int x, int y)
    {
        var cell = grid[x, y];
        return cell.num == -1
            && cell.horizontal <= 3
            && cell.vertical <= 3
            && (x != y || cell.slopeA <= 3)
            && (x != 4 - y || cell.slopeB <= 3)
            && (!IsCorner(x, y) || cell.corner <= 2);
    }

    /// <summary>First card: completes the line that needs the fewest numbers through a random free cell.</summary>
    private void CompleteShortestLine(CardBingoInfo[,] grid)
    {
        var (x, y) = PeekRandomCell(free);
        var cell = grid[x, y];
        var best = Line.Row;
        var bestNeed = 5 - cell.horizontal;
        Consider(Line.Column, 5 - cell.vertical);
        if (x == y) Consider(Line.MainDiagonal, 5 - cell.slopeA);
        else if (x == 4 - y) Consider(Line.AntiDiagonal, 5 - cell.slopeB);
        if (IsCorner(x, y)) Consider(Line.Corners, 4 - cell.corner);

        var cells = lineCells;
        var count = LineCells(best, x, y, cells);
        for (var i = 0; i < count; i++)
        {
            var (cx, cy) = cells[i];
            if (grid[cx, cy].num == -1) PlaceDrawn(grid, cx, cy, TakeNewNumber(cx));
        }

        void Consider(Line line, int need)
        {
            if (need < bestNeed)
            {
                best = line;
                bestNeed = need;
            }
        }
    }

    /// <summary>
    /// Later cards: through random free cells, looks for a line whose empty cells can all still
    /// get a drawn number, and completes the last such line of the order row, column, diagonals, corners.
    /// </summary>
    private void CompleteFeasibleLine(CardBingoInfo[,] grid)
    {
        candidates.CopyFrom(free);
        if (candidates.Total == 0) throw new ArgumentOutOfRangeException(null, NotEnoughNumToFill);
        var b = ballSet.Total;
        var cells = lineCells;
        while (candidates.Total > 0)
        {
            var (x, y) = TakeRandomCell(candidates);
            Line? chosen = null;
            if (IsFeasible(grid, Line.Row, x, y, b)) chosen = Line.Row;
            if (IsFeasible(grid, Line.Column, x, y, b)) chosen = Line.Column;
            if (x == y && IsFeasible(grid, Line.MainDiagonal, x, y, b)) chosen = Line.MainDiagonal;
            if (x == 4 - y && IsFeasible(grid, Line.AntiDiagonal, x, y, b)) chosen = Line.AntiDiagonal;
            if (IsCorner(x, y) && IsFeasible(grid, Line.Corners, x, y, b)) chosen = Line.Corners;
            if (chosen is not { } line) continue;

            var count = LineCells(line, x, y, cells);
            for (var i = 0; i < count; i++)
            {
                var (cx, cy) = cells[i];
                if (grid[cx, cy].num == -1) PlaceDrawn(grid, cx, cy, ChooseNumber(cx));
            }
            return;
        }
        throw new ArgumentOutOfRangeException(null, NotEnoughNumToFill);
    }

    private bool IsFeasible(CardBingoInfo[,] grid, Line line, int x, int y, int ballSetSize)
    {
        var cells = probeCells;
        var count = LineCells(line, x, y, cells);
        var emptyBefore = 0;
        var emptyInColumn0 = 0;
        var emptyInColumn4 = 0;
        for (var i = 0; i < count; i++)
        {
            var (cx, cy) = cells[i];
            if (grid[cx, cy].num != -1) continue;
            // Corner cells share a column in pairs, so what a column must still hold counts per column;
            // the room left in the ball set is counted over the whole line, or a second column's
            // corners could be promised new numbers the set no longer has room for.
            var k = line == Line.Corners ? (cx == 0 ? emptyInColumn0 : emptyInColumn4) : emptyBefore;
            var need = line is Line.Column or Line.Corners ? k + 1 : 1;
            var fillable = (emptyBefore + ballSetSize < BingoGameManager.MAX_BALL_NUM && pool[cx].Count >= need)
                || ballCopy[cx].Count >= need;
            if (!fillable) return false;
            emptyBefore++;
            if (cx == 0) emptyInColumn0++;
            else if (cx == 4) emptyInColumn4++;
        }
        return true;
    }

    /// <summary>Later cards: places the rest of the card's drawn numbers where they complete no line.</summary>
    private void FillRemaining(CardBingoInfo[,] grid)
    {
        candidates.CopyFrom(free);
        var b0 = ballSet.Total;
        var placed = 0;
        while (toPlace > 0)
        {
            if (candidates.Total == 0)
            {
                LogUtil.LogError("can not find fit num to fill card");
                return;
            }
            var found = false;
            int x = 0, y = 0, n = 0;
            while (candidates.Total > 0)
            {
                (x, y) = TakeRandomCell(candidates);
                if (!Fits(grid, x, y)) continue;
                var setHasRoom = b0 + placed < BingoGameManager.MAX_BALL_NUM;
                if (!(setHasRoom && pool[x].Count > 0) && ballCopy[x].Count == 0) continue;
                if (!setHasRoom)
                {
                    if (ballCopy[x].Count == 0)
                    {
                        LogUtil.LogError("?");
                        continue;
                    }
                    n = ballCopy[x].TakeAt(Rand.Next(ballCopy[x].Count));
                }
                else if (pool[x].Count > 0)
                {
                    n = pool[x].TakeAt(Rand.Next(pool[x].Count));
                    filler[x].Remove(n);
                    ballSet[x].Add(n);
                }
                else
                {
                    n = ballCopy[x].TakeAt(Rand.Next(ballCopy[x].Count));
                }
                found = true;
                break;
            }
            if (!found)
            {
                LogUtil.LogWarning(toPlace + " can not fill");
                return;
            }
            PlaceDrawn(grid, x, y, n);
            placed++;
        }
    }

    /// <summary>The cells of <paramref name="line"/> through [x, y], in walking order.</summary>
    private static int LineCells(Line line, int x, int y, Span<(int X, int Y)> cells)
    {
        switch (line)
        {
            case Line.Row:
                for (var i = 0; i < Size; i++) cells[i] = (i, y);
                return Size;
            case Line.Column:
                for (var i = 0; i < Size; i++) cells[i] = (x, i);
                return Size;
            case Line.MainDiagonal:
                for (var i = 0; i < Size; i++) cells[i] = (i, i);
                return Size;
            case Line.AntiDiagonal:
                for (var i = 0; i < Size; i++) cells[i] = (i, 4 - i);
                return Size;
            default:
                cells[0] = (0, 0);
                cells[1] = (0, 4);
                cells[2] = (4, 0);
                cells[3] = (4, 4);
                return 4;
        }
    }

    /// <summary>
    /// Gold and cash up to 3 each and one key on drawn cells, the surplus of gold and cash on
    /// filler cells, and now and then a second key there.
    /// </summary>
    private void PlaceRewards(CardBingoInfo[,] grid, List<List<List<int>>> hasReward, List<List<List<int>>> noReward)
    {
        var has = new List<List<int>>(COLUMNS_COUNT);
        var no = new List<List<int>>(COLUMNS_COUNT);
        for (var x = 0; x < COLUMNS_COUNT; x++)
        {
            has.Add([]);
            no.Add(x == Centre ? [0, 1, 3, 4] : [0, 1, 2, 3, 4]);
        }
        rewardFree.CopyFrom(free);
        var ranOut = false;

        var gold = goldCells;
        var cash = cashCells;
        var goldOnDrawn = Math.Min(gold, MaxBingoGoldReward);
        var cashOnDrawn = Math.Min(cash, MaxBingoCashReward);
        for (var i = 0; i < goldOnDrawn; i++) Place(drawn, RewardType.Gold);
        for (var i = 0; i < cashOnDrawn; i++) Place(drawn, RewardType.Cash);
        Place(drawn, RewardType.Key);
        for (var i = goldOnDrawn; i < gold; i++) Place(rewardFree, RewardType.Gold);
        for (var i = cashOnDrawn; i < cash; i++) Place(rewardFree, RewardType.Cash);
        if (Rand.Range(0, 100) >= 70) Place(rewardFree, RewardType.Key);

        if (ranOut) LogUtil.LogWarning("card rewards: the reward table asks for more cells than the card has; the rest were left out");
        hasReward.Add(has);
        noReward.Add(no);

        void Place(ColumnLists from, RewardType reward)
        {
            if (from.Total == 0)
            {
                ranOut = true;
                return;
            }
            var (x, y) = TakeRandomCell(from);
            grid[x, y].reward = reward;
            has[x].Add(y);
            no[x].Remove(y);
        }
    }

    /// <summary>The ball set column by column, and three numbers on no card when the set is small.</summary>
    private List<int> BuildBallNums()
    {
        var balls = new List<int>(ballSet.Total + 3);
        for (var x = 0; x < COLUMNS_COUNT; x++)
        {
            var column = ballSet[x];
            for (var i = 0; i < column.Count; i++) balls.Add(column[i]);
        }
        if (balls.Count <= BingoGameManager.MAX_BALL_NUM - 1)
        {
            var left = 0;
            for (var x = 0; x < COLUMNS_COUNT; x++)
            {
                var column = pool[x];
                for (var i = 0; i < column.Count; i++) flatPool[left++] = column[i];
            }
            for (var i = 0; i < 3 && left > 0; i++)
            {
                var at = Rand.Next(left);
                balls.Add(flatPool[at]);
                left--;
                for (var j = at; j < left; j++) flatPool[j] = flatPool[j + 1];
            }
        }
        return balls;
    }

    /// <summary>A random column that still has entries, then a random entry of it, which leaves the list.</summary>
    private (int X, int Y) TakeRandomCell(ColumnLists lists)
    {
        var x = RandomNonEmptyColumn(lists);
        return (x, lists[x].TakeAt(Rand.Next(lists[x].Count)));
    }

    /// <summary>As <see cref="TakeRandomCell"/>, but the entry stays.</summary>
    private (int X, int Y) PeekRandomCell(ColumnLists lists)
    {
        var x = RandomNonEmptyColumn(lists);
        return (x, lists[x][Rand.Next(lists[x].Count)]);
    }

    private int RandomNonEmptyColumn(ColumnLists lists)
    {
        var count = 0;
        for (var x = 0; x < COLUMNS_COUNT; x++)
        {
            if (lists[x].Count > 0) nonEmptyColumns[count++] = x;
        }
        return nonEmptyColumns[Rand.Next(count)];
    }

    /// <summary>Five small ordered int lists, one per column, reused from game to game.</summary>
    private sealed class ColumnLists
    {
        private readonly SmallList[] columns;

        public ColumnLists(int capacity)
        {
            columns = new SmallList[COLUMNS_COUNT];
            for (var x = 0; x < COLUMNS_COUNT; x++) columns[x] = new SmallList(capacity);
        }

        public SmallList this[int x] => columns[x];

        public int Total
        {
            get
            {
                var total = 0;
                foreach (var column in columns) total += column.Count;
                return total;
            }
        }

        public void Clear()
        {
            foreach (var column in columns) column.Clear();
        }

        public void CopyFrom(ColumnLists other)
        {
            for (var x = 0; x < COLUMNS_COUNT; x++) columns[x].CopyFrom(other.columns[x]);
        }

        public List<List<int>> ToNestList()
        {
            var lists = new List<List<int>>(COLUMNS_COUNT);
            foreach (var column in columns) lists.Add(column.ToList());
            return lists;
        }
    }

    /// <summary>An ordered int list of fixed capacity whose removals keep the order.</summary>
    /// <remarks>Plain loops: these lists hold at most 15 entries, where a library copy costs more than the work.</remarks>
    private sealed class SmallList(int capacity)
    {
        private readonly int[] items = new int[capacity];

        public int Count { get; private set; }

        public int this[int i] => items[i];

        public void Add(int value) => items[Count++] = value;

        public void Clear() => Count = 0;

        public int TakeAt(int index)
        {
            var value = items[index];
            var count = --Count;
            for (var i = index; i < count; i++) items[i] = items[i + 1];
            return value;
        }

        public void Remove(int value)
        {
            for (var i = 0; i < Count; i++)
            {
                if (items[i] != value) continue;
                TakeAt(i);
                return;
            }
        }

        public void CopyFrom(SmallList other)
        {
            var count = other.Count;
            for (var i = 0; i < count; i++) items[i] = other.items[i];
            Count = count;
        }

        public List<int> ToList()
        {
            var list = new List<int>(Count);
            for (var i = 0; i < Count; i++) list.Add(items[i]);
            return list;
        }
    }
}

namespace TamselBingo.Game;

public sealed partial class BingoGameManager
{
    /// <summary>
    /// Every line a card can score: the five columns, the five rows, both diagonals and the four
    /// corners. Scoring, the near-bingo check and the hints all read this one table.
    /// </summary>
    public static IReadOnlyList<CellPos[]> Lines { get; } = BuildLines();

    // For each cell, the lines through it, so a marking only looks at its own lines.
    private static readonly CellPos[][][] LinesThrough = BuildLinesThrough();

    private static CellPos[][] BuildLines()
    {
        var lines = new List<CellPos[]>();
        for (var x = 0; x < Size; x++) lines.Add([.. Enumerable.Range(0, Size).Select(y => new CellPos(x, y))]);
        for (var y = 0; y < Size; y++) lines.Add([.. Enumerable.Range(0, Size).Select(x => new CellPos(x, y))]);
        lines.Add([.. Enumerable.Range(0, Size).Select(i => new CellPos(i, i))]);
        lines.Add([.. Enumerable.Range(0, Size).Select(i => new CellPos(i, Size - 1 - i))]);
        lines.Add([new(0, 0), new(0, Size - 1), new(Size - 1, 0), new(Size - 1, Size - 1)]);
        return [.. lines];
    }

    private static CellPos[][][] BuildLinesThrough()
    {
        var through = new CellPos[Size * Size][][];
        for (var x = 0; x < Size; x++)
        {
            for (var y = 0; y < Size; y++)
            {
                var cell = new CellPos(x, y);
                through[x * Size + y] = [.. Lines.Where(l => Array.IndexOf(l, cell) >= 0)];
            }
        }
        return through;
    }

    /// <summary>The lines through cell (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static IReadOnlyList<CellPos[]> LinesThroughCell(int x, int y) => LinesThrough[x * Size + y];

    private static int Unmarked(CardCellData[,] cells, CellPos[] line)
    {
        var open = 0;
        foreach (var p in line)
        {
            if (!cells[p.X, p.Y].Opened) open++;
        }
        return open;
    }

    /// <summary>Whether card <paramref name="card"/> can still score (it exists and has fewer than three bingos).</summary>
    public bool CanScore(int card) =>
        card >= 0 && card < all_panel_cardItem_Datas.Count && all_panel_bingoCount.ElementAtOrDefault(card) < MaxBingoPerCard;

    /// <summary>
    /// The unmarked cells of card <paramref name="card"/> whose marking would complete a line; none
    /// once the card can score no more, since another line would pay nothing.
    /// </summary>
    public HashSet<CellPos> OneToGoCells(int card)
    {
        var cells = new HashSet<CellPos>();
        if (!CanScore(card)) return cells;
        var datas = all_panel_cardItem_Datas[card];
        foreach (var line in Lines)
        {
            if (Unmarked(datas, line) != 1) continue;
            foreach (var p in line)
            {
                if (!datas[p.X, p.Y].Opened) cells.Add(p);
            }
        }
        return cells;
    }

    /// <summary>
    /// The fewest marks card <paramref name="card"/> still needs for its next bingo; null once it
    /// can score no more.
    /// </summary>
    public int? NumbersToGo(int card)
    {
        if (!CanScore(card)) return null;
        var datas = all_panel_cardItem_Datas[card];
        var fewest = int.MaxValue;
        foreach (var line in Lines)
        {
            var open = Unmarked(datas, line);
            if (open > 0 && open < fewest) fewest = open;
        }
        return fewest == int.MaxValue ? null : fewest;
    }
}

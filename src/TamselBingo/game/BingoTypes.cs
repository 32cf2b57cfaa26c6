using TamselBingo.Core;

namespace TamselBingo.Game;

/// <summary>
/// One cell of a card while it is being built: its number (-1 while unset), how many cells of
/// each line through it have numbers (-1 for lines it is not on) and the reward placed on it.
/// </summary>
public record struct CardBingoInfo(int num, int horizontal, int vertical, int slopeA, int slopeB, int corner, RewardType reward);

/// <summary>The state of one cell of a card in play.</summary>
public sealed class CardCellData
{
    public int CardIndex { get; set; }

    /// <summary>The column, 0..4 for B I N G O.</summary>
    public int PosX { get; set; }

    /// <summary>The position in the column, 0..4 from the top.</summary>
    public int PosY { get; set; }

    /// <summary>The number printed on the cell, -1 for none (not an amount, whatever the name says).</summary>
    public int RewardNum { get; set; } = -1;

    /// <summary>Marked.</summary>
    public bool Opened { get; set; }

    public RewardType RewardType { get; set; }

    /// <summary>Reward multiplier: 1 when created, 3 after a triple extra reward.</summary>
    public int Rate { get; set; } = 1;
}

/// <summary>What the game model needs from a card cell's view; the game screen's cell item implements it.</summary>
public interface IBingoCellView
{
    /// <summary>Shows the completed-line lock on the cell.</summary>
    void ShowBingoLock();
}

/// <summary>A (column, position) pair of a card.</summary>
public readonly record struct CellPos(int X, int Y);

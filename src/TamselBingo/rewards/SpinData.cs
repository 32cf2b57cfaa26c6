using TamselBingo.Core;

namespace TamselBingo.Rewards;

/// <summary>One cell of the giveaways board: what it pays, its weight in the draw, and whether it may be drawn at all.</summary>
public sealed class SpinData
{
    public RewardType RewardType { get; init; }

    /// <summary>The amount; a record that leaves it to chance gets its amount when the board is shown.</summary>
    public int RewardNum { get; set; }

    public int Weight { get; init; }

    /// <summary>False once the player holds the record's limit of the reward: the cell stays but never wins.</summary>
    public bool CanGet { get; init; }
}

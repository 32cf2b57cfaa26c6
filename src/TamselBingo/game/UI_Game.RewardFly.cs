using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Game;

/// <summary>
/// Where the game screen reaches the reward fly: its targets and the scratch-card fly. Until the
/// fly service is wired in, a scratch card "lands" at once, so the counter still counts.
/// </summary>
public static class RewardFly
{
    /// <summary>The fly service's target registration (reward type, widget flown to).</summary>
    public static Action<RewardType, Node>? RegisterTarget { get; set; }

    /// <summary>The fly service's key slots, in slot order.</summary>
    public static Action<IReadOnlyList<Node>>? SetKeyTargets { get; set; }

    static RewardFly() => MainController.ResetHooks += () =>
    {
        RegisterTarget = null;
        SetKeyTargets = null;
    };

    /// <summary>Flies <paramref name="num"/> icons of <paramref name="reward"/> from a world position; nothing is booked here.</summary>
    public static void Fly(RewardType reward, int num, Vector2 from)
    {
        if (LedgerHooks.Fly is { } fly)
        {
            fly(reward, num, from);
            return;
        }
        // No icons to fly: the arrival the fly would report comes now.
        if (reward == RewardType.Scratch) EventCenter.Instance.Send(new BingoEvent { Index = 0, end = true });
    }
}

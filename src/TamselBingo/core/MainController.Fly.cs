using System.Numerics;
using TamselBingo.Rewards;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    /// <summary>The reward fly and gift balloon service.</summary>
    public static RewardFlyManager RewardFlyMgr => Services.RewardFly;

    /// <summary>The reward fly as the screens see it.</summary>
    public static IRewardFly RewardFly => Services.RewardFly;

    /// <summary>Start-up, before the layers are built: the ledger's bookings fly from now on.</summary>
    public static void InitRewardFly() => Services.Ledger.Fly = RewardFlyMgr;

    /// <summary>
    /// Flies <paramref name="num"/> icons of <paramref name="reward"/> from a world position without
    /// booking anything. Before the fly runs, a scratch card "lands" at once, so the counter still counts.
    /// </summary>
    public static void FlyReward(RewardType reward, int num, Vector2 from)
    {
        if (Services.Ledger.Fly is { } fly)
        {
            fly.Fly(reward, num, from);
            return;
        }
        if (reward == RewardType.Scratch) Events.Send(new BingoEvent { Index = 0, end = true });
    }
}

using System.Numerics;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Core;

/// <summary>What the screens ask of the reward fly: where each balance sits, and icons flying to it.</summary>
public interface IRewardFly
{
    /// <summary>Flies icons of <paramref name="reward"/> from a world position; nothing is booked here.</summary>
    void Fly(RewardType reward, int num, Vector2 from);

    /// <summary>Where icons of <paramref name="reward"/> fly to from now on.</summary>
    void RegisterTarget(RewardType reward, Node target);

    /// <summary>The game's key slots, in slot order.</summary>
    void SetKeyTargets(IReadOnlyList<Node> targets);

    /// <summary>Sends the gift balloon across the lobby.</summary>
    void ShowGiftBalloon();
}

using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Rewards;

/// <summary>
/// One running fly: its icons fan out for 0.2 s, then leave one every 0.05 s and each take
/// 0.3 s in a straight line to the target. Reused from fly to fly, so flying allocates nothing.
/// </summary>
public sealed class RewardFlyFlight
{
    /// <summary>Seconds the icons take to fan out.</summary>
    public const float SpreadTime = 0.2f;

    /// <summary>Seconds one icon takes from its fanned-out point to the target.</summary>
    public const float FlightTime = 0.3f;

    /// <summary>Seconds between two icons leaving.</summary>
    public const float LaunchInterval = 0.05f;

    /// <summary>Added to the last icon's landing for the count-up's length.</summary>
    public const float CountUpTail = 0.1f;

    private readonly int[] poolIndex = new int[RewardFlyManager.MaxFlyCountOnce];
    private readonly Image?[] icons = new Image?[RewardFlyManager.MaxFlyCountOnce];
    private readonly Vector2[] spreadTargets = new Vector2[RewardFlyManager.MaxFlyCountOnce];
    private readonly Vector2[] flyStarts = new Vector2[RewardFlyManager.MaxFlyCountOnce];
    private Vector2 spreadFrom;
    private Vector2 target;
    private bool spreading;
    private float t;
    private int startIndex;
    private int endIndex;

    /// <summary>The type flying.</summary>
    public RewardType Reward { get; private set; }

    /// <summary>The amount earned (the icons show at most ten of it).</summary>
    public int RewardNum { get; private set; }

    /// <summary>Icons in this fly.</summary>
    public int Count { get; private set; }

    /// <summary>True once every icon landed.</summary>
    public bool Done => !spreading && startIndex > Count - 1;

    /// <summary>The count-up's length for <paramref name="n"/> icons: until the last one lands, plus a moment.</summary>
    public static float CountUpDuration(int n) => FlightTime + LaunchInterval * (n - 1) + CountUpTail;

    internal void Begin(RewardType reward, int rewardNum, Vector2 targetWorld)
    {
        Reward = reward;
        RewardNum = rewardNum;
        target = targetWorld;
        Count = 0;
        spreading = true;
        t = 0f;
        startIndex = 0;
        endIndex = 0;
    }

    internal void Add(int index, Image icon, Vector2 localStart, Vector2 spreadTarget)
    {
        if (Count == 0) spreadFrom = localStart;
        poolIndex[Count] = index;
        icons[Count] = icon;
        spreadTargets[Count] = spreadTarget;
        Count++;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    internal void Advance(RewardFlyManager owner, float dt)
    {
        if (spreading)
        {
            t = MathF.Min(t + dt, SpreadTime);
            var k = t / SpreadTime;
            for (var i = 0; i < Count; i++)
            {
                if (icons[i] is { } icon && !icon.Node.IsDestroyed) icon.Node.LocalPosition = Vector2.Lerp(spreadFrom, spreadTargets[i], k);
            }
            if (t < SpreadTime) return;
            for (var i = 0; i < Count; i++)
            {
                flyStarts[i] = icons[i] is { } icon && !icon.Node.IsDestroyed ? icon.Node.Position : target;
            }
            spreading = false;
            t = 0f;
            return;
        }

        t += dt;
        // At most one more icon joins the moving set per frame.
        if (t >= LaunchInterval * (startIndex + 1)) endIndex++;
        endIndex = Math.Clamp(endIndex, 0, Count - 1);
        for (var j = startIndex; j <= endIndex; j++)
        {
            var p = Math.Clamp((t - LaunchInterval * j) / FlightTime, 0f, 1f);
            if (p >= 1f && j == startIndex)
            {
                if (j == 0) owner.RaiseCountUp(Reward, CountUpDuration(Count));
                startIndex = j + 1;
                owner.Release(poolIndex[j]);
            }
            if (icons[j] is { } icon && !icon.Node.IsDestroyed) icon.Node.Position = Vector2.Lerp(flyStarts[j], target, p);
        }
    }

    // Drops the icon references so a finished fly holds on to nothing.
    internal void Clear()
    {
        Array.Clear(icons);
        Count = 0;
        spreading = false;
        startIndex = 0;
    }
}

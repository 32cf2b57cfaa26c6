using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Engine.Rendering;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>
/// Shows earned rewards arriving: up to ten icons burst from where the reward was earned, fan
/// out and fly one after another into the widget that shows that balance, which counts up when
/// the first one lands. Also sends the gift balloon across the screen.
/// </summary>
public sealed partial class RewardFlyManager : IRewardFly
{
    /// <summary>The most icons one fly shows, whatever the amount.</summary>
    public const int MaxFlyCountOnce = 10;

    /// <summary>Template of one fly icon.</summary>
    public const string FlyIconTemplate = "FlyIcon";

    /// <summary>Template of the gift balloon.</summary>
    public const string GiftBallonTemplate = "GiftBallon";

    /// <summary>The error logged, followed by the reward type's name, when a fly has nowhere to go.</summary>
    public const string MissingTargetLog = "目标点不存在！";

    /// <summary>
    /// Scratch stars are drawn at this design size and shrunk by <see cref="ScratchScale"/>, so
    /// they land at the size of the counter's own star.
    /// </summary>
    public const float ScratchDesignSize = 420f;

    /// <summary>How much a scratch star is shrunk from its design size.</summary>
    public const float ScratchScale = 0.18f;

    private static readonly RewardType[] CountedTypes = [RewardType.Gold, RewardType.Cash, RewardType.Amazon, RewardType.Key, RewardType.Scratch];

    /// <summary>Pooled fly icons; the pool grows and never shrinks.</summary>
    public readonly List<Image> all_iconImages = [];

    /// <summary>One flag per pooled icon (same index): true while that icon flies.</summary>
    public readonly List<bool> all_iconState = [];

    /// <summary>Half-width and half-height of the random fan-out around the start point.</summary>
    public readonly Vector2 size = new(180f, 110f);

    /// <summary>Where each reward type flies to; a later registration replaces an earlier one.</summary>
    public readonly Dictionary<RewardType, Node> mtargetPos = [];

    /// <summary>The game's key slots in slot order; keys fly to the slot the new key fills.</summary>
    public Node[] mKeytargetPos = [];

    /// <summary>Parent of the fly icons (the reward layer's container).</summary>
    public Node? mRoot;

    /// <summary>Parent of the gift balloon (the normal layer's container).</summary>
    public Node? mBollonRoot;

    /// <summary>The holding of the flying type when the latest fly started; every count-up carries it.</summary>
    public int mStartNum;

    /// <summary>The balloon, built on first use.</summary>
    public GiftBallon? mGiftBallon;

    private readonly Dictionary<RewardType, Sprite?> iconSprites = [];
    private readonly Sprite?[] ballSprites = new Sprite?[5];
    private readonly List<int> taken = new(MaxFlyCountOnce);
    private readonly bool[] pendingRefresh = new bool[CountedTypes.Length];
    private FlyIconRunner? runner;
    private Vector2 iconScale = Vector2.One;
    private bool ballSpritesLoaded;
    private bool refreshQueued;

    /// <summary>Icons currently in flight, over all running flies.</summary>
    public int FlyingCount
    {
        get
        {
            var count = 0;
            foreach (var used in all_iconState) if (used) count++;
            return count;
        }
    }

    /// <summary>Takes the containers of the fly icons and of the balloon; the layers call this once they exist.</summary>
    public void SetRoots(Node root, Node bollonRoot)
    {
        mRoot = root;
        mBollonRoot = bollonRoot;
        runner = root.GetComponent<FlyIconRunner>() ?? root.AddComponent<FlyIconRunner>();
        runner.Owner = this;
    }

    /// <summary>Names the widget that icons of <paramref name="reward"/> fly to.</summary>
    public void RegisterTarget(RewardType reward, Node target)
    {
        if (target is null)
        {
            LogUtil.LogWarning($"fly target for {reward} registered without a widget; ignored");
            return;
        }
        mtargetPos[reward] = target;
    }

    /// <summary>Names the key slots, in slot order.</summary>
    public void SetKeyTargets(IReadOnlyList<Node> targets) => mKeytargetPos = targets is null ? [] : [.. targets];

    /// <summary>
    /// Starts icons of <paramref name="reward"/> flying from <paramref name="startWorldPos"/> and
    /// returns at once. Called before the amount is booked, so the current holding is the
    /// count-up's start; nothing is booked here.
    /// </summary>
    public void Fly(RewardType reward, int rewardNum, Vector2 startWorldPos)
    {
        mStartNum = MainController.HasUserData ? MainController.DataMgr.GetRewardNum(reward) : 0;

        if (!TryGetTarget(reward, out var target))
        {
            QueueRefresh(reward);
            return;
        }
        if (mRoot is not { IsDestroyed: false } root)
        {
            LogUtil.LogError($"reward fly of {reward} has no icon layer; booked without icons");
            QueueRefresh(reward);
            return;
        }
        var n = Math.Min(rewardNum, MaxFlyCountOnce);
        if (n < 1)
        {
            QueueRefresh(reward);
            return;
        }

        TakeIcons(n, root);
        if (taken.Count == 0)
        {
            QueueRefresh(reward);
            return;
        }

        var flight = runner!.Rent();
        flight.Begin(reward, rewardNum, WorldCentre(target));
        foreach (var index in taken)
        {
            var icon = all_iconImages[index];
            var node = icon.Node;
            icon.Sprite = reward == RewardType.BingoStar ? BallSprite() : GetFlyIconSprite(reward);
            if (reward == RewardType.Scratch)
            {
                node.SizeDelta = new Vector2(ScratchDesignSize, ScratchDesignSize);
                node.LocalScale = new Vector2(ScratchScale, ScratchScale);
            }
            else
            {
                icon.SetNativeSize();
                node.LocalScale = iconScale;
            }
            node.Position = startWorldPos;
            var local = node.LocalPosition;
            var spread = local + new Vector2(MainController.Rand.Range(-size.X, size.X), MainController.Rand.Range(-size.Y, size.Y));
            node.SetAsLastSibling();
            node.SetActive(true);
            flight.Add(index, icon, local, spread);
        }
        runner.Launch(flight);
    }

    /// <summary>
    /// The icon of a reward type: keys, gems and scratch stars have their own; every other type
    /// shows the MainMenu picture named after it in lower case.
    /// </summary>
    public Sprite? GetFlyIconSprite(RewardType reward)
    {
        if (iconSprites.TryGetValue(reward, out var cached)) return cached;
        var sprite = reward switch
        {
            RewardType.Key => ResLoader.GetSprite(AtlasNames.Game, "key_on"),
            RewardType.Gem => ResLoader.GetSprite(AtlasNames.Cashout, "gem_icon"),
            RewardType.Scratch => ResLoader.GetSprite(AtlasNames.Game, "bingo_star"),
            _ => ResLoader.GetSprite(AtlasNames.MainMenu, reward.ToString().ToLowerInvariant()),
        };
        iconSprites[reward] = sprite;
        return sprite;
    }

    /// <summary>The first icon of a fly landed: the balance widget of the type is told to count up.</summary>
    public void RaiseCountUp(RewardType reward, float dur)
    {
        switch (reward)
        {
            case RewardType.Gold:
                MainController.Events.Send(new GoldChangedEvent { AnimDur = dur, BeginValue = mStartNum });
                break;
            case RewardType.Cash:
                MainController.Events.Send(new CashChangedEvent { AnimDur = dur, BeginValue = mStartNum });
                break;
            case RewardType.Amazon:
                MainController.Events.Send(new AmazonChangedEvent { AnimDur = dur, BeginValue = mStartNum });
                break;
            case RewardType.Key:
                MainController.Events.Send(new KeyChangedEvent());
                break;
            case RewardType.Scratch:
                MainController.Events.Send(new BingoEvent { Index = 0, end = true });
                break;
        }
    }

    /// <summary>An icon landed: it hides and goes back to the pool.</summary>
    internal void Release(int index)
    {
        if (index < 0 || index >= all_iconState.Count) return;
        all_iconState[index] = false;
        var node = all_iconImages[index].Node;
        if (!node.IsDestroyed) node.SetActive(false);
    }

    // Where the icons go; the key slot is the one the new key will fill.
    private bool TryGetTarget(RewardType reward, [NotNullWhen(true)] out Node? target)
    {
        target = null;
        if (reward == RewardType.Key)
        {
            if (mKeytargetPos.Length == 0)
            {
                LogUtil.LogError(MissingTargetLog + reward);
                return false;
            }
            target = mKeytargetPos[Math.Clamp(mStartNum, 0, mKeytargetPos.Length - 1)];
        }
        else
        {
            mtargetPos.TryGetValue(reward, out target);
        }
        if (target is null || target.IsDestroyed)
        {
            target = null;
            LogUtil.LogError(MissingTargetLog + reward);
            return false;
        }
        if (!target.ActiveInHierarchy)
        {
            // The screen showing this balance is closed (keys in the lobby): icons would land in thin air.
            LogUtil.Log($"fly target of {reward} is hidden; booked without icons");
            return false;
        }
        return true;
    }

    // Free icons in pool order first; the rest are built from the template.
    private void TakeIcons(int n, Node root)
    {
        taken.Clear();
        for (var i = 0; i < all_iconState.Count && taken.Count < n; i++)
        {
            if (all_iconState[i] || all_iconImages[i].Node.IsDestroyed) continue;
            all_iconState[i] = true;
            taken.Add(i);
        }
        while (taken.Count < n)
        {
            var icon = CreateIcon(root);
            if (icon is null) return;
            all_iconImages.Add(icon);
            all_iconState.Add(true);
            taken.Add(all_iconImages.Count - 1);
        }
    }

    private Image? CreateIcon(Node root)
    {
        var node = ResLoader.InstantiateTemplate(root, FlyIconTemplate);
        if (node is null) return null;
        var icon = node.GetComponent<Image>();
        if (icon is null)
        {
            LogUtil.LogError($"template {FlyIconTemplate} has no Image on its root; the fly shows fewer icons");
            node.Destroy();
            return null;
        }
        // The first icon built tells the template's own scale, which reused icons go back to.
        if (all_iconImages.Count == 0) iconScale = node.LocalScale;
        icon.RaycastTarget = false;
        node.SetActive(false);
        return icon;
    }

    private Sprite? BallSprite()
    {
        if (!ballSpritesLoaded)
        {
            ballSpritesLoaded = true;
            for (var i = 0; i < ballSprites.Length; i++) ballSprites[i] = ResLoader.GetSprite(AtlasNames.MainMenu, "ball_" + (i + 1));
        }
        return ballSprites[MainController.Rand.Next(ballSprites.Length)];
    }

    private static Vector2 WorldCentre(Node target) => target.LocalToWorld(target.Rect.Center);

    // No icon flies, yet the amount is still booked right after this call: once it is, the
    // balance widgets refresh without a count-up, so a reward never leaves a stale balance.
    private void QueueRefresh(RewardType reward)
    {
        var slot = Array.IndexOf(CountedTypes, reward);
        if (slot < 0) return;
        pendingRefresh[slot] = true;
        if (refreshQueued) return;
        if ((mRoot?.Stage ?? MainController.CurStage) is not { } stage)
        {
            SendPendingRefreshes();
            return;
        }
        refreshQueued = true;
        stage.Tweens.DelayedCall(0f, SendPendingRefreshes);
    }

    private void SendPendingRefreshes()
    {
        refreshQueued = false;
        for (var i = 0; i < CountedTypes.Length; i++)
        {
            if (!pendingRefresh[i]) continue;
            pendingRefresh[i] = false;
            RaiseCountUp(CountedTypes[i], 0f);
        }
    }
}

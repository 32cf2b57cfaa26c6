using TamselBingo.Data;
using TamselBingo.Game;
using TamselBingo.Lobby;
using TamselBingo.Rewards;
using TamselBingo.UI;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    private static readonly RewardType[] MenuFlyTypes = [RewardType.Gold, RewardType.Gem, RewardType.Cash, RewardType.Amazon];

    /// <summary>The reward fly and gift balloon service.</summary>
    public static RewardFlyManager RewardFlyMgr => RewardFlyManager.Instance;

    /// <summary>
    /// Start-up, before the layers are built: every place that earns, shows or flies a reward
    /// is pointed at the fly service, which then takes its roots from the layers.
    /// </summary>
    public static void InitRewardFly()
    {
        ResetHooks -= ClearRewardFlySeams;
        ResetHooks += ClearRewardFlySeams;
        LedgerHooks.Fly = (reward, num, from) => RewardFlyMgr.Fly(reward, num, from);
        UIManager.SetFlyRoots = (root, bollonRoot) => RewardFlyMgr.SetRoots(root, bollonRoot);
        RewardFly.RegisterTarget = (reward, target) => RewardFlyMgr.RegisterTarget(reward, target);
        RewardFly.SetKeyTargets = targets => RewardFlyMgr.SetKeyTargets(targets);
        UI_MainMenu.RegisterFlyTargets = RegisterMenuFlyTargets;
        // A balloon handler put in before start-up (a host's or a test's own) is kept.
        UI_MainMenu.ShowGiftBalloon ??= () => RewardFlyMgr.ShowGiftBalloon();
        // Layers built before this call (a test building them first) still get their roots.
        if (UIMgr.GetLayerParent(UILayer.RewardLayer) is { } root && UIMgr.GetLayerParent(UILayer.NormalLayer) is { } bollonRoot)
            RewardFlyMgr.SetRoots(root, bollonRoot);
    }

    /// <summary>
    /// Unhooks the fly service from the screens, so a fresh world starts without it. The
    /// balloon hook stays: it only reaches the current fly service, which has no roots until
    /// its world builds layers.
    /// </summary>
    public static void ClearRewardFlySeams()
    {
        UIManager.SetFlyRoots = null;
        UI_MainMenu.RegisterFlyTargets = null;
    }

    // The bar's balance buttons: gold and gems to the gold slot, cash and gift-card value to theirs.
    private static void RegisterMenuFlyTargets(UI_MainMenu menu)
    {
        foreach (var type in MenuFlyTypes)
        {
            if (menu.FlyTargetOf(type) is { } target) RewardFlyMgr.RegisterTarget(type, target);
        }
    }
}

using TamselBingo.Core;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

// The gift balloon: built once on the normal layer, then only restarted or hidden.
public sealed partial class RewardFlyManager
{
    /// <summary>How many times the balloon set off this run.</summary>
    public int BalloonsSent { get; private set; }

    /// <summary>Sends the balloon on its way again from the start of its path; the menu bar's timer calls this.</summary>
    public void ShowGiftBalloon()
    {
        if (mBollonRoot is not { IsDestroyed: false } root) return;
        if (mGiftBallon is null || mGiftBallon.Node.IsDestroyed)
        {
            var node = ResLoader.InstantiateTemplate(root, GiftBallonTemplate);
            if (node is null) return;
            mGiftBallon = node.GetComponent<GiftBallon>() ?? node.AddComponent<GiftBallon>();
            mGiftBallon.Init();
        }
        var balloon = mGiftBallon.Node;
        balloon.SetAsLastSibling();
        // Switching it off and on restarts the template's path animation from its first key.
        balloon.SetActive(false);
        balloon.SetActive(true);
        BalloonsSent++;
    }
}

using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Game;

/// <summary>One reward row of the game summary: the reward's icon and the amount received.</summary>
public sealed class GameOverItem : Component
{
    public Image? iconImage { get; private set; }
    public Label? numText { get; private set; }

    protected override void Awake()
    {
        iconImage = Node.Find("Icon")?.GetComponent<Image>();
        numText = Node.Find("Num")?.GetComponent<Label>();
        if (iconImage is null || numText is null)
            LogUtil.LogError($"GameOverItem at {Node}: the row misses its Icon image or its Num text");
    }

    protected override void CopyTo(Component copy, CloneMap map)
    {
        // The copy points at its own icon and text.
        var c = (GameOverItem)copy;
        c.iconImage = map.Map(iconImage);
        c.numText = map.Map(numText);
    }

    /// <summary>Shows <paramref name="num"/> of <paramref name="reward"/>: its icon at native size and the amount in that reward's format.</summary>
    public void SetItem(RewardType reward, int num)
    {
        if (iconImage is not null)
        {
            iconImage.Sprite = GameUtil.GetRewardIconSprite(reward);
            if (iconImage.Sprite is not null) iconImage.SetNativeSize();
        }
        if (numText is not null)
        {
            // Cash and gift-card value in money, everything else as a count.
            numText.Text = DisplayFormat.RewardNum(reward, num);
        }
    }
}

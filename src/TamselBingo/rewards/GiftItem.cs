using System.Globalization;
using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>One prize of the giveaways list: its picture and name, and the fragments held against those it needs.</summary>
public sealed class GiftItem : Component
{
    private float nameSize;

    /// <summary>The bar's width when the prize is complete, and its height.</summary>
    public const float BarWidth = 234f;
    public const float BarHeight = 65f;

    /// <summary>The narrowest a bar with any fragment is drawn, so its round ends still show.</summary>
    public const float MinBarWidth = 50f;

    public Image? rewardIcon { get; private set; }
    public Label? rewardNameText { get; private set; }

    /// <summary>The bar, sized by its width.</summary>
    public Image? progressImage { get; private set; }

    public Label? progressText { get; private set; }

    /// <summary>The prize this row shows.</summary>
    public RewardType Type { get; private set; }

    protected override void Awake()
    {
        rewardIcon = Node.Find("Icon")?.GetComponent<Image>();
        rewardNameText = Node.Find("Name")?.GetComponent<Label>();
        progressImage = Node.Find("Bar/Fill")?.GetComponent<Image>();
        progressText = Node.Find("Bar/Text")?.GetComponent<Label>();
        nameSize = rewardNameText?.FontSize ?? 0f;
        if (rewardIcon is null || rewardNameText is null || progressImage is null || progressText is null)
            LogUtil.LogError($"GiftItem at {Node}: the row misses its Icon, Name, Bar/Fill or Bar/Text");
    }

    protected override void CopyTo(Component copy, CloneMap map)
    {
        var c = (GiftItem)copy;
        c.nameSize = nameSize;
        c.rewardIcon = map.Map(rewardIcon);
        c.rewardNameText = map.Map(rewardNameText);
        c.progressImage = map.Map(progressImage);
        c.progressText = map.Map(progressText);
    }

    /// <summary>The bar's width for <paramref name="have"/> of <paramref name="need"/> fragments: none for none, never past full.</summary>
    public static float BarWidthFor(int have, int need)
    {
        if (have <= 0) return 0f;
        if (need <= 0) return BarWidth;
        return Math.Min(Math.Max(have * BarWidth / need, MinBarWidth), BarWidth);
    }

    /// <summary>Shows prize <paramref name="type"/> with <paramref name="have"/> of its <paramref name="need"/> fragments.</summary>
    public void SetData(RewardType type, int have, int need)
    {
        Type = type;
        if (rewardIcon is not null) rewardIcon.Sprite = GameUtil.GetRewardSprite(type);
        if (rewardNameText is not null) rewardNameText.SetFitted(GameUtil.GetRewardName(type), nameSize, wrapWhenLong: true);
        if (progressText is not null) progressText.Text = DisplayFormat.Number(have) + "/" + DisplayFormat.Number(need);
        if (progressImage is not null)
        {
            var width = BarWidthFor(have, need);
            progressImage.Node.SizeDelta = new Vector2(width, BarHeight);
            progressImage.Node.SetActive(width > 0f);
        }
    }
}

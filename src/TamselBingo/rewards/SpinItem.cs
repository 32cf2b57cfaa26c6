using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>One cell of the giveaways board: the reward's picture and name, and the light that runs round the ring.</summary>
public sealed class SpinItem : Component
{
    private float nameSize;

    public Node? mLight { get; private set; }
    public Image? iconImage { get; private set; }
    public Label? nameText { get; private set; }

    /// <summary>The amount; the board keeps it hidden.</summary>
    public Label? mNum { get; private set; }

    /// <summary>Whether the running light is on this cell.</summary>
    public bool Selected
    {
        get => mLight is { ActiveSelf: true };
        set => mLight?.SetActive(value);
    }

    protected override void Awake()
    {
        mLight = Node.Find("Light");
        iconImage = Node.Find("Icon")?.GetComponent<Image>();
        nameText = Node.Find("Name")?.GetComponent<Label>();
        mNum = Node.Find("Num")?.GetComponent<Label>();
        nameSize = nameText?.FontSize ?? 0f;
        if (mLight is null || iconImage is null || nameText is null || mNum is null)
            LogUtil.LogError($"SpinItem at {Node}: the cell misses its Light, Icon, Name or Num");
    }

    protected override void CopyTo(Component copy, CloneMap map)
    {
        var c = (SpinItem)copy;
        c.nameSize = nameSize;
        c.mLight = map.Map(mLight);
        c.iconImage = map.Map(iconImage);
        c.nameText = map.Map(nameText);
        c.mNum = map.Map(mNum);
    }

    /// <summary>Shows <paramref name="data"/>'s reward: its picture and its name; the amount stays hidden.</summary>
    public void SetData(SpinData data)
    {
        if (iconImage is not null) iconImage.Sprite = GameUtil.GetRewardSprite(data.RewardType);
        if (nameText is not null) nameText.SetFitted(GameUtil.GetRewardName(data.RewardType), nameSize, wrapWhenLong: true);
        if (mNum is not null)
        {
            mNum.Text = DisplayFormat.RewardNum(data.RewardType, data.RewardNum);
            mNum.Node.SetActive(false);
        }
    }
}

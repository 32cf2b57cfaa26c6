using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Rewards;

/// <summary>One slot's reward for one opening of the wheel: its record, the drawn multiplier and amount.</summary>
public sealed record WheelItemData(Wheel_Record Record, int Rate, int Num)
{
    /// <summary>
    /// The slot showing this reward (0 = under the pointer at rest). Record.Id - 1 on a wheel
    /// read straight from the sheet; a slot whose record was swapped for another keeps its own place.
    /// </summary>
    public int Slot { get; init; } = Record.Id - 1;

    /// <summary>The record's reward type; Empty (logged) for a name that is no reward type.</summary>
    public RewardType Type => ParseType(Record);

    /// <summary>The reward type named by <paramref name="record"/>; Empty (logged) when the name is unknown.</summary>
    public static RewardType ParseType(Wheel_Record record)
    {
        if (CommonFormat.TryParseRewardType(record.Name, out var type)) return type;
        LogUtil.LogError($"UI_Wheel: wheel slot {record.Id} names \"{record.Name}\", which is no reward type");
        return RewardType.Empty;
    }
}

/// <summary>One slot of the prize wheel: the reward's picture and its amount.</summary>
public sealed class WheelItem : Component
{
    private Node? rect;

    /// <summary>The reward picture.</summary>
    public Image? iconImage { get; private set; }

    /// <summary>The amount under the picture.</summary>
    public Label? numText { get; private set; }

    /// <summary>The wedge of light behind a won slot.</summary>
    public Node? glow { get; private set; }

    /// <summary>True while the slot shows as the one just won.</summary>
    public bool IsHighlighted => glow is { ActiveSelf: true };

    /// <summary>The slot's own rectangle.</summary>
    public Node Rect => rect ??= Node;

    /// <summary>What the slot shows in this opening.</summary>
    public WheelItemData? Data { get; private set; }

    protected override void Awake()
    {
        iconImage = Node.Find("Icon")?.GetComponent<Image>();
        numText = Node.Find("Num")?.GetComponent<Label>();
        glow = Node.Find("Glow");
        if (iconImage is null || numText is null || glow is null)
            LogUtil.LogError($"WheelItem: {Node} lacks its Icon image, Num label or Glow");
    }

    /// <summary>Lights the slot as the one just won, or puts it out.</summary>
    public void SetHighlight(bool on) => glow?.SetActive(on);

    /// <summary>Shows <paramref name="data"/>: the reward picture at its own size and the amount as players read it.</summary>
    public void SetData(WheelItemData data)
    {
        Data = data;
        var type = data.Type;
        if (iconImage is not null)
        {
            iconImage.Sprite = GameUtil.GetRewardSprite(type);
            iconImage.SetNativeSize();
        }
        if (numText is not null)
        {
            numText.Text = type is RewardType.Cash or RewardType.Amazon
                ? DisplayFormat.Cash(data.Num)
                : DisplayFormat.Number(data.Num);
        }
    }
}

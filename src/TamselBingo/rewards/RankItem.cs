using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>One row of the rank board: the place, a head picture, a name and the bingos scored.</summary>
public sealed class RankItem : Component
{
    /// <summary>Places that wear a medal behind their number.</summary>
    public const int MedalPlaces = 3;

    private Image? medal;

    public Label? textOrder { get; private set; }
    public Image? imageHead { get; private set; }
    public Label? textName { get; private set; }
    public Label? textScore { get; private set; }

    /// <summary>The place this row shows.</summary>
    public int order { get; private set; }

    /// <summary>The bingos this row shows (as stored, before the clamp at 0 for display).</summary>
    public int Score { get; private set; }

    protected override void Awake()
    {
        textOrder = Node.Find("Order")?.GetComponent<Label>();
        medal = Node.Find("Medal")?.GetComponent<Image>();
        imageHead = Node.Find("Head")?.GetComponent<Image>();
        textName = Node.Find("Name")?.GetComponent<Label>();
        textScore = Node.Find("Score")?.GetComponent<Label>();
        if (textOrder is null || imageHead is null || textName is null || textScore is null)
            LogUtil.LogError($"RankItem at {Node}: the row misses its Order, Head, Name or Score");
    }

    protected override void CopyTo(Component copy, CloneMap map)
    {
        var c = (RankItem)copy;
        c.textOrder = map.Map(textOrder);
        c.medal = map.Map(medal);
        c.imageHead = map.Map(imageHead);
        c.textName = map.Map(textName);
        c.textScore = map.Map(textScore);
    }

    /// <summary>Shows a player: place, head, name and score (never below 0). The head id picks no picture.</summary>
    public void SetData(int order, int head_id, string name, int score)
    {
        _ = head_id;
        SetOrder(order);
        imageHead?.Node.SetActive(true);
        if (textName is not null) textName.Text = name;
        Score = score;
        if (textScore is not null) textScore.Text = DisplayFormat.Gold(Math.Max(score, 0));
    }

    /// <summary>Shows another place on the same row.</summary>
    public void SetOrder(int order)
    {
        this.order = order;
        if (textOrder is not null) textOrder.Text = DisplayFormat.Gold(order);
        var medalled = order is >= 1 and <= MedalPlaces;
        if (medal is null) return;
        medal.Node.SetActive(medalled);
        if (medalled) medal.Sprite = ResLoader.GetSprite(UI_Rank.Atlas, "medal_" + order.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>An empty row: no texts, no head.</summary>
    public void ClearRow()
    {
        if (textOrder is not null) textOrder.Text = "";
        if (textName is not null) textName.Text = "";
        if (textScore is not null) textScore.Text = "";
        imageHead?.Node.SetActive(false);
        medal?.Node.SetActive(false);
    }
}

using System.Globalization;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.CashOut;

/// <summary>
/// The gold list: the gem and gold balances and one game-store card per gold task, laid out
/// two to a row in a scrolled list made from the template's one card.
/// </summary>
public sealed class UI_GoldCashOut : CashOutListView
{
    private const string ContentPath = "Scroll/Viewport/Content";
    private const string TemplatePath = ContentPath + "/Card0";
    private const int Columns = 2;
    private const float ColumnStep = 500f;
    private const float RowStep = 520f;

    private readonly List<GoldCashOutItem> items = [];

    public Label? mGemNum { get; private set; }
    public Label? mGoldNum { get; private set; }

    /// <summary>The card template (the first card).</summary>
    public Node? mItem { get; private set; }

    /// <summary>One card per gold task.</summary>
    public IReadOnlyList<GoldCashOutItem> mItems => items;

    public override CashOutType TaskType => CashOutType.Gold;

    public override IReadOnlyList<CashOutItem> Cards => items;

    // No rules popup for gold.
    protected override bool HasHelp => false;

    protected override void InitList()
    {
        mGemNum = Find<Label>("Balance/Gem/Num");
        mGoldNum = Find<Label>("Balance/Gold/Num");
        mItem = FindNode(TemplatePath);
        if (mItem?.Parent is not { } content) return;
        // One card per gold task (per sheet row before the tasks are loaded): the copies are
        // made before any card component, so each gets its own.
        var count = Math.Max(1, MainController.CashOutTaskMgr.GetTasks(CashOutType.Gold)?.Count ?? CashOutTaskRow.All(CashOutType.Gold).Count);
        var home = mItem.AnchoredPosition;
        for (var i = 0; i < count; i++)
        {
            var node = i == 0 ? mItem : mItem.Clone(content);
            node.Name = "Card" + i.ToString(CultureInfo.InvariantCulture);
            node.AnchoredPosition = home + new System.Numerics.Vector2(i % Columns * ColumnStep, -(i / Columns) * RowStep);
        }
        var rows = (count + Columns - 1) / Columns;
        content.SizeDelta = content.SizeDelta with { Y = rows * RowStep };
        for (var i = 0; i < count; i++)
        {
            var path = ContentPath + "/Card" + i.ToString(CultureInfo.InvariantCulture);
            var card = AddCard<GoldCashOutItem>(path);
            card.mLogo = Find<Image>(path + "/Logo");
            card.GoldIcon = FindNode(path + "/Need/GoldIcon");
            card.GemIcon = FindNode(path + "/Need/GemIcon");
            card.mNeedNum = Find<Label>(path + "/Need/Num");
            items.Add(card);
        }
    }

    protected override void InitListTexts(LanguageComponent texts) => texts.AddText("Tip", LanguageEnum.NewRedeem_Task_Text15);

    protected override void OpenList()
    {
        if (FindNode(ContentPath) is { } content) content.AnchoredPosition = content.AnchoredPosition with { Y = 0f };
        DrawCards((card, task) => card.SetData(task));
    }

    public override void RefreshBalances()
    {
        var data = MainController.UserData;
        if (mGemNum is not null) mGemNum.Text = DisplayFormat.Number(data.Gem);
        if (mGoldNum is not null) mGoldNum.Text = DisplayFormat.Gold(data.Gold);
    }

    protected override void SubscribeBalances() => this.AddEvent<GoldChangedEvent>(_ => RefreshBalances());

    protected override void UnsubscribeBalances() => this.RemoveEvent<GoldChangedEvent>();
}

/*
 * Supplies the gift-card side of a cash-out list: InitList finds the balance label and builds the
 * cards, OpenList hands tasks to them, and the AmazonChangedEvent handler rewrites the balance
 * while subscribed.
 */
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.CashOut;

/// <summary>The gift-card list: the gift-card balance and one card per gift-card task, the new-player card first.</summary>
public sealed class UI_AmazonCashOut : CashOutListView
{
    private readonly List<AmazonCashOutItem> items = [];

    public Label? mAmazonNum { get; private set; }

    /// <summary>The cards, the new-player card first.</summary>
    public IReadOnlyList<AmazonCashOutItem> mItems => items;

    public override CashOutType TaskType => CashOutType.Amazon;

    public override IReadOnlyList<CashOutItem> Cards => items;

    protected override void InitList()
    {
        mAmazonNum = Find<Label>("Balance/Num");
        foreach (var path in CardPaths("Cards"))
        {
            var card = AddCard<AmazonCashOutItem>(path);
            card.GemIcon = FindNode(path + "/State/GemIcon");
            // Cards and mItems both expose this list, so the order of CardPaths becomes the card
            // order.
            items.Add(card);
        }
    }

    protected override void InitListTexts(LanguageComponent texts) => texts.AddText("Tip", LanguageEnum.NewRedeem_Task_Text15);

    /// <summary>
    /// No payout channel is passed, unlike the cash list, so the card needs no cast.
    /// </summary>
    protected override void OpenList() => DrawCards((card, task) => card.SetData(task));

    public override void RefreshBalances()
    {
        if (mAmazonNum is not null) mAmazonNum.Text = DisplayFormat.Amazon(MainController.DataMgr.Amazon);
    }

    /// <summary>
    /// The event's content is ignored; RefreshBalances reads the current balance from DataMgr.
    /// </summary>
    protected override void SubscribeBalances() => this.AddEvent<AmazonChangedEvent>(_ => RefreshBalances());

    /// <summary>
    /// Removal goes by event type, so the lambda need not be kept.
    /// </summary>
    protected override void UnsubscribeBalances() => this.RemoveEvent<AmazonChangedEvent>();
}

using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.CashOut;

/// <summary>
/// The cash list: the play-cash balance, a row of payout channels (the current language's
/// first) and one card per cash task, the new-player card first. The chosen channel is only
/// looked at here; the account screen is what stores it.
/// </summary>
public sealed class UI_CashCashOut : CashOutListView
{
    /// <summary>Distance from one channel toggle to the next; the row moves by it to bring the chosen one forward.</summary>
    public const float ToggleStep = 257f;

    private const string ToggleRow = "Channels/Viewport/Content";
    private readonly List<CashCashOutItem> items = [];

    public Label? mCashNum { get; private set; }

    /// <summary>The cards, the new-player card first.</summary>
    public IReadOnlyList<CashCashOutItem> mItems => items;

    /// <summary>The channel toggle of the template; the others are its copies under the same parent.</summary>
    public Toggle? mToggle { get; private set; }

    public List<Toggle> mToggles { get; } = [];

    /// <summary>The payout channels in display order.</summary>
    public List<CardLogo> mList { get; } = [];

    /// <summary>The position of the chosen channel in <see cref="mList"/>.</summary>
    public int mCurIndex { get; private set; }

    public override CashOutType TaskType => CashOutType.Cash;

    public override IReadOnlyList<CashOutItem> Cards => items;

    protected override void InitList()
    {
        mCashNum = Find<Label>("Balance/Num");
        foreach (var path in CardPaths("Cards"))
        {
            var card = AddCard<CashCashOutItem>(path);
            card.GemIcon = FindNode(path + "/State/GemIcon");
            card.mLogo = Find<Image>(path + "/Logo");
            items.Add(card);
        }
        BuildToggles();
    }

    protected override void InitListTexts(LanguageComponent texts) => texts.AddText("Tip", LanguageEnum.CashoutTask_CashPanelTip);

    protected override void OpenList()
    {
        var chosen = MainController.UserData.CurCashCashOutType;
        var index = chosen < 0 ? 0 : mList.IndexOf((CardLogo)chosen);
        if (index < 0)
        {
            LogUtil.LogWarning($"UI_CashCashOut: the chosen cash channel {chosen} is none of the row's; showing the first");
            index = 0;
        }
        mCurIndex = index;
        if (index < mToggles.Count) mToggles[index].SetIsOnWithoutNotify(true);
        if (FindNode(ToggleRow) is { } row) row.AnchoredPosition = row.AnchoredPosition with { X = -ToggleStep * mCurIndex };
        var channel = CurrentChannel;
        DrawCards((card, task) => ((CashCashOutItem)card).SetData(task, channel));
    }

    public override void RefreshBalances()
    {
        if (mCashNum is not null) mCashNum.Text = DisplayFormat.Cash(MainController.DataMgr.Cash);
    }

    protected override void SubscribeBalances() => this.AddEvent<CashChangedEvent>(_ => RefreshBalances());

    protected override void UnsubscribeBalances() => this.RemoveEvent<CashChangedEvent>();

    /// <summary>A channel toggle turned on: every card shows that channel from now on.</summary>
    public void OnChannelToggle(int position)
    {
        if (position < 0 || position >= mList.Count) return;
        mCurIndex = position;
        MainController.PlayButtonSound();
        foreach (var card in items) card.SetLogo(mList[position]);
    }

    private CardLogo CurrentChannel => mCurIndex < mList.Count ? mList[mCurIndex] : CardLogo.English;

    private void BuildToggles()
    {
        mList.AddRange(PayoutChannels.InDisplayOrder(MainController.LanguageMgr.GetLanguageSuffix()));
        mToggle = Find<Toggle>(ToggleRow + "/Toggle");
        if (mToggle is null) return;
        var row = mToggle.Node.Parent!;
        for (var i = 0; i < mList.Count; i++)
        {
            var node = i == 0 ? mToggle.Node : mToggle.Node.Clone(row);
            node.Name = i == 0 ? "Toggle" : "Toggle" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            node.AnchoredPosition = mToggle.Node.AnchoredPosition with { X = mToggle.Node.AnchoredPosition.X + ToggleStep * i };
            var toggle = node.GetComponent<Toggle>()!;
            if (node.Find("Logo")?.GetComponent<Image>() is { } logo) logo.Sprite = ResLoader.GetSprite(AtlasNames.Common, "paypal_" + mList[i]);
            var position = i;
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on) OnChannelToggle(position);
            });
            mToggles.Add(toggle);
        }
        // The row is as wide as its toggles with the template's margin on both ends, so it scrolls no further.
        var width = mToggle.Node.SizeDelta.X;
        var margin = mToggle.Node.AnchoredPosition.X - width / 2f;
        row.SizeDelta = row.SizeDelta with { X = 2f * margin + ToggleStep * (mList.Count - 1) + width };
    }
}

using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>
/// The giveaways screen (a lucky spin): the eleven prizes with the fragments held of each, the
/// time left in this collection period, and a board of eight cells a light runs round when
/// the player spins, with a token or, without one, a rewarded video. A video also draws a new
/// board. Opened from the menu bar's prize button and after a gift balloon; closing it lets a
/// paused game go on.
/// </summary>
public sealed partial class UI_Giveaways : UIView
{
    /// <summary>The atlas of the screen's own pictures.</summary>
    public const string Atlas = "Giveaways";

    /// <summary>Prize rows: one per fragment counter.</summary>
    public const int GiftCount = 11;

    /// <summary>Cells on the board: the top row 0 to 3 and the bottom row 4 to 7, both left to right.</summary>
    public const int CellCount = 8;

    /// <summary>Ad placements, as statistics label them.</summary>
    public const string SpinPlacement = "实物抽奖-开始抽奖";
    public const string RefreshPlacement = "实物抽奖-奖励刷新";

    // The prize list is a grid of four columns; a short last row sits in the middle.
    private const int GiftColumns = 4;
    private static readonly Vector2 GiftPitch = new(254f, 250f);
    private static readonly Vector2 CellPitch = new(240f, 224f);
    private const float FreeGap = 10f;

    private readonly List<GiftItem> gifts = [];
    private readonly List<SpinItem> cells = [];
    private readonly List<SpinData> spinDatas = [];
    private readonly AdOffer offer = new();
    private RoutineHandle spinning;
    private int pendingTarget = -1;

    public Node? helpPanel { get; private set; }
    public Label? timeText { get; private set; }

    /// <summary>The template prize row; the others are its copies.</summary>
    public GiftItem? mGiftItem { get; private set; }
    public IReadOnlyList<GiftItem> mGiftItems => gifts;

    /// <summary>The template board cell; the others are its copies.</summary>
    public SpinItem? mSpinItem { get; private set; }
    public IReadOnlyList<SpinItem> mSpinItems => cells;

    /// <summary>The ad mark and the "free" text the spin button shows without tokens.</summary>
    public Node? mSpinAdIcon { get; private set; }
    public Node? mSpinAdText { get; private set; }

    /// <summary>The token cost the spin button shows while tokens are held.</summary>
    public Node? mSpinTokenText { get; private set; }
    public Node? mSpinTokenIcon { get; private set; }

    /// <summary>The tokens held.</summary>
    public Label? mTokenNum { get; private set; }

    public Button? spinButton { get; private set; }

    private Button? helpCloseButton;
    public Button? refreshButton { get; private set; }

    /// <summary>The board, in cell order.</summary>
    public IReadOnlyList<SpinData> mSpinDatas => spinDatas;

    /// <summary>The lit cell; -1 before the first spin.</summary>
    public int mCurIndex { get; private set; } = -1;

    /// <summary>True from the start of a spin until its reward is granted.</summary>
    public bool IsSpinning => pendingTarget >= 0;

    public override void OnInit()
    {
        Layer = UILayer.MainLayer;
        helpPanel = FindNode("helpPanel");
        timeText = Find<Label>("Timer/timeText");
        mTokenNum = Find<Label>("Board/Token/Num");
        spinButton = Find<Button>("Buttons/spinButton");
        refreshButton = Find<Button>("Buttons/refreshButton");
        mSpinAdIcon = FindNode("Buttons/spinButton/AdIcon");
        mSpinAdText = FindNode("Buttons/spinButton/FreeText");
        mSpinTokenIcon = FindNode("Buttons/spinButton/TokenIcon");
        mSpinTokenText = FindNode("Buttons/spinButton/TokenText");

        helpCloseButton = Find<Button>("helpPanel/Window/closeButton");
        helpCloseButton?.AddClick(HideHelp);
        CloseButton = Find<Button>("Top/backButton");
        CloseButton?.AddClick(() => Close());
        MainButton = spinButton;
        Find<Button>("Top/helpButton")?.AddClick(ShowHelp);
        refreshButton?.AddClick(Refresh);
        spinButton?.AddClick(Spin);

        BuildGiftRows(FindNode("Gifts/Grid/Item"));
        BuildCells(FindNode("Board/Cells/Cell"));
    }

    /// <summary>Esc closes the rules when they show, else leaves the board; Enter or Space spins.</summary>
    public override Selectable? KeyTarget(EditKey key) =>
        key == EditKey.Escape ? FirstShown(helpCloseButton, CloseButton) : base.KeyTarget(key);

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Top/Title/Text", LanguageEnum.DrawPhone_Title1);
        texts.AddText("Top/SubTitle", LanguageEnum.DrawPhone_Title2);
        texts.AddText("helpPanel/Window/Title/Text", LanguageEnum.RULES);
        texts.AddText("helpPanel/Window/Text", LanguageEnum.Drawphone_Rule);
        texts.AddText("Gifts/Title/Text", LanguageEnum.DrawPhone_GiftList);
        texts.AddText("Board/Title/Text", LanguageEnum.DrawPhone_LuckySpin);
        texts.AddText("Buttons/spinButton/Text", LanguageEnum.Spin);
        texts.AddText("Buttons/spinButton/FreeText", LanguageEnum.FREE);
        texts.AddText("Buttons/refreshButton/Text", LanguageEnum.DrawPhone_Refresh);
    }

    public override void OnOpen()
    {
        MainController.PlayWindowSound();
        offer.Begin();
        HideHelp();
        this.AddTimer(1f, 0, RefreshTime, 0f);
        RefreshGiftList();
        RefreshSpinBoard();
        RefreshTokens();
        this.AddEvent<DailyRefreshEvent>(_ => RefreshTokens());
        this.AddEvent<FragmentChangedEvent>(_ => RefreshGiftList());
    }

    public override void OnClose()
    {
        // The menu bar paused the game for this screen; the balloon opens it over a game without a pause, and clearing does no harm then.
        MainController.IsGamePaused = false;
        this.RemoveTimer();
        this.RemoveEvent<DailyRefreshEvent>();
        this.RemoveEvent<FragmentChangedEvent>();
        offer.End();
        FinishCutSpin();
        SelectCell(-1);
    }

    // Switched off mid-spin, by a close or by another screen taking the layer: the routine
    // stops with it, so the taps come back and the paid spin still pays.
    protected override void OnDisable() => FinishCutSpin();

    private void FinishCutSpin()
    {
        if (!IsSpinning) return;
        StopRoutine(spinning);
        GameUtil.SetInputBlocked(false);
        Grant(pendingTarget);
    }

    /// <summary>Shows the rules.</summary>
    public void ShowHelp() => helpPanel?.SetActive(true);

    /// <summary>Hides the rules.</summary>
    public void HideHelp() => helpPanel?.SetActive(false);

    /// <summary>The countdown to the end of the collection period, when every fragment is reset.</summary>
    public void RefreshTime()
    {
        if (timeText is not null && MainController.HasUserData)
            timeText.Text = TimeUtil.FormatCountdownDhm(MainController.UserData.GiveawaysRefreshTime);
    }

    /// <summary>
    /// The prize rows: the cash card first, then laptop to lipstick, each with the fragments
    /// held and needed; a tap tells the player to collect more.
    /// </summary>
    public void RefreshGiftList()
    {
        for (var a = 0; a < gifts.Count; a++)
        {
            var type = GiftTypeOfRow(a);
            var record = MainController.GetConfig<DrawRewardBase_Record>(type.ToString());
            if (record is null) LogUtil.LogError($"UI_Giveaways: no DrawRewardBase row named \"{type}\"; its bar shows no goal");
            gifts[a].SetData(type, MainController.DataMgr.GetRewardNum(type), record?.Need ?? 0);
        }
    }

    /// <summary>The prize on gift row <paramref name="row"/>: the cash card on row 0, then the prizes in type order.</summary>
    public static RewardType GiftTypeOfRow(int row) => row == 0 ? RewardType.CashCard : (RewardType)(row + 4);

    /// <summary>The spin button asks for a token while tokens are held, else for a video.</summary>
    public void RefreshTokens()
    {
        var tokens = MainController.HasUserData ? MainController.UserData.GiveawaysToken : 0;
        if (mTokenNum is not null) mTokenNum.Text = DisplayFormat.Number(tokens);
        var free = tokens <= 0;
        AdMark.Show(mSpinAdIcon, free);
        mSpinAdText?.SetActive(free);
        mSpinTokenIcon?.SetActive(!free);
        mSpinTokenText?.SetActive(!free);
        // "Free" is a word of any length: the ad mark stays beside it, the pair in the middle.
        if (free && mSpinAdIcon is not null && mSpinAdText?.GetComponent<Label>() is { } freeText)
            GameUtil.AlignIconAndText(mSpinAdIcon, freeText, FreeGap);
    }

    /// <summary>The refresh button: a rewarded video draws a new board.</summary>
    public void Refresh()
    {
        if (IsSpinning) return;
        offer.Claim(RefreshPlacement, () =>
        {
            RefreshSpinBoard();
            offer.Begin();
        });
    }

    private void ShowNotEnoughTip() => MainController.ShowTip(MainController.GetText(LanguageEnum.Tip_CashoutNotEnough));

    private void BuildGiftRows(Node? template)
    {
        if (template?.Parent is not { } parent) return;
        mGiftItem = template.GetComponent<GiftItem>() ?? template.AddComponent<GiftItem>();
        for (var a = 0; a < GiftCount; a++)
        {
            var node = a == 0 ? template : template.Clone(parent);
            node.Name = "Item" + a.ToString(System.Globalization.CultureInfo.InvariantCulture);
            node.AnchoredPosition = GiftPosition(a);
            gifts.Add(node.GetComponent<GiftItem>()!);
            node.GetComponent<Button>()?.AddClick(ShowNotEnoughTip);
        }
    }

    private void BuildCells(Node? template)
    {
        if (template?.Parent is not { } parent) return;
        mSpinItem = template.GetComponent<SpinItem>() ?? template.AddComponent<SpinItem>();
        for (var a = 0; a < CellCount; a++)
        {
            var node = a == 0 ? template : template.Clone(parent);
            node.Name = "Cell" + a.ToString(System.Globalization.CultureInfo.InvariantCulture);
            node.AnchoredPosition = CellPosition(a);
            var cell = node.GetComponent<SpinItem>()!;
            cell.Selected = false;
            cells.Add(cell);
        }
    }

    // Rows of four from the top; the last, shorter row is centred.
    private static Vector2 GiftPosition(int index)
    {
        var rows = (GiftCount + GiftColumns - 1) / GiftColumns;
        var row = index / GiftColumns;
        var inRow = row == rows - 1 ? GiftCount - row * GiftColumns : GiftColumns;
        var column = index % GiftColumns;
        return new Vector2((column - (inRow - 1) / 2f) * GiftPitch.X, ((rows - 1) / 2f - row) * GiftPitch.Y);
    }

    // Cells 0 to 3 on the top row, 4 to 7 below, both left to right: the ring runs clockwise.
    private static Vector2 CellPosition(int index)
    {
        var half = CellCount / 2;
        var row = index / half;
        var column = index % half;
        return new Vector2((column - (half - 1) / 2f) * CellPitch.X, (0.5f - row) * CellPitch.Y);
    }
}

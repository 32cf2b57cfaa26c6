using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Lobby;

/// <summary>
/// The frame around the lobby and the game: balances on top, feature buttons below, the
/// move into the game and back, and the lobby's guide prompts.
/// </summary>
public sealed partial class UI_MainMenu : UIView
{
    /// <summary>Seconds between two gift balloons.</summary>
    public const float GiftBalloonInterval = GameConst.GiftBallonInterval;

    private const string ToGameParam = "ToGame";
    private const float CashGuideCheckInterval = 0.2f;

    private CanvasGroup? canvasGroup;
    private Animator? animator;
    private Node? topRect;
    private Button? goldButton;
    private Label? goldText;
    private Button? cashButton;
    private Label? cashText;
    private Image? mCashBubble;
    private Button? amazonButton;
    private Label? amazonText;
    private Button? backMainButton;
    private Node? go_Bottom;
    private Button? taskButton;
    private Node? taskRedpoint;
    private Button? phoneButton;
    private Button? rankButton;
    private Button? gamePhoneButton;
    private Node? gamePhonePanel;
    private Button? mPaypalBtn;
    private Image? mPaypalBtnIcon;
    private Label? mPaypalText;
    private Button? settingButton;

    /// <summary>The number of cards of the game being entered.</summary>
    public int gamePanelNum { get; private set; }

    /// <summary>The menu bar's own canvas group (the whole bar fades with it).</summary>
    public CanvasGroup? CanvasGroup => canvasGroup;

    private static readonly RewardType[] MenuFlyTypes = [RewardType.Gold, RewardType.Gem, RewardType.Cash, RewardType.Amazon];

    /// <summary>The button that balance rewards of <paramref name="type"/> fly to; null for the others.</summary>
    public Node? FlyTargetOf(RewardType type) => type switch
    {
        RewardType.Gold or RewardType.Gem => goldButton?.Node,
        RewardType.Cash => cashButton?.Node,
        RewardType.Amazon => amazonButton?.Node,
        _ => null,
    };

    public override void OnInit()
    {
        Layer = UILayer.DefaultLayer;
        canvasGroup = Own<CanvasGroup>();
        animator = Own<Animator>();
        topRect = FindNode("Top");
        goldButton = Find<Button>("Top/goldButton");
        goldText = Find<Label>("Top/goldButton/goldText");
        cashButton = Find<Button>("Top/cashButton");
        cashText = Find<Label>("Top/cashButton/cashText");
        mCashBubble = Find<Image>("Top/cashButton/BubbleHolder/mCashBubble");
        amazonButton = Find<Button>("Top/amazonButton");
        amazonText = Find<Label>("Top/amazonButton/amazonText");
        backMainButton = Find<Button>("Top/backMainButton");
        settingButton = Find<Button>("Top/settingButton");
        go_Bottom = FindNode("Bottom");
        taskButton = Find<Button>("Bottom/taskButton");
        taskRedpoint = FindNode("Bottom/taskButton/taskRedpoint");
        phoneButton = Find<Button>("Bottom/phoneButton");
        rankButton = Find<Button>("Bottom/rankButton");
        mPaypalBtn = Find<Button>("Bottom/mPaypalBtn");
        mPaypalBtnIcon = Find<Image>("Bottom/mPaypalBtn/mPaypalBtnIcon");
        mPaypalText = Find<Label>("Bottom/mPaypalBtn/mPaypalText");
        gamePhoneButton = Find<Button>("InGame/gamePhoneButton");
        gamePhonePanel = FindNode("InGame/gamePhoneButton/Panel");
        foreach (var balance in new[] { goldText, cashText, amazonText })
            balance?.Node.AddComponent<BalanceTextFit>();
        foreach (var prizeButton in new[] { phoneButton, gamePhoneButton })
            prizeButton?.Node.AddComponent<MenuDrawPhoneIconAnimationEvent>();

        // Gold and gems fly to the gold slot, cash and gift-card value to theirs.
        foreach (var type in MenuFlyTypes)
        {
            if (FlyTargetOf(type) is { } target) MainController.RewardFly.RegisterTarget(type, target);
        }

        settingButton?.AddClick(OnSettingClick);
        taskButton?.AddClick(OnTaskClick);
        backMainButton?.AddClick(OnBackMainClick);
        // Greyed through the first game; a tap then says why instead of doing nothing.
        if (backMainButton is not null) backMainButton.Node.AddComponent<LockedButtonTip>().Text = LanguageEnum.Game_BackLocked;
        phoneButton?.AddClick(OnGiveawaysClick);
        gamePhoneButton?.AddClick(OnGiveawaysClick);
        rankButton?.AddClick(OnRankClick);
        mPaypalBtn?.AddClick(OnPaypalClick);
        goldButton?.AddClick(OnGoldClick);
        cashButton?.AddClick(OnCashClick);
        amazonButton?.AddClick(OnAmazonClick);
        // In a game Esc is the way back to the lobby; the bar passes every other key to the screen beneath.
        CloseButton = backMainButton;

        var suffix = MainController.LanguageMgr.GetLanguageSuffix();
        if (mPaypalBtnIcon is not null) mPaypalBtnIcon.Sprite = ResLoader.GetSprite(AtlasNames.Common, "paypal_" + suffix);
        if (mCashBubble is not null) mCashBubble.Sprite = ResLoader.GetSprite(AtlasNames.MainMenu, "pay_bubble_" + suffix);
        var packB = MainController.IsPackB;
        mCashBubble?.Node.SetActive(packB);
        amazonButton?.Node.SetActive(packB);
        // Pack A's balances lead nowhere: they show the amounts and take no taps, no press, no click sound.
        if (goldButton is not null) goldButton.Enabled = packB;
        if (cashButton is not null) cashButton.Enabled = packB;
        if (!packB) CentreTwoBalances();

        animator?.RegisterEvents(new Dictionary<string, Action>
        {
            [nameof(AtMainToGameTransitionMid)] = AtMainToGameTransitionMid,
            [nameof(AtMainToGameTransitionEnd)] = AtMainToGameTransitionEnd,
            [nameof(OnPanelShowAnimationEnd)] = OnPanelShowAnimationEnd,
        });
    }

    public override bool PassesKeys => true;

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Bottom/taskButton/Text", LanguageEnum.Menu_Task);
        texts.AddText("Bottom/phoneButton/Text", LanguageEnum.Menu_Phone);
        texts.AddText("Bottom/rankButton/Text", LanguageEnum.Menu_Rank);
        texts.AddText("InGame/gamePhoneButton/Panel/Text", LanguageEnum.Menu_Phone);
    }

    public override void OnOpen()
    {
        RefreshGold(null);
        RefreshCash(null);
        RefreshAmazon(null);
        RefreshTaskRedpoint();
        RefreshGiveawaysButtons();
        RefreshTaskButton();
        RefreshPaypalButton();
        settingButton?.Node.SetActive(MainController.IsBuilt(Views.Setting));
        rankButton?.Node.SetActive(MainController.IsBuilt(Views.Rank));
        // Without the prize button beside it, the rank button mirrors the task button.
        if (rankButton is not null && taskButton is not null && phoneButton is { Node.ActiveSelf: false })
            rankButton.Node.AnchoredPosition = rankButton.Node.AnchoredPosition with { X = -taskButton.Node.AnchoredPosition.X };

        this.AddEvent<CashChangedEvent>(RefreshCash);
        this.AddEvent<GoldChangedEvent>(RefreshGold);
        this.AddEvent<AmazonChangedEvent>(RefreshAmazon);
        this.AddEvent<DailyTaskChangedEvent>(_ => RefreshTaskRedpoint());
        this.AddEvent<GameRestartEvent>(_ => OnGameRestart());
        this.AddEvent<PlayNowEvent>(_ => OnPlayNow());
        this.AddEvent<EnterGameEvent>(OnEnterGame);
        this.AddEvent<ReturnToLobbyEvent>(_ => OnReturnToLobby());
        this.AddEvent<GuideClosedEvent>(OnGuideClosed);
        this.AddEvent<CashOutGuideEvent>(OnCashOutGuide);

        if (!MainController.IsPackB) return;
        var data = MainController.UserData;
        if (MainController.DataMgr.IsNewPlayer && !data.FirstGetCash)
        {
            GameUtil.ShowRewardPopup(RewardType.Cash, GameUtil.RandomRewardNum(nameof(RewardType.Cash)), OpenFrom.NewPlayerReward, 0, false);
        }
        else if (data.GuideStep >= 3)
        {
            this.AddTimer(GiftBalloonInterval, 0, OnGiftBalloonTime, GiftBalloonInterval);
        }
    }

    public override void OnClose()
    {
        this.RemoveEvent<CashChangedEvent>();
        this.RemoveEvent<GoldChangedEvent>();
        this.RemoveEvent<AmazonChangedEvent>();
        this.RemoveEvent<DailyTaskChangedEvent>();
        this.RemoveEvent<GameRestartEvent>();
        this.RemoveEvent<PlayNowEvent>();
        this.RemoveEvent<EnterGameEvent>();
        this.RemoveEvent<ReturnToLobbyEvent>();
        this.RemoveEvent<GuideClosedEvent>();
        this.RemoveEvent<CashOutGuideEvent>();
        this.RemoveTimer();
        mPaypalBtn?.RemoveTimer();
    }

    /// <summary>Gold text: counted up when the change came with a duration, else set at once.</summary>
    public void RefreshGold(GoldChangedEvent? e)
    {
        if (goldText is null) return;
        if (e is { AnimDur: > 0 }) GameUtil.TweenRewardText(goldText, RewardType.Gold, e.BeginValue);
        else
        {
            goldText.Text = DisplayFormat.Gold(MainController.UserData.Gold);
            goldText.Node.GetComponent<BalanceTextFit>()?.Fit();
        }
    }

    /// <summary>Cash text: the new-player amount while that offer is shown, else the ledger's cash.</summary>
    public void RefreshCash(CashChangedEvent? e)
    {
        if (cashText is null) return;
        if (e is { AnimDur: > 0 }) GameUtil.TweenRewardText(cashText, RewardType.Cash, e.BeginValue);
        else
        {
            cashText.Text = DisplayFormat.Cash(MainController.IsShowNewPlayerCash() ? MainController.UserData.NewPlayerCash : MainController.DataMgr.Cash);
            cashText.Node.GetComponent<BalanceTextFit>()?.Fit();
        }
    }

    /// <summary>Gift-card text, counted up like the others.</summary>
    public void RefreshAmazon(AmazonChangedEvent? e)
    {
        if (amazonText is null) return;
        if (e is { AnimDur: > 0 }) GameUtil.TweenRewardText(amazonText, RewardType.Amazon, e.BeginValue);
        else
        {
            amazonText.Text = DisplayFormat.Amazon(MainController.DataMgr.Amazon);
            amazonText.Node.GetComponent<BalanceTextFit>()?.Fit();
        }
    }

    /// <summary>The red point shows exactly when a daily task can be claimed.</summary>
    public void RefreshTaskRedpoint() =>
        taskRedpoint?.SetActive(MainController.HasClaimableDailyTask());

    /// <summary>Giveaways exist only in Pack B and once unlocked.</summary>
    public void RefreshGiveawaysButtons()
    {
        // A locked board, and Pack A's none at all, leave no faded button that does nothing.
        var flag = MainController.IsPackB && MainController.IsBuilt(Views.Giveaways) && !MainController.UserData.IsLockGiveaways;
        gamePhoneButton?.Node.SetActive(flag);
        if (gamePhoneButton is not null) gamePhoneButton.Interactable = flag;
        gamePhonePanel?.SetActive(flag);
        phoneButton?.Node.SetActive(flag);
    }

    /// <summary>The task button waits until the task guide unlocks it.</summary>
    public void RefreshTaskButton() =>
        taskButton?.Node.SetActive(!MainController.UserData.IsLockTask && MainController.IsBuilt(Views.DailyTask));

    /// <summary>The cash-out button: a countdown for new players, the cash-out caption otherwise.</summary>
    public void RefreshPaypalButton()
    {
        if (mPaypalBtn is null) return;
        // Shown while the screen it leads to, which changes when the new-player phase ends, exists.
        mPaypalBtn.Node.SetActive(MainController.IsPackB && MainController.IsBuilt(CashScreen));
        if (MainController.DataMgr.IsNewPlayer) mPaypalBtn.AddTimer(1f, 0, RefreshPaypalCountdown, 0f);
        else if (mPaypalText is not null) mPaypalText.Text = MainController.GetText(LanguageEnum.CASH_OUT);
    }

    /// <summary>Each second while a new player: time left of the new-player offer; then the plain caption.</summary>
    public void RefreshPaypalCountdown()
    {
        if (MainController.DataMgr.IsNewPlayer)
        {
            if (mPaypalText is not null) mPaypalText.Text = TimeUtil.FormatCountdown(MainController.UserData.NewPlayerActiveEndTime);
            return;
        }
        if (mPaypalText is not null) mPaypalText.Text = MainController.GetText(LanguageEnum.CASH_OUT);
        mPaypalBtn?.Node.SetActive(MainController.IsPackB && MainController.IsBuilt(CashScreen));
        mPaypalBtn?.RemoveTimer();
    }

    private void OnGiftBalloonTime()
    {
        MainController.RewardFly.ShowGiftBalloon();
    }

    // Without the gift-card slot the two remaining balances sit in the middle of the bar.
    private void CentreTwoBalances()
    {
        if (goldButton is not null) goldButton.Node.AnchoredPosition = goldButton.Node.AnchoredPosition with { X = -150 };
        if (cashButton is not null) cashButton.Node.AnchoredPosition = cashButton.Node.AnchoredPosition with { X = 150 };
    }

    // Components on the screen's own root node; a template without them is logged.
    private T? Own<T>() where T : Component
    {
        var component = Node.GetComponent<T>();
        if (component is null) LogUtil.LogError($"{GetType().Name}: no {typeof(T).Name} on the screen's root");
        return component;
    }
}

using System.Globalization;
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
/// Grants a cash or gift-card reward, shown on a card: a rewarded video books it (the
/// new-player reward needs none) and declining shows a paced interstitial. For cash a bar
/// counts up towards the next cash-out goal, and a new player sees the goal's countdown.
/// </summary>
public sealed class UI_GetCash : UIView<CashPopupMsg>
{
    private const float LightTurnDegrees = -180f;
    private const float LightTurnSeconds = 1.1f;
    private const float CountdownInterval = 0.01f;

    // Without the texts under it the card moves down, so no gap opens above the claim button.
    private const float AmazonCardDrop = 130f;
    private const float CashCardDrop = 50f;

    private Tween? lightTween;
    private RoutineHandle countUp;
    private readonly AdOffer offer = new();
    private System.Numerics.Vector2 cardHome;
    private System.Numerics.Vector2 barHome;
    private System.Numerics.Vector2 nameHome;
    private System.Numerics.Vector2 lightHome;

    public Image? mCardBg { get; private set; }
    public Image? mLogo { get; private set; }
    public Node? mCashBgLogo { get; private set; }
    public Node? mAmazonBgLogo { get; private set; }
    public Label? mRewardNum { get; private set; }
    public Label? rewardNameText { get; private set; }
    public Button? claimButton { get; private set; }

    /// <summary>The ad mark on the claim button.</summary>
    public Node? AdIcon { get; private set; }

    public Button? closeButton { get; private set; }
    public Node? title { get; private set; }

    /// <summary>The light turning behind the card.</summary>
    public Node? lights { get; private set; }

    /// <summary>The new-player header: the goal's countdown and the wallet after this reward.</summary>
    public Node? mNewPlayerTop { get; private set; }

    public Button? mNewPlayerCloseButton { get; private set; }
    public Label? mNewPlayerHText { get; private set; }
    public Label? mNewPlayerMText { get; private set; }
    public Label? mNewPlayerSText { get; private set; }
    public Label? mNewPlayerMSText { get; private set; }
    public Label? mNewPlayerWalletText { get; private set; }
    public Image? mNewPlayerPayIcon { get; private set; }
    public Label? mNewPlayerRedeemDes { get; private set; }
    public Image? progressImage { get; private set; }
    public Label? progressText { get; private set; }

    /// <summary>What this opening grants; null when it was opened without a cash offer.</summary>
    public CashPopupMsg? mData { get; private set; }

    /// <summary>The cash goal the progress bar counts towards in this opening (cents).</summary>
    public int ProgressTarget { get; private set; }

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        lights = FindNode("Panel/Light");
        title = FindNode("Panel/Title");
        closeButton = Find<Button>("Panel/closeButton");
        mCardBg = Find<Image>("Panel/Card");
        mCashBgLogo = FindNode("Panel/Card/CashBgLogo");
        mAmazonBgLogo = FindNode("Panel/Card/AmazonBgLogo");
        mLogo = Find<Image>("Panel/Card/Logo");
        mRewardNum = Find<Label>("Panel/Card/RewardNum");
        rewardNameText = Find<Label>("Panel/rewardNameText");
        progressImage = Find<Image>("Panel/Progress/Fill");
        progressText = Find<Label>("Panel/Progress/Text");
        claimButton = Find<Button>("Panel/claimButton");
        AdIcon = FindNode("Panel/claimButton/AdIcon");
        mNewPlayerTop = FindNode("Panel/NewPlayerTop");
        mNewPlayerCloseButton = Find<Button>("Panel/NewPlayerTop/closeButton");
        mNewPlayerHText = Find<Label>("Panel/NewPlayerTop/Countdown/H");
        mNewPlayerMText = Find<Label>("Panel/NewPlayerTop/Countdown/M");
        mNewPlayerSText = Find<Label>("Panel/NewPlayerTop/Countdown/S");
        mNewPlayerMSText = Find<Label>("Panel/NewPlayerTop/Countdown/MS");
        mNewPlayerWalletText = Find<Label>("Panel/NewPlayerTop/Wallet");
        mNewPlayerPayIcon = Find<Image>("Panel/NewPlayerTop/PayIcon");
        mNewPlayerRedeemDes = Find<Label>("Panel/NewPlayerTop/RedeemDes");
        if (mCardBg is not null) cardHome = mCardBg.Node.AnchoredPosition;
        if (progressImage?.Node.Parent is { } bar) barHome = bar.AnchoredPosition;
        if (rewardNameText is not null) nameHome = rewardNameText.Node.AnchoredPosition;
        if (lights is not null)
        {
            lightHome = lights.AnchoredPosition;
            lights.LocalRotation = 0f;
            lightTween = lights.RotateBy(LightTurnDegrees, LightTurnSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
        claimButton?.AddClick(Claim);
        closeButton?.AddClick(Decline);
        mNewPlayerCloseButton?.AddClick(Decline);
    }

    /// <summary>Enter or Space claims; Esc is whichever close shows (the new player's sits in its top panel).</summary>
    public override Selectable? KeyTarget(EditKey key) => key switch
    {
        EditKey.Enter or EditKey.Space => claimButton,
        EditKey.Escape => FirstShown(closeButton, mNewPlayerCloseButton),
        _ => null,
    };

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.Module_Giveaways_GetRewardPanel_Title);
        texts.AddText("Panel/claimButton/Text", LanguageEnum.CLAIM);
    }

    public override void OnOpen(CashPopupMsg msg)
    {
        MainController.PlayWindowSound();
        offer.Begin();
        ProgressTarget = 0;
        mData = ReadMessage(msg);
        var data = mData ?? new CashPopupMsg(RewardType.Cash, 0, OpenFrom.MainMenu);
        var cash = data.RewardType == RewardType.Cash;
        var newPlayer = cash && MainController.DataMgr.IsNewPlayer;

        closeButton?.DelayShowButton(1f);
        if (data.OpenBy == OpenFrom.NewPlayerReward)
        {
            AdMark.Show(AdIcon, false);
            mNewPlayerCloseButton?.Node.SetActive(false);
        }
        else
        {
            mNewPlayerCloseButton?.DelayShowButton(1f);
            AdMark.Show(AdIcon, AdHelper.IsAdEnabled());
        }

        lights?.SetActive(true);
        if (lightTween is { IsActive: true }) lightTween.Play();
        else if (lights is not null)
            lightTween = lights.RotateBy(LightTurnDegrees, LightTurnSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        progressImage?.Node.Parent?.SetActive(cash);
        rewardNameText?.Node.SetActive(cash);
        mCashBgLogo?.SetActive(cash);
        mAmazonBgLogo?.SetActive(!cash);
        mNewPlayerTop?.SetActive(newPlayer);
        title?.SetActive(!newPlayer);
        if (mCardBg is not null)
        {
            mCardBg.Sprite = ResLoader.GetSprite(AtlasNames.Cashout, cash ? "card_bg" : "amazon_card_bg");
            var drop = newPlayer ? 0f : cash ? CashCardDrop : AmazonCardDrop;
            mCardBg.Node.AnchoredPosition = cardHome with { Y = cardHome.Y - drop };
            if (lights is not null) lights.AnchoredPosition = lightHome with { Y = lightHome.Y - drop };
        }
        if (progressImage?.Node.Parent is { } bar) bar.AnchoredPosition = newPlayer ? barHome : (barHome + nameHome) / 2f;

        if (!cash)
        {
            if (mRewardNum is not null) mRewardNum.Text = DisplayFormat.Amazon(data.RewardNum);
            if (mLogo is not null) mLogo.Sprite = ResLoader.GetSprite(AtlasNames.Cashout, "Card_Amazon");
            return;
        }

        if (mRewardNum is not null) mRewardNum.Text = DisplayFormat.Cash(data.RewardNum);
        if (mLogo is not null) mLogo.Sprite = GameUtil.GetCardSprite();
        var need = MainController.DataMgr.mNewPlayerActiveNeedCash;
        var after = MainController.DataMgr.Cash + data.RewardNum;
        ProgressTarget = CashTarget(need, after, newPlayer);
        if (progressImage is not null) progressImage.FillAmount = 0f;
        if (progressText is not null) progressText.Text = ProgressLine(0, ProgressTarget);

        if (newPlayer)
        {
            var language = MainController.LanguageMgr;
            if (mNewPlayerRedeemDes is not null) mNewPlayerRedeemDes.Text = language.GetText(LanguageEnum.GetMoney_Window_Text4);
            if (mNewPlayerWalletText is not null) mNewPlayerWalletText.Text = language.GetText(LanguageEnum.wallet_value, DisplayFormat.Cash(after));
            if (rewardNameText is not null) rewardNameText.Text = language.GetText(LanguageEnum.GetMoney_Window_Text3, DisplayFormat.Cash(need, true));
            if (mNewPlayerPayIcon is not null) mNewPlayerPayIcon.Sprite = GameUtil.GetCardSprite();
            RefreshNewPlayerCountdown();
            this.AddTimer(CountdownInterval, -1, RefreshNewPlayerCountdown, 0f);
        }
        else
        {
            rewardNameText?.Node.SetActive(false);
        }
        countUp = StartRoutine(CountUpCashProgress(after, ProgressTarget));
    }

    public override void OnClose()
    {
        offer.End();
        this.RemoveTimer();
        StopRoutine(countUp);
        lightTween?.Pause();
        if (mData is not { } data || MainController.GameState != BingoGameState.None) return;
        var player = MainController.UserData;
        // Outside a game the main menu bar points the player at the cash-out it can now use.
        if (data.RewardType == RewardType.Cash && !player.FirstGetCash)
            MainController.Events.Send(new CashOutGuideEvent { guideType = GuideType.Cashout_Cash });
        else if (data.RewardType == RewardType.Amazon && !player.FirstGetAmazon)
            MainController.Events.Send(new CashOutGuideEvent { guideType = GuideType.Cashout_Amazon });
    }

    /// <summary>The claim button: the new-player reward books at once, any other after a rewarded video.</summary>
    public void Claim()
    {
        if (mData is not { } data)
        {
            if (offer.Standing) ClosePopup();
            return;
        }
        if (data.OpenBy == OpenFrom.NewPlayerReward) GetReward();
        else offer.Claim(Describe("获取现金奖励{0},{1}", data), Book, ClosePopup);
    }

    /// <summary>Either close button: a paced interstitial, then the popup closes; nothing is granted.</summary>
    public void Decline() =>
        offer.Decline(mData is { } data ? Describe("放弃现金奖励{0},{1}", data) : null, ClosePopup);

    /// <summary>Books the reward with its icons flying from the card to the balance, then closes; once per opening.</summary>
    public void GetReward() => offer.Grant(Book);

    private void Book()
    {
        if (mData is not { } data) return;
        var from = mCardBg?.Node.Position ?? Node.Position;
        MainController.AddRewardFrom(data.RewardType, data.RewardNum, from);
        ClosePopup();
    }

    /// <summary>Hours, minutes, seconds and hundredths left of the new-player period.</summary>
    public void RefreshNewPlayerCountdown() =>
        GameUtil.ShowNewPlayerCountdown(mNewPlayerHText, mNewPlayerMText, mNewPlayerSText, mNewPlayerMSText);

    /// <summary>Fills the bar from nothing to the cash after this reward over one second of frame time.</summary>
    public IEnumerator<Wait> CountUpCashProgress(int after, int target)
    {
        var p = 0f;
        while (p < 1f)
        {
            yield return Wait.NextFrame;
            p = Math.Min(1f, p + (Stage?.Clock.DeltaTime ?? 1f));
            ShowProgress((int)(p * after), target);
        }
    }

    /// <summary>
    /// The goal the bar counts towards: the new-player goal while a new player, else the next
    /// multiple of <paramref name="need"/> above <paramref name="after"/>.
    /// </summary>
    public static int CashTarget(int need, int after, bool newPlayer)
    {
        if (need <= 0)
        {
            // Without a goal there is no multiple to count towards; the bar simply fills.
            LogUtil.LogError($"UI_GetCash: the new-player cash goal is {need}; the bar counts towards the cash held");
            return Math.Max(after, 0);
        }
        if (newPlayer) return need;
        return (int)Math.Min(int.MaxValue, (long)need * (after / need + 1));
    }

    private void ShowProgress(int value, int target)
    {
        if (progressImage is not null) progressImage.FillAmount = target > 0 ? (float)value / target : 1f;
        if (progressText is not null) progressText.Text = ProgressLine(value, target);
    }

    private static string ProgressLine(int value, int target) => DisplayFormat.Cash(value, true) + "/" + DisplayFormat.Cash(target, true);

    private static string Describe(string format, CashPopupMsg data) =>
        string.Format(CultureInfo.InvariantCulture, format, data.RewardType, data.OpenBy);

    private static CashPopupMsg? ReadMessage(CashPopupMsg data)
    {
        if (data.RewardType is not (RewardType.Cash or RewardType.Amazon))
        {
            LogUtil.LogError($"UI_GetCash: {data.RewardType} is neither cash nor gift-card value; offering nothing");
            return null;
        }
        if (data.RewardNum < 0)
        {
            LogUtil.LogError($"UI_GetCash: asked to offer {data.RewardNum} cents of {data.RewardType}; offering none");
            return data with { RewardNum = 0 };
        }
        return data;
    }

    // The offer ends as the popup starts to close; ad callbacks that still come are void.
    private void ClosePopup()
    {
        offer.End();
        Close();
    }
}

using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.CashOut;

/// <summary>
/// The new player's welcome goal: the play cash held against the goal, the time left in the
/// new-player period, and the way on. While the player still counts as new, redeeming repeats
/// the goal; after that the first redemption asks for the card's name and the later ones open
/// the first cash task's panel.
/// </summary>
public sealed class UI_NewPlayerActive : UIView
{
    private const float CountdownInterval = 0.01f;
    private const float CashIconGap = 18f;

    /// <summary>The new-player cash goal in cents, read when the screen is made.</summary>
    public int mNeedCash { get; private set; }

    /// <summary>The rebind button's caption: add a name until a channel is chosen, then edit it.</summary>
    public Label? mBindText { get; private set; }

    /// <summary>The cash balance.</summary>
    public Label? mCurCash { get; private set; }

    public Image? progressImage { get; private set; }
    public Label? progressText { get; private set; }
    public Label? mNewPlayerHText { get; private set; }
    public Label? mNewPlayerMText { get; private set; }
    public Label? mNewPlayerSText { get; private set; }
    public Label? mNewPlayerMSText { get; private set; }
    public Button? closeButton { get; private set; }
    public Button? redeemButton { get; private set; }
    public Button? rebindButton { get; private set; }

    /// <summary>The channel's card on the rebind button.</summary>
    public Image? mBindIcon { get; private set; }

    private Image? cashIcon;
    private float bindTextSize;

    public override void OnInit()
    {
        mNeedCash = MainController.DataMgr.mNewPlayerActiveNeedCash;
        Layer = UILayer.PopupLayer;
        closeButton = Find<Button>("Panel/closeButton");
        redeemButton = Find<Button>("Panel/redeemButton");
        rebindButton = Find<Button>("Panel/rebindButton");
        mBindText = Find<Label>("Panel/rebindButton/Text");
        mBindIcon = Find<Image>("Panel/rebindButton/Icon");
        bindTextSize = mBindText?.FontSize ?? 0f;
        mCurCash = Find<Label>("Panel/Cash/Text");
        cashIcon = Find<Image>("Panel/Cash/Icon");
        progressImage = Find<Image>("Panel/Progress/Fill");
        progressText = Find<Label>("Panel/Progress/Text");
        mNewPlayerHText = Find<Label>("Panel/Countdown/H");
        mNewPlayerMText = Find<Label>("Panel/Countdown/M");
        mNewPlayerSText = Find<Label>("Panel/Countdown/S");
        mNewPlayerMSText = Find<Label>("Panel/Countdown/MS");
        redeemButton?.AddClick(OnRedeemClick);
        closeButton?.AddClick(() => Close());
        rebindButton?.AddClick(OnRebindClick);
        MainButton = redeemButton;
        CloseButton = closeButton;
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.new_player_task);
        texts.AddText("Panel/Des", LanguageEnum.GetMoney_Window_Text2);
        texts.AddText("Panel/MidDes", LanguageEnum.GetMoney_Window_Text3, DisplayFormat.Cash(mNeedCash, true));
        texts.AddText("Panel/redeemButton/Text", LanguageEnum.CASH_OUT);
        texts.AddText("Panel/Note", LanguageEnum.NewRedeem_VirtualNote);
    }

    public override void OnOpen()
    {
        MainController.PlayWindowSound();
        RefreshBindText();
        var cash = MainController.DataMgr.Cash;
        if (mCurCash is not null)
        {
            mCurCash.Text = DisplayFormat.Cash(cash);
            if (cashIcon is not null) GameUtil.AlignIconAndText(cashIcon, mCurCash, CashIconGap);
        }
        if (progressImage is not null) progressImage.FillAmount = Progress(cash, mNeedCash);
        if (progressText is not null) progressText.Text = DisplayFormat.Cash(cash, true) + "/" + DisplayFormat.Cash(mNeedCash, true);
        RefreshNewPlayerCountdown();
        this.AddTimer(CountdownInterval, -1, RefreshNewPlayerCountdown, 0f);
    }

    /// <summary>The account form closed: the rebind caption follows the choice made there.</summary>
    public override void OnReveal() => RefreshBindText();

    public override void OnClose()
    {
        MainController.IsGamePaused = false;
        this.RemoveTimer();
        if (MainController.UserData.GuideStep <= 1) MainController.Events.Send(new PlayGuideEvent());
    }

    /// <summary>
    /// Redeem: a new player hears the goal again; later the card is named first, and once it
    /// is, the first cash task's panel opens in place of this screen.
    /// </summary>
    public void OnRedeemClick()
    {
        if (MainController.DataMgr.IsNewPlayer)
        {
            MainController.ShowTip(MainController.GetText(LanguageEnum.GetMoney_Window_Text3, DisplayFormat.Cash(mNeedCash, true)), 1f);
            return;
        }
        if (ChosenChannel() is not { } channel)
        {
            MainController.UIMgr.OpenView(Views.NewPlayerEditInfo);
            return;
        }
        CloseImmediately();
        MainController.UIMgr.OpenView(Views.CashOutAnyState, new CashOutStateMsg(channel, CashOutType.Cash, 0));
    }

    /// <summary>The rebind button: the account form, to name the card or rename it.</summary>
    public void OnRebindClick() => MainController.UIMgr.OpenView(Views.NewPlayerEditInfo);

    /// <summary>Hours, minutes, seconds and hundredths left of the new-player period.</summary>
    public void RefreshNewPlayerCountdown() =>
        GameUtil.ShowNewPlayerCountdown(mNewPlayerHText, mNewPlayerMText, mNewPlayerSText, mNewPlayerMSText);

    /// <summary>How full the goal's bar is for <paramref name="cash"/> of <paramref name="need"/> cents; a goal of nothing is met.</summary>
    public static float Progress(int cash, int need) => need <= 0 ? 1f : Math.Clamp((float)cash / need, 0f, 1f);

    private void RefreshBindText()
    {
        var channel = ChosenChannel();
        if (mBindText is not null)
        {
            mBindText.Text = MainController.GetText(channel is null ? LanguageEnum.NewRedeem_Task_Button3 : LanguageEnum.NewRedeem_Task_Button2);
            mBindText.FitOneLine(bindTextSize);
        }
        if (mBindIcon is not null)
        {
            var name = channel?.ToString() ?? MainController.LanguageMgr.GetLanguageSuffix();
            mBindIcon.Sprite = ResLoader.GetSprite(AtlasNames.Common, "paypal_" + name);
        }
    }

    // The cash channel the player named a card for; a stored value that names no cash channel counts as none.
    private static CardLogo? ChosenChannel()
    {
        var stored = MainController.UserData.CurCashCashOutType;
        if (stored == -1) return null;
        if (PayoutChannels.IsCashChannel(stored)) return (CardLogo)stored;
        LogUtil.LogWarning($"UI_NewPlayerActive: the record's cash channel {stored} is no cash channel; the card is named again");
        return null;
    }
}

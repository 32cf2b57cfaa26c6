using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Game;

/// <summary>
/// Offers game cards for a rewarded video. From the main menu the offer stops after the
/// day's chances; from a game it is always made. Reports its closing through ViewClosedEvent (param 0).
/// </summary>
public sealed class UI_GetMoreBingoCards : UIView<GetMoreCardsMsg>
{
    private Button? closeButton;
    private Button? freeButton;
    private Label? numText;
    private readonly AdOffer offer = new();

    public Label? left_chanceText { get; private set; }

    /// <summary>The ad mark on the free button.</summary>
    public Node? mAdIcon { get; private set; }

    /// <summary>The game cards offered in this opening.</summary>
    public int mNum { get; private set; }

    public GetMoreCardsMsg? mData { get; private set; }

    /// <summary>Chances left today, never shown below zero.</summary>
    public static int ChancesLeft =>
        Math.Max(0, GameConst.GetMoreBingoCardsChancePerDay - MainController.UserData.TotdayGetMoreCardsTimes);

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        closeButton = Find<Button>("Panel/closeButton");
        freeButton = Find<Button>("Panel/freeButton");
        MainButton = freeButton;
        CloseButton = closeButton;
        left_chanceText = Find<Label>("Panel/ChanceLeft");
        numText = Find<Label>("Panel/Num");
        mAdIcon = FindNode("Panel/freeButton/AdIcon");
        AdMark.Show(mAdIcon, AdHelper.IsAdEnabled());
        closeButton?.AddClick(OnCloseClick);
        freeButton?.AddClick(OnFreeClick);
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.GetMoreCards_Title);
        texts.AddText("Panel/Tip", LanguageEnum.GetMoreCards_Tip);
        texts.AddText("Panel/freeButton/Text", LanguageEnum.FREE);
    }

    public override void OnOpen(GetMoreCardsMsg data)
    {
        MainController.PlayWindowSound();
        offer.Begin();
        if (data.Num < 0)
        {
            LogUtil.LogError($"UI_GetMoreBingoCards: asked to offer {data.Num} game cards; offering nothing");
            data = data with { Num = 0 };
        }
        mData = data;
        mNum = data.Num;
        if (left_chanceText is not null)
            left_chanceText.Text = MainController.LanguageMgr.GetText(LanguageEnum.GetMoreCards_ChanceLeft, ChancesLeft);
        if (numText is not null) numText.Text = "+" + DisplayFormat.Number(mNum);
    }

    public override void OnClose()
    {
        offer.End();
        MainController.Events.Send(new ViewClosedEvent { from = nameof(UI_GetMoreBingoCards), param = 0 });
    }

    /// <summary>Declines: a paced interstitial, then the popup closes whether or not one showed.</summary>
    public void OnCloseClick()
    {
        var from = mData?.OpenBy ?? OpenFrom.MainMenu;
        offer.Decline("放弃获得更多的票," + from, CloseIfOpen);
    }

    /// <summary>Watches a video for the cards, unless the main menu's chances for today are used up.</summary>
    public void OnFreeClick()
    {
        if (mData is null) return;
        if (mData.OpenBy == OpenFrom.MainMenu
            && MainController.UserData.TotdayGetMoreCardsTimes >= GameConst.GetMoreBingoCardsChancePerDay)
        {
            MainController.ShowTip(MainController.LanguageMgr.GetText(LanguageEnum.Tip_NoChanceToGetTicket), 1f);
            return;
        }
        offer.Claim("获得更多的票," + mData.OpenBy, Book);
    }

    /// <summary>The video was watched: the cards are booked and the popup closes; once per opening.</summary>
    public void OnRewarded() => offer.Grant(Book);

    private void Book()
    {
        MainController.DataMgr.ApplyReward(RewardType.GameCard, mNum, true);
        MainController.UserData.TotdayGetMoreCardsTimes++;
        CloseIfOpen();
    }

    private void CloseIfOpen() => Close();
}

using TamselBingo.Core;
using TamselBingo.Engine.Widgets;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Lobby;

/// <summary>Asks, once per install, for a rating: later just closes, rate starts the store's review. Either way it was offered.</summary>
public sealed class UI_Rate : UIView
{
    private Button? laterButton;
    private Button? rateButton;

    /// <summary>The review flow started by the rate button, while it runs or once it ran.</summary>
    public Task? Review { get; private set; }

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        laterButton = Find<Button>("Panel/laterButton");
        rateButton = Find<Button>("Panel/rateButton");
        MainButton = rateButton;
        CloseButton = laterButton;
        laterButton?.AddClick(() => Close());
        rateButton?.AddClick(Rate);
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.Good_Reputation_Tips2);
        texts.AddText("Panel/Tip", LanguageEnum.Good_Reputation_Tips);
        texts.AddText("Panel/laterButton/Text", LanguageEnum.Good_Reputation_Btn2);
        texts.AddText("Panel/rateButton/Text", LanguageEnum.Good_Reputation_Btn1);
    }

    public override void OnOpen() => MainController.PlayWindowSound();

    // Offered is offered: whichever button closed it, the popup never comes again.
    public override void OnClose() => ReviewHelper.HasReview = true;

    /// <summary>Starts the store's review flow and closes; the flow only logs how it went.</summary>
    public void Rate()
    {
        Review = MainController.ReviewMgr.ReviewAsync();
        Close();
    }
}

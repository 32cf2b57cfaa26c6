/*
 * Shows the bingo rules in a popup whose two buttons both end in Close, leaving OnClose to report
 * the outcome, so neither button needs to send anything itself.
 */
using TamselBingo.Core;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Game;

/// <summary>The rules of the bingo game; its closing (ViewClosedEvent, param 0) lets the paused game go on.</summary>
public sealed class UI_Help : UIView
{
    public Button? closeButton { get; private set; }
    public Button? okButton { get; private set; }

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        closeButton = Find<Button>("Panel/closeButton");
        okButton = Find<Button>("Panel/okButton");
        // Enter or Space presses the main button, so here the keyboard dismisses the rules just as
        // a tap on OK does.
        MainButton = okButton;
        CloseButton = closeButton;
        closeButton?.AddClick(OnCloseClick);
        okButton?.AddClick(OnOkClick);
    }

    public override void OnInitTexts()
    {
        // Reuses a LanguageComponent already on the node and adds one only when there is none.
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.GameHelp_Title);
        texts.AddText("Panel/Tip", LanguageEnum.GameHelp_Tip);
        texts.AddText("Panel/Rules/Rule1/Text", LanguageEnum.GameHelp_Bingo1);
        texts.AddText("Panel/Rules/Rule2/Text", LanguageEnum.GameHelp_Bingo2);
        texts.AddText("Panel/Rules/Rule3/Text", LanguageEnum.GameHelp_Bingo3);
        texts.AddText("Panel/Rules/Rule4/Text", LanguageEnum.GameHelp_Bingo4);
        texts.AddText("Panel/okButton/Text", LanguageEnum.OK);
    }

    public override void OnOpen() => MainController.PlayWindowSound();

    /// <summary>
    /// UI_BackMain sends the same event type, with 0 or 1, so listeners need the name in from to
    /// tell the two dialogs apart.
    /// </summary>
    public override void OnClose() =>
        MainController.Events.Send(new ViewClosedEvent { from = nameof(UI_Help), param = 0 });

    public void OnCloseClick() => Close();

    public void OnOkClick() => Close();
}

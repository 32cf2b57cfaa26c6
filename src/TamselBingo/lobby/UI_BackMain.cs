using TamselBingo.Core;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Lobby;

/// <summary>Asks whether to leave the running game; reports the answer through ViewClosedEvent (1 leave, 0 stay).</summary>
public sealed class UI_BackMain : UIView
{
    private Button? closeButton;
    private Button? leaveButton;
    private Button? stayButton;

    /// <summary>True once the player chose to leave during this opening.</summary>
    public bool mLeave { get; private set; }

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        closeButton = Find<Button>("Panel/closeButton");
        leaveButton = Find<Button>("Panel/leaveButton");
        stayButton = Find<Button>("Panel/stayButton");
        MainButton = stayButton;
        CloseButton = closeButton;
        closeButton?.AddClick(() => Close());
        stayButton?.AddClick(() => Close());
        leaveButton?.AddClick(Leave);
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.Back_Title);
        texts.AddText("Panel/Tip", LanguageEnum.Back_Tip);
        texts.AddText("Panel/leaveButton/Text", LanguageEnum.Back_LEAVE);
        texts.AddText("Panel/stayButton/Text", LanguageEnum.Back_STAY);
    }

    public override void OnOpen()
    {
        mLeave = false;
        MainController.PlayWindowSound();
    }

    public override void OnClose() =>
        MainController.Events.Send(new ViewClosedEvent { from = nameof(UI_BackMain), param = mLeave ? 1 : 0 });

    /// <summary>The player leaves the game: the dialog closes reporting 1.</summary>
    public void Leave()
    {
        mLeave = true;
        Close();
    }
}

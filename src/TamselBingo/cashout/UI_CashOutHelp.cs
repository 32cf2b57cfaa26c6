using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.CashOut;

/// <summary>The rules of redeeming in a scrolled box that grows with the text and opens at its top.</summary>
public sealed class UI_CashOutHelp : UIView
{
    // The box is this tall; a shorter text still fills it, a longer one scrolls.
    private const float MinContentHeight = 1020f;

    /// <summary>The scrolled content.</summary>
    public Node? mPanel { get; private set; }

    public Label? RuleText { get; private set; }
    public Button? closeButton { get; private set; }

    private ScrollRect? scroll;

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        mPanel = FindNode("Panel/Scroll/Content");
        RuleText = Find<Label>("Panel/Scroll/Content/RuleText");
        closeButton = Find<Button>("Panel/closeButton");
        scroll = Find<ScrollRect>("Panel/Scroll");
        closeButton?.AddClick(() => Close());
        CloseButton = closeButton;
        ShowRules();
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.CashHelp_INSTRUCTIONS);
    }

    public override void OnOpen()
    {
        MainController.PlayWindowSound();
        // The language may have changed since the last opening.
        ShowRules();
        // A fling from the last visit does not carry on.
        scroll?.StopMovement();
        if (mPanel is not null) mPanel.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    public override void OnClose() { }

    private void ShowRules()
    {
        if (RuleText is null || mPanel is null) return;
        RuleText.Text = MainController.GetText(LanguageEnum.CashHelp_Rule);
        // The text box is inset in the content; the content takes the text's height plus that inset.
        var inset = mPanel.Rect.Height - RuleText.Node.Rect.Height;
        mPanel.SizeDelta = mPanel.SizeDelta with { Y = Math.Max(RuleText.PreferredHeight + inset, MinContentHeight) };
    }
}

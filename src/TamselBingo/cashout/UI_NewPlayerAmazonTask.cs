/*
 * Shows a new player's gift-card balance and the progress of two steps, videos watched and login
 * days, against targets held by the data manager. OnInit finds the widgets and wires the buttons;
 * OnOpen then reads the current figures and passes each step to ShowStep, which writes the count
 * and fills the bar through StepFill. No timer or event refreshes the figures, so a counter that
 * changes while the screen is open shows only after OnOpen runs again.
 */
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.CashOut;

/// <summary>
/// The new player's gift-card goal: the gift-card value held and the two steps that open its
/// redemption, watching videos and playing on enough days, each with its bar. Closing it is
/// where the rating prompt comes when one is due.
/// </summary>
public sealed class UI_NewPlayerAmazonTask : UIView
{
    /// <summary>
    /// Null until OnInit has run, and still null if the lookup finds no such widget; OnOpen and
    /// ShowStep test for that and skip the widget.
    /// </summary>
    public Label? mAmazonNum { get; private set; }
    public Label? mTask1Text { get; private set; }
    public Label? mTask2Text { get; private set; }
    public Label? mProgressText1 { get; private set; }
    public Label? mProgressText2 { get; private set; }
    public Image? mProgress1 { get; private set; }
    public Image? mProgress2 { get; private set; }
    public Button? backButton { get; private set; }
    public Button? helpButton { get; private set; }
    public Button? middleButton { get; private set; }

    public override void OnInit()
    {
        Layer = UILayer.MainLayer;
        mAmazonNum = Find<Label>("Card/Num");
        mTask1Text = Find<Label>("Task1/Text");
        mTask2Text = Find<Label>("Task2/Text");
        mProgress1 = Find<Image>("Task1/Bar/Fill");
        mProgress2 = Find<Image>("Task2/Bar/Fill");
        mProgressText1 = Find<Label>("Task1/Bar/Text");
        mProgressText2 = Find<Label>("Task2/Bar/Text");
        backButton = Find<Button>("Top/backButton");
        helpButton = Find<Button>("Top/helpButton");
        middleButton = Find<Button>("middleButton");
        backButton?.AddClick(Back);
        CloseButton = backButton;
        helpButton?.AddClick(() => MainController.UIMgr.OpenView(Views.CashOutHelp));
        // The click looks at neither step: it shows the tip that also stands in the Des text,
        // whatever the progress.
        middleButton?.AddClick(() => MainController.ShowTip(MainController.GetText(LanguageEnum.CashoutTask_CashPanelTip), 1f));
    }

    public override void OnInitTexts()
    {
        // Reuses a LanguageComponent already on the node, so a second one is added only when there
        // is none.
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Top/Title", LanguageEnum.CASH_OUT);
        texts.AddText("Des", LanguageEnum.CashoutTask_CashPanelTip);
        texts.AddText("middleButton/Text", LanguageEnum.CASH_OUT);
        texts.AddText("Note", LanguageEnum.NewRedeem_VirtualNote);
    }

    public override void OnOpen()
    {
        var ledger = MainController.DataMgr;
        var data = MainController.UserData;
        // The same target feeds both the caption and the bar below, which keeps the two in
        // agreement.
        var n = ledger.mNewPlayerAmazonNeedAd;
        var d = ledger.mNewPlayerAmazonNeedDay;
        if (mAmazonNum is not null) mAmazonNum.Text = DisplayFormat.Amazon(ledger.Amazon);
        if (mTask1Text is not null) mTask1Text.Text = MainController.GetText(LanguageEnum.NewRedeem_Task_Text2, n);
        if (mTask2Text is not null) mTask2Text.Text = MainController.GetText(LanguageEnum.login_task, d);
        ShowStep(mProgress1, mProgressText1, data.WatchAdTimes, n);
        ShowStep(mProgress2, mProgressText2, data.LoginDay, d);
    }

    public override void OnClose()
    {
        MainController.IsGamePaused = false;
        // Tested at closing time, after the pause flag is cleared.
        if (MainController.UserData.NeedShowRate) MainController.ShowRate();
    }

    /// <summary>The back button: the screen closes.</summary>
    public void Back() => Close();

    /// <summary>The bar's fill for <paramref name="done"/> of <paramref name="need"/>; a step that needs nothing is done.</summary>
    public static float StepFill(int done, int need) => need <= 0 ? 1f : Math.Clamp((float)done / need, 0f, 1f);

    private static void ShowStep(Image? bar, Label? text, int done, int need)
    {
        // Caps the text only: 7 done of 5 reads as 5 of 5. A need of 0 gives 0 of 0 beside a full
        // bar.
        var shown = Math.Min(done, need);
        if (text is not null) text.Text = DisplayFormat.Number(shown) + "/" + DisplayFormat.Number(need);
        // Takes the uncapped count because StepFill clamps by itself; 3 of 5 fills 0.6.
        if (bar is not null) bar.FillAmount = StepFill(done, need);
    }
}

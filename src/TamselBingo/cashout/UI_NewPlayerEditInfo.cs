using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.CashOut;

/// <summary>
/// Names the redemption card of the cash channel: the player picks a payout channel and types
/// an in-game nickname twice. A valid entry is reported, stored for that channel in the player
/// record on this computer, and makes the channel the one for cash redemptions.
/// </summary>
public sealed class UI_NewPlayerEditInfo : UIView
{
    private const string ContentPath = "Panel/Channels/Viewport/Content";

    // The channel toggles stand side by side this far apart, starting this far in.
    private const float ToggleSpacing = 200f;
    private const float RowPadding = 100f;

    public InputField? mInput1 { get; private set; }
    public InputField? mInput2 { get; private set; }

    /// <summary>The channel toggle of the template; the others are its copies.</summary>
    public Toggle? mToggle { get; private set; }

    /// <summary>One toggle per entry of <see cref="mList"/>, in the same order.</summary>
    public List<Toggle> mToggles { get; } = [];

    /// <summary>The payout channels in display order.</summary>
    public List<CardLogo> mList { get; private set; } = [];

    /// <summary>Position in <see cref="mList"/> of the chosen channel; kept from one opening to the next.</summary>
    public int mCurIndex { get; private set; }

    public Button? closeButton { get; private set; }
    public Button? continueButton { get; private set; }

    /// <summary>The channel a valid entry is stored for.</summary>
    public CardLogo SelectedChannel => mCurIndex >= 0 && mCurIndex < mList.Count ? mList[mCurIndex] : CardLogo.English;

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        mInput1 = Find<InputField>("Panel/Input1");
        mInput2 = Find<InputField>("Panel/Input2");
        foreach (var field in new[] { mInput1, mInput2 })
        {
            if (field is null) continue;
            field.CharacterLimit = AccountText.MaxLength;
            // Coming back from the on-screen keyboard is not a return from the background.
            if (field.Node.GetComponent<MySelector>() is null) field.Node.AddComponent<MySelector>();
        }
        // Enter moves on to the repeat, and from there submits, as the button does.
        mInput1?.OnSubmit.AddListener(_ => mInput2?.ActivateInputField());
        mInput2?.OnSubmit.AddListener(_ => OnSubmitClick());
        mToggle = Find<Toggle>(ContentPath + "/Toggle");
        BuildToggles();
        closeButton = Find<Button>("Panel/closeButton");
        continueButton = Find<Button>("Panel/continueButton");
        closeButton?.AddClick(() => Close());
        continueButton?.AddClick(OnSubmitClick);
        MainButton = continueButton;
        CloseButton = closeButton;
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.NewRedeem_Task_Button3);
        texts.AddText("Panel/Des", LanguageEnum.NewRedeem_Task_Text3);
        texts.AddText("Panel/Input1/Placeholder", LanguageEnum.GetMoney_Window_Text5);
        texts.AddText("Panel/Input2/Placeholder", LanguageEnum.GetMoney_Window_Text6);
        texts.AddText("Panel/Note/Text", LanguageEnum.NewRedeem_Task_NameStoredLocally);
        texts.AddText("Panel/continueButton/Text", LanguageEnum.CONTINUE);
    }

    public override void OnOpen()
    {
        MainController.PlayWindowSound();
        // Each opening starts with empty fields; the channel stays as last chosen.
        mInput1?.SetTextWithoutNotify("");
        mInput2?.SetTextWithoutNotify("");
    }

    public override void OnClose() { }

    /// <summary>The continue button: a valid entry is reported and stored, anything else gets the error tip.</summary>
    public void OnSubmitClick()
    {
        var verdict = AccountText.Check(mInput1?.Text, mInput2?.Text, out var account);
        if (verdict != AccountText.Verdict.Ok)
        {
            // The fields never let these through; a note says something else filled them.
            if (verdict is AccountText.Verdict.TooLong or AccountText.Verdict.Unprintable)
                LogUtil.LogWarning($"UI_NewPlayerEditInfo: nickname refused ({verdict}); nothing stored");
            MainController.ShowTip(MainController.GetText(LanguageEnum.accout_err_tips), 1f);
            return;
        }
        var channel = SelectedChannel;
        MainController.StaMgr.ReportNewbieId(account);
        MainController.UserData.CurCashCashOutType = (int)channel;
        MainController.DataMgr.SetCashOutInfo((int)channel, account);
        Close();
    }

    private void BuildToggles()
    {
        mList = PayoutChannels.InDisplayOrder(MainController.LanguageMgr.GetLanguageSuffix());
        if (mToggle is null) return;
        var row = mToggle.Node.Parent!;
        for (var i = 0; i < mList.Count; i++)
        {
            var toggle = i == 0 ? mToggle : mToggle.Node.Clone(row).GetComponent<Toggle>()!;
            var node = toggle.Node;
            node.Name = "Toggle" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            node.AnchoredPosition = new(RowPadding + i * ToggleSpacing, node.AnchoredPosition.Y);
            if (node.Find("Background")?.GetComponent<Image>() is { } background)
                background.Sprite = ResLoader.GetSprite(AtlasNames.Common, "paypal_" + mList[i]);
            var index = i;
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on) OnChannelToggle(index);
            });
            mToggles.Add(toggle);
        }
        row.SizeDelta = row.SizeDelta with { X = 2 * RowPadding + (mList.Count - 1) * ToggleSpacing };
        row.AnchoredPosition = row.AnchoredPosition with { X = 0f };
        mCurIndex = 0;
        mToggles[0].SetIsOnWithoutNotify(true);
    }

    private void OnChannelToggle(int index)
    {
        mCurIndex = index;
        MainController.PlayButtonSound();
    }
}

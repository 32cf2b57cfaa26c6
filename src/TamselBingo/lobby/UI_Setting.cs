using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Lobby;

/// <summary>
/// Settings: the sound, music and ball-call switches, the play switches (one-to-go hints,
/// numbers to go, auto-mark, colour-blind palette), the terms of use, the contact mail, a
/// shortcut to cash-out in Pack B, and, behind twenty taps on the terms page's title, the test panel.
/// The rows stand in a column that fits itself, so a new row is one more child in the template.
/// </summary>
public sealed class UI_Setting : UIView
{
    /// <summary>Taps on the hidden button, within one opening, that reveal the test panel.</summary>
    public const int DebugTapsToReveal = 20;

    private const string Rows = "Panel/List/Viewport/Content/";

    // The panel is as tall as its rows plus its title and margins, within these bounds.
    private const float PanelChrome = 240f;
    private const float MinPanelHeight = 700f;
    private const float MaxPanelHeight = 1640f;

    /// <summary>
    /// The switch rows past sound and music: row name, caption, and how the switch reads and flips.
    /// Each row's state icon is its name with "Button" replaced by "StateIcon".
    /// </summary>
    private static readonly (string Row, LanguageEnum Caption, Func<bool> Get, Action<bool> Set)[] Switches =
    [
        ("voiceButton", LanguageEnum.Setting_BallVoice, () => MainController.AudioMgr.VoiceOn, on => MainController.AudioMgr.SwitchVoice(on)),
        ("oneToGoButton", LanguageEnum.Setting_OneToGo, () => MainController.PlaySettings.OneToGo, on => MainController.PlaySettings.OneToGo = on),
        ("numbersToGoButton", LanguageEnum.Setting_NumbersToGo, () => MainController.PlaySettings.NumbersToGo, on => MainController.PlaySettings.NumbersToGo = on),
        ("autoMarkButton", LanguageEnum.Setting_AutoMark, () => MainController.PlaySettings.AutoMark, on => MainController.PlaySettings.AutoMark = on),
        ("colourBlindButton", LanguageEnum.Setting_ColourBlind, () => MainController.PlaySettings.ColourBlind, on => MainController.PlaySettings.ColourBlind = on),
    ];

    private readonly Image?[] switchIcons = new Image?[Switches.Length];

    private Button? closeButton;
    private Button? withdrawButton;
    private Button? termsButton;
    private Button? contactButton;
    private Button? soundButton;
    private Button? musicButton;
    private Button? termsCloseButton;
    private Button? debugButton;
    private ColumnFitter? rowsFitter;
    private Node? panel;

    /// <summary>The hidden test panel (its component is <see cref="GameSet"/>).</summary>
    public Node? BugGo { get; private set; }

    /// <summary>The withdraw row's picture: the gift card of the player's language.</summary>
    public Image? mPayImage { get; private set; }

    /// <summary>The terms-of-use page over the rows.</summary>
    public Node? mTermOfUseGo { get; private set; }

    public Image? MusicStateIcon { get; private set; }
    public Image? SoundStateIcon { get; private set; }

    /// <summary>Lays the terms paragraphs out at the height their texts need.</summary>
    public ColumnFitter? sizeFitter { get; private set; }

    /// <summary>Taps on the hidden debug button since the popup opened.</summary>
    public int numInt { get; private set; }

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        panel = FindNode("Panel");
        closeButton = Find<Button>("Panel/closeButton");
        withdrawButton = Find<Button>(Rows + "withdrawButton");
        mPayImage = Find<Image>(Rows + "withdrawButton/mPayImage");
        soundButton = Find<Button>(Rows + "soundButton");
        SoundStateIcon = Find<Image>(Rows + "soundButton/SoundStateIcon");
        musicButton = Find<Button>(Rows + "musicButton");
        MusicStateIcon = Find<Image>(Rows + "musicButton/MusicStateIcon");
        termsButton = Find<Button>(Rows + "termsButton");
        contactButton = Find<Button>(Rows + "contactButton");
        rowsFitter = Find<ColumnFitter>("Panel/List/Viewport/Content");
        mTermOfUseGo = FindNode("Panel/TermOfUse");
        termsCloseButton = Find<Button>("Panel/TermOfUse/closeButton");
        debugButton = Find<Button>("Panel/TermOfUse/debugButton");
        sizeFitter = Find<ColumnFitter>("Panel/TermOfUse/Scroll/Viewport/Content");
        BugGo = FindNode("Panel/BugGo");
        if (BugGo is not null && BugGo.GetComponent<GameSet>() is null) BugGo.AddComponent<GameSet>();

        closeButton?.AddClick(() => Close());
        withdrawButton?.AddClick(OnWithdrawClick);
        termsButton?.AddClick(ShowTerms);
        contactButton?.AddClick(MainController.ContactMail);
        soundButton?.AddClick(OnSoundClick);
        musicButton?.AddClick(OnMusicClick);
        for (var i = 0; i < Switches.Length; i++)
        {
            var row = Switches[i];
            switchIcons[i] = Find<Image>(Rows + row.Row + "/" + row.Row.Replace("Button", "StateIcon", StringComparison.Ordinal));
            var index = i;
            Find<Button>(Rows + row.Row)?.AddClick(() => OnSwitchClick(index));
        }
        termsCloseButton?.AddClick(HideTerms);
        // A secret knock makes no sound.
        debugButton?.OnClick.AddListener(OnDebugTap);

        RefreshWithdrawRow();
        if (mPayImage is not null) mPayImage.Sprite = ResLoader.GetSprite(AtlasNames.Setting, "Card_" + MainController.LanguageMgr.GetLanguageSuffix());
        RefreshStateIcons();
    }

    /// <summary>Esc closes the terms when they show, else the settings.</summary>
    public override Selectable? KeyTarget(EditKey key) =>
        key == EditKey.Escape ? FirstShown(termsCloseButton, closeButton) : null;

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.Setting_Title);
        texts.AddText(Rows + "withdrawButton/Text", LanguageEnum.Module_Setting_Withdraw);
        texts.AddText(Rows + "termsButton/Text", LanguageEnum.Module_Setting_TermOfUs);
        texts.AddText(Rows + "contactButton/Text", LanguageEnum.Module_Setting_ContactUs);
        texts.AddText(Rows + "soundButton/Text", LanguageEnum.Sound);
        texts.AddText(Rows + "musicButton/Text", LanguageEnum.Music);
        foreach (var row in Switches) texts.AddText(Rows + row.Row + "/Text", row.Caption);
        texts.AddText("Panel/TermOfUse/Title/Text", LanguageEnum.Module_Setting_TermOfUs);
        texts.AddText("Panel/TermOfUse/Scroll/Viewport/Content/Text1", LanguageEnum.Module_Setting_TermOfUs1);
        texts.AddText("Panel/TermOfUse/Scroll/Viewport/Content/Text2", LanguageEnum.Module_Setting_TermOfUs2);
        GameSet.RegisterTexts(texts, "Panel/BugGo/");
    }

    public override void OnOpen()
    {
        MainController.PlayWindowSound();
        mTermOfUseGo?.SetActive(false);
        numInt = 0;
        RefreshWithdrawRow();
        RefreshStateIcons();
        StartRoutine(DelaySetLayout());
    }

    public override void OnClose() { }

    /// <summary>The withdraw row: straight to the cash-out of a new player, or of everyone else.</summary>
    public void OnWithdrawClick()
    {
        var screen = MainController.DataMgr.IsNewPlayer ? Views.NewPlayerActive : Views.CashCashOut;
        if (!MainController.IsPackB || !MainController.IsBuilt(screen))
        {
            LogUtil.LogWarning($"UI_Setting: the withdraw row leads to {screen.Name}, which this game does not offer now; nothing opened");
            return;
        }
        CloseImmediately();
        MainController.UIMgr.OpenView(screen);
    }

    /// <summary>Shows the terms page over the rows.</summary>
    public void ShowTerms()
    {
        mTermOfUseGo?.SetActive(true);
        sizeFitter?.Fit();
    }

    /// <summary>Back from the terms page to the rows.</summary>
    public void HideTerms() => mTermOfUseGo?.SetActive(false);

    public void OnSoundClick()
    {
        var audio = MainController.AudioMgr;
        audio.SwitchSound(!audio.SoundOn);
        RefreshStateIcons();
    }

    public void OnMusicClick()
    {
        var audio = MainController.AudioMgr;
        audio.SwitchMusic(!audio.MusicOn);
        RefreshStateIcons();
    }

    /// <summary>Flips the switch of row <paramref name="index"/> of the play and voice switches.</summary>
    public void OnSwitchClick(int index)
    {
        var row = Switches[index];
        row.Set(!row.Get());
        RefreshStateIcons();
    }

    /// <summary>The row names of the play and voice switches, top down.</summary>
    public static IEnumerable<string> SwitchRows => Switches.Select(s => s.Row);

    /// <summary>Whether each play and voice switch is on, in the order of <see cref="SwitchRows"/>.</summary>
    public static bool[] SwitchStates() => [.. Switches.Select(s => s.Get())];

    /// <summary>One knock on the hidden button; the twentieth of an opening reveals the test panel.</summary>
    public void OnDebugTap()
    {
        numInt++;
        if (numInt >= DebugTapsToReveal) BugGo?.SetActive(true);
    }

    // Pack B only, and only once the cash-out screen it leads to exists in this game.
    private void RefreshWithdrawRow()
    {
        var screen = MainController.HasUserData && MainController.DataMgr.IsNewPlayer ? Views.NewPlayerActive : Views.CashCashOut;
        withdrawButton?.Node.SetActive(MainController.IsPackB && MainController.IsBuilt(screen));
        if (rowsFitter is null || panel is null) return;
        rowsFitter.Fit();
        var height = Math.Clamp(rowsFitter.FittedHeight + PanelChrome, MinPanelHeight, MaxPanelHeight);
        if (MathF.Abs(panel.SizeDelta.Y - height) > 0.01f) panel.SizeDelta = panel.SizeDelta with { Y = height };
    }

    private void RefreshStateIcons()
    {
        var audio = MainController.AudioMgr;
        if (SoundStateIcon is not null) SoundStateIcon.Sprite = StateSprite(audio.SoundOn);
        if (MusicStateIcon is not null) MusicStateIcon.Sprite = StateSprite(audio.MusicOn);
        for (var i = 0; i < Switches.Length; i++)
        {
            if (switchIcons[i] is { } icon) icon.Sprite = StateSprite(Switches[i].Get());
        }
    }

    private static Engine.Rendering.Sprite? StateSprite(bool on) => ResLoader.GetSprite(AtlasNames.Setting, on ? "setting_on" : "setting_off");

    // The terms text lays itself out afresh: its fitter off now, on again a frame later.
    private IEnumerator<Wait> DelaySetLayout()
    {
        if (sizeFitter is null) yield break;
        sizeFitter.Enabled = false;
        yield return Wait.NextFrame;
        sizeFitter.Enabled = true;
        sizeFitter.Fit();
        yield return Wait.NextFrame;
    }
}

using System.Globalization;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Widgets;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Lobby;

/// <summary>
/// The first screen: a bar that fills in five seconds, or five times faster once Pack B is
/// known, then freezes the variant for the run, opens the lobby and goes away for good.
/// </summary>
public sealed class UI_Loading : UIView
{
    /// <summary>Seconds the bar takes at normal speed.</summary>
    public const float loadingMaxTime = 5f;

    /// <summary>Seconds the bar takes at full speed.</summary>
    public const float loadingMinTime = 1f;

    /// <summary>The hint under the bar once Pack B is known: nothing.</summary>
    public const string PackBTips = "";

    // Float frame times summed over hundreds of frames drift below the exact value; without
    // this slack 4.95 s could read 98 %.
    private const double PercentSlack = 1e-6;

    private Image? progressImage;
    private Label? progressText;
    private Label? tipsText;
    private Button? contactUsButton;

    // Seconds of progress so far, 0 to loadingMaxTime; double so hundreds of frames add up cleanly.
    private double timer;

    /// <summary>True once the bar is full and the lobby was asked to open.</summary>
    public bool Finished { get; private set; }

    public override void OnInit()
    {
        Layer = UILayer.DefaultLayer;
        progressImage = Find<Image>("Progress/Fill");
        progressText = Find<Label>("Progress/Percent");
        tipsText = Find<Label>("Tips");
        contactUsButton = Find<Button>("ContactUs");
        // Every button of the game clicks when tapped; this one too.
        contactUsButton?.AddClick(MainController.ContactMail);
        if (tipsText is not null) tipsText.Text = "";
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("ContactUs/Text", LanguageEnum.Module_Loading_ContactUs);
        texts.AddText("Progress/Loading", LanguageEnum.Module_Loading_Loading);
    }

    public override void OnOpen() => StartRoutine(LoadingAsync());

    public override void OnClose() { }

    /// <summary>The bar's text for <paramref name="seconds"/> of progress: whole percent, truncated.</summary>
    public static string PercentText(double seconds)
    {
        var percent = (int)Math.Floor(seconds / loadingMaxTime * 100 + PercentSlack);
        return Math.Clamp(percent, 0, 100).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Fills the bar across frames, then hands over to the lobby.</summary>
    public IEnumerator<Wait> LoadingAsync()
    {
        timer = 0;
        var speed = 1f;
        const float maxSpeed = loadingMaxTime / loadingMinTime;
        Show(0);
        while (timer < loadingMaxTime)
        {
            yield return Wait.EndOfFrame;
            // Checked every frame, so a server yes that lands mid-way still speeds up what is left.
            if (speed != maxSpeed && MainController.IsPackB)
            {
                speed = maxSpeed;
                if (tipsText is not null) tipsText.Text = PackBTips;
            }
            timer = Math.Min(loadingMaxTime, timer + (double)(Stage?.Clock.DeltaTime ?? 0f) * speed);
            Show(timer);
        }
        yield return Wait.EndOfFrame;

        Finished = true;
        MainController.PackBMgr.FreezePackB();
        OpenLobby();
        // The menu bar now sits above this screen on the same layer; only this screen's entry goes.
        Close(true);
    }

    private void Show(double progress)
    {
        if (progressText is not null) progressText.Text = PercentText(progress);
        if (progressImage is not null) progressImage.FillAmount = (float)(progress / loadingMaxTime);
    }

    // By name: the lobby screens attach through the screen table, so loading never waits on their code.
    private static void OpenLobby()
    {
        MainController.UIMgr.OpenView(Views.MainMenu);
        MainController.UIMgr.OpenView(Views.Main);
    }
}

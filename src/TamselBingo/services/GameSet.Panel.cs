using System.Globalization;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Services;

/// <summary>
/// The test panel itself, a component on the settings popup's hidden "BugGo" node: a lock page
/// asking for the access code, then the switch pairs (first toggle off, second on), the start
/// language, four buttons that hand out test resources, and the two buttons that turn test
/// mode on or off and quit, so the services read the switches afresh at the next start.
/// </summary>
public sealed partial class GameSet : Component
{
    /// <summary>Watched videos the first content button counts.</summary>
    public const int AdsPerTap = 10;

    /// <summary>Hours the second content button moves every cash-out deadline forward.</summary>
    public const int HoursEarlier = 12;

    /// <summary>Cash (cents) and gold the third and fourth content buttons add.</summary>
    public const int CashPerTap = 50000;
    public const int GoldPerTap = 1000000;

    /// <summary>The language toggles, in the order of <see cref="TestLanguageOf"/>.</summary>
    public const int LanguageToggleCount = 9;

    /// <summary>The language codes the language toggles show.</summary>
    public static readonly string[] LanguageCodes = ["EN", "JA", "ID", "DE", "RU", "FR", "KO", "HI", "ZH-TW"];

    private const string Pairs = "MainPage/";
    private static readonly string[] PairNames = ["ABTestToggles", "ADTestToggles", "MaxTestToggles"];

    private readonly Toggle?[][] pairs = [new Toggle?[2], new Toggle?[2], new Toggle?[2]];
    private readonly Toggle?[] languageToggles = new Toggle?[LanguageToggleCount];
    private readonly Button?[] contentButtons = new Button?[4];
    private readonly List<string> missed = [];
    private bool started;
    private Node? lockPage;
    private Node? mainPage;
    private InputField? mInput;
    private Button? confirmButton;
    private Button? closeButton;
    private Button? Btn1;
    private Button? Btn2;

    /// <summary>Widget paths the panel looked for and did not find (each also logged).</summary>
    public IReadOnlyList<string> MissedLookups => missed;

    /// <summary>True while the main page shows, after the right code.</summary>
    public bool IsUnlocked => mainPage is { ActiveSelf: true };

    /// <summary>Binds the panel's fixed texts, which live under <paramref name="prefix"/> in the popup.</summary>
    public static void RegisterTexts(LanguageComponent texts, string prefix)
    {
        texts.AddText(prefix + "Title/Text", LanguageEnum.TestPanel_Title);
        texts.AddText(prefix + "LockPage/mInput/Placeholder", LanguageEnum.TestPanel_Code);
        texts.AddText(prefix + "LockPage/confirmButton/Text", LanguageEnum.OK);
        texts.AddText(prefix + Pairs + "ABTestToggles/Text", LanguageEnum.TestPanel_PackB);
        texts.AddText(prefix + Pairs + "ADTestToggles/Text", LanguageEnum.TestPanel_AdTest);
        texts.AddText(prefix + Pairs + "MaxTestToggles/Text", LanguageEnum.TestPanel_AdDebugger);
        texts.AddText(prefix + Pairs + "LanguageToggles/Text", LanguageEnum.TestPanel_Language);
        texts.AddText(prefix + Pairs + "Btn1/Text", LanguageEnum.TestPanel_TestOn);
        texts.AddText(prefix + Pairs + "Btn2/Text", LanguageEnum.TestPanel_TestOff);
    }

    // The panel wires itself the first time it is revealed; until then it costs nothing.
    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        lockPage = Part("LockPage");
        mainPage = Part("MainPage");
        mInput = Part<InputField>("LockPage/mInput");
        confirmButton = Part<Button>("LockPage/confirmButton");
        closeButton = Part<Button>("closeButton");
        Btn1 = Part<Button>(Pairs + "Btn1");
        Btn2 = Part<Button>(Pairs + "Btn2");
        lockPage?.SetActive(true);
        mainPage?.SetActive(false);

        confirmButton?.AddClick(UnlockTestPanel);
        closeButton?.AddClick(() => Node.SetActive(false));

        Action[] contents =
        [
            () =>
            {
                for (var i = 0; i < AdsPerTap; i++) MainController.DataMgr.CountAdWatched();
            },
            () => MainController.ShiftCashOutTaskEnds(TimeSpan.FromHours(HoursEarlier)),
            () => MainController.DataMgr.ApplyReward(RewardType.Cash, CashPerTap, true),
            () => MainController.DataMgr.ApplyReward(RewardType.Gold, GoldPerTap, true),
        ];
        string[] captions =
        [
            "+" + AdsPerTap.ToString(CultureInfo.InvariantCulture),
            "-" + HoursEarlier.ToString(CultureInfo.InvariantCulture) + "h",
            "+" + DisplayFormat.Cash(CashPerTap),
            "+" + DisplayFormat.Gold(GoldPerTap),
        ];
        for (var i = 0; i < contentButtons.Length; i++)
        {
            var path = Pairs + "ContentButtons/Button" + (i + 1).ToString(CultureInfo.InvariantCulture);
            contentButtons[i] = Part<Button>(path);
            contentButtons[i]?.AddClick(contents[i]);
            if (Part<Label>(path + "/Text") is { } caption) caption.Text = captions[i];
        }

        BindPair(0, () => ISABTestMode, v => ISABTestMode = v);
        BindPair(1, () => ISADTestMode, v => ISADTestMode = v);
        BindPair(2, () => IsOpenMaxDebugMode, v => IsOpenMaxDebugMode = v);

        var languages = Part<ToggleGroup>(Pairs + "LanguageToggles/Grid");
        for (var i = 0; i < languageToggles.Length; i++)
        {
            var path = Pairs + "LanguageToggles/Grid/Lang" + i.ToString(CultureInfo.InvariantCulture);
            var toggle = languageToggles[i] = Part<Toggle>(path);
            if (toggle is null) continue;
            toggle.Group = languages;
            var index = i;
            toggle.OnValueChanged.AddListener(on =>
            {
                // The choice takes effect at the next start.
                if (on) CurLanguage = TestLanguageOf(index);
            });
            if (Part<Label>(path + "/Text") is { } code) code.Text = LanguageCodes[i];
        }

        Btn1?.AddClick(() => SetTestModeAndQuit(true));
        Btn2?.AddClick(() => SetTestModeAndQuit(false));
    }

    /// <summary>The lock page's confirm button: the exact access code opens the main page; anything else does nothing.</summary>
    public void UnlockTestPanel()
    {
        if (!IsAccessCode(mInput?.Text))
        {
            LogUtil.Log("test panel: that is not the access code; the panel stays locked");
            return;
        }
        lockPage?.SetActive(false);
        mainPage?.SetActive(true);
        var current = CurLanguage;
        for (var i = 0; i < languageToggles.Length; i++)
        {
            if (TestLanguageOf(i) != current) continue;
            languageToggles[i]?.SetIsOnWithoutNotify(true);
            break;
        }
    }

    // The first toggle stands for off, the second for on; the group keeps exactly one lit.
    private void BindPair(int pair, Func<bool> read, Action<bool> write)
    {
        var group = Part<ToggleGroup>(Pairs + PairNames[pair]);
        var toggles = pairs[pair];
        for (var i = 0; i < 2; i++)
        {
            toggles[i] = Part<Toggle>(Pairs + PairNames[pair] + (i == 0 ? "/Off" : "/On"));
            if (toggles[i] is { } t) t.Group = group;
        }
        var on = read();
        toggles[0]?.SetIsOnWithoutNotify(!on);
        toggles[1]?.SetIsOnWithoutNotify(on);
        toggles[0]?.OnValueChanged.AddListener(isOn => write(!isOn));
    }

    private static void SetTestModeAndQuit(bool on)
    {
        ISTestMode = on;
        LogUtil.Log($"test panel: test mode {(on ? "on" : "off")}; quitting so the services read it at the next start");
        MainController.QuitGame();
    }

    private Node? Part(string path)
    {
        var node = Node.Find(path);
        if (node is null) Miss(path, "node");
        return node;
    }

    private T? Part<T>(string path) where T : Component
    {
        var component = Node.Find(path)?.GetComponent<T>();
        if (component is null) Miss(path, typeof(T).Name);
        return component;
    }

    private void Miss(string path, string what)
    {
        missed.Add(path);
        LogUtil.LogError($"GameSet: no {what} at \"{path}\" under {Node.Name}");
    }
}

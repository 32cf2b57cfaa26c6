using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

/// <summary>
/// A fresh world on the headless host with the UI layers and the tips canvas built: the
/// shipped assets plus a few probe screens, timers ticking with the frames, page views
/// and log lines recorded.
/// </summary>
public sealed class UiWorld : IDisposable
{
    public static readonly DateTime Start = new(2025, 12, 26, 10, 0, 0, DateTimeKind.Local);

    // A popup template: the dimmed background, the content panel and the input mask come first.
    private const string PopupTemplate = """
        rect: { stretch: true }
        children:
          - { name: Background, rect: { stretch: true }, components: [ { ColorRect: { color: "#00000099" } } ] }
          - name: Panel
            rect: { size: [600, 400] }
            components: [ { ColorRect: { color: "#FFFFFFFF" } } ]
            children:
              - { name: Title, rect: { size: [400, 80] }, components: [ { Label: { text: "Probe" } } ] }
          - { name: Mask, active: false, rect: { stretch: true }, components: [ { ColorRect: { alpha: 0 } } ] }
        """;

    private const string PlainTemplate = """
        rect: { stretch: true }
        children:
          - { name: Title, rect: { size: [400, 80] }, components: [ { Label: { text: "Probe" } } ] }
        """;

    /// <summary>A probe template carrying the game's own widget components.</summary>
    public const string WidgetsTemplate = "ProbeWidgets";

    private const string WidgetsYaml = """
        children:
          - { name: Title, components: [ Image, PopTitle ] }
          - name: Field
            components: [ ColorRect, InputField, MySelector ]
        """;

    private static readonly Lazy<LanguageData> ShippedLanguage = new(() => LanguageData.Parse(LanguageWorld.ShippedJson)!);

    private readonly string root;
    private readonly WorldLog log;

    /// <param name="probes">Adds the probe screens beside the shipped templates.</param>
    /// <param name="text">Measures text with these fonts instead of the fixed-advance stand-in.</param>
    public UiWorld(bool probes = true, Engine.Backends.ITextBackend? text = null)
    {
        MainController.ResetWorld(new ManualGameClock(Start), 7);
        PrefsUtil.Store = new InMemoryPrefsStore();
        Mgr.ReportPageView = PageViews.Add;
        root = probes ? BuildAssetRoot() : AssetRootLocator.Find();
        Host = new HeadlessHost(assetRoot: root, text: text);
        Host.Stage.BeforeUpdate += dt => MainController.Timers.Tick(dt);
        log = new WorldLog();
        MainController.LoadAllConfig(root);
        MainController.DataMgr.LoadData();
        // The shipped English texts, so every bound label has its text; parsed once for all worlds.
        MainController.LanguageMgr.UseData(ShippedLanguage.Value);
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);
        if (probes) RegisterProbes();
        Mgr.InitLayers(Host.Stage.Root);
        MainController.TipsMgr.InitTips();
        log.Clear();
    }

    public HeadlessHost Host { get; }

    public static UIManager Mgr => MainController.UIMgr;

    /// <summary>Every page view reported, in order.</summary>
    public List<string> PageViews { get; } = [];

    public List<(LogLevel Level, string Text)> Logs => log.Lines;

    public IEnumerable<string> Errors => log.Errors;

    /// <summary>Forgets the lines logged so far.</summary>
    public void ClearLogs() => log.Clear();

    /// <summary>Declares that errors containing <paramref name="fragments"/> belong to the test.</summary>
    public void ExpectErrors(params string[] fragments) => log.Expect(fragments);

    /// <summary>Runs frames until the animations of an open or a close have played out.</summary>
    public void Settle() => Host.RunSeconds(0.5f);

    public void Dispose()
    {
        try
        {
            log.Dispose();
        }
        finally
        {
            if (root != AssetRootLocator.Find()) Directory.Delete(root, recursive: true);
        }
    }

    // Probe screens open with any message; these keys stand in for the game's own.
    private static readonly Dictionary<Type, ViewKey<object>> ProbeKeys = [];

    /// <summary>The key of probe screen <typeparamref name="T"/>.</summary>
    public static ViewKey<object> KeyOf<T>() where T : ProbeView => ProbeKeys[typeof(T)];

    /// <summary>The key of the probe screen named <paramref name="name"/>.</summary>
    public static ViewKey<object> KeyOf(string name) => ProbeKeys.Values.Single(k => k.Name == name);

    /// <summary>Opens probe screen <typeparamref name="T"/>, with <paramref name="msg"/> or none.</summary>
    public static T? Open<T>(object? msg = null, Action? shown = null, bool delay = false) where T : ProbeView =>
        Mgr.OpenView(KeyOf<T>(), msg ?? ProbeView.NoMessage, shown, delay) as T;

    /// <summary>Opens the probe screen named <paramref name="name"/> without a message.</summary>
    public static ProbeView? Open(string name, Action? shown = null) =>
        Mgr.OpenView(KeyOf(name), ProbeView.NoMessage, shown) as ProbeView;

    private static void RegisterProbes()
    {
        Bind<ProbePopupA>();
        Bind<ProbePopupB>();
        Bind<ProbePopupC>();
        Bind<ProbeStillPopup>();
        Bind<ProbeMain>();
        Bind<ProbeDefault>();
        Bind<ProbeDefaultAbove>();
        Bind<ProbeFaulty>();
        Bind<ProbeWithoutTemplate>();
    }

    private static void Bind<T>() where T : ProbeView, new()
    {
        var key = ViewKey.Of<object>(typeof(T).Name);
        ProbeKeys[typeof(T)] = key;
        UIViewRegistry.Bind<T, object>(key);
    }

    // The shipped assets seen through links, with the probe templates beside the real ones.
    private static string BuildAssetRoot()
    {
        var real = AssetRootLocator.Find();
        var dir = Directory.CreateTempSubdirectory("tamsel-ui-").FullName;
        foreach (var sub in Directory.GetDirectories(real))
        {
            var name = Path.GetFileName(sub);
            if (name != "UI") Directory.CreateSymbolicLink(Path.Combine(dir, name), sub);
        }
        var ui = Directory.CreateDirectory(Path.Combine(dir, "UI")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(real, "UI"), "*.yaml"))
            File.CreateSymbolicLink(Path.Combine(ui, Path.GetFileName(file)), file);
        foreach (var name in new[] { nameof(ProbePopupA), nameof(ProbePopupB), nameof(ProbePopupC), nameof(ProbeStillPopup) })
            File.WriteAllText(Path.Combine(ui, name + ".yaml"), PopupTemplate);
        foreach (var name in new[] { nameof(ProbeMain), nameof(ProbeDefault), nameof(ProbeDefaultAbove), nameof(ProbeFaulty) })
            File.WriteAllText(Path.Combine(ui, name + ".yaml"), PlainTemplate);
        File.WriteAllText(Path.Combine(ui, WidgetsTemplate + ".yaml"), WidgetsYaml);
        return dir;
    }
}

/// <summary>A screen that counts its lifecycle calls.</summary>
public abstract class ProbeView : UIView<object>
{
    /// <summary>Stands for "opened without a message"; recorded as null.</summary>
    public static readonly object NoMessage = new();

    private readonly UILayer? layer;
    private readonly bool anim;

    protected ProbeView(UILayer? layer, bool anim = true)
    {
        this.layer = layer;
        this.anim = anim;
    }

    public int Inits { get; private set; }
    public int InitTexts { get; private set; }
    public List<object?> Opens { get; } = [];
    public int Closes { get; private set; }
    public int Reveals { get; private set; }

    public override void OnInit()
    {
        Inits++;
        if (layer is { } l) Layer = l;
        NeedAnim = anim;
    }

    public override void OnInitTexts() => InitTexts++;
    public override void OnOpen(object msg) => Opens.Add(msg == NoMessage ? null : msg);
    public override void OnClose() => Closes++;
    public override void OnReveal() => Reveals++;
}

public sealed class ProbePopupA() : ProbeView(UILayer.PopupLayer);
public sealed class ProbePopupB() : ProbeView(UILayer.PopupLayer);
public sealed class ProbePopupC() : ProbeView(UILayer.PopupLayer);

/// <summary>A popup without animation, as the draw box is.</summary>
public sealed class ProbeStillPopup() : ProbeView(UILayer.PopupLayer, anim: false);

public sealed class ProbeMain() : ProbeView(UILayer.MainLayer);

/// <summary>Leaves its layer unset.</summary>
public sealed class ProbeDefault() : ProbeView(null);

public sealed class ProbeDefaultAbove() : ProbeView(UILayer.DefaultLayer);

/// <summary>A screen whose OnOpen throws, as a screen with a bug would.</summary>
public sealed class ProbeFaulty() : ProbeView(UILayer.DefaultLayer)
{
    public override void OnOpen(object msg) => throw new InvalidOperationException("probe fault");
}

/// <summary>A screen class bound to a key whose template was never written.</summary>
public sealed class ProbeWithoutTemplate() : ProbeView(UILayer.PopupLayer);

using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.Tests.Config;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

/// <summary>
/// Every fixed text of every screen, measured with the real fonts in every language, fits its
/// box: on one line within the width, or wrapped within the height; and no text of any
/// screen, in Pack A or in Pack B with a rich player's balances, is drawn smaller than the
/// readable size (14 pixels in a 540 x 960 window).
/// </summary>
[Collection("World")]
public sealed class TextFitTests
{
    // Antialiasing and rounding may take a fraction of a unit beyond the box without anything showing.
    private const float Slack = 1f;

    public static TheoryData<LanguageTypeEnum> Languages()
    {
        var data = new TheoryData<LanguageTypeEnum>();
        foreach (var l in Enum.GetValues<LanguageTypeEnum>().Where(l => l != LanguageTypeEnum.LanguageTypeEnumCount)) data.Add(l);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_registered_text_of_every_screen_fits_its_box(LanguageTypeEnum language)
    {
        var logs = new List<(LogLevel Level, string Text)>();
        var previousSink = Log.Sink;
        Log.Sink = (level, text) => logs.Add((level, text));
        try
        {
            var host = ShippedWorld(language);

            var problems = new List<string>();
            var screens = UIViewRegistry.Types.Where(t => t.Assembly == typeof(UIView).Assembly).Select(t => t.Name).ToList();
            foreach (var screen in screens)
            {
                var view = TestScreens.Open(screen);
                // A screen that cannot open is the lookup test's finding; there is no text here to measure.
                if (view is null) continue;
                // The bindings fill their texts on the first active frame; the opening animation then settles.
                host.RunSeconds(0.6f);
                var components = new List<LanguageComponent>();
                view.Node.GetComponentsInChildren(components, includeInactive: true);
                foreach (var component in components)
                {
                    foreach (var entry in component.LanguageInfo)
                    {
                        if (Overflow(entry.text) is { } how) problems.Add($"{screen}/{PathOf(entry.text)} ({entry.languageEnum}): {how}");
                    }
                }
                view.CloseImmediately();
            }
            Assert.NotEmpty(screens);
            Assert.True(problems.Count == 0, $"{language}:\n{string.Join("\n", problems)}");
        }
        finally
        {
            Log.Sink = previousSink;
        }
    }

    // The screens whose counts decide how much they show: a long game, a full page of cards, several spins.
    private static object? BusyMessage(ScreenKey key) =>
        key == Views.Game || key == Views.Scratch ? 4 : key == Views.Wheel ? 3 : null;

    public static TheoryData<LanguageTypeEnum, bool> LanguagesAndPacks()
    {
        var data = new TheoryData<LanguageTypeEnum, bool>();
        foreach (var l in Enum.GetValues<LanguageTypeEnum>().Where(l => l != LanguageTypeEnum.LanguageTypeEnumCount))
        {
            data.Add(l, false);
            data.Add(l, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguagesAndPacks))]
    public void No_text_of_any_screen_is_drawn_below_the_readable_size(LanguageTypeEnum language, bool packB)
    {
        var previousSink = Log.Sink;
        Log.Sink = (_, _) => { };
        try
        {
            var host = ShippedWorld(language);
            MainController.PackBMgr.IsPackB = packB;
            // Pack B's player is long past the new-player offer and rich: the widest balances.
            if (packB) MakeRich();
            var small = new List<string>();
            var seen = 0;
            foreach (var key in TestScreens.Built)
            {
                // Each screen in a busy state: the game four cards deep into play.
                var view = TestScreens.Open(key, BusyMessage(key));
                if (view is null) continue;
                host.RunSeconds(key == Views.Game ? 25f : 2.5f);
                var labels = new List<Label>();
                view.Node.GetComponentsInChildren(labels);
                foreach (var label in labels)
                {
                    if (!label.Node.ActiveInHierarchy || label.Text.Length == 0) continue;
                    seen++;
                    if (DrawnText.Unreadable(label) is { } why) small.Add($"{key.Name}/{PathOf(label)} \"{label.Text}\": {why}");
                }
                view.CloseImmediately();
            }
            Assert.True(seen > 60, $"only {seen} texts looked at");
            Assert.True(small.Count == 0, $"{language}{(packB ? " pack B" : "")}:\n{string.Join("\n", small)}");
        }
        finally
        {
            Log.Sink = previousSink;
        }
    }

    private static void MakeRich()
    {
        var data = MainController.UserData;
        data.NewPlayerActiveEndTime = MainController.Clock.Now.AddDays(-1);
        data.Gold = 12_345_678;
        data.Gem = 12_345;
        data.GiveawaysToken = 12_345;
        MainController.DataMgr.Cash = 123_456;
        MainController.DataMgr.Amazon = 123_456;
    }

    // A fresh world on the real fonts with the shipped tables and texts, in one language.
    private static HeadlessHost ShippedWorld(LanguageTypeEnum language)
    {
        MainController.ResetWorld(new ManualGameClock(new DateTime(2025, 12, 26, 10, 0, 0, DateTimeKind.Local)), 11);
        PrefsUtil.Store = new InMemoryPrefsStore();
        var root = ShippedAssets.Root;
        var host = new HeadlessHost(assetRoot: root, text: DrawnText.Fonts.Value);
        host.Stage.BeforeUpdate += dt => MainController.Timers.Tick(dt);
        MainController.LoadAllConfig(root);
        MainController.DataMgr.LoadData();
        MainController.LanguageMgr.UseData(LanguageData.Parse(LanguageWorld.ShippedJson)!);
        MainController.LanguageMgr.SetLanguage(language);
        MainController.UIMgr.InitLayers(host.Stage.Root);
        MainController.TipsMgr.InitTips();
        return host;
    }

    private static string? Overflow(Label label)
    {
        var rect = label.Node.Rect;
        if (label.Text.Length == 0) return null;
        if (!label.Wrap)
        {
            var width = label.PreferredWidth;
            if (width > rect.Width + Slack) return $"\"{label.Text}\" is {width:0} wide in a box {rect.Width:0} wide";
            return OffScreen(label);
        }
        var height = label.PreferredHeight;
        return height <= rect.Height + Slack ? null : $"\"{label.Text}\" wraps to {height:0} high in a box {rect.Width:0}x{rect.Height:0}";
    }

    // A box that pokes past the screen's side cuts off a text that fits the box itself.
    private static string? OffScreen(Label label)
    {
        if (label.GetLayout() is not { } layout) return null;
        var topLeft = label.TextBoxTopLeft(layout);
        var m = label.Node.CanvasMatrix;
        var left = Vector2.Transform(topLeft, m).X;
        var right = Vector2.Transform(topLeft + new Vector2(layout.Width, 0), m).X;
        const float half = Stage.CanvasWidth / 2;
        return left >= -half - Slack && right <= half + Slack
            ? null
            : $"\"{label.Text}\" runs off the screen's side ({left + half:0} to {right + half:0} of {Stage.CanvasWidth:0})";
    }

    private static string PathOf(Label label)
    {
        var names = new List<string>();
        for (var node = label.Node; node is not null; node = node.Parent) names.Add(node.Name);
        names.Reverse();
        return string.Join("/", names.Skip(Math.Max(0, names.Count - 3)));
    }
}

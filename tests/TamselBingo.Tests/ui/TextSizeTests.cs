using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Desktop.Skia;
using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Widgets;
using TamselBingo.Tests.Config;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

/// <summary>
/// No text of any screen is drawn smaller than the readable size (14 pixels in a 540 x 960
/// window), in any language, counting every scale above it and every shrink-to-fit: checked
/// on each screen in a busy state, the game four cards deep into play.
/// </summary>
[Collection("World")]
public sealed class TextSizeTests
{
    private static readonly Lazy<SkiaTextBackend> Fonts = new(() => SkiaTextBackend.FromAssets(ShippedAssets.Root));

    public static TheoryData<LanguageTypeEnum> Languages() => TextFitTests.Languages();

    // The screens whose counts decide how much they show: a long game, a full page of cards, several spins.
    private static object? BusyMessage(ScreenKey key) =>
        key == Views.Game || key == Views.Scratch ? 4 : key == Views.Wheel ? 3 : null;

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_text_of_any_screen_is_drawn_below_the_readable_size(LanguageTypeEnum language)
    {
        MainController.ResetWorld(new ManualGameClock(new DateTime(2025, 12, 26, 10, 0, 0, DateTimeKind.Local)), 11);
        PrefsUtil.Store = new InMemoryPrefsStore();
        var previousSink = Log.Sink;
        Log.Sink = (_, _) => { };
        try
        {
            var root = ShippedAssets.Root;
            var host = new HeadlessHost(assetRoot: root, text: Fonts.Value);
            host.Stage.BeforeUpdate += dt => MainController.Timers.Tick(dt);
            MainController.LoadAllConfig(root);
            MainController.DataMgr.LoadData();
            MainController.LanguageMgr.UseData(LanguageData.Parse(LanguageWorld.ShippedJson)!);
            MainController.LanguageMgr.SetLanguage(language);
            MainController.UIMgr.InitLayers(host.Stage.Root);
            MainController.TipsMgr.InitTips();

            var small = new List<string>();
            var seen = 0;
            foreach (var key in TestScreens.Built)
            {
                var view = TestScreens.Open(key, BusyMessage(key));
                if (view is null) continue;
                host.RunSeconds(key == Views.Game ? 25f : 2.5f);
                var labels = new List<Label>();
                view.Node.GetComponentsInChildren(labels);
                foreach (var label in labels)
                {
                    if (!label.Node.ActiveInHierarchy || label.Text.Length == 0) continue;
                    seen++;
                    var m = label.Node.CanvasMatrix;
                    var size = label.FontSize * new Vector2(m.M21, m.M22).Length();
                    if (size < TextSizes.MinReadable - 0.01f) small.Add($"{key.Name}/{label.Node.Name} \"{label.Text}\": {size:0.0} units");
                }
                view.CloseImmediately();
            }
            Assert.True(seen > 100, $"only {seen} texts looked at");
            Assert.True(small.Count == 0, $"{language}:\n{string.Join("\n", small)}");
        }
        finally
        {
            Log.Sink = previousSink;
        }
    }
}

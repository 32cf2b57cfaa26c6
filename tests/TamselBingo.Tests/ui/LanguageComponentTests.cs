/*
 * Tests how a screen's registered labels get their texts: on the first active frame, on a language
 * change, and in a cloned screen. The constructor loads two small languages and starts in English,
 * then the Screen helper builds a hidden screen on the host's stage with two bound labels. Tests
 * activate, clone or destroy such screens, run frames and read the labels. The last test instead
 * resets the world and loads the shipped texts and sounds.
 */
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.Tests.Config;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

[Collection("World")]
public sealed class LanguageComponentTests : IDisposable
{
    private readonly LanguageWorld world = new();
    private readonly HeadlessHost host = new(assetRoot: ShippedAssets.Root);

    public LanguageComponentTests()
    {
        // The two languages differ in both texts, so a label shows which one filled it.
        MainController.LanguageMgr.UseData(LanguageWorld.Data(
            (LanguageTypeEnum.English, [(LanguageEnum.OK, "OK"), (LanguageEnum.Main_NextCard, "Next card in {0}s")]),
            (LanguageTypeEnum.German, [(LanguageEnum.OK, "Gut"), (LanguageEnum.Main_NextCard, "Nächste Karte in {0}s")])));
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);
    }

    public void Dispose() => world.Dispose();

    // A screen root with two texts and a picture, hidden like a screen that is not open yet.
    private (Node Screen, LanguageComponent Texts, Label Title, Label Timer) Screen()
    {
        var screen = new Node("Screen");
        // Hidden before the component is added, so no text fills in until a test activates the
        // screen.
        screen.SetActive(false);
        var panel = screen.AddChild(new Node("Panel"));
        var title = panel.AddChild(new Node("Title")).AddComponent<Label>();
        var timer = screen.AddChild(new Node("Timer")).AddComponent<Label>();
        screen.AddChild(new Node("Icon"));
        screen.SetParent(host.Stage.Root);
        var texts = screen.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title", LanguageEnum.OK);
        // The "9" fills the {0} of the text, giving "Next card in 9s" in English.
        texts.AddText("Timer", LanguageEnum.Main_NextCard, "9");
        return (screen, texts, title, timer);
    }

    [Fact]
    public void Registered_texts_fill_in_on_the_first_frame_the_screen_is_active()
    {
        var (screen, _, title, timer) = Screen();
        // Frames pass, but the hidden screen gets no text from them.
        host.RunFrames(2);
        Assert.Equal("", title.Text);

        screen.SetActive(true);
        // Set before the first active frame, so it is overwritten; the same kind of assignment
        // after that frame stays.
        title.Text = "set by the screen";
        host.RunFrames(1);

        Assert.Equal("OK", title.Text);
        Assert.Equal("Next card in 9s", timer.Text);

        // Only the first frame: later texts the screen sets stay.
        title.Text = "later";
        host.RunFrames(1);
        Assert.Equal("later", title.Text);
    }

    [Fact]
    public void A_wrong_path_or_a_child_without_text_is_logged_and_not_bound()
    {
        var (_, texts, _, _) = Screen();

        texts.AddText("Panel/Nope", LanguageEnum.OK);
        texts.AddText("Icon", LanguageEnum.OK);

        // Only the two labels bound by Screen are counted, since a failed AddText adds no entry.
        Assert.Equal(2, texts.LanguageInfo.Count);
        Assert.Equal(["没找到多语言Text:Panel/Nope", "不是Text:Icon"], world.Errors);
    }

    [Fact]
    public void ChangeLanguage_refreshes_every_live_screen_and_forgets_destroyed_ones()
    {
        var (first, _, title, timer) = Screen();
        var (second, _, otherTitle, _) = Screen();
        Assert.Equal(2, LanguageComponent.AllText.Count);
        second.Destroy();

        // No frame runs after this, so the change itself must write the texts, even to a screen
        // that has never been active.
        MainController.LanguageMgr.ChangeLanguage(LanguageTypeEnum.German);

        Assert.Single(LanguageComponent.AllText);
        Assert.Equal("Gut", title.Text);
        Assert.Equal("Nächste Karte in 9s", timer.Text);
        // Still empty: the destroyed screen's label was not written to.
        Assert.Equal("", otherTitle.Text);
        Assert.False(first.ActiveSelf);
    }

    [Fact]
    public void A_copied_screen_binds_its_own_widgets()
    {
        var (screen, _, title, _) = Screen();
        // The original stays hidden, so text in its title could only come from a copy still bound
        // to the original's labels.
        var copy = screen.Clone(host.Stage.Root);
        copy.SetActive(true);
        host.RunFrames(1);

        Assert.Equal("OK", copy.Find("Panel/Title")!.GetComponent<Label>()!.Text);
        Assert.Equal("", title.Text);
        // The copy registers itself too, so a language change will reach both.
        Assert.Equal(2, LanguageComponent.AllText.Count);
    }

    [Fact]
    public void The_shipped_data_and_sounds_load_through_the_asset_store()
    {
        // A fresh world: its language manager has no data yet and reads the shipped file.
        MainController.ResetWorld(new ManualGameClock(new DateTime(2025, 12, 26, 10, 0, 0, DateTimeKind.Local)), 1);
        // Set after the reset, so the shipped files are read through this host's asset root.
        ResLoader.Stage = host.Stage;
        // Fetched after the reset, because the constructor gave its test data to the manager from
        // before it.
        var fresh = MainController.LanguageMgr;

        fresh.SetLanguage(LanguageTypeEnum.Japanese);
        MainController.AudioMgr.InitAudio();

        // The shipped Japanese texts answer, money in whole yen included.
        Assert.Equal(LanguageTypeEnum.Japanese, fresh.CurLanguage.languageTypeEnum);
        // The stage is told the language as well, not only the text lookup.
        Assert.Equal("ja", host.Stage.TextLanguage);
        Assert.Equal("次のカードまで 0:42", fresh.GetText(LanguageEnum.Main_NextCard, "0:42"));
        Assert.Equal("125円", 125L.FormatCash());
        Assert.NotNull(MainController.AudioMgr.BgmPlayer);
        Assert.NotNull(MainController.AudioMgr.PlayBallNum(75));
        Assert.Empty(world.Errors);
    }
}

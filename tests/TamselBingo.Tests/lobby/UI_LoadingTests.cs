/*
 * Checks the loading screen frame by frame: how fast the bar fills with and without Pack B, how
 * its percent is written, and the hand-over to the lobby. ControllerWorld starts the controller
 * with this screen in front, and an optional action passed to it prepares the stored settings
 * before the first frame. Time is counted in frames at 60 per second, so five seconds are 300
 * frames and the expected counts are exact.
 */
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Widgets;
using TamselBingo.Lobby;
using TamselBingo.Services;
using TamselBingo.Tests.Core;
using TamselBingo.UI;

namespace TamselBingo.Tests.Lobby;

[Collection("World")]
public sealed class UI_LoadingTests
{
    private const string ScreenPath = "DefaultLayerParent/UI_Loading";

    private static UI_Loading? Loading => MainController.UIMgr.TryGetView<UIView>(Views.Loading) as UI_Loading;

    private static string Percent(ControllerWorld world) =>
        world.Host.Stage.Root.Find(ScreenPath + "/Progress/Percent")!.GetComponent<Label>()!.Text;

    private static float Fill(ControllerWorld world) =>
        world.Host.Stage.Root.Find(ScreenPath + "/Progress/Fill")!.GetComponent<Image>()!.FillAmount;

    /// <summary>
    /// Writes the stored switch that the running bar picks up. Passed to the world's constructor it
    /// counts from the first frame; called later it changes the speed midway.
    /// </summary>
    private static void StorePackB() => PrefsUtil.SetInt(PackBManager.SaveKey, 1);

    /// <summary>Frames run until the percent text reads 100 %, at most <paramref name="max"/>; -1 when it never does.</summary>
    private static int FramesUntilFull(ControllerWorld world, int max)
    {
        // Counts from the moment of the call, not from the start of loading. It has to stop at the
        // very frame that shows 100%, because one frame later the screen is destroyed and Percent
        // would find no node.
        for (var frames = 1; frames <= max; frames++)
        {
            world.Host.RunFrames(1);
            if (Percent(world) == "100%") return frames;
        }
        return -1;
    }

    /// <summary>
    /// One frame is a third of a percent. Frame 297 is exactly 99, where accumulated float error
    /// could truncate to 98, and frame 299 is 99.67, which must not round up to 100.
    /// </summary>
    [Theory]
    // frames at 60 per second → text
    [InlineData(1, "0%")]
    [InlineData(60, "20%")]
    [InlineData(150, "50%")]
    [InlineData(294, "98%")]
    [InlineData(297, "99%")]
    [InlineData(299, "99%")]
    [InlineData(300, "100%")]
    public void Without_pack_b_the_bar_takes_five_seconds_and_truncates_its_percent(int frames, string expected)
    {
        using var world = new ControllerWorld();

        world.Host.RunFrames(frames);

        Assert.Equal(expected, Percent(world));
        Assert.Equal(frames / 300f, Fill(world), 3);
        Assert.False(Loading!.Finished);
    }

    [Fact]
    public void Pack_b_known_at_the_first_frame_fills_the_bar_in_one_second()
    {
        using var world = new ControllerWorld(StorePackB);

        // A fifth of the normal 300 frames.
        Assert.Equal(60, FramesUntilFull(world, 400));
    }

    [Fact]
    public void Pack_b_arriving_at_two_seconds_fills_the_remaining_sixty_percent_in_a_fifth_of_the_time()
    {
        using var world = new ControllerWorld();
        world.Host.RunFrames(120);
        Assert.Equal("40%", Percent(world));

        StorePackB();

        // After 120 of 300 frames 180 remain, and at five times the speed they take 36.
        Assert.Equal(36, FramesUntilFull(world, 400));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lobby_opens_one_frame_after_the_bar_is_full_with_the_variant_frozen(bool packB)
    {
        using var world = new ControllerWorld(packB ? StorePackB : null);
        FramesUntilFull(world, 400);
        // At 100% the variant is still open; it is the following frame that freezes it and opens
        // the lobby.
        Assert.False(MainController.PackBMgr.IsSetOver);
        Assert.False(world.Logged("加载失败UI_MainMenu"));

        world.Host.RunFrames(1);

        Assert.True(MainController.PackBMgr.IsSetOver);
        Assert.Equal(packB, MainController.IsPackB);
        // Until the lobby screens exist their opening is logged; once they do they open.
        Assert.True(world.Logged("加载失败UI_MainMenu") || MainController.UIMgr.LoadedViews.ContainsKey("UI_MainMenu"));
        Assert.True(world.Logged("加载失败UI_Main") || MainController.UIMgr.LoadedViews.ContainsKey("UI_Main"));
        // The loading screen is gone for good: unloaded and destroyed.
        Assert.Null(world.Host.Stage.Root.Find(ScreenPath));
        Assert.False(MainController.UIMgr.LoadedViews.ContainsKey(nameof(UI_Loading)));

        // A later switch changes the store, not this run.
        PrefsUtil.SetInt(PackBManager.SaveKey, packB ? 0 : 1);
        // The store now holds the opposite value, so an equal result proves that IsPackB no longer
        // follows it.
        Assert.Equal(packB, MainController.IsPackB);
    }

    [Fact]
    public void Contact_us_opens_the_support_mail()
    {
        using var world = new ControllerWorld();
        world.Host.RunFrames(1);

        Assert.True(world.Host.Click(ScreenPath + "/ContactUs"));

        var url = Assert.Single(world.Host.Platform!.OpenedUrls);
        Assert.StartsWith("mailto:help@example.com?subject=Question%20from%20Lucky%20Test%20Bingo", url, StringComparison.Ordinal);
    }

    [Fact]
    public void The_screen_finds_every_widget_and_shows_its_texts_in_the_current_language()
    {
        using var world = new ControllerWorld();
        world.Host.RunFrames(2);

        Assert.Empty(Loading!.MissedLookups);
        var root = world.Host.Stage.Root;
        Assert.Equal(MainController.GetText(LanguageEnum.Module_Loading_ContactUs), root.Find(ScreenPath + "/ContactUs/Text")!.GetComponent<Label>()!.Text);
        Assert.Equal(MainController.GetText(LanguageEnum.Module_Loading_Loading), root.Find(ScreenPath + "/Progress/Loading")!.GetComponent<Label>()!.Text);
        Assert.Equal("", root.Find(ScreenPath + "/Tips")!.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// 4.9499999999 seconds is 98.999999998 percent and must read 99, so a tiny tolerance is needed
    /// before truncating. 4.9999 seconds is 99.998 percent and must stay 99, which limits how large
    /// that tolerance may be. Past five seconds the text stays at 100%.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0%")]
    [InlineData(4.9499999999, "99%")]
    [InlineData(4.9999, "99%")]
    [InlineData(5.0, "100%")]
    [InlineData(7.0, "100%")]
    public void The_percent_text_is_whole_and_tolerates_float_drift(double timer, string expected) =>
        Assert.Equal(expected, UI_Loading.PercentText(timer));
}

/*
 * Opens the settings popup from the menu bar and checks its switch rows, the terms page with its
 * hidden test panel, the withdraw row and the contact row. Open and Close tap the buttons a player
 * would and then run the host for half a second so the popup can finish its animation. The popup
 * object outlives a closing, so tests keep using the instance and widgets they fetched at the
 * first opening. Switches are checked in three places: the live setting, the icon, and the stored
 * value that a later start reads.
 */
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Widgets;
using TamselBingo.Lobby;
using TamselBingo.UI;

namespace TamselBingo.Tests.Lobby;

[Collection("World")]
public sealed class UI_SettingTests
{
    private const string Popup = "PopupLayerParent/UI_Setting";
    /// <summary>
    /// Ends in a slash, so a row name is appended directly, unlike Terms and Popup.
    /// </summary>
    private const string Rows = Popup + "/Panel/List/Viewport/Content/";
    private const string Terms = Popup + "/Panel/TermOfUse";
    private const string Knock = Terms + "/debugButton";

    /// <summary>
    /// Works only while the menu bar's button can be reached and no other popup lies on top, since
    /// the topmost popup is taken to be the settings.
    /// </summary>
    private static UI_Setting Open(LobbyWorld world)
    {
        world.Click(LobbyWorld.MenuPath + "/Top/settingButton");
        world.Host.RunSeconds(0.5f);
        var setting = Assert.IsType<UI_Setting>(MainController.UIMgr.TopOf(UILayer.PopupLayer));
        Assert.True(setting.Node.ActiveInHierarchy);
        Assert.Empty(setting.MissedLookups);
        return setting;
    }

    /// <summary>
    /// Needs the rows to be showing; the terms page has a close button of its own that leads back
    /// to them.
    /// </summary>
    private static void Close(LobbyWorld world)
    {
        world.Click(Popup + "/Panel/closeButton");
        world.Host.RunSeconds(0.5f);
    }

    /// <summary>
    /// The terms page must be open, as the button sits on it. Each click asserts that it landed, so
    /// the count is exact.
    /// </summary>
    private static void KnockTimes(LobbyWorld world, int times)
    {
        for (var i = 0; i < times; i++) world.Click(Knock);
    }

    /// <summary>
    /// The count has to reach 20 within one opening: 19 and 1 do so together but not with a
    /// reopening between them, where the count stands at 1. In the last row the first 5 are dropped
    /// and the 20 after them suffice.
    /// </summary>
    [Theory]
    // knocks, reopen the popup?, knocks after → the test panel shows
    [InlineData(19, true, 1, false)]
    [InlineData(19, false, 1, true)]
    [InlineData(20, false, 0, true)]
    [InlineData(5, true, 20, true)]
    public void Twenty_knocks_on_the_terms_title_within_one_opening_reveal_the_test_panel(int before, bool reopen, int after, bool shown)
    {
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        var setting = Open(world);
        world.Click(Rows + "termsButton");
        KnockTimes(world, before);
        if (reopen)
        {
            // The terms page lies over the popup's own close button: back to the rows first.
            world.Click(Terms + "/closeButton");
            Close(world);
            Assert.False(setting.BugGo!.ActiveSelf);
            Open(world);
            // Every opening starts on the rows, counting afresh.
            Assert.False(setting.mTermOfUseGo!.ActiveSelf);
            Assert.Equal(0, setting.numInt);
            world.Click(Rows + "termsButton");
        }
        KnockTimes(world, after);

        Assert.Equal(shown, setting.BugGo!.ActiveInHierarchy);
    }

    /// <summary>
    /// The state is read through a function because this table is built outside any world; each
    /// call asks the audio manager of the game running at that moment.
    /// </summary>
    public static TheoryData<string, string, string, Func<bool>> Switches => new()
    {
        { "soundButton", "SoundStateIcon", "bingo_sound_on", () => MainController.AudioMgr.SoundOn },
        { "musicButton", "MusicStateIcon", "bingo_music_on", () => MainController.AudioMgr.MusicOn },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_sound_and_music_rows_switch_their_sound_show_it_and_keep_it(string row, string icon, string key, Func<bool> isOn)
    {
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        Open(world);
        var state = world.Widget<Image>(Rows + row + "/" + icon);
        Assert.True(isOn());
        Assert.Equal("setting_on", state.Sprite?.Name);

        world.Click(Rows + row);
        Assert.False(isOn());
        Assert.Equal("setting_off", state.Sprite?.Name);
        // The fallback is 1, the opposite of what is expected, so a 0 can only come from a stored
        // value. The check for 1 further down passes 0 for the same reason.
        Assert.Equal(0, PrefsUtil.GetInt(key, 1));

        // The next opening shows the switch as it was left.
        Close(world);
        Open(world);
        Assert.Equal("setting_off", state.Sprite?.Name);
        world.Click(Rows + row);
        Assert.True(isOn());
        Assert.Equal("setting_on", state.Sprite?.Name);
        Assert.Equal(1, PrefsUtil.GetInt(key, 0));
    }

    [Fact]
    public void The_play_and_voice_rows_flip_their_switch_and_it_survives_a_restart()
    {
        // row → the switch it flips, on by default?
        var rows = new (string Row, Func<bool> IsOn, bool Default)[]
        {
            ("voiceButton", () => MainController.AudioMgr.VoiceOn, true),
            ("oneToGoButton", () => MainController.PlaySettings.OneToGo, true),
            ("numbersToGoButton", () => MainController.PlaySettings.NumbersToGo, true),
            ("autoMarkButton", () => MainController.PlaySettings.AutoMark, false),
            ("colourBlindButton", () => MainController.PlaySettings.ColourBlind, false),
        };
        // Ties the table to the popup's own list, order included, so a switch row added there
        // fails here until it is covered.
        Assert.Equal(rows.Select(r => r.Row), UI_Setting.SwitchRows);
        // Derives the icon's name from the row's: voiceButton gives voiceStateIcon.
        static string Icon(LobbyWorld world, string row) =>
            world.Widget<Image>(Rows + row + "/" + row.Replace("Button", "StateIcon", StringComparison.Ordinal)).Sprite!.Name;

        // Carries the stored values from the first run to the second, because each world starts on
        // fresh prefs.
        var kept = new Dictionary<string, PrefsValue>();
        // The block ends the first game before the second is started, and the values have to be
        // read from the store inside it.
        using (var world = new LobbyWorld(player: LobbyWorld.PastTutorial))
        {
            Open(world);
            foreach (var (row, isOn, on) in rows)
            {
                Assert.Equal(on, isOn());
                Assert.Equal(on ? "setting_on" : "setting_off", Icon(world, row));
                world.Click(Rows + row);
                Assert.Equal(!on, isOn());
                Assert.Equal(on ? "setting_off" : "setting_on", Icon(world, row));
            }
            foreach (var key in new[] { AudioConst.VoiceOnKey, PlaySettings.OneToGoKey, PlaySettings.NumbersToGoKey, PlaySettings.AutoMarkKey, PlaySettings.ColourBlindKey })
            {
                Assert.True(PrefsUtil.Store.TryGet(key, out var value), key + " was not stored");
                kept[key] = value;
            }
        }

        // The next run reads the switches back from the same store.
        using var again = new LobbyWorld(player: LobbyWorld.PastTutorial, beforeStart: () =>
        {
            // Put back before the controller starts, so the second run meets them as it would
            // after a real restart.
            foreach (var (key, value) in kept) PrefsUtil.Store.Set(key, value);
        });
        Open(again);
        foreach (var (row, isOn, on) in rows)
        {
            // Each switch was flipped once, so the second run must show the opposite of the
            // default; a value that was not read back would show the default itself.
            Assert.Equal(!on, isOn());
            Assert.Equal(on ? "setting_off" : "setting_on", Icon(again, row));
        }
    }

    [Fact]
    public void The_terms_page_lays_out_both_paragraphs_at_their_text_height_and_goes_back_to_the_rows()
    {
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        var setting = Open(world);
        world.Click(Rows + "termsButton");
        // Gives the layout its frames to settle before heights are compared.
        world.Host.RunFrames(2);

        Assert.True(setting.mTermOfUseGo!.ActiveInHierarchy);
        var first = world.Widget<Label>(Terms + "/Scroll/Viewport/Content/Text1");
        var second = world.Widget<Label>(Terms + "/Scroll/Viewport/Content/Text2");
        Assert.Equal(MainController.GetText(LanguageEnum.Module_Setting_TermOfUs1), first.Text);
        Assert.Equal(MainController.GetText(LanguageEnum.Module_Setting_TermOfUs2), second.Text);
        // The label's box takes the text's preferred height rounded up to a whole unit, so the
        // last line is not cut.
        Assert.Equal(MathF.Ceiling(first.PreferredHeight), first.Node.Rect.Height, 1);
        Assert.Equal(MathF.Ceiling(second.PreferredHeight), second.Node.Rect.Height, 1);
        // The second paragraph starts below the first, and the page is as tall as both.
        Assert.True(second.Node.AnchoredPosition.Y <= first.Node.AnchoredPosition.Y - first.Node.Rect.Height);
        Assert.True(setting.sizeFitter!.FittedHeight >= first.Node.Rect.Height + second.Node.Rect.Height);

        world.Click(Terms + "/closeButton");
        // Checked without running the host: the page goes at once, while the popup around it stays
        // open.
        Assert.False(setting.mTermOfUseGo.ActiveSelf);
        Assert.True(setting.Node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_withdraw_row_shows_only_in_pack_b_and_only_once_its_cash_out_screen_exists(bool packB)
    {
        using var world = new LobbyWorld(packB, p =>
        {
            // Set for both packs, so that the pack and the built screen are what decides whether
            // the row shows.
            p.FirstGetCash = true;
            LobbyWorld.PastTutorial(p);
        });
        var setting = Open(world);
        // The row leads to a different screen for a new player, so the expectation is worked out
        // from the same state.
        var screen = MainController.DataMgr.IsNewPlayer ? Views.NewPlayerActive : Views.CashCashOut;

        Assert.Equal(packB && MainController.IsBuilt(screen), world.Host.Stage.Root.Find(Rows + "withdrawButton")!.ActiveSelf);
        Assert.Equal("Card_" + MainController.LanguageMgr.GetLanguageSuffix(), setting.mPayImage!.Sprite?.Name);
        if (packB && MainController.IsBuilt(screen))
        {
            // Straight there: the settings go at once, without their closing pop.
            world.Click(Rows + "withdrawButton");
            Assert.False(setting.Node.ActiveSelf);
            Assert.True(world.Requested(screen.Name));
            return;
        }
        // Until that screen lands, a tap that slips through only says so: nothing closes, nothing waits.
        setting.OnWithdrawClick();
        // The handler was called directly because a hidden row cannot be tapped. The popup must
        // stay open and the game must not be left paused for a screen that did not come.
        Assert.True(setting.Node.ActiveInHierarchy);
        Assert.False(MainController.IsGamePaused);
        Assert.True(world.Logged($"UI_Setting: the withdraw row leads to {screen.Name}, which this game does not offer now; nothing opened"));
    }

    [Fact]
    public void The_contact_row_opens_the_support_mail_and_the_close_button_closes()
    {
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        var setting = Open(world);

        world.Click(Rows + "contactButton");
        // Only the kind of link is checked, from the list of addresses the headless platform was
        // asked to open.
        Assert.Contains(world.Host.Platform!.OpenedUrls, u => u.StartsWith("mailto:", StringComparison.Ordinal));

        Close(world);
        Assert.False(setting.Node.ActiveSelf);
    }
}

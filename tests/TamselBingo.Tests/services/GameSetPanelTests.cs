/*
 * Drives the hidden test panel through real clicks and typing in a running lobby and checks the
 * effect on GameSet, the player data and the platform. Reveal opens the settings and knocks until
 * the panel shows, TypeCode fills in the lock page, and Unlocked chains both for the tests that
 * need the main page. Values that the panel shows on opening, such as switches and the start
 * language, must be set before Reveal is called.
 */
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Widgets;
using TamselBingo.Lobby;
using TamselBingo.Services;
using TamselBingo.Tests.Lobby;
using TamselBingo.UI;

namespace TamselBingo.Tests.Services;

/// <summary>The test panel as a developer reaches it: settings, the terms page, twenty knocks, the code.</summary>
[Collection("World")]
public sealed class GameSetPanelTests
{
    private const string Panel = "PopupLayerParent/UI_Setting/Panel/BugGo";
    private const string Main = Panel + "/MainPage/";

    private static GameSet Reveal(LobbyWorld world)
    {
        world.Click(LobbyWorld.MenuPath + "/Top/settingButton");
        // Gives the settings popup time to open before it is looked up as the top popup.
        world.Host.RunSeconds(0.5f);
        var setting = Assert.IsType<UI_Setting>(MainController.UIMgr.TopOf(UILayer.PopupLayer));
        // The knock button sits on the terms page, so that page must be showing before the clicks
        // can reach it.
        setting.ShowTerms();
        for (var i = 0; i < UI_Setting.DebugTapsToReveal; i++) world.Click("PopupLayerParent/UI_Setting/Panel/TermOfUse/debugButton");
        var panel = setting.BugGo!.GetComponent<GameSet>()!;
        Assert.True(panel.Node.ActiveInHierarchy);
        // A renamed or missing node in the panel's layout shows up here, before a later click
        // fails less clearly.
        Assert.Empty(panel.MissedLookups);
        return panel;
    }

    private static void TypeCode(LobbyWorld world, string code)
    {
        var input = world.Widget<InputField>(Panel + "/LockPage/mInput");
        // Clears an earlier attempt. Without this, typing the code after "qv" would append to it
        // and be rejected.
        input.Text = "";
        // The click gives the field the focus, so that the host's typed text goes into it.
        world.Click(Panel + "/LockPage/mInput");
        world.Host.Type(code);
        world.Click(Panel + "/LockPage/confirmButton");
    }

    private static GameSet Unlocked(LobbyWorld world)
    {
        var panel = Reveal(world);
        TypeCode(world, GameSet.DefaultAccessCode);
        Assert.True(panel.IsUnlocked);
        return panel;
    }

    [Fact]
    public void A_wrong_code_keeps_the_lock_page_and_the_code_opens_the_main_page_with_the_start_language_marked()
    {
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        // Set before the panel opens, because the panel marks its toggles from this value.
        GameSet.CurLanguage = LanguageTypeEnum.German;
        var panel = Reveal(world);
        Assert.True(world.Host.Stage.Root.Find(Panel + "/LockPage")!.ActiveSelf);

        // The first two letters of the code, so a match on the beginning alone would be caught.
        TypeCode(world, "qv");
        Assert.False(panel.IsUnlocked);
        Assert.True(world.Host.Stage.Root.Find(Panel + "/LockPage")!.ActiveSelf);

        TypeCode(world, GameSet.DefaultAccessCode);
        Assert.True(panel.IsUnlocked);
        Assert.False(world.Host.Stage.Root.Find(Panel + "/LockPage")!.ActiveSelf);
        for (var i = 0; i < GameSet.LanguageToggleCount; i++)
            Assert.Equal(GameSet.TestLanguageOf(i) == LanguageTypeEnum.German, world.Widget<Toggle>($"{Main}LanguageToggles/Grid/Lang{i}").IsOn);
        // Marking the toggles on opening must not count as a choice and overwrite the stored
        // language.
        Assert.Equal(LanguageTypeEnum.German, GameSet.CurLanguage);
    }

    /// <summary>
    /// Each entry names a toggle pair and gives access to its switch. The test mode is absent
    /// because two buttons set it instead of a pair.
    /// </summary>
    public static TheoryData<string, Func<bool>, Action<bool>> Pairs => new()
    {
        { "ABTestToggles", () => GameSet.ISABTestMode, v => GameSet.ISABTestMode = v },
        { "ADTestToggles", () => GameSet.ISADTestMode, v => GameSet.ISADTestMode = v },
        { "MaxTestToggles", () => GameSet.IsOpenMaxDebugMode, v => GameSet.IsOpenMaxDebugMode = v },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Each_switch_pair_shows_its_switch_with_the_first_toggle_standing_for_off(string pair, Func<bool> read, Action<bool> write)
    {
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        // Starting from on makes the later click on Off a real change, and shows that the panel
        // reads the switch when it opens.
        write(true);
        Unlocked(world);
        var off = world.Widget<Toggle>(Main + pair + "/Off");
        var on = world.Widget<Toggle>(Main + pair + "/On");
        Assert.Equal((false, true), (off.IsOn, on.IsOn));

        world.Click(Main + pair + "/Off");
        Assert.False(read());
        Assert.Equal((true, false), (off.IsOn, on.IsOn));

        world.Click(Main + pair + "/On");
        Assert.True(read());
        Assert.Equal((false, true), (off.IsOn, on.IsOn));
    }

    [Fact]
    public void A_language_toggle_sets_the_start_language_for_the_next_start_only()
    {
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        Unlocked(world);
        var current = MainController.LanguageMgr.CurLanguageType;

        world.Click(Main + "LanguageToggles/Grid/Lang7");

        Assert.Equal(LanguageTypeEnum.Hindi, GameSet.CurLanguage);
        // Only the stored start language changes. The running game keeps its language, so nothing
        // on screen is translated halfway.
        Assert.Equal(current, MainController.LanguageMgr.CurLanguageType);
        // Choosing Lang7 must also clear the mark on the first toggle, since the toggles stand for
        // one choice.
        Assert.False(world.Widget<Toggle>(Main + "LanguageToggles/Grid/Lang0").IsOn);
    }

    [Fact]
    public void The_content_buttons_count_ten_videos_move_every_cash_out_deadline_12_hours_and_add_cash_and_gold()
    {
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        Unlocked(world);
        var data = MainController.UserData;
        var videos = data.WatchAdTimes;
        // The new-player part and the common part: the cash may end the new-player phase.
        int Cash() => data.NewPlayerCash + data.CommonCash;
        var cash = Cash();
        var gold = data.Gold;
        var tasks = new[] { CashOutType.Amazon, CashOutType.Cash, CashOutType.Gold }
            .SelectMany(t => MainController.CashOutTaskMgr.GetTasks(t) ?? []).ToList();
        // ToList copies the deadlines now. A lazy query would read the tasks after the clicks and
        // compare the moved times with themselves.
        var ends = tasks.Select(t => t.EndTime).ToList();
        // Without any task the deadline comparison below would pass on two empty lists.
        Assert.NotEmpty(tasks);

        for (var i = 1; i <= 4; i++) world.Click($"{Main}ContentButtons/Button{i}");

        Assert.Equal(videos + GameSet.AdsPerTap, data.WatchAdTimes);
        // Every deadline moves earlier by the same span from its own old value, not from the
        // current time.
        Assert.Equal(ends.Select(e => e.AddHours(-GameSet.HoursEarlier)), tasks.Select(t => t.EndTime));
        Assert.Equal(cash + GameSet.CashPerTap, Cash());
        Assert.Equal(gold + GameSet.GoldPerTap, data.Gold);
    }

    [Theory]
    [InlineData("Btn1", true)]
    [InlineData("Btn2", false)]
    public void The_test_mode_buttons_set_it_save_and_quit(string button, bool testMode)
    {
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        // Starts from the opposite value, so the click has to change it for the test to pass.
        GameSet.ISTestMode = !testMode;
        Unlocked(world);
        // Set only in memory. Finding it in the saved text below proves that the button saves the
        // player data as well as the switch.
        MainController.UserData.Gold = 4321;

        world.Click(Main + button);

        Assert.Equal(testMode, GameSet.ISTestMode);
        Assert.True(world.Host.Platform!.QuitRequested);
        Assert.Contains("\"Gold\":4321", PrefsUtil.GetString(DataManager.saveKey), StringComparison.Ordinal);
    }

    [Fact]
    public void The_close_button_hides_the_panel_and_the_next_reveal_shows_the_page_it_left_on()
    {
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        var panel = Unlocked(world);

        world.Click(Panel + "/closeButton");
        Assert.False(panel.Node.ActiveSelf);
        // Closing hides only the panel, and the settings popup around it stays open.
        Assert.True(world.Host.Stage.Root.Find("PopupLayerParent/UI_Setting")!.ActiveSelf);

        // The terms page is still showing under the panel, so the knocks work without opening it
        // again.
        for (var i = 0; i < UI_Setting.DebugTapsToReveal; i++) world.Click("PopupLayerParent/UI_Setting/Panel/TermOfUse/debugButton");
        Assert.True(panel.Node.ActiveInHierarchy);
        Assert.True(panel.IsUnlocked);
    }
}

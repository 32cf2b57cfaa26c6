/*
 * Exercises the menu bar that stays over both the lobby and the game: balances, buttons and their
 * screens, what Pack A hides, the cash-out countdown, prize pictures, gift balloon and play guide.
 * Each test builds a LobbyWorld, handing in the player data it needs at the start, then sends
 * events, clicks or runs time and reads the node tree back. Where a button depends on a screen
 * that may not exist yet, the expectation comes from MainController.IsBuilt, so these tests hold
 * before and after the screen is added.
 */
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.Game;
using TamselBingo.Lobby;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Lobby;

[Collection("World")]
public sealed class UI_MainMenuTests
{
    private const string Menu = LobbyWorld.MenuPath;
    private const string Gold = Menu + "/Top/goldButton";
    private const string Cash = Menu + "/Top/cashButton";
    private const string Amazon = Menu + "/Top/amazonButton";
    private const string Back = Menu + "/Top/backMainButton";
    private const string Paypal = Menu + "/Bottom/mPaypalBtn";

    // Each row: the balance text, how to set the balance, how to announce it (a begin value
    // above 0 asks for a count-up from there), and how the bar formats it.
    public static TheoryData<string, string, Action<int>, Action<int>, Func<int, string>> Balances => new()
    {
        { "gold", Gold + "/goldText", v => MainController.UserData.Gold = v,
            v => MainController.Events.Send(new GoldChangedEvent { AnimDur = v > 0 ? 1f : 0f, BeginValue = v }), v => v.FormatGold() },
        { "cash", Cash + "/cashText", v => MainController.DataMgr.Cash = v,
            v => MainController.Events.Send(new CashChangedEvent { AnimDur = v > 0 ? 1f : 0f, BeginValue = v }), v => v.FormatCash() },
        { "gift card", Amazon + "/amazonText", v => MainController.DataMgr.Amazon = v,
            v => MainController.Events.Send(new AmazonChangedEvent { AnimDur = v > 0 ? 1f : 0f, BeginValue = v }), v => v.FormatAmazon() },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void A_balance_counts_up_from_the_old_value_when_the_change_has_a_duration_and_jumps_otherwise(
        string balance, string text, Action<int> set, Action<int> send, Func<int, string> format)
    {
        // The first value just names the row in the test results; the discard marks it as
        // deliberately unused.
        _ = balance;
        // Pack B is needed for the gift card row, since Pack A hides that balance.
        using var world = new LobbyWorld(packB: true, player: p => p.FirstGetCash = true);
        set(100);
        send(0);
        set(900);
        // The event carries the old value, 100, while the stored balance is already 900; the bar
        // has to start from the event and finish at the store.
        send(100);
        world.Host.RunFrames(6);

        Assert.NotEqual(format(100), world.Text(text));
        Assert.NotEqual(format(900), world.Text(text));

        // With the six frames above this makes about half a second, and the final amount must
        // already stand there although AnimDur is 1. Tying the count-up to the full duration would
        // fail here.
        world.Host.RunSeconds(0.4f);
        Assert.Equal(format(900), world.Text(text));

        // A change without a duration shows at once.
        set(500);
        send(0);
        // No frame runs after the event, so the text has to be set while the event is being
        // handled.
        Assert.Equal(format(500), world.Text(text));
    }

    [Theory]
    [MemberData(nameof(Balances))]
    public void A_long_balance_shrinks_to_stay_inside_its_slot_and_a_short_one_gets_its_size_back(
        string balance, string text, Action<int> set, Action<int> send, Func<int, string> format)
    {
        _ = balance;
        using var world = new LobbyWorld(packB: true, player: p => p.FirstGetCash = true);
        var label = world.Widget<Label>(text);
        var templateSize = label.FontSize;
        // The outline is drawn outside the glyphs on both sides, so twice its width is taken off
        // the slot.
        float Room() => label.Node.Rect.Width - 2f * label.OutlineWidth;

        set(123_456_789);
        send(0);
        // Never below the readable size: money too long even there drops its cents.
        var full = format(123_456_789);
        // Two texts are accepted: the full format, or, when that ends in ".89", the same text
        // without its last three characters. A format without cents has nothing to drop and must
        // appear whole.
        Assert.True(label.Text == full || (full.EndsWith(".89", StringComparison.Ordinal) && label.Text == full[..^3]), label.Text);
        // The upper bound lies half a unit under the template's size, which proves that the label
        // did shrink.
        Assert.InRange(label.FontSize, TextSizes.MinReadable, templateSize - 0.5f);
        Assert.True(label.PreferredWidth <= Room(), $"{label.Text} is {label.PreferredWidth} wide in {Room()}");

        // A count-up back down to a short amount ends at the template's size.
        set(7);
        // Counts downwards, from 123456789 to 7. The size must be worked out again as the text
        // gets shorter, or the label would keep the small size that the first amount forced on it.
        send(123_456_789);
        world.Host.RunSeconds(0.5f);
        Assert.Equal(format(7), label.Text);
        Assert.Equal(templateSize, label.FontSize);
    }

    /// <summary>
    /// The balance buttons and the giveaways button open in None and Playing and are refused in
    /// Start and GameOver. The mPaypalBtn, task and setting rows show the other kind: they open
    /// even in Start or GameOver and do not pause.
    /// </summary>
    public static TheoryData<bool, BingoGameState, string, string?, bool> Buttons => new()
    {
        // Pack B, game state, button → the screen it opens (null: nothing), whether the game pauses
        { true, BingoGameState.None, Gold, "UI_GoldCashOut", true },
        { true, BingoGameState.Playing, Cash, "UI_NewPlayerActive", true },
        { true, BingoGameState.None, Amazon, "UI_NewPlayerAmazonTask", true },
        { true, BingoGameState.Playing, Menu + "/InGame/gamePhoneButton", "UI_Giveaways", true },
        { true, BingoGameState.Start, Gold, null, false },
        { true, BingoGameState.GameOver, Cash, null, false },
        { true, BingoGameState.Start, Amazon, null, false },
        { true, BingoGameState.GameOver, Menu + "/InGame/gamePhoneButton", null, false },
        { false, BingoGameState.None, Gold, null, false },
        { false, BingoGameState.Playing, Cash, null, false },
        { true, BingoGameState.Playing, Paypal, "UI_NewPlayerActive", false },
        { true, BingoGameState.GameOver, Paypal, "UI_NewPlayerActive", false },
        { false, BingoGameState.Start, Menu + "/Bottom/taskButton", "UI_DailyTask", false },
        { false, BingoGameState.GameOver, Menu + "/Top/settingButton", "UI_Setting", false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Money_buttons_work_in_pack_b_in_the_lobby_or_a_running_game_and_pause_it(
        bool packB, BingoGameState state, string button, string? opens, bool pauses)
    {
        using var world = new LobbyWorld(packB, p =>
        {
            p.FirstGetCash = true;
            LobbyWorld.PastTutorial(p);
        });
        // The giveaways button over the game only shows in the game pose.
        world.Host.Stage.Root.Find(Menu + "/InGame")!.SetActive(true);
        BingoGameManager.GameState = state;
        BingoGameManager.IsPause = false;

        // A button whose screen is still to be built stays hidden; the balances always show.
        var clicked = world.Host.Stage.Root.Find(button)?.ActiveInHierarchy == true && world.Host.Click(button);
        var built = opens is not null && MainController.IsBuilt(TestScreens.KeyOf(opens));
        if (!clicked) Assert.False(built, $"{button} is hidden though {opens} exists");
        // Every listed screen is checked, so a second or wrong one fails as well. UI_CashCashOut
        // and UI_AmazonCashOut are expected by no row: this player must be led to the new player
        // screens instead. A request counts even if the screen is not built.
        foreach (var screen in new[] { "UI_GoldCashOut", "UI_NewPlayerActive", "UI_CashCashOut", "UI_NewPlayerAmazonTask", "UI_AmazonCashOut", "UI_Giveaways", "UI_DailyTask", "UI_Setting" })
            Assert.Equal(clicked && screen == opens, world.Requested(screen));
        // The pause lasts only while the screen shows: one that could not open lets the game go on.
        // The flag itself, since any open popup also counts as a pause.
        Assert.Equal(pauses && built, MainController.IsGamePaused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pack_a_hides_every_cash_out_and_giveaways_entry(bool packB)
    {
        using var world = new LobbyWorld(packB);
        var root = world.Host.Stage.Root;

        Assert.Equal(packB, root.Find(Cash + "/BubbleHolder/mCashBubble")!.ActiveSelf);
        Assert.Equal(packB, root.Find(Amazon)!.ActiveSelf);
        // Each entry also waits for its screen to exist.
        Assert.Equal(packB && MainController.IsBuilt(MainController.DataMgr.IsNewPlayer ? Views.NewPlayerActive : Views.CashCashOut), root.Find(Paypal)!.ActiveSelf);
        // ActiveSelf is read below because the InGame group is hidden in the lobby;
        // ActiveInHierarchy would be false in either pack and could not tell them apart.
        var giveaways = packB && MainController.IsBuilt(Views.Giveaways);
        Assert.Equal(giveaways, root.Find(Menu + "/Bottom/phoneButton")!.ActiveSelf);
        Assert.Equal(giveaways, root.Find(Menu + "/InGame/gamePhoneButton")!.ActiveSelf);
        Assert.Equal(giveaways, world.Widget<Button>(Menu + "/InGame/gamePhoneButton").Interactable);
        Assert.Equal(giveaways, root.Find(Menu + "/InGame/gamePhoneButton/Panel")!.ActiveSelf);
        Assert.Empty(LobbyWorld.Menu!.MissedLookups);
    }

    // Buttons shown under the lobby, the bar and the game whose tap would reach nothing at all.
    private static List<string> SilentButtons(LobbyWorld world)
    {
        var buttons = new List<Button>();
        foreach (var layer in new[] { "BackgroundLayerParent", "DefaultLayerParent" })
            world.Host.Stage.Root.Find(layer)!.GetComponentsInChildren(buttons);
        // A button whose component is disabled is left out, since it does not react to a press.
        // That is how Pack A's balances may stay visible without a listener.
        return [.. buttons.Where(b => b.IsActiveAndEnabled && b.OnClick.ListenerCount == 0).Select(b => b.Node.Name)];
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Nothing_is_shown_in_the_lobby_or_the_game_that_does_nothing(bool packB, bool giveawaysLocked)
    {
        using var world = new LobbyWorld(packB, p =>
        {
            LobbyWorld.PastTutorial(p);
            p.FirstGetCash = true;
            p.IsLockGiveaways = giveawaysLocked;
        });
        Assert.Empty(SilentButtons(world));
        // Pack A's balances only show amounts: no press, no click sound.
        Assert.Equal(packB, world.Widget<Button>(Gold).Enabled);
        Assert.Equal(packB, world.Widget<Button>(Cash).Enabled);

        world.Click(LobbyWorld.MainPath + "/Content/playButton");
        // Waits for the state instead of a fixed time, for at most 300 frames.
        Assert.True(world.Host.RunUntil(() => MainController.GameState == BingoGameState.Playing, 60 * 5), "the game never started");

        // Scanned again because starting the game changes the bar's pose and brings out buttons
        // that were hidden in the lobby.
        Assert.Empty(SilentButtons(world));
        // The prize board's button in a game shows only where it opens the board.
        var giveaways = packB && !giveawaysLocked && MainController.IsBuilt(Views.Giveaways);
        Assert.Equal(giveaways, world.Host.Stage.Root.Find(Menu + "/InGame/gamePhoneButton")!.ActiveInHierarchy);
    }

    /// <summary>
    /// Paying raises the count before the button is judged: 0 becomes 1, the first game, where it
    /// is shown but locked; 1 becomes 2, where it works.
    /// </summary>
    [Theory]
    // games counted before this one (paying counts it) → usable
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_back_button_shows_in_the_game_and_works_only_after_the_first_game(int playedBefore, bool usable)
    {
        using var world = new LobbyWorld(player: p =>
        {
            p.GuideStep = 4;
            p.PlayGameTimes = playedBefore;
        });
        Assert.False(world.Host.Stage.Root.Find(Back)!.ActiveInHierarchy);

        world.Click(LobbyWorld.MainPath + "/Content/playButton");
        // Gives the payment and the bar's slide into its game pose time to finish before positions
        // are read.
        world.Host.RunSeconds(2f);

        Assert.True(world.Host.Stage.Root.Find(Back)!.ActiveInHierarchy);
        Assert.True(world.Host.Stage.Root.Find(Menu + "/Bottom")!.AnchoredPosition.Y < -200, "the bottom bar stays out of the game");
        Assert.Equal(usable, world.Widget<Button>(Back).Interactable);

        // A restart unlocks the button in both rows, so even a player still in the first game can
        // leave from then on.
        MainController.Events.Send(new GameRestartEvent());
        Assert.True(world.Widget<Button>(Back).Interactable);

        // Home again: the bar returns to its lobby pose.
        MainController.UIMgr.OpenView(Views.Main);
        MainController.Events.Send(new ReturnToLobbyEvent());
        world.Host.RunSeconds(1f);
        Assert.False(world.Host.Stage.Root.Find(Back)!.ActiveInHierarchy);
        Assert.Equal(0f, world.Host.Stage.Root.Find(Menu + "/Bottom")!.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_new_player_sees_the_cash_out_countdown_until_the_offer_ends()
    {
        using var world = new LobbyWorld(packB: true, player: p => p.FirstGetCash = true);
        var end = MainController.UserData.NewPlayerActiveEndTime;
        Assert.Equal(TimeUtil.FormatCountdown(end), world.Text(Paypal + "/mPaypalText"));

        // The clock jumps an hour without running a frame, so the label is out of date until the
        // bar refreshes it; the 1.1 seconds of frames give it time to do so.
        world.Clock.AdvanceSeconds(3600);
        world.Host.RunSeconds(1.1f);
        Assert.Equal(TimeUtil.FormatCountdown(end), world.Text(Paypal + "/mPaypalText"));

        world.Clock.Now = end.AddSeconds(1);
        world.Host.RunSeconds(1.1f);
        Assert.Equal(MainController.GetText(LanguageEnum.CASH_OUT), world.Text(Paypal + "/mPaypalText"));
        // The countdown is registered under the button itself. No state left means that it was
        // stopped at the end of the offer and does not go on ticking behind the fixed text.
        Assert.Null(MainController.Timers.GetState(world.Widget<Button>(Paypal)));
    }

    [Fact]
    public void The_prize_button_shows_the_prizes_in_turn_from_the_lipstick_and_round_again()
    {
        using var world = new LobbyWorld(packB: true, player: p => p.FirstGetCash = true);
        string Shown(string icon) => world.Widget<Image>(Menu + "/Bottom/phoneButton/" + icon).Sprite!.Name;
        world.Host.RunFrames(2);
        Assert.Equal(("icon_ChanelLipstick", "icon_DysonHairDryer"), (Shown("IconA"), Shown("IconB")));

        // Each four-second cycle changes both pictures while they are hidden.
        world.Host.RunSeconds(4f);
        Assert.Equal(("icon_GucciPerfume", "icon_iPad"), (Shown("IconA"), Shown("IconB")));
        // Together with the four seconds above this makes five cycles. Each moves both pictures
        // two prizes on, ten in all, which must land on the starting pair again.
        world.Host.RunSeconds(16f);
        Assert.Equal(("icon_ChanelLipstick", "icon_DysonHairDryer"), (Shown("IconA"), Shown("IconB")));
    }

    [Fact]
    public void The_rank_button_opens_the_rank_board_from_the_lobby()
    {
        using var world = new LobbyWorld(player: p => p.GuideStep = 4);

        Assert.True(world.Host.Click(Menu + "/Bottom/rankButton"));

        // Requested records the attempt to open, so this holds whether or not the rank board is
        // built.
        Assert.True(world.Requested("UI_Rank"));
    }

    [Fact]
    public void The_gift_balloon_comes_every_sixty_seconds_once_past_the_tutorial()
    {
        using var world = new LobbyWorld(packB: true, player: p =>
        {
            p.FirstGetCash = true;
            p.GuideStep = 3;
        });
        var fly = MainController.RewardFlyMgr;

        // The first balloon also waits its full minute: none at 59 seconds, one at 60.5 and the
        // second at 120.5.
        world.Host.RunSeconds(59f);
        Assert.Equal(0, fly.BalloonsSent);
        world.Host.RunSeconds(1.5f);
        Assert.Equal(1, fly.BalloonsSent);
        world.Host.RunSeconds(60f);
        Assert.Equal(2, fly.BalloonsSent);
    }

    [Fact]
    public void The_play_guide_points_at_the_play_button_and_a_tap_on_it_plays()
    {
        // No player setup here: a fresh player is what makes the lobby bring up its own play
        // guide, at step 2.
        using var world = new LobbyWorld();

        Assert.Equal(2, MainController.UserData.GuideStep);
        var guide = Assert.IsType<UI_Guide>(MainController.UIMgr.TopOf(UILayer.MaskLayer));
        Assert.True(guide.Node.ActiveInHierarchy);
        Assert.Equal(GuideType.PlayGame, guide.guideStep);
        var play = world.Host.Stage.Root.Find(LobbyWorld.MainPath + "/Content/playButton")!;
        Assert.True(System.Numerics.Vector2.Distance(play.CanvasCenter, guide.ClickArea!.CanvasCenter) < 0.5f);

        // Taps beside the button do nothing; only the button itself plays.
        world.Host.ClickAt(play.CanvasCenter + new System.Numerics.Vector2(0, 400));
        // Long enough to show that this guide, unlike Unlock_Task, does not go away by itself or
        // after a tap beside it.
        world.Host.RunSeconds(4f);
        Assert.True(guide.Node.ActiveInHierarchy);
        Assert.Empty(world.Events);

        world.Click(LobbyWorld.MainPath + "/Content/playButton");
        Assert.False(guide.Node.ActiveInHierarchy);
        Assert.Equal(3, MainController.UserData.GuideStep);
        // A single PlayNow matters because the guide's tap area lies right over the play button:
        // one tap must both close the guide and start one game, not two.
        Assert.Equal(["PlayNow"], world.Events);
        // One card is paid for that game.
        Assert.Equal(GameConst.OriginBingoCardNum - 1, MainController.UserData.CardNum);
    }
}

/*
 * Drives a headless host with the real lobby, popups and game, sending key presses and then
 * running frames until the effect can be seen. Each test builds its own LobbyWorld and disposes it
 * at the end. Results are read from the UI manager's loaded views and stack, the player's card
 * count, the ad node on the stage and the tip display. Waiting matters throughout: a key sent
 * during a show animation is swallowed, so tests run half a second after opening a popup before
 * they press.
 */
using TamselBingo.CashOut;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Hosting;
using TamselBingo.Game;
using TamselBingo.Lobby;
using TamselBingo.Tests.Lobby;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

/// <summary>The keyboard over the real screens: each key does what a tap on its button would, and nothing more.</summary>
[Collection("World")]
public sealed class KeyboardMapTests
{
    private static UIManager Ui => MainController.UIMgr;

    /// <summary>
    /// Being loaded is not enough, the view must also be in the UI stack. A screen that was never
    /// loaded counts as not shown.
    /// </summary>
    private static bool Shows(ScreenKey key) => Ui.LoadedViews.GetValueOrDefault(key.Name) is { } view && Ui.IsInStack(view);

    /// <summary>
    /// Null until the game view has been loaded, so waiting code can poll it from the lobby on.
    /// </summary>
    private static UI_Game? GameScreen => Ui.LoadedViews.GetValueOrDefault(nameof(UI_Game)) as UI_Game;

    /// <summary>
    /// PastTutorial alone leaves the player before the first game, where the back button is locked.
    /// One played game lifts that, so Esc in a game can open the back popup.
    /// </summary>
    private static void Regular(GameData p)
    {
        LobbyWorld.PastTutorial(p);
        p.PlayGameTimes = 1;
    }

    [Theory]
    [InlineData(EditKey.Digit1, EditKey.Space, 1)]
    [InlineData(EditKey.Digit2, EditKey.Enter, 2)]
    [InlineData(EditKey.Digit4, EditKey.Space, 4)]
    public void In_the_lobby_a_digit_chooses_the_cards_and_space_or_enter_plays_once(EditKey digit, EditKey play, int cards)
    {
        using var world = new LobbyWorld(player: Regular);
        // Starts on another count, so the digit really changes the choice.
        world.Host.Press(cards == 4 ? EditKey.Digit1 : EditKey.Digit4);
        world.Host.Press(digit);
        Assert.Equal(cards, LobbyWorld.Main!.SelectedCount);
        // A digit that is no choice changes nothing.
        world.Host.Press(EditKey.Digit3);
        Assert.Equal(cards, LobbyWorld.Main!.SelectedCount);

        // A held key repeats: its repeats press nothing.
        world.Host.Press(play, repeat: true);
        // The card count is still the starting one, so the repeat has paid for nothing.
        Assert.Equal(GameConst.OriginBingoCardNum, MainController.UserData.CardNum);

        world.Host.Press(play);
        // A second press while the lobby turns into the game finds input blocked: no second payment.
        world.Host.Press(play);

        // Waits for both the active screen and the Playing state, since the payment and the panel
        // count are read right after.
        Assert.True(world.Host.RunUntil(() => GameScreen is { Node.ActiveInHierarchy: true } && BingoGameManager.GameState == BingoGameState.Playing, 60 * 5),
            "the game never started");
        Assert.Equal(cards, GameScreen!.PanelNum);
        // Paid exactly once: with four cards the count drops by 4, where a second payment would
        // make it 8.
        Assert.Equal(GameConst.OriginBingoCardNum - cards, MainController.UserData.CardNum);
    }

    // Each row: what opens, the key pressed, the popup the key is aimed at and whether it is
    // still there afterwards, and a popup that must still be there whatever happens.
    public static TheoryData<string, Action<HeadlessHost>, EditKey, ScreenKey, bool, ScreenKey?> Popups => new()
    {
        { "Esc closes a popup that shows a close", _ => Ui.OpenView(Views.Setting), EditKey.Escape, Views.Setting, false, null },
        { "Enter presses the main button", _ => Ui.OpenView(Views.Rank), EditKey.Enter, Views.Rank, false, null },
        { "Esc leaves a popup without a close open", _ => Ui.OpenView(Views.GameGetExtraReward, ExtraRewardType.ExtraGold), EditKey.Escape, Views.GameGetExtraReward, true, null },
        { "Enter does nothing on a popup without a main button", _ => Ui.OpenView(Views.DailyTask), EditKey.Enter, Views.DailyTask, true, null },
        { "Esc before an offer's close has come up skips nothing", _ => Ui.OpenView(Views.GetCash, new CashPopupMsg(RewardType.Cash, 50, OpenFrom.MainMenu)), EditKey.Escape, Views.GetCash, true, null },
        {
            "Esc on an offer whose close shows is its close",
            h => { Ui.OpenView(Views.GetCash, new CashPopupMsg(RewardType.Cash, 50, OpenFrom.MainMenu)); h.RunSeconds(2f); },
            EditKey.Escape, Views.GetCash, false, null
        },
        {
            "Esc under a video reaches no popup",
            h =>
            {
                // The order matters: the popup has to be open before the video comes up over it.
                // The assert sits inside the setup so that a video which never appears is not
                // mistaken for a key that did nothing.
                Ui.OpenView(Views.Setting);
                h.RunSeconds(0.5f);
                TamselBingo.Services.AdHelper.PlayRewardedAd(null, "keys", null);
                Assert.True(h.RunUntil(() => h.Stage.Root.Find("HouseAd") is { ActiveInHierarchy: true }, 60 * 5), "no video came up");
            },
            EditKey.Escape, Views.Setting, true, null
        },
        {
            "Esc closes only the popup in front",
            h => { Ui.OpenView(Views.DailyTask); h.RunSeconds(0.5f); Ui.OpenView(Views.Setting); },
            EditKey.Escape, Views.Setting, false, Views.DailyTask
        },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void A_key_on_a_popup_is_a_tap_on_its_button_when_that_button_is_there(
        string name, Action<HeadlessHost> open, EditKey key, ScreenKey screen, bool staysOpen, ScreenKey? beneath)
    {
        using var world = new LobbyWorld(player: Regular);
        // Some rows run frames of their own in here, to let a close button or a video come up
        // before the key.
        open(world.Host);
        // Past the show animation, whose mask takes taps and keys alike.
        world.Host.RunSeconds(0.5f);
        // Without this check, a popup that never opened would pass the rows that expect it to be
        // gone.
        Assert.True(Shows(screen), name + ": the popup did not open");

        world.Host.Press(key);
        world.Host.RunSeconds(0.5f);

        Assert.Equal(staysOpen, Shows(screen));
        // Set only for the row with two popups, where Setting lies over DailyTask and one Esc must
        // take only Setting.
        if (beneath is not null) Assert.True(Shows(beneath), name + ": the popup beneath closed too");
        // No key ever reaches the lobby beneath a popup.
        Assert.Equal(GameConst.OriginBingoCardNum, MainController.UserData.CardNum);
    }

    [Fact]
    public void Esc_closes_a_video_only_once_its_close_shows_and_the_popup_beneath_stays()
    {
        using var world = new LobbyWorld(player: Regular);
        // Counts calls instead of setting a flag, so a reward paid twice would show as 2.
        var rewarded = 0;
        Ui.OpenView(Views.Setting);
        world.Host.RunSeconds(0.5f);
        TamselBingo.Services.AdHelper.PlayRewardedAd(() => rewarded++, "keys", null);
        // Looks the node up afresh each time, so it also answers false once the ad has been
        // removed from the stage.
        static bool AdUp(LobbyWorld w) => w.Host.Stage.Root.Find("HouseAd") is { ActiveInHierarchy: true };
        Assert.True(world.Host.RunUntil(() => AdUp(world), 60 * 5), "no video came up");

        // Pressed while the countdown still runs, so the video must stay.
        world.Host.Press(EditKey.Escape);
        Assert.True(AdUp(world), "Esc skipped the video's countdown");

        // One second past the full length, by which time the close has come up.
        world.Host.RunSeconds(TamselBingo.Services.Sdk.HouseAdView.RewardedSeconds + 1f);
        world.Host.Press(EditKey.Escape);
        world.Host.RunSeconds(0.5f);

        Assert.False(AdUp(world));
        // The reward came once, although Esc was pressed twice.
        Assert.Equal(1, rewarded);
        Assert.True(Shows(Views.Setting));
    }

    [Fact]
    public void In_a_game_esc_asks_about_going_back_and_enter_stays()
    {
        using var world = new LobbyWorld(player: Regular);
        world.Host.Press(EditKey.Space);
        Assert.True(world.Host.RunUntil(() => BingoGameManager.GameState == BingoGameState.Playing, 60 * 5), "the game never started");

        world.Host.Press(EditKey.Escape);
        world.Host.RunSeconds(0.5f);
        Assert.True(Shows(Views.BackMain));
        // The game has to stand still while the question is open.
        Assert.True(MainController.IsGamePaused);

        // The popup's main button is the one that stays, so Enter closes the popup and leaves the
        // game screen active.
        world.Host.Press(EditKey.Enter);
        world.Host.RunSeconds(0.5f);
        Assert.False(Shows(Views.BackMain));
        Assert.True(GameScreen!.Node.ActiveInHierarchy);
    }

    [Fact]
    public void In_the_first_game_the_greyed_back_button_says_why_to_a_tap_and_to_esc()
    {
        // PastTutorial without a played game makes this the first game, the case in which the back
        // button is locked.
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        world.Host.Press(EditKey.Space);
        Assert.True(world.Host.RunUntil(() => BingoGameManager.GameState == BingoGameState.Playing, 60 * 5), "the game never started");
        var tip = MainController.GetText(LanguageEnum.Game_BackLocked);

        // The tap and the key go through the same checks, so the two can't drift apart.
        foreach (var press in new Action[] { () => world.Click(LobbyWorld.MenuPath + "/Top/backMainButton"), () => world.Host.Press(EditKey.Escape) })
        {
            // Lets an earlier tip run out first, the tap's own tip on the second pass. Otherwise a
            // full alpha after the press could be left over from before.
            world.Host.RunSeconds(LockedButtonTip.TipSeconds + 1f);
            Assert.NotEqual(1f, MainController.TipsMgr.TipsGroup!.Alpha);
            press();
            world.Host.RunFrames(2);

            Assert.Equal(tip, MainController.TipsMgr.TipText!.Text);
            Assert.Equal(1f, MainController.TipsMgr.TipsGroup!.Alpha);
            // The locked button only explains itself; the question about going back must not open.
            Assert.False(Shows(Views.BackMain));
        }
    }

    [Fact]
    public void Space_and_enter_in_a_focused_field_stay_with_the_field()
    {
        using var world = new LobbyWorld(player: Regular);
        var form = (UI_NewPlayerEditInfo)Ui.OpenView(Views.NewPlayerEditInfo)!;
        world.Host.RunSeconds(0.5f);
        // The click gives the first field the focus, which is what makes the keys belong to it.
        world.Click("PopupLayerParent/UI_NewPlayerEditInfo/Panel/Input1");
        var submits = 0;
        // Counts presses of the form's button, which Space or Enter would trigger if they got past
        // the field.
        form.continueButton!.OnClick.AddListener(() => submits++);

        // A keyboard sends a space both as text and as a key press.
        world.Host.Type("Lucky");
        world.Host.Type(" ");
        // The space is already in the text through Type. This press may neither add a second one
        // nor press the button, and the same goes for the 7 below.
        world.Host.Press(EditKey.Space);
        world.Host.Type("7");
        world.Host.Press(EditKey.Digit7);

        Assert.Equal("Lucky 7", form.mInput1!.Text);
        Assert.Equal(0, submits);
        // Enter moves on to the second field, as the form says, and presses no button.
        world.Host.Press(EditKey.Enter);
        Assert.True(form.mInput2!.IsFocused);
        Assert.Equal(0, submits);
    }
}

/*
 * Drives the lobby of the fully started game through clicks on node paths and checks the screen,
 * the user record and the events that follow. Each test builds its own LobbyWorld, which starts
 * the game, waits for the lobby, lets the test change the player and reopens the screens, and only
 * then begins to record events. From there a test clicks, runs the host for some frames or seconds
 * so that glides and delayed moves can play out, and asserts. Host time and the manual clock are
 * separate: running the host plays animations and ticks, while timers measured in real time need
 * the clock advanced. The fan of preview cards is checked by one shared helper that works out
 * which cards show from the chosen count.
 */
using System.Globalization;
using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Widgets;
using TamselBingo.Game;
using TamselBingo.Lobby;
using TamselBingo.Services;
using TamselBingo.Tests.Core;
using TamselBingo.UI;

namespace TamselBingo.Tests.Lobby;

/// <summary>
/// The whole game started on the headless host and run through loading, so the menu bar
/// and the lobby stand as a player first sees them. Records the lobby events in order.
/// </summary>
internal sealed class LobbyWorld : IDisposable
{
    public const string MainPath = "BackgroundLayerParent/UI_Main";
    public const string MenuPath = "DefaultLayerParent/UI_MainMenu";

    /// <summary>
    /// Owns the running game. Host, clock and log calls all go through it, and it is disposed last.
    /// </summary>
    private readonly ControllerWorld world;
    /// <summary>
    /// Identifies this world's subscriptions: the same object is passed to Subscribe and
    /// Unsubscribe, so Dispose takes off just these handlers.
    /// </summary>
    private readonly object listener = new();

    /// <param name="beforeStart">Runs on the fresh prefs before the controller starts, after the Pack B switch.</param>
    public LobbyWorld(bool packB = false, Action<GameData>? player = null, Action? beforeStart = null)
    {
        world = new ControllerWorld(() =>
        {
            // The switch has to be in the prefs before the controller starts, because this
            // callback runs ahead of that start. The caller's own step comes second and can still
            // overwrite it.
            if (packB) PrefsUtil.SetInt(PackBManager.SaveKey, 1);
            beforeStart?.Invoke();
        });
        // A lobby that is not loaded yet gives null, which the pattern counts as not open. The
        // limit makes a start that gets stuck fail here with a message instead of running on.
        Assert.True(Host.RunUntil(() => Main is { Node.ActiveInHierarchy: true }, 600), "the lobby never opened");
        if (player is not null)
        {
            // Runs after the lobby has opened once, so the callback edits the live record of a
            // started game. Whatever must be in place before the start belongs in beforeStart.
            player(MainController.UserData);
            // The first open greeted the fresh player (the welcome cash in Pack B); the changed
            // player is someone else, so that greeting goes before the screens open again.
            while (MainController.UIMgr.TopOf(UILayer.PopupLayer) is { } greeting)
                MainController.UIMgr.HideViewImmediately(greeting, false);
            // Reopened so the screens read the changed record the way they do on a real open.
            MainController.UIMgr.OpenView(Views.MainMenu);
            MainController.UIMgr.OpenView(Views.Main);
        }
        // Past the bar's slide-in, so its guides have had their turn.
        Host.RunSeconds(0.5f);
        // Subscribed only now, so events sent while the game started or the screens reopened stay
        // out of the list and a test begins with it empty.
        MainController.Events.Subscribe<PlayNowEvent>(listener, _ => Events.Add("PlayNow"));
        MainController.Events.Subscribe<EnterGameEvent>(listener, e => Events.Add("EnterGame " + e.gamePanelNum));
        MainController.Events.Subscribe<ViewClosedEvent>(listener, e => Events.Add($"Closed {e.from} {e.param}"));
    }

    public Engine.Hosting.HeadlessHost Host => world.Host;
    public ManualGameClock Clock => world.Clock;

    /// <summary>A player past the first-run guides, so no guide lies over the lobby.</summary>
    public static void PastTutorial(GameData p) => p.GuideStep = 5;

    /// <summary>
    /// One string per event, such as "PlayNow" or "EnterGame 2", so a single comparison checks the
    /// kind, the value and the order together.
    /// </summary>
    public List<string> Events { get; } = [];

    /// <summary>
    /// Looked up on each access rather than kept, so a view that loads later is found. A view of
    /// another type gives null.
    /// </summary>
    public static UI_Main? Main => MainController.UIMgr.TryGetView<UIView>(Views.Main) as UI_Main;
    public static UI_MainMenu? Menu => MainController.UIMgr.TryGetView<UIView>(Views.MainMenu) as UI_MainMenu;

    public bool Logged(string text) => world.Logged(text);

    /// <summary>Declares that errors containing <paramref name="fragments"/> belong to the test.</summary>
    public void ExpectErrors(params string[] fragments) => world.ExpectErrors(fragments);

    /// <summary>True once the screen of that name was asked to open (built, or logged as missing while its issue is open).</summary>
    public bool Requested(string screen) =>
        world.Logged(screen + " is not built yet; nothing opened") || world.Logged("加载失败" + screen)
        || MainController.UIMgr.LoadedViews.ContainsKey(screen);

    /// <summary>
    /// Throws whether the node or only its component is missing, naming both type and path, so a
    /// renamed node fails where it is looked up and not later as a null.
    /// </summary>
    public T Widget<T>(string path) where T : Engine.Scene.Component =>
        Host.Stage.Root.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " at " + path);

    public string Text(string path) => Widget<Label>(path).Text;

    /// <summary>
    /// Fails the test when the tap lands on nothing. A test in which the tap may rightly be refused
    /// calls Host.Click itself and ignores the result.
    /// </summary>
    public void Click(string path) => Assert.True(Host.Click(path), "nothing to click at " + path);

    public void Dispose()
    {
        // The handlers come off while the controller still stands; disposing the world first would
        // take the game down under them.
        MainController.Events.Unsubscribe<PlayNowEvent>(listener);
        MainController.Events.Unsubscribe<EnterGameEvent>(listener);
        MainController.Events.Unsubscribe<ViewClosedEvent>(listener);
        world.Dispose();
    }
}

/// <summary>
/// Test classes in one xUnit collection do not run in parallel. They need that here, because each
/// world drives the game through the static members of MainController.
/// </summary>
[Collection("World")]
public sealed class UI_MainTests
{
    private const string Main = LobbyWorld.MainPath;
    private const string Play = Main + "/Content/playButton";
    private const string Countdown = Main + "/Content/card_next_timerText";

    /// <summary>
    /// Toggles are named by card count, not by position: 1, 2 and 4 exist for the tests, and
    /// ToggleOf(4) is the third of them.
    /// </summary>
    private static string ToggleOf(int count) => $"{Main}/Content/Toggles/Toggle{count}";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Playing_pays_the_chosen_cards_then_moves_to_the_game_with_that_count(int count)
    {
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        // Past the tutorial the lobby opens on four cards, so for 1 and 2 this tap changes the
        // choice, while for 4 it lands on the toggle already chosen.
        world.Click(ToggleOf(count));

        world.Click(Play);

        // No host time has run since the tap, so the cards are taken at once and not on arrival in
        // the game. From 20 cards, choosing 2 leaves 18.
        Assert.Equal(GameConst.OriginBingoCardNum - count, MainController.UserData.CardNum);
        Assert.Equal("-" + count, world.Text(Main + "/FlyCard/play_spend_cardText"));
        // EnterGame is still to come: it is sent only after the delayed move that the next run
        // plays out.
        Assert.Equal(["PlayNow"], world.Events);
        // Taps are off for the whole move so a second play cannot pay twice.
        Assert.True(world.Host.Stage.Input.Blocked);

        world.Host.RunSeconds(2f);

        Assert.Equal(["PlayNow", "EnterGame " + count], world.Events);
        Assert.Equal(count, LobbyWorld.Menu!.gamePanelNum);
        Assert.True(world.Requested("UI_Game"));
        Assert.False(LobbyWorld.Main!.Node.ActiveSelf);
        Assert.False(world.Host.Stage.Input.Blocked);
        // Checked a second time because entering the game must not charge again for cards already
        // paid at the tap.
        Assert.Equal(GameConst.OriginBingoCardNum - count, MainController.UserData.CardNum);
    }

    /// <summary>
    /// Four cards are chosen in each row. Holding 3 is one short, so the remaining offers decide
    /// between the popup and the grey button; holding 4 is exactly enough and pays down to 0 even
    /// with the offers used up.
    /// </summary>
    public static TheoryData<int, int, bool, bool> ShortOfCards => new()
    {
        // cards held, offers taken today → the offer opens, the button is greyed
        { 3, 0, true, false },
        { 3, GameConst.GetMoreBingoCardsChancePerDay, false, true },
        { 4, GameConst.GetMoreBingoCardsChancePerDay, false, false },
    };

    [Theory]
    [MemberData(nameof(ShortOfCards))]
    public void Short_of_cards_play_offers_more_or_greys_out_once_the_offers_are_used_up(int held, int offersTaken, bool offers, bool greyed)
    {
        using var world = new LobbyWorld(player: p =>
        {
            p.CardNum = held;
            p.TotdayGetMoreCardsTimes = offersTaken;
            // Step 4 makes the lobby open on four cards, which is what turns a hand of 3 into a
            // short one.
            p.GuideStep = 4;
        });
        Assert.Equal(4, LobbyWorld.Main!.SelectedCount);
        // The button stays playable while an offer remains, although the cards do not cover the
        // choice, because the tap then leads to the offer.
        Assert.Equal(greyed, !LobbyWorld.Main.CanPlay);
        Assert.Equal(greyed ? "btn_d" : "btn_g", world.Widget<Image>(Play).Sprite?.Name);

        // Clicked without asserting, since a greyed button may refuse the tap. The checks below
        // judge the outcome instead.
        world.Host.Click(Play);
        world.Host.RunSeconds(1f);

        Assert.Equal(offers, world.Requested("UI_GetMoreBingoCards"));
        var paid = !offers && !greyed;
        Assert.Equal(paid ? held - 4 : held, MainController.UserData.CardNum);
        Assert.Equal(paid, world.Events.Contains("PlayNow"));
    }

    [Fact]
    public void The_play_guide_over_a_greyed_play_button_leads_nowhere_either()
    {
        // No player callback is given, so the record stays at the first guide step and the guide
        // still lies over the play button.
        using var world = new LobbyWorld();
        MainController.UserData.CardNum = 0;
        MainController.UserData.TotdayGetMoreCardsTimes = GameConst.GetMoreBingoCardsChancePerDay;
        // The fields above are written directly, so the change is announced by hand to make the
        // lobby judge its button again.
        MainController.Events.Send(new GameCardChangedEvent());
        Assert.False(LobbyWorld.Main!.CanPlay);

        // Taps the guide's own click area, a second way to play that must obey the same rule as
        // the button beneath it.
        world.Click("MaskLayerParent/UI_Guide/clickArea");
        world.Host.RunSeconds(1f);

        Assert.Empty(world.Events);
        Assert.False(world.Requested("UI_GetMoreBingoCards"));
        Assert.True(LobbyWorld.Main.Node.ActiveInHierarchy);
    }

    [Fact]
    public void The_next_card_countdown_shows_only_below_the_cap_and_counts_minutes_and_seconds()
    {
        using var world = new LobbyWorld(player: p => p.GuideStep = 4);
        // A fresh player holds the full 20 cards, so there is no next card to wait for.
        Assert.False(world.Host.Stage.Root.Find(Countdown)!.ActiveSelf);

        world.Click(Play);
        world.Host.RunSeconds(2f);
        // Playing has moved on to the game and hidden the lobby, so it is opened again to show the
        // countdown for the 16 cards left.
        MainController.UIMgr.OpenView(Views.Main);
        world.Host.RunFrames(1);

        Assert.Equal(16, MainController.UserData.CardNum);
        Assert.True(world.Host.Stage.Root.Find(Countdown)!.ActiveSelf);
        Assert.Equal("Next card in 10:00", world.Text(Countdown));

        // Ten minutes less 99.5 seconds leaves 500.5, shown as 8:21, which is 501: the started
        // second still counts. The 1.1 host seconds only give the one-second tick its turn to
        // redraw and take nothing off the timer.
        world.Clock.AdvanceSeconds(99.5);
        world.Host.RunSeconds(1.1f);

        Assert.Equal("Next card in 8:21", world.Text(Countdown));
    }

    [Fact]
    public void A_countdown_that_appears_in_the_open_lobby_shows_its_seconds_at_once()
    {
        using var world = new LobbyWorld(player: p => p.GuideStep = 4);

        // Below the cap while the lobby stays open: no one-second tick has run yet.
        MainController.DataMgr.ApplyReward(RewardType.GameCard, -1, true);

        // One card off the full 20 leaves 19, just below the cap. No frame runs in between, so
        // ApplyReward alone has to bring up both the node and its text.
        Assert.True(world.Host.Stage.Root.Find(Countdown)!.ActiveSelf);
        Assert.Equal("Next card in 10:00", world.Text(Countdown));
    }

    /// <summary>
    /// The rows sit on both sides of the border: step 3 still opens on one card, step 4 is the
    /// first to open on four.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 4)]
    public void The_lobby_opens_on_one_card_in_the_tutorial_and_on_four_after_it(int guideStep, int selected)
    {
        using var world = new LobbyWorld(player: p => p.GuideStep = guideStep);

        Assert.Equal(selected, LobbyWorld.Main!.SelectedCount);
        Assert.True(world.Widget<Toggle>(ToggleOf(selected)).IsOn);
        AssertFan(world, selected);
    }

    [Theory]
    // the count shown first (the lobby opens on four past the tutorial) → count chosen
    [InlineData(4, 2)]
    [InlineData(4, 1)]
    [InlineData(1, 4)]
    public void Choosing_a_count_glides_the_fan_there_and_outlines_only_the_chosen_toggle(int from, int count)
    {
        using var world = new LobbyWorld(player: p => p.GuideStep = 4);
        if (from != 4)
        {
            // Only the row that starts from one card needs this step. The wait lets its glide
            // finish, so the position noted next is a resting one.
            world.Click(ToggleOf(from));
            world.Host.RunSeconds(0.4f);
        }
        // Card4 is the front card and shows at every count, so its movement can be followed in all
        // rows.
        var before = world.Host.Stage.Root.Find(Main + "/Content/Cards/Card4")!.LocalPosition;

        world.Click(ToggleOf(count));
        world.Host.RunFrames(3);

        // Part-way: the front card is on its way, not there yet.
        var midway = world.Host.Stage.Root.Find(Main + "/Content/Cards/Card4")!.LocalPosition;
        Assert.NotEqual(before, midway);
        // The layouts are indexed by count / 2, so 1, 2 and 4 cards give 0, 1 and 2; index 3 is
        // Card4.
        Assert.NotEqual(UI_Main.CardPos[count / 2][3], midway);
        world.Host.RunSeconds(0.4f);
        AssertFan(world, count);
        foreach (var n in new[] { 1, 2, 4 })
        {
            var outline = n == count ? UI_Main.ToggleOnOutline : UI_Main.ToggleOffOutline;
            Assert.Equal(outline, world.Widget<Label>(ToggleOf(n) + "/Num").OutlineColor);
            Assert.Equal(outline, world.Widget<Label>(ToggleOf(n) + "/Tip").OutlineColor);
        }
    }

    [Fact]
    public void Tapping_the_chosen_toggle_again_changes_nothing()
    {
        using var world = new LobbyWorld(player: p => p.GuideStep = 4);

        world.Click(ToggleOf(4));
        world.Host.RunFrames(2);

        Assert.Equal(4, LobbyWorld.Main!.SelectedCount);
        // A toggle left to itself would flip off on a second tap; the chosen one has to stay on,
        // or no count would be chosen.
        Assert.True(world.Widget<Toggle>(ToggleOf(4)).IsOn);
        // A glide started by the tap would still be under way after two frames, as the glide test
        // finds after three.
        Assert.False(world.Host.Stage.Tweens.IsTweening(world.Host.Stage.Root.Find(Main + "/Content/Cards/Card1")!));
        AssertFan(world, 4);
    }

    [Fact]
    public void The_more_cards_button_offers_cards_only_below_the_cap_and_says_so_at_the_cap()
    {
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        world.Click(Main + "/Content/CardInfo/moreCardButton");
        // At the full 20 the tap asks for no screen and puts up the tip instead, at full alpha so
        // that it can be read.
        Assert.False(world.Requested("UI_GetMoreBingoCards"));
        Assert.Equal(MainController.GetText(LanguageEnum.Main_CardsFull), MainController.TipsMgr.TipText!.Text);
        Assert.Equal(1f, MainController.TipsMgr.TipsGroup!.Alpha);

        MainController.DataMgr.ApplyReward(RewardType.GameCard, -1, true);
        Assert.Equal("19", world.Text(Main + "/Content/CardInfo/card_numText"));
        world.Click(Main + "/Content/CardInfo/moreCardButton");

        Assert.True(world.Requested("UI_GetMoreBingoCards"));
    }

    [Fact]
    public void The_lobby_finds_every_widget_and_shows_its_texts()
    {
        using var world = new LobbyWorld();

        // An empty list means that no widget lookup of the screen failed, so a node renamed in the
        // layout is caught here.
        Assert.Empty(LobbyWorld.Main!.MissedLookups);
        Assert.Equal(MainController.GetText(LanguageEnum.Main_PlayTip), world.Text(Play + "/Text"));
        Assert.Equal("CARD", world.Text(ToggleOf(1) + "/Tip"));
        Assert.Equal("CARDS", world.Text(ToggleOf(2) + "/Tip"));
        Assert.Equal("CARDS", world.Text(ToggleOf(4) + "/Tip"));
        Assert.Equal("20", world.Text(Main + "/Content/CardInfo/card_numText"));
        // Every preview card prints a number on each cell but the free centre, each column in its own range.
        for (var card = 1; card <= 4; card++)
        {
            for (var column = 0; column < 5; column++)
            {
                // Leaves out row 2 of column 2, the free centre, so that column yields four
                // numbers and the others five. The ranges run from 1 to 15 in column 0 up to 61 to
                // 75 in column 4.
                var numbers = Enumerable.Range(0, 5).Where(row => !(column == 2 && row == 2))
                    .Select(row => int.Parse(world.Text($"{Main}/Content/Cards/Card{card}/Numbers/Num{column}{row}"), CultureInfo.InvariantCulture)).ToList();
                Assert.All(numbers, n => Assert.InRange(n, 15 * column + 1, 15 * column + 15));
                Assert.Equal(numbers.Count, numbers.Distinct().Count());
            }
        }
    }

    /// <summary>
    /// Holds only once a glide has ended. Cards show from the front backwards, by 3 - i &lt; count:
    /// for two cards that is Card3 and Card4, while Card1 and Card2 are at alpha 0. Hidden cards
    /// must be in their place too, since position and rotation are checked for all four.
    /// </summary>
    private static void AssertFan(LobbyWorld world, int count)
    {
        var layout = count / 2;
        for (var i = 0; i < 4; i++)
        {
            var card = world.Widget<Image>($"{Main}/Content/Cards/Card{i + 1}");
            Assert.Equal(3 - i < count ? 1f : 0f, card.Color.A, 3);
            // Its printed numbers come and go with it.
            Assert.Equal(card.Color.A, world.Widget<CanvasGroup>($"{Main}/Content/Cards/Card{i + 1}/Numbers").Alpha, 3);
            Assert.True(Vector2.Distance(UI_Main.CardPos[layout][i], card.Node.LocalPosition) < 0.01f, $"card {i + 1} at {card.Node.LocalPosition}");
            Assert.Equal(UI_Main.CardRatattion[layout][i], card.Node.LocalRotation, 2);
        }
    }
}

/*
 * Opens popups through the view manager, clicks their buttons by node path, then checks the player
 * record, the texts on screen and the ViewClosedEvent sent on closing. xUnit builds a new instance
 * for each test case, so a case starts with its own UiWorld and an empty closed list, and Dispose
 * ends that world. Player data, ad flags and the pause flag are static, which is why the class
 * sits in the World collection, whose tests do not run side by side. A test prepares the player
 * record before opening a popup; Open and Click settle the world before the checks read it.
 */
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Widgets;
using TamselBingo.Game;
using TamselBingo.Services;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Game;

/// <summary>The game's popups on the headless host with the shipped templates: what they show, grant and report.</summary>
[Collection("World")]
public sealed class GamePopupsTests : IDisposable
{
    private const string Popups = "PopupLayerParent/";

    /// <summary>
    /// Declared before closed because field initialisers run in order: the world has to be set up
    /// before Capture subscribes to its events.
    /// </summary>
    private readonly UiWorld world = new(probes: false);
    private readonly List<ViewClosedEvent> closed = GameWorld.Capture<ViewClosedEvent>();

    // The shipped English texts, so captions are checked as the player reads them.
    public GamePopupsTests()
    {
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);
        world.ClearLogs();
    }

    public void Dispose() => world.Dispose();

    private static GameData Data => MainController.UserData;

    /// <summary>
    /// Finds the screen by the type's own name, so T must be named like its view. A missing view or
    /// one of another type becomes null through the cast, and the assertion then fails with the
    /// errors logged on the way.
    /// </summary>
    private T Open<T>(object? msg) where T : UIView
    {
        var view = TestScreens.Open(typeof(T).Name, msg) as T;
        Assert.True(view is not null, string.Join(" | ", world.Errors));
        world.Settle();
        return view;
    }

    private void Click(string screen, string path)
    {
        Assert.True(world.Host.Click(Popups + screen + "/" + path), string.Join(" | ", world.Errors));
        world.Settle();
    }

    private string Text(string screen, string path) =>
        world.Host.Stage.Root.Find(Popups + screen + "/" + path)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Does not settle the world afterwards, so it can be called from inside a RunUntil condition.
    /// A screen that is not loaded, or is loaded but hidden, is left alone.
    /// </summary>
    private static void CloseIfShowing(string screen)
    {
        if (Showing(screen)) UiWorld.Mgr.TryGetView<UIView>(TestScreens.KeyOf(screen))!.CloseImmediately();
    }

    /// <summary>
    /// Being loaded is not enough, since a closed view can stay loaded with its node switched off.
    /// </summary>
    private static bool Showing(string screen) =>
        UiWorld.Mgr.LoadedViews.TryGetValue(screen, out var view) && view.Node.ActiveSelf;

    /// <summary>
    /// With both flags on, the free button grants its cards within the click. Tests of the grant
    /// call this first; the test of a missing video leaves it out.
    /// </summary>
    private static void UseAdTestMode()
    {
        GameSet.ISTestMode = true;
        GameSet.ISADTestMode = true;
    }

    /// <summary>
    /// Screen, button to click, and the param expected in the closing event. Only the play-again
    /// button reports 1, which the game screen takes as the request for a new game.
    /// </summary>
    public static TheoryData<string, string, int> Closings() => new()
    {
        { nameof(UI_Help), "Panel/okButton", 0 },
        { nameof(UI_Help), "Panel/closeButton", 0 },
        { nameof(UI_GameOver), "Panel/homeButton", 0 },
        { nameof(UI_GameOver), "Panel/againButton", 1 },
        { nameof(UI_GetMoreBingoCards), "Panel/closeButton", 0 },
        { nameof(UI_GetMoreBingoCards), "Panel/freeButton", 0 },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void Each_popup_reports_its_closing_once_with_its_result(string screen, string button, int param)
    {
        UseAdTestMode();
        // Twenty cards cover the replay, so the play-again row closes the summary instead of being
        // diverted to the card offer.
        Data.CardNum = 20;
        TestScreens.Open(screen);
        world.Settle();

        Click(screen, button);

        Assert.False(Showing(screen), $"{screen} is still open");
        var e = Assert.Single(closed);
        Assert.Equal((screen, param), (e.from, e.param));
    }

    /// <summary>
    /// The offer appears only when held is below cardNum: holding 2 for a 2-card replay is enough,
    /// holding 3 for a 4-card one is not.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(2, 2, false)]
    [InlineData(3, 4, true)]
    [InlineData(9, 4, false)]
    public void Play_again_without_the_cards_for_it_offers_more_and_keeps_the_summary(int held, int cardNum, bool offered)
    {
        Data.CardNum = held;
        // The first argument is the number of cards the replay needs, not the number just played.
        Open<UI_GameOver>(new GameOverMsg(cardNum, []));

        Click(nameof(UI_GameOver), "Panel/againButton");

        Assert.Equal(offered, Showing(nameof(UI_GetMoreBingoCards)));
        // When the offer opens, the summary has to stay in the view stack beneath it, so the
        // player can return to it.
        Assert.Equal(offered, UiWorld.Mgr.IsInStack(UiWorld.Mgr.TryGetView<UIView>(Views.GameOver)!));
        // The summary takes no cards itself, even when it closes with 1; the game screen charges
        // for the replay once it receives that event.
        Assert.Equal(held, Data.CardNum);
        if (offered)
        {
            Assert.Empty(closed);
            var offer = (UI_GetMoreBingoCards)UiWorld.Mgr.TryGetView<UIView>(Views.GetMoreBingoCards)!;
            // The offer is a fixed two cards, not the shortfall: a player holding 3 of the needed
            // 4 is still offered 2.
            Assert.Equal(new GetMoreCardsMsg(OpenFrom.GamePlay, 2), offer.mData);
        }
        else
        {
            Assert.Equal(1, Assert.Single(closed).param);
        }
    }

    /// <summary>
    /// The next game doubles the cards up to four: 1 leads to 2, 2 to 4, and 4 stays at 4.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(4, 4)]
    public void Play_again_from_a_finished_game_s_summary_pays_for_and_starts_the_bigger_game(int cards, int next)
    {
        Data.CardNum = 20;
        // Marks the bonus introductions as already seen, so none of them opens and pauses the
        // game.
        for (var i = 0; i < Data.HasFirstGetExtraReward.Count; i++) Data.HasFirstGetExtraReward[i] = true;
        var game = Assert.IsType<UI_Game>(UiWorld.Mgr.OpenView(Views.Game, cards));
        world.Host.RunSeconds(2f);
        game.GameOver();

        // No scratch cards were won; the wheel, when it is there, is closed and the summary follows.
        Assert.True(world.Host.RunUntil(() => { CloseIfShowing("UI_Wheel"); return Showing(nameof(UI_GameOver)); }, 60 * 10),
            string.Join(" | ", world.Errors));
        world.Settle();
        Assert.Equal($"PLAY AGAIN x{next}", Text(nameof(UI_GameOver), "Panel/againButton/Text"));
        // Read only now, so the difference checked below is the price of the replay alone,
        // whatever the first game cost.
        var held = Data.CardNum;

        Click(nameof(UI_GameOver), "Panel/againButton");
        world.Host.RunSeconds(2f);

        Assert.Equal(held - next, Data.CardNum);
        Assert.Equal(next, MainController.GameMgr.all_panel_bingoCount.Count);
        Assert.Equal(BingoGameState.Playing, BingoGameManager.GameState);
    }

    [Fact]
    public void The_summary_lists_rewards_in_type_order_and_hides_rows_left_from_a_bigger_game()
    {
        // The rewards go in as Key, Cash, Gold and are expected back as Gold, Cash, Key, which
        // shows that the order comes from the type and not from insertion.
        var summary = Open<UI_GameOver>(new GameOverMsg(2, new()
        {
            [RewardType.Key] = 2, [RewardType.Cash] = 35, [RewardType.Gold] = 1240,
        }, bingos: 5, cardsPlayed: 4));
        // The game's figures come first, and a single labelled button leads home.
        Assert.Equal("5", Text(nameof(UI_GameOver), "Panel/Stats/Bingos/Row/Num"));
        Assert.Equal("BINGOS", Text(nameof(UI_GameOver), "Panel/Stats/Bingos/Caption"));
        Assert.Equal("4", Text(nameof(UI_GameOver), "Panel/Stats/Cards/Row/Num"));
        Assert.Equal("CARDS PLAYED", Text(nameof(UI_GameOver), "Panel/Stats/Cards/Caption"));
        Assert.Equal("HOME", Text(nameof(UI_GameOver), "Panel/homeButton/Text"));
        Assert.Null(world.Host.Stage.Root.Find("PopupLayerParent/UI_GameOver/Panel/closeButton"));
        var rows = summary.mItems.Where(i => i.Node.ActiveSelf).Select(i => (i.iconImage!.Sprite?.Name, i.numText!.Text)).ToList();
        Assert.Equal([("icon_Gold", "1,240"), ("icon_Cash", 35.FormatCash()), ("icon_Key", "2")], rows);

        // The same view object serves the second opening, so summary stays valid and its three
        // rows are reused.
        summary.CloseImmediately();
        Open<UI_GameOver>(new GameOverMsg(9, new() { [RewardType.Cash] = 5 }));
        // A summary that is not told the cards played shows no figure for them.
        Assert.False(world.Host.Stage.Root.Find("PopupLayerParent/UI_GameOver/Panel/Stats/Cards")!.ActiveSelf);
        Assert.Equal("0", Text(nameof(UI_GameOver), "Panel/Stats/Bingos/Row/Num"));

        // One reward now needs one row: the three rows from before still exist, but only one may
        // be active.
        Assert.Equal(3, summary.mItems.Count);
        Assert.Equal([5.FormatCash()], summary.mItems.Where(i => i.Node.ActiveSelf).Select(i => i.numText!.Text));
        // A replay never asks for more than four cards.
        Assert.Equal(4, summary.mData!.CardNum);
        Assert.Equal("PLAY AGAIN x4", Text(nameof(UI_GameOver), "Panel/againButton/Text"));
    }

    /// <summary>
    /// The row with 19 used takes the last chance of the day: the label shows 20 - 19 = 1 left, and
    /// the grant brings the count to 20.
    /// </summary>
    [Theory]
    [InlineData(OpenFrom.GamePlay, 0, 3)]
    [InlineData(OpenFrom.MainMenu, 0, 2)]
    [InlineData(OpenFrom.MainMenu, 19, 2)]
    public void A_watched_video_grants_the_offered_cards_and_uses_a_chance(OpenFrom from, int usedToday, int num)
    {
        UseAdTestMode();
        Data.CardNum = 1;
        Data.TotdayGetMoreCardsTimes = usedToday;
        Open<UI_GetMoreBingoCards>(new GetMoreCardsMsg(from, num));
        Assert.Equal("+" + num, Text(nameof(UI_GetMoreBingoCards), "Panel/Num"));
        Assert.Equal($"Chances left today: {20 - usedToday}", Text(nameof(UI_GetMoreBingoCards), "Panel/ChanceLeft"));

        Click(nameof(UI_GetMoreBingoCards), "Panel/freeButton");

        Assert.Equal(1 + num, Data.CardNum);
        Assert.Equal(usedToday + 1, Data.TotdayGetMoreCardsTimes);
        Assert.False(Showing(nameof(UI_GetMoreBingoCards)));
    }

    [Theory]
    [InlineData(OpenFrom.MainMenu, false)]
    [InlineData(OpenFrom.GamePlay, true)]
    public void Once_the_day_s_chances_are_used_only_the_main_menu_stops_offering(OpenFrom from, bool granted)
    {
        UseAdTestMode();
        Data.CardNum = 0;
        Data.TotdayGetMoreCardsTimes = GameConst.GetMoreBingoCardsChancePerDay;
        Open<UI_GetMoreBingoCards>(new GetMoreCardsMsg(from, 2));
        Assert.Equal("Chances left today: 0", Text(nameof(UI_GetMoreBingoCards), "Panel/ChanceLeft"));

        Click(nameof(UI_GetMoreBingoCards), "Panel/freeButton");

        Assert.Equal(granted ? 2 : 0, Data.CardNum);
        Assert.Equal(!granted, Showing(nameof(UI_GetMoreBingoCards)));
        // A granted offer must leave at least one TestRV line, while a refused one must leave
        // none, so the refusal comes before any video is requested.
        Assert.Equal(!granted, world.Logs.All(l => !l.Text.StartsWith("TestRV", StringComparison.Ordinal)));
        if (!granted)
        {
            Assert.Equal("No more free cards today. Come back tomorrow!", MainController.TipsMgr.TipText!.Text);
        }
    }

    [Fact]
    public void Without_a_video_to_show_the_offer_stays_open_and_grants_nothing()
    {
        // No ad network is running here: the gate waits behind its mask, then gives up quietly.
        Data.CardNum = 1;
        Open<UI_GetMoreBingoCards>(new GetMoreCardsMsg(OpenFrom.GamePlay, 2));

        Click(nameof(UI_GetMoreBingoCards), "Panel/freeButton");
        // Runs half a second past the wait for a video, so the checks see the state after the gate
        // has given up.
        world.Host.RunSeconds(AdHelper.RewardedWaitSeconds + 0.5f);

        Assert.Equal(1, Data.CardNum);
        Assert.Equal(0, Data.TotdayGetMoreCardsTimes);
        Assert.True(Showing(nameof(UI_GetMoreBingoCards)));
        Assert.Empty(closed);
    }

    [Theory]
    [InlineData(ExtraRewardType.ExtraGold, LanguageEnum.ExtraRewardTip_ExtraGold, LanguageEnum.ExtraRewardTip_ExtraGold_tip)]
    [InlineData(ExtraRewardType.TribleReward, LanguageEnum.ExtraRewardTip_TribleReward, LanguageEnum.ExtraRewardTip_TribleReward_tip)]
    [InlineData(ExtraRewardType.Star, LanguageEnum.ExtraRewardTip_Star, LanguageEnum.ExtraRewardTip_Star_tip)]
    public void The_extra_reward_introduction_shows_its_kind_remembers_it_and_resumes_the_game(
        ExtraRewardType type, LanguageEnum title, LanguageEnum tip)
    {
        // Fetched before opening, so the check below relies on the popup changing this same list.
        var flags = Data.HasFirstGetExtraReward;
        // Set by hand so that the final check proves closing the popup clears the pause.
        BingoGameManager.IsPause = true;
        var intro = Open<UI_GameGetExtraReward>(type);

        // Without this, a text missing from the language table could pass the next check as empty
        // equal to empty.
        Assert.NotEmpty(intro.titleText!.Text);
        Assert.Equal(MainController.GetText(title), intro.titleText.Text);
        Assert.Equal(MainController.GetText(tip), intro.desText!.Text);
        Assert.Equal("reward_" + type, intro.extraImage!.Sprite?.Name);
        // Exactly one flag may be set, the one at the kind's numeric value; the flags of the other
        // kinds must stay false.
        Assert.Equal([.. Enumerable.Range(0, flags.Count).Select(i => i == (int)type)], flags);

        Click(nameof(UI_GameGetExtraReward), "Panel/freeButton");

        Assert.False(Showing(nameof(UI_GameGetExtraReward)));
        Assert.False(BingoGameManager.IsPause);
    }

    [Fact]
    public void An_introduction_of_no_extra_reward_logs_it_and_stays_usable()
    {
        // Declared before opening, because opening the popup is what logs the error. The line can
        // still be found in world.Errors afterwards.
        world.ExpectErrors("instead of an extra-reward kind");
        Open<UI_GameGetExtraReward>(ExtraRewardType.Empty);

        Assert.Single(world.Errors, e => e.Contains("instead of an extra-reward kind", StringComparison.Ordinal));
        // An invalid kind must not mark any introduction as seen, or the player would miss the
        // real one later.
        Assert.All(Data.HasFirstGetExtraReward, Assert.False);
        Click(nameof(UI_GameGetExtraReward), "Panel/freeButton");
        Assert.False(Showing(nameof(UI_GameGetExtraReward)));
        // The introduction reports nothing.
        Assert.Empty(closed);
    }
}

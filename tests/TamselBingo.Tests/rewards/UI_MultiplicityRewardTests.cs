/*
 * Opens the multiplier popup through the view manager with a MultiplyPopupMsg, presses its buttons
 * by node path and advances simulated time, then compares the player's stored data and the
 * captured close events with what each button should give. The constructor sets the test modes
 * before the popup opens and clears the logs, so the errors quoted in a failed assertion come from
 * the test itself. Time steps carry the logic: Open runs past the moment the close button appears,
 * and ClickAndFinish runs past the roll and the closing. Checks made in mid-roll therefore call
 * Click and step the host themselves.
 */
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Widgets;
using TamselBingo.Game;
using TamselBingo.Rewards;
using TamselBingo.Services;
using TamselBingo.Tests.Game;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Rewards;

/// <summary>The multiplier popup on the headless host with the shipped template, videos simulated by the test panel.</summary>
[Collection("World")]
public sealed class UI_MultiplicityRewardTests : IDisposable
{
    private const string Popup = "PopupLayerParent/UI_MultiplicityReward/";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own world
    /// and starts with an empty list of close events.
    /// </summary>
    private readonly UiWorld world = new(probes: false);
    private readonly List<ViewClosedEvent> closed = GameWorld.Capture<ViewClosedEvent>();

    public UI_MultiplicityRewardTests()
    {
        GameSet.ISTestMode = true;
        GameSet.ISADTestMode = true;
        world.ClearLogs();
    }

    public void Dispose() => world.Dispose();

    private UI_MultiplicityReward Open(MultiplyPopupMsg msg)
    {
        // The cast gives null both when nothing opened and when another view came back, so the
        // assertion below quotes the logged errors to tell the two apart.
        var view = UiWorld.Mgr.OpenView(Views.MultiplicityReward, msg) as UI_MultiplicityReward;
        Assert.True(view is not null, string.Join(" | ", world.Errors));
        Assert.Empty(view.MissedLookups);
        // The close button only comes after its first second.
        world.Host.RunSeconds(1.2f);
        return view;
    }

    private void Click(string path)
    {
        // A refused click fails here, with the path named, instead of showing up later as a wrong
        // balance.
        Assert.True(world.Host.Click(Popup + path), $"{path} could not be clicked: " + string.Join(" | ", world.Errors));
    }

    /// <summary>Clicks, then lets the roll (4.3 s) and the closing play out.</summary>
    private void ClickAndFinish(string path)
    {
        Click(path);
        // Five seconds cover the 4.3 s roll and leave 0.7 s for the closing.
        world.Host.RunSeconds(5f);
    }

    /// <summary>
    /// A view can stay in LoadedViews while hidden, so its node must be active as well to count as
    /// showing.
    /// </summary>
    private static bool Showing => UiWorld.Mgr.LoadedViews.TryGetValue(nameof(UI_MultiplicityReward), out var v) && v.Node.ActiveSelf;

    /// <summary>
    /// Watching multiplies and closing does not: 200 gold at rate 4 gives 800 or 200, and 2 cards
    /// at rate 3 give 6 or 2.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Gold, 200, 4, "Panel/moreButton", 800)]
    [InlineData(RewardType.Gold, 200, 4, "Panel/closeButton", 200)]
    [InlineData(RewardType.GameCard, 2, 3, "Panel/moreButton", 6)]
    [InlineData(RewardType.GameCard, 2, 3, "Panel/closeButton", 2)]
    public void Watching_grants_base_times_rate_and_closing_grants_the_base(RewardType type, int num, int rate, string button, int gained)
    {
        // Read before the popup opens, so that the check measures the gain and does not depend on
        // what the player starts with.
        var before = MainController.DataMgr.GetRewardNum(type);
        Open(new MultiplyPopupMsg(OpenFrom.Wheel, type, num, rate));

        ClickAndFinish(button);

        Assert.Equal(before + gained, MainController.DataMgr.GetRewardNum(type));
        Assert.False(Showing, "the popup stayed open after its grant");
        // Only the more-balls offer reports its closing.
        Assert.Empty(closed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_strip_is_shuffled_blocks_and_the_roll_stops_the_won_rate_under_the_selector(int rate)
    {
        var view = Open(new MultiplyPopupMsg(OpenFrom.Wheel, RewardType.Gold, 10, rate));
        var values = view.StripValues;

        Assert.Equal(view.mTexts.Select(t => t.Text), values.Select(v => "X" + v));
        // Indexes 0 to 24 are five blocks, 25 to 29 form the stretch around the stop, and one more
        // tile follows at 30.
        Assert.Equal(31, values.Count);
        // Sorting each slice of five makes the check independent of the shuffle, yet a rate that
        // is missing or doubled within a block still fails.
        for (var block = 0; block < 5; block++)
            Assert.Equal([1, 2, 3, 4, 5], values.Skip(5 * block).Take(5).Order());
        Assert.Equal(rate, values[27]);
        // The four neighbours of the won tile are the other rates in some order: for rate 3 they
        // sort to 1, 2, 4, 5. Only the right side needs sorting, since the range is already
        // ascending.
        Assert.Equal(Enumerable.Range(1, 5).Where(v => v != rate), new[] { values[25], values[26], values[28], values[29] }.Order());

        Assert.Equal("+10", view.ShownAmount);
        Click("Panel/moreButton");
        // 2.5 s falls inside the 4.3 s roll. The further 1.6 s below make 4.1 s, when the strip
        // has come to rest but the popup has not yet closed.
        world.Host.RunSeconds(2.5f);
        // While the strip rolls the amount waits; once it reaches the won rate the amount counts up to it.
        Assert.Equal("+10", view.ShownAmount);
        world.Host.RunSeconds(1.6f);

        // The strip now rests: the won rate's tile is centred under the selector.
        Assert.True(Showing);
        var selector = world.Host.Stage.Root.Find(Popup + "Panel/Selector")!;
        // The text sits inside its tile, so the parent node is what has to line up with the
        // selector, to within one canvas unit.
        var won = view.mTexts[27].Node.Parent!;
        Assert.Equal(selector.CanvasCenter.X, won.CanvasCenter.X, 1f);
        Assert.Equal("X" + rate, view.mTexts[27].Text);
        Assert.Equal("+" + 10 * rate, view.ShownAmount);
    }

    [Fact]
    public void While_the_strip_rolls_the_popup_cannot_be_closed_and_every_open_starts_afresh()
    {
        var view = Open(new MultiplyPopupMsg(OpenFrom.Wheel, RewardType.Gold, 100, 2));
        var gold = MainController.UserData.Gold;

        Click("Panel/moreButton");
        world.Host.RunSeconds(1f);
        Assert.True(view.IsRolling);
        // The result of this click is left unchecked, because the press may simply be refused. The
        // gold proves the point: only 100 × 2 may arrive, where a close that paid the base would
        // give another sum.
        world.Host.Click(Popup + "Panel/closeButton");
        world.Host.RunSeconds(4f);
        Assert.Equal(gold + 200, MainController.UserData.Gold);

        // Opened without the helper, which would run 1.2 s and skip the first second that is
        // examined here. The checks below go on using the first view variable, so they rely on the
        // manager showing the same instance again.
        UiWorld.Mgr.OpenView(Views.MultiplicityReward, new MultiplyPopupMsg(OpenFrom.Wheel, RewardType.Gold, 100, 2));
        world.Host.RunSeconds(0.5f);
        Assert.False(world.Host.Stage.Root.Find(Popup + "Panel/closeButton")!.ActiveSelf, "the close button shows within the first second");
        Assert.True(world.Host.Stage.Root.Find(Popup + "Panel/moreButton")!.ActiveSelf);
        // The earlier roll moved the strip sideways, so a reopened popup must have put it back to
        // zero.
        Assert.Equal(0f, view.mItemPanenl!.LocalPosition.X);
        // Together with the half second above this makes 1.2 s, just past the moment the close
        // button appears.
        world.Host.RunSeconds(0.7f);
        Assert.True(world.Host.Stage.Root.Find(Popup + "Panel/closeButton")!.ActiveSelf);
    }

    [Theory]
    [InlineData("Panel/closeButton", 0)]
    [InlineData("Panel/moreButton", 5)]
    public void The_more_balls_offer_reports_the_balls_won(string button, int balls)
    {
        // One ball at rate 5: taking the offer reports 5 balls and declining it reports 0.
        var view = Open(new MultiplyPopupMsg(OpenFrom.GamePlay, RewardType.BingoStar, 1, 5));
        Assert.False(world.Host.Stage.Root.Find(Popup + "Panel/numText")!.ActiveSelf);
        var chancesUsed = MainController.UserData.TodayGetMoreBingoStarTimes;

        ClickAndFinish(button);

        var e = Assert.Single(closed);
        Assert.Equal((nameof(UI_MultiplicityReward), balls), (e.from, e.param));
        // Only a taken offer uses up one of the day's chances.
        Assert.Equal(balls > 0 ? chancesUsed + 1 : chancesUsed, MainController.UserData.TodayGetMoreBingoStarTimes);
        // The popup's own message ends up holding the outcome: it was opened with rate 5, and
        // after a declined offer the rate reads 0.
        Assert.Equal(balls, view.mData!.Rate);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_ends_on_a_declined_offer_and_calls_exactly_the_extra_balls_of_a_taken_one(bool decline)
    {
        var player = MainController.UserData;
        player.CardNum = 20;
        player.GuideStep = 5;
        for (var i = 0; i < player.HasFirstGetExtraReward.Count; i++) player.HasFirstGetExtraReward[i] = true;
        UiWorld.Mgr.OpenView(Views.Game, 1);
        // The limit counts frames, so 60 * 10 allows about ten simulated seconds for the game to
        // start.
        Assert.True(world.Host.RunUntil(() => BingoGameManager.GameState == BingoGameState.Playing, 60 * 10), "the game never started");
        world.Host.RunSeconds(1f);
        // Taken just before the offer, because the final check is exact: one ball more or fewer
        // than the three extra ones fails it.
        var called = MainController.GameMgr.hasShowBallNums.Count;

        // The offer as the game makes it when its balls ran out one mark short of a line.
        GameUtil.ShowRewardPopup(RewardType.BingoStar, 1, OpenFrom.GamePlay, 3, false);
        // The game's helper opened the popup, not Open, so the wait for the close button is
        // repeated here.
        world.Host.RunSeconds(1.2f);
        ClickAndFinish(decline ? "Panel/closeButton" : "Panel/moreButton");

        if (decline)
        {
            Assert.Equal(BingoGameState.GameOver, BingoGameManager.GameState);
            return;
        }
        Assert.Equal(BingoGameState.Playing, BingoGameManager.GameState);
        // Twenty seconds give the game time to call the three balls, and would also expose a
        // fourth.
        world.Host.RunSeconds(20f);
        Assert.Equal(called + 3, MainController.GameMgr.hasShowBallNums.Count);
    }
}

/*
 * Checks the key popup's two ways out, by video and by declining, on the static player data. Tests
 * set the ad switches and the keys held, open through the router, click a button and let the host
 * settle. They then compare the key count and the captured closing events, which must come once
 * per opening.
 */
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Widgets;
using TamselBingo.Rewards;
using TamselBingo.Services;
using TamselBingo.Tests.Game;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Rewards;

/// <summary>The key popup on the headless host with the shipped template.</summary>
[Collection("World")]
public sealed class UI_GetKeyTests : IDisposable
{
    private const string Popup = "PopupLayerParent/UI_GetKey/";

    private readonly UiWorld world = new(probes: false);
    private readonly List<ViewClosedEvent> closed = GameWorld.Capture<ViewClosedEvent>();

    public UI_GetKeyTests() => world.ClearLogs();

    public void Dispose() => world.Dispose();

    private UI_GetKey Open(int num)
    {
        GameUtil.ShowRewardPopup(RewardType.Key, num, OpenFrom.GamePlay, 0, false);
        var view = UiWorld.Mgr.TryGetView<UIView>(Views.GetKey) as UI_GetKey;
        Assert.True(view is not null, string.Join(" | ", world.Errors));
        Assert.Empty(view.MissedLookups);
        // Settling here lets the opening finish, so callers can click at once.
        world.Settle();
        return view;
    }

    [Theory]
    // held, offered, ad test mode, button, keys afterwards
    [InlineData(0, 1, true, "Panel/freeButton", 1)]
    [InlineData(2, 2, true, "Panel/freeButton", 3)]    // the key slots stop at three
    [InlineData(1, 1, false, "Panel/freeButton", 1)]   // no video to be had: nothing
    [InlineData(0, 1, true, "Panel/closeButton", 0)]
    [InlineData(0, 1, false, "Panel/closeButton", 0)]
    public void Each_way_out_books_what_it_should_and_reports_the_closing_once(int held, int offered, bool adTestMode, string button, int keysAfter)
    {
        GameSet.ISTestMode = adTestMode;
        GameSet.ISADTestMode = adTestMode;
        // Set before opening, so the popup starts from the keys held in this row.
        MainController.UserData.Key = held;
        var view = Open(offered);
        Assert.True(view.mAdIcon!.ActiveSelf, "the free button has no ad mark");

        Assert.True(world.Host.Click(Popup + button), string.Join(" | ", world.Errors));
        // Taps that come while the popup is already closing change nothing.
        view.OnRewarded();
        // Neither late call may add a key or report a second closing. In the row with 0 held and 1
        // offered, a second booking would give 2 instead of 1.
        view.Watch();
        world.Settle();

        // With 2 held and 2 offered the sum would be 4, but the slots cap it at 3.
        Assert.Equal(keysAfter, MainController.UserData.Key);
        var e = Assert.Single(closed);
        Assert.Equal((nameof(UI_GetKey), 0), (e.from, e.param));
        Assert.False(view.Node.ActiveSelf, "the popup stayed open");
    }

    [Fact]
    public void Every_open_offers_afresh()
    {
        GameSet.ISTestMode = true;
        GameSet.ISADTestMode = true;
        Open(1);
        Assert.True(world.Host.Click(Popup + "Panel/closeButton"));
        world.Settle();

        var view = Open(2);
        Assert.Equal("+2", world.Host.Stage.Root.Find(Popup + "Panel/Num")!.GetComponent<Label>()!.Text);
        Assert.True(world.Host.Click(Popup + "Panel/freeButton"));
        world.Settle();

        // The declined offer of 1 left nothing behind; just the second offer of 2 was booked.
        Assert.Equal(2, MainController.UserData.Key);
        Assert.Equal(2, closed.Count);
        Assert.Equal(new KeyPopupMsg(OpenFrom.GamePlay, 2), view.mData);
    }
}

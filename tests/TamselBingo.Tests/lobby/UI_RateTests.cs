/*
 * Checks that the rate popup is offered once, whichever button closes it, and that only the rate
 * button starts the store's review. A counting review service replaces the real one before the
 * popup is asked for, so the test can tell how often a review was requested.
 */
using TamselBingo.Core;
using TamselBingo.Lobby;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Tests.Lobby;

[Collection("World")]
public sealed class UI_RateTests
{
    private const string Popup = "PopupLayerParent/UI_Rate";

    /// <summary>
    /// Both calls return finished tasks with error 0, so the review flow runs to its end without a
    /// store.
    /// </summary>
    private sealed class CountingReview : IReviewService
    {
        public int Requests { get; private set; }

        public Task<(object? Info, int Error)> RequestReviewFlowAsync()
        {
            Requests++;
            return Task.FromResult<(object?, int)>(("info", 0));
        }

        public Task<int> LaunchReviewFlowAsync(object? info) => Task.FromResult(0);
    }

    [Theory]
    // button → the store's review starts
    [InlineData("laterButton", false)]
    [InlineData("rateButton", true)]
    public void The_rate_popup_is_offered_once_whichever_button_closes_it(string button, bool reviews)
    {
        using var world = new LobbyWorld(player: p =>
        {
            LobbyWorld.PastTutorial(p);
            // Turned on so the first ShowRate has something to offer; opening the popup turns it
            // off again, before any button is tapped.
            p.NeedShowRate = true;
        });
        var review = new CountingReview();
        MainController.ReviewMgr.Service = review;

        MainController.ShowRate();
        world.Host.RunSeconds(0.5f);
        var rate = Assert.IsType<UI_Rate>(MainController.UIMgr.TopOf(UILayer.PopupLayer));
        Assert.True(rate.Node.ActiveInHierarchy);
        Assert.Empty(rate.MissedLookups);
        Assert.False(MainController.UserData.NeedShowRate);
        Assert.Equal(MainController.GetText(LanguageEnum.Good_Reputation_Tips2), world.Text(Popup + "/Panel/Title/Text"));

        world.Click(Popup + "/Panel/" + button);
        world.Host.RunSeconds(0.5f);

        Assert.False(rate.Node.ActiveSelf);
        // Set after the later button as well: putting the review off also counts as an answer.
        Assert.True(ReviewHelper.HasReview);
        Assert.Equal(reviews ? 1 : 0, review.Requests);
        Assert.Equal(reviews, world.Logged("open review over !"));

        // Asked again later, the player is not asked twice.
        MainController.ShowRate();
        world.Host.RunSeconds(0.5f);
        Assert.False(rate.Node.ActiveSelf);
        Assert.Null(MainController.UIMgr.TopOf(UILayer.PopupLayer));
    }
}

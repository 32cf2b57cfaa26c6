/*
 * Tests the saved review flag, the review flow and push set-up through the static MainController.
 * A test first builds a ServicesWorld, which resets that world, swaps in empty prefs and captures
 * the log; it then acts and compares state, prefs and log lines. The review flow talks to
 * ScriptedReview, whose two error codes are chosen per case. The World collection keeps these
 * tests from running in parallel with others in it that replace the same static state.
 */
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Services;

namespace TamselBingo.Tests.Services;

[Collection("World")]
public sealed class ReviewAndPushTests
{
    /// <summary>
    /// Code 0 stands for success in either step, and Launches shows whether the flow got as far as
    /// the second one.
    /// </summary>
    private sealed class ScriptedReview(int requestError, int launchError) : IReviewService
    {
        public int Launches { get; private set; }

        public Task<(object? Info, int Error)> RequestReviewFlowAsync() => Task.FromResult<(object?, int)>(("info", requestError));

        public Task<int> LaunchReviewFlowAsync(object? info)
        {
            Launches++;
            return Task.FromResult(launchError);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(7)]
    public void HasReview_is_true_once_the_key_exists_whatever_it_holds(int stored)
    {
        using var world = new ServicesWorld();
        Assert.False(ReviewHelper.HasReview);

        // The flag depends on the key being there, so a stored 0 must read as true too.
        PrefsUtil.SetInt(ReviewHelper.SaveKey, stored);

        Assert.True(ReviewHelper.HasReview);
    }

    [Fact]
    public void HasReview_reads_back_as_written()
    {
        using var world = new ServicesWorld();

        ReviewHelper.HasReview = true;
        Assert.Equal((true, 1), (ReviewHelper.HasReview, PrefsUtil.GetInt(ReviewHelper.SaveKey)));
        // Because a stored 0 would read as true, writing false has to leave the key absent.
        ReviewHelper.HasReview = false;
        Assert.False(ReviewHelper.HasReview);
    }

    [Theory]
    [InlineData(0, 0, 1, true, null)]
    [InlineData(3, 0, 0, false, "requestFlowOperation:3")]
    [InlineData(0, 5, 1, false, null)]
    public async Task The_review_flow_launches_only_after_a_good_request_and_logs_its_outcome(
        int requestError, int launchError, int launches, bool reportsOver, string? alsoLogged)
    {
        using var world = new ServicesWorld();
        var service = new ScriptedReview(requestError, launchError);
        MainController.ReviewMgr.Service = service;

        await MainController.ReviewMgr.ReviewAsync();

        // Request error 3 must stop the flow before any launch; launch error 5 still counts one
        // launch but gives no closing line.
        Assert.Equal(launches, service.Launches);
        Assert.Equal(reportsOver, world.Logs.Contains("open review over !"));
        if (alsoLogged is not null) Assert.Contains(alsoLogged, world.Logs);
    }

    [Fact]
    public void Push_keeps_its_app_id_and_hands_opened_notifications_to_listeners()
    {
        using var world = new ServicesWorld();
        var push = MainController.PushMgr;
        var heard = new List<string>();
        push.NotificationOpened += heard.Add;

        push.InitPush("push-app");
        // A repeated call with another id must leave the first id in place.
        push.InitPush("other");
        push.OnNotificationOpened("{\"id\":1}");

        Assert.Equal(("push-app", true), (push.AppId, push.PermissionAsked));
        Assert.Equal(["{\"id\":1}"], heard);
        Assert.Equal(["{\"id\":1}"], push.OpenedNotifications);
        Assert.True(world.Logged("push notification opened: {\"id\":1}"));
    }

    [Fact]
    public void Push_starts_with_the_configured_app_id_and_says_so_when_there_is_none()
    {
        using var world = new ServicesWorld();
        ServicesWorld.UseConfig("{}");

        MainController.InitPush();

        Assert.Equal(("", true), (MainController.PushMgr.AppId, MainController.PushMgr.IsInitialized));
        Assert.True(world.Logged("without an app id"));
    }
}

using TamselBingo.Core;
using TamselBingo.Data;

namespace TamselBingo.Services;

/// <summary>The store's in-app review: requesting a flow and launching it, each with an error code (0 is none).</summary>
public interface IReviewService
{
    Task<(object? Info, int Error)> RequestReviewFlowAsync();

    Task<int> LaunchReviewFlowAsync(object? info);
}

/// <summary>The desktop has no store review; this stand-in logs and succeeds.</summary>
public sealed class DesktopReviewService : IReviewService
{
    public Task<(object? Info, int Error)> RequestReviewFlowAsync()
    {
        LogUtil.Log("store review: the desktop has no review service; offering it counts as done");
        return Task.FromResult<(object?, int)>((null, 0));
    }

    public Task<int> LaunchReviewFlowAsync(object? info) => Task.FromResult(0);
}

/// <summary>Runs the store's in-app review and remembers, for the install, that the player was offered it.</summary>
public sealed class ReviewHelper
{
    public const string SaveKey = "HasReview";

    /// <summary>The review service in use; tests put a failing one here.</summary>
    public IReviewService Service { get; set; } = new DesktopReviewService();

    /// <summary>
    /// True once the key exists, whatever it holds, as saves of every earlier version expect.
    /// Writing false removes the key, so that the flag reads back as written.
    /// </summary>
    public static bool HasReview
    {
        get => PrefsUtil.HasKey(SaveKey);
        set
        {
            if (value) PrefsUtil.SetInt(SaveKey, 1);
            else PrefsUtil.DeleteKey(SaveKey);
        }
    }

    /// <summary>The in-app review flow; errors are only logged. The game never learns whether the player rated.</summary>
    public async Task ReviewAsync()
    {
        try
        {
            var (info, error) = await Service.RequestReviewFlowAsync();
            if (error != 0)
            {
                LogUtil.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "requestFlowOperation:{0}", error));
                return;
            }
            if (await Service.LaunchReviewFlowAsync(info) == 0) LogUtil.Log("open review over !");
        }
        catch (Exception e)
        {
            LogUtil.LogWarning("store review failed: " + e.Message);
        }
    }
}

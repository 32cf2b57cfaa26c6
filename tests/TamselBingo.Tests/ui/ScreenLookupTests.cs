/*
 * Opens each of the game's registered screens through TestScreens.Open, which supplies a fitting
 * message, and fails on any widget path the view recorded as missed.
 */
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

/// <summary>Every screen of the game opens from its shipped template and finds every widget it looks for.</summary>
[Collection("World")]
public sealed class ScreenLookupTests : IDisposable
{
    private readonly UiWorld world = new(probes: false);

    public static TheoryData<string> Screens()
    {
        var data = new TheoryData<string>();
        // The assembly filter leaves out views registered from elsewhere. Names are passed because
        // TestScreens finds the screen's key by name.
        foreach (var type in UIViewRegistry.Types.Where(t => t.Assembly == typeof(UIView).Assembly)) data.Add(type.Name);
        return data;
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheScreenOpensAndFindsAllItsWidgets(string screen)
    {
        var view = TestScreens.Open(screen);

        Assert.True(view is not null, $"{screen} did not open: {string.Join(" | ", world.Errors)}");
        Assert.True(view.MissedLookups.Count == 0, $"{screen} found nothing at: {string.Join(", ", view.MissedLookups)}");
        view.CloseImmediately();
    }
}

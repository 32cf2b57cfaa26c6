/*
 * Covers the tip banner that MainController.ShowTip drives: its place on the stage, its text, and
 * the run of its alpha from full strength to zero. Each test builds its own UiWorld without probe
 * screens, which resets MainController's shared state, and time moves on only when the test runs
 * host frames.
 */
using TamselBingo.Core;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

[Collection("World")]
public sealed class TipsManagerTests : IDisposable
{
    private readonly UiWorld world = new(probes: false);

    public void Dispose() => world.Dispose();

    private static TipsManager Tips => MainController.TipsMgr;

    [Fact]
    public void TheTipsCanvasDrawsAboveTheLayersAndStartsHidden()
    {
        var root = world.Host.Stage.Root;
        Assert.Same(Tips.Canvas, root.GetChild(root.ChildCount - 1));
        Assert.Equal("TipsManager", Tips.Canvas!.Name);
        Assert.Equal(0f, Tips.TipsGroup!.Alpha);

        // The UiWorld constructor has already called InitTips, so this second call must not add
        // another canvas.
        Tips.InitTips();
        Assert.Single(root.Children, c => c.Name == "TipsManager");
    }

    [Fact]
    public void ASecondTipReplacesTheFirstAndKeepsItsWholeTime()
    {
        MainController.ShowTip("first", 1f);
        world.Host.RunSeconds(0.5f);
        MainController.ShowTip("second", 1f);

        Assert.Equal("second", Tips.TipText!.Text);
        Assert.Equal(1f, Tips.TipsGroup!.Alpha);

        // The first tip's fade would have begun at 1 s; the second stands until 1.5 s.
        world.Host.RunSeconds(0.95f);
        Assert.Equal(1f, Tips.TipsGroup.Alpha);

        // 0.95 + 0.3 puts the second tip at 1.25 s, past its 1 s hold and inside its fade.
        world.Host.RunSeconds(0.3f);
        Assert.InRange(Tips.TipsGroup.Alpha, 0.01f, 0.99f);

        world.Host.RunSeconds(0.3f);
        Assert.Equal(0f, Tips.TipsGroup.Alpha);
        Assert.Equal("second", Tips.TipText.Text);
    }

    [Fact]
    public void ATipDuringAFadeOutShowsAtFullStrength()
    {
        MainController.ShowTip("first", 0.1f);
        world.Host.RunSeconds(0.35f);
        Assert.True(Tips.TipsGroup!.Alpha < 1f);

        MainController.ShowTip("again", 1f);
        // Running frames gives a leftover fade the chance to lower the alpha again.
        world.Host.RunFrames(3);

        Assert.Equal(1f, Tips.TipsGroup.Alpha);
    }
}

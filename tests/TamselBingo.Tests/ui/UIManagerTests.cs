using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

[Collection("World")]
public sealed class UIManagerTests : IDisposable
{
    private readonly UiWorld world = new();

    private static UIManager Mgr => UiWorld.Mgr;

    public void Dispose() => world.Dispose();

    [Fact]
    public void LayersAreStackedLowestFirstAndFillTheCanvas()
    {
        var names = world.Host.Stage.Root.Children.Select(c => c.Name).ToList();
        Assert.Equal(
            ["BackgroundLayerParent", "DefaultLayerParent", "NormalLayerParent", "MainLayerParent", "MaskLayerParent",
             "PopupLayerParent", "RewardLayerParent", "PromptLayerParent", "LoadingLayerParent", "TipsManager"],
            names);
        var popup = Mgr.GetLayerParent(UILayer.PopupLayer)!;
        Assert.Equal(new Vector2(1080, 1920), popup.Rect.Size);
    }

    [Fact]
    public void CoveredPopupIsReactivatedAndRevealedWhenTheOneAboveCloses()
    {
        var a = Mgr.OpenView<ProbePopupA>("a")!;
        world.Settle();
        var b = Mgr.OpenView<ProbePopupB>("b")!;
        Assert.False(a.Node.ActiveSelf);
        Assert.Equal(0, a.Closes);
        world.Settle();

        b.Close();
        world.Settle();

        Assert.False(b.Node.ActiveSelf);
        Assert.Equal(1, b.Closes);
        Assert.True(a.Node.ActiveSelf);
        Assert.Equal(1, a.Reveals);
        Assert.Equal(["a"], a.Opens);
        Assert.Same(a, Mgr.TopOf(UILayer.PopupLayer));
    }

    [Fact]
    public void DelayedPopupsWaitBehindTheOpenOneAndAreHandedOn()
    {
        var a = Mgr.OpenView<ProbePopupA>()!;
        world.Settle();
        Assert.Null(Mgr.OpenView<ProbePopupB>("b", delay: true));
        Assert.Null(Mgr.OpenView<ProbePopupC>("c", delay: true));
        var b = (ProbePopupB)Mgr.GetView(nameof(ProbePopupB))!;
        var c = (ProbePopupC)Mgr.GetView(nameof(ProbePopupC))!;
        Assert.False(b.Node.ActiveSelf);
        Assert.False(c.Node.ActiveSelf);
        Assert.Equal(2, a.panelStack.Count);

        a.Close();
        world.Settle();
        // The one queued last opens first and carries the rest of the queue.
        Assert.True(c.Node.ActiveSelf);
        Assert.Equal(["c"], c.Opens);
        Assert.Empty(b.Opens);
        Assert.Empty(a.panelStack);
        Assert.Single(c.panelStack);
        Assert.Equal(0, a.Reveals);

        c.Close();
        world.Settle();
        Assert.True(b.Node.ActiveSelf);
        Assert.Equal(["b"], b.Opens);

        // Reported when queued and again when really opened.
        Assert.Equal(
            [nameof(ProbePopupA), nameof(ProbePopupB), nameof(ProbePopupC), nameof(ProbePopupC), nameof(ProbePopupB)],
            world.PageViews);
    }

    [Fact]
    public void ThePopupInFrontCanQueueASecondOpenOfItself()
    {
        var a = Mgr.OpenView<ProbePopupA>("first")!;
        world.Settle();
        Assert.Null(Mgr.OpenView<ProbePopupA>("second", delay: true));

        a.Close();
        world.Settle();

        Assert.True(a.Node.ActiveSelf);
        Assert.Equal(["first", "second"], a.Opens);
        Assert.Empty(a.panelStack);
        Assert.Equal([a], Mgr.LoadedViews.Values.OfType<ProbePopupA>());
    }

    [Fact]
    public void DelayOnAnotherLayerOpensAtOnce()
    {
        Mgr.OpenView<ProbePopupA>();
        world.Settle();

        var main = Mgr.OpenView<ProbeMain>("m", delay: true);

        Assert.NotNull(main);
        Assert.True(main.Node.ActiveInHierarchy);
        Assert.Equal(["m"], main.Opens);
    }

    [Fact]
    public void ReopeningAClosedViewRunsOnOpenButNotOnInit()
    {
        var a = Mgr.OpenView<ProbePopupA>(1)!;
        world.Settle();
        a.Close();
        world.Settle();

        var again = Mgr.OpenView<ProbePopupA>(2);

        Assert.Same(a, again);
        Assert.Equal(1, a.Inits);
        Assert.Equal(1, a.InitTexts);
        Assert.Equal([1, 2], a.Opens);
    }

    [Fact]
    public void ClosingAViewBelowTheTopRemovesOnlyThatView()
    {
        var below = Mgr.OpenView<ProbeDefault>()!;
        var above = Mgr.OpenView<ProbeDefaultAbove>()!;
        // A screen that never chose a layer lives on the default one.
        Assert.Same(Mgr.GetLayerParent(UILayer.DefaultLayer), below.Node.Parent);

        below.Close(destroy: true);

        Assert.True(below.Node.IsDestroyed);
        Assert.Null(Mgr.LoadedViews.GetValueOrDefault(nameof(ProbeDefault)));
        Assert.True(above.Node.ActiveSelf);
        Assert.Equal(1, above.Reveals);
        Assert.Same(above, Mgr.TopOf(UILayer.DefaultLayer));
        Assert.Equal(1, below.Closes);
    }

    [Theory]
    [InlineData(nameof(ProbeStillPopup), true)]
    [InlineData(nameof(ProbeMain), true)]
    [InlineData(nameof(ProbePopupA), false)]
    public void CallbacksRunAtOnceOnlyWithoutAPopupAnimation(string screen, bool synchronous)
    {
        var shown = 0;
        var view = Mgr.OpenView(screen, null, () => shown++)!;
        Assert.Equal(synchronous ? 1 : 0, shown);
        world.Settle();
        Assert.Equal(1, shown);

        var hidden = 0;
        Mgr.HideView(view, () => hidden++, false);
        Assert.Equal(synchronous ? 1 : 0, hidden);
        Assert.Equal(!synchronous, view.Node.ActiveSelf);
        world.Settle();
        Assert.Equal(1, hidden);
        Assert.False(view.Node.ActiveSelf);
    }

    [Fact]
    public void PopupAnimatesItsPanelAndBlocksInputUntilItStands()
    {
        var a = Mgr.OpenView<ProbePopupA>()!;
        var panel = a.Node.Find("Panel")!;
        var mask = a.Node.Find("Mask")!;
        Assert.Equal(new Vector2(0.5f), panel.LocalScale);
        Assert.True(mask.ActiveSelf);
        Assert.Equal(0f, panel.GetComponent<CanvasGroup>()!.Alpha);

        world.Host.RunSeconds(0.2f);
        Assert.True(panel.LocalScale.X > 1.1f, $"panel overshoots before settling, scale {panel.LocalScale.X}");

        world.Settle();
        Assert.Equal(Vector2.One, panel.LocalScale);
        Assert.False(mask.ActiveSelf);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(1f, a.Node.Find("Background")!.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void OpeningAViewStillHidingFinishesItsCloseFirst()
    {
        var a = Mgr.OpenView<ProbePopupA>(1)!;
        world.Settle();
        var closed = 0;
        Mgr.HideView(a, () => closed++, false);
        world.Host.RunFrames(2);

        Mgr.OpenView<ProbePopupA>(2);
        world.Settle();

        Assert.Equal(1, closed);
        Assert.Equal(1, a.Closes);
        Assert.True(a.Node.ActiveSelf);
        Assert.Same(a, Mgr.TopOf(UILayer.PopupLayer));
        Assert.Equal(Vector2.One, a.Node.Find("Panel")!.LocalScale);
    }

    [Fact]
    public void ClosingTwiceClosesOnceAndRunsEveryCallback()
    {
        var below = Mgr.OpenView<ProbePopupA>()!;
        var a = Mgr.OpenView<ProbePopupB>()!;
        world.Settle();
        var callbacks = new List<string>();
        Mgr.HideView(a, () => callbacks.Add("first"), false);
        Mgr.HideView(a, () => callbacks.Add("second"), false);
        Assert.Empty(callbacks);
        world.Settle();
        a.CloseImmediately();
        Mgr.CloseView<ProbePopupB>(() => callbacks.Add("already closed"));

        Assert.Equal(["first", "second", "already closed"], callbacks);
        Assert.Equal(1, a.Closes);
        Assert.Equal(1, below.Reveals);
    }

    [Fact]
    public void IsAnyPopupShowingFollowsThePopupAndMainLayers()
    {
        Assert.False(MainController.IsAnyPopupShowing());
        var main = Mgr.OpenView<ProbeMain>()!;
        Assert.True(MainController.IsAnyPopupShowing());
        main.CloseImmediately();
        Assert.False(MainController.IsAnyPopupShowing());
        Mgr.OpenView<ProbeStillPopup>();
        Assert.True(MainController.IsAnyPopupShowing());
    }

    [Fact]
    public void ThePauseQueryAllocatesNothing()
    {
        // A running game asks this every frame; garbage there becomes collection hitches.
        // Closed screens stay loaded, so both layers are walked child by child.
        Mgr.OpenView<ProbeMain>()!.CloseImmediately();
        Mgr.OpenView<ProbeStillPopup>()!.CloseImmediately();
        for (var i = 0; i < 10; i++) Assert.False(MainController.IsAnyPopupShowing());

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) MainController.IsAnyPopupShowing();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("UI_NoSuchScreen", "没有加载到预制体,UI_NoSuchScreen", "加载失败UI_NoSuchScreen")]
    [InlineData("TipsCanvas", "no screen class registered as TipsCanvas; add it to ViewRegistry", "加载失败TipsCanvas")]
    public void AScreenThatCannotLoadIsLoggedAndNothingOpens(string screen, string first, string second)
    {
        var shown = false;
        Assert.Null(Mgr.OpenView(screen, null, () => shown = true));

        Assert.Equal([first, second], world.Errors);
        Assert.False(shown);
        Assert.Empty(Mgr.LoadedViews);
        Assert.False(MainController.IsAnyPopupShowing());
    }

    [Fact]
    public void ClosingAScreenNeverLoadedIsLogged()
    {
        Mgr.CloseView(nameof(ProbePopupA));
        Mgr.CloseView<ProbeMain>();

        Assert.Equal(["输入错误没有找到ProbePopupA", "输入错误没有找到ProbeMain"], world.Errors);
    }

    [Fact]
    public void AScreenFaultInOnOpenIsLoggedAndTheScreenStillOpens()
    {
        var view = Mgr.OpenView<ProbeFaulty>();

        Assert.NotNull(view);
        Assert.Contains(world.Errors, e => e.StartsWith("ProbeFaulty.OnOpen failed", StringComparison.Ordinal));
        Assert.Same(view, Mgr.TopOf(UILayer.DefaultLayer));
    }
}

/*
 * Pins down how UIManager opens, covers, queues, closes and reveals screens across its layers. The
 * probe screens from UiWorld count their lifecycle calls, so a test opens them by type, lets
 * Settle play out the animations, and then compares the counters, the active flags and the top of
 * the layer. Only popups with animation need that wait; other screens open and close within the
 * call. Closed screens stay loaded unless destroyed, so several tests look at what a second open
 * does to the same instance.
 */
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
        // Child order is stacking order here, so the list reads from the back of the screen to the
        // front.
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
        var a = UiWorld.Open<ProbePopupA>("a")!;
        world.Settle();
        var b = UiWorld.Open<ProbePopupB>("b")!;
        // Being covered switches the node off at once but is not a close, so OnClose has not run.
        Assert.False(a.Node.ActiveSelf);
        Assert.Equal(0, a.Closes);
        world.Settle();

        b.Close();
        world.Settle();

        Assert.False(b.Node.ActiveSelf);
        Assert.Equal(1, b.Closes);
        Assert.True(a.Node.ActiveSelf);
        Assert.Equal(1, a.Reveals);
        // Coming back to the top goes through OnReveal; a second entry here would mean that OnOpen
        // had run again.
        Assert.Equal(["a"], a.Opens);
        Assert.Same(a, Mgr.TopOf(UILayer.PopupLayer));
    }

    [Fact]
    public void AScreenTheCloseOpensIsOpenedNotRevealedAndTheOneBeneathWaitsForIt()
    {
        // The game's end steps: the scratch cards close and their close opens the wheel,
        // which must not take that close for a return to the top (it would spin twice at once).
        var beneath = UiWorld.Open<ProbePopupA>("a")!;
        var closing = UiWorld.Open<ProbePopupB>("b")!;
        world.Settle();
        ProbePopupC? next = null;

        // The callback opens a new popup as part of the close, before the manager can settle who
        // is on top. The new screen must get OnOpen alone, and the one beneath gets its single
        // reveal only after the new one has closed too.
        Mgr.HideView(closing, () => next = UiWorld.Open<ProbePopupC>("c"), false);
        world.Settle();

        Assert.NotNull(next);
        Assert.Same(next, Mgr.TopOf(UILayer.PopupLayer));
        Assert.Equal(["c"], next.Opens);
        Assert.Equal(0, next.Reveals);
        Assert.Equal(0, beneath.Reveals);

        next.Close();
        world.Settle();
        Assert.Equal(1, beneath.Reveals);
        Assert.True(beneath.Node.ActiveSelf);
    }

    [Fact]
    public void DelayedPopupsWaitBehindTheOpenOneAndAreHandedOn()
    {
        var a = UiWorld.Open<ProbePopupA>()!;
        world.Settle();
        // A queued open returns null although the view is already loaded, which is why the next
        // lines fetch it through TryGetView. The waiting entries are kept in the panelStack of the
        // popup in front.
        Assert.Null(UiWorld.Open<ProbePopupB>("b", delay: true));
        Assert.Null(UiWorld.Open<ProbePopupC>("c", delay: true));
        var b = (ProbePopupB)Mgr.TryGetView<UIView>(UiWorld.KeyOf<ProbePopupB>())!;
        var c = (ProbePopupC)Mgr.TryGetView<UIView>(UiWorld.KeyOf<ProbePopupC>())!;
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
        // A queued popup takes over straight away, so the closed one is never treated as revealed.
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
        var a = UiWorld.Open<ProbePopupA>("first")!;
        world.Settle();
        // The request is for the screen that is already showing, so no second instance may be
        // made: the same view closes and then opens again with the queued message.
        Assert.Null(UiWorld.Open<ProbePopupA>("second", delay: true));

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
        UiWorld.Open<ProbePopupA>();
        world.Settle();

        // Only the popup layer has something open, so a delayed request for the main layer has
        // nothing to wait behind and returns its view.
        var main = UiWorld.Open<ProbeMain>("m", delay: true);

        Assert.NotNull(main);
        Assert.True(main.Node.ActiveInHierarchy);
        Assert.Equal(["m"], main.Opens);
    }

    [Fact]
    public void ReopeningAClosedViewRunsOnOpenButNotOnInit()
    {
        var a = UiWorld.Open<ProbePopupA>(1)!;
        world.Settle();
        a.Close();
        world.Settle();

        // Closing kept the view loaded, so this returns the same instance: OnInit and OnInitTexts
        // stay at one call, while OnOpen receives both messages.
        var again = UiWorld.Open<ProbePopupA>(2);

        Assert.Same(a, again);
        Assert.Equal(1, a.Inits);
        Assert.Equal(1, a.InitTexts);
        Assert.Equal([1, 2], a.Opens);
    }

    [Fact]
    public void ClosingAViewBelowTheTopRemovesOnlyThatView()
    {
        var below = UiWorld.Open<ProbeDefault>()!;
        var above = UiWorld.Open<ProbeDefaultAbove>()!;
        // A screen that never chose a layer lives on the default one.
        Assert.Same(Mgr.GetLayerParent(UILayer.DefaultLayer), below.Node.Parent);

        // No Settle is needed, because screens outside the popup layer close without animation and
        // the node is destroyed within the call.
        below.Close(destroy: true);

        Assert.True(below.Node.IsDestroyed);
        Assert.Null(Mgr.LoadedViews.GetValueOrDefault(nameof(ProbeDefault)));
        Assert.True(above.Node.ActiveSelf);
        // The top screen gets a reveal even though it was never covered by the one that closed.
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
        // ProbeStillPopup is a popup with animation off, and ProbeMain asks for animation but is
        // not on the popup layer, so both call back within the call. ProbePopupA meets both
        // conditions and calls back only after the animation.
        var shown = 0;
        var view = UiWorld.Open(screen, () => shown++)!;
        Assert.Equal(synchronous ? 1 : 0, shown);
        world.Settle();
        Assert.Equal(1, shown);

        var hidden = 0;
        Mgr.HideView(view, () => hidden++, false);
        Assert.Equal(synchronous ? 1 : 0, hidden);
        // An animated close keeps the node active until the animation ends; otherwise it would
        // vanish at once.
        Assert.Equal(!synchronous, view.Node.ActiveSelf);
        world.Settle();
        Assert.Equal(1, hidden);
        Assert.False(view.Node.ActiveSelf);
    }

    [Fact]
    public void PopupAnimatesItsPanelAndBlocksInputUntilItStands()
    {
        var a = UiWorld.Open<ProbePopupA>()!;
        var panel = a.Node.Find("Panel")!;
        var mask = a.Node.Find("Mask")!;
        // The opening state: panel at half scale and fully transparent, with the mask already
        // active to catch input.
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
        var a = UiWorld.Open<ProbePopupA>(1)!;
        world.Settle();
        var closed = 0;
        Mgr.HideView(a, () => closed++, false);
        // Two frames leave the close animation unfinished when the view is opened again. The
        // pending close must still count once and run its callback, and must not hide the reopened
        // view or leave its panel scaled.
        world.Host.RunFrames(2);

        UiWorld.Open<ProbePopupA>(2);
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
        var below = UiWorld.Open<ProbePopupA>()!;
        var a = UiWorld.Open<ProbePopupB>()!;
        world.Settle();
        var callbacks = new List<string>();
        Mgr.HideView(a, () => callbacks.Add("first"), false);
        // The second request arrives while the first close is still animating; it adds its
        // callback but must not start another close.
        Mgr.HideView(a, () => callbacks.Add("second"), false);
        Assert.Empty(callbacks);
        world.Settle();
        a.CloseImmediately();
        // The view is already closed, so its callback has to run within this call; no frames
        // follow before the check.
        Mgr.CloseView(UiWorld.KeyOf<ProbePopupB>(), () => callbacks.Add("already closed"));

        Assert.Equal(["first", "second", "already closed"], callbacks);
        Assert.Equal(1, a.Closes);
        Assert.Equal(1, below.Reveals);
    }

    [Fact]
    public void IsAnyPopupShowingFollowsThePopupAndMainLayers()
    {
        Assert.False(MainController.IsAnyPopupShowing());
        var main = UiWorld.Open<ProbeMain>()!;
        Assert.True(MainController.IsAnyPopupShowing());
        main.CloseImmediately();
        Assert.False(MainController.IsAnyPopupShowing());
        UiWorld.Open<ProbeStillPopup>();
        Assert.True(MainController.IsAnyPopupShowing());
    }

    [Fact]
    public void ThePauseQueryAllocatesNothing()
    {
        // A running game asks this every frame; garbage there becomes collection hitches.
        // Closed screens stay loaded, so both layers are walked child by child.
        UiWorld.Open<ProbeMain>()!.CloseImmediately();
        UiWorld.Open<ProbeStillPopup>()!.CloseImmediately();
        // Warm-up calls, so that one-time costs of the first runs stay out of the measurement.
        for (var i = 0; i < 10; i++) Assert.False(MainController.IsAnyPopupShowing());

        // The count is per thread, so allocations made elsewhere in the process do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) MainController.IsAnyPopupShowing();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AScreenThatCannotLoadIsLoggedNothingOpensAndItsRequesterIsToldAtOnce()
    {
        world.ExpectErrors("ProbeWithoutTemplate");
        var shown = false;
        var failed = 0;
        // Loading fails inside the call, so failed has run by the time null is returned, and shown
        // never runs.
        Assert.Null(Mgr.OpenView(UiWorld.KeyOf<ProbeWithoutTemplate>(), ProbeView.NoMessage, () => shown = true, failed: () => failed++));

        Assert.Equal(["没有加载到预制体,ProbeWithoutTemplate", "加载失败ProbeWithoutTemplate"], world.Errors);
        Assert.False(shown);
        Assert.Equal(1, failed);
        Assert.Empty(Mgr.LoadedViews);
        Assert.False(MainController.IsAnyPopupShowing());
    }

    [Fact]
    public void AScreenStillToBeBuiltOpensNothingAndItsRequesterIsToldAtOnce()
    {
        var failed = 0;
        Assert.Null(Mgr.OpenView(ViewKey.Of("UI_NotYetBuilt"), failed: () => failed++));

        Assert.Equal(1, failed);
        Assert.Empty(world.Errors);
        // An unbuilt screen leaves an ordinary log line, whereas a missing template is reported as
        // an error.
        Assert.Contains(world.Logs, l => l.Text == "UI_NotYetBuilt is not built yet; nothing opened");
        Assert.Empty(Mgr.LoadedViews);
    }

    [Fact]
    public void AQueuedScreenThatCannotOpenTellsItsRequesterWhenItsTurnComes()
    {
        world.ExpectErrors("ProbeWithoutTemplate");
        var front = UiWorld.Open<ProbePopupA>()!;
        world.Settle();
        var failed = 0;
        Assert.Null(Mgr.OpenView(UiWorld.KeyOf<ProbeWithoutTemplate>(), ProbeView.NoMessage, delay: true, failed: () => failed++));
        // Loading is tried when the request is made, so even a delayed open reports its failure
        // here, before the front popup closes.
        Assert.Equal(1, failed);

        // Loaded but queued: a screen that loads and then cannot open behind the front one.
        Assert.Null(UiWorld.Open<ProbePopupB>("b", delay: true));
        front.Close();
        world.Settle();
        // The failed request must not block the queue: the popup queued after it still opens.
        Assert.True(Mgr.TryGetView<UIView>(UiWorld.KeyOf<ProbePopupB>())!.Node.ActiveSelf);
    }

    [Fact]
    public void ClosingAScreenNeverLoadedIsLogged()
    {
        world.ExpectErrors("输入错误没有找到");
        // Nothing was opened, so each call must log one error naming its screen and return without
        // throwing.
        Mgr.CloseView(UiWorld.KeyOf<ProbePopupA>());
        Mgr.CloseView(UiWorld.KeyOf<ProbeMain>());

        Assert.Equal(["输入错误没有找到ProbePopupA", "输入错误没有找到ProbeMain"], world.Errors);
    }

    [Fact]
    public void AScreenFaultInOnOpenIsLoggedAndTheScreenStillOpens()
    {
        world.ExpectErrors("ProbeFaulty.OnOpen failed");
        // The exception from OnOpen is caught and logged by the manager, which still returns the
        // view and puts it on top.
        var view = UiWorld.Open<ProbeFaulty>();

        Assert.NotNull(view);
        Assert.Contains(world.Errors, e => e.StartsWith("ProbeFaulty.OnOpen failed", StringComparison.Ordinal));
        Assert.Same(view, Mgr.TopOf(UILayer.DefaultLayer));
    }
}

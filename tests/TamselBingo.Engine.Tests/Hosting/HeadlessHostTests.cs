/*
 * Checks the headless host itself: clicking by node path, running frames until a condition holds,
 * and passing lifecycle calls to an application. The click tests share a small YAML layer that
 * Build loads from a temporary asset folder, while the other tests use a bare host or a recording
 * application. Host frames, component updates and the stage clock are compared with each other,
 * since they must advance together.
 */
using System.Numerics;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Tests.Assets;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>
    /// The panel is moved, scaled and rotated so that the button's own position is far from where
    /// it appears. With centred anchors, (50, 20) scaled by 1.5 is (75, 30), which turned by 10
    /// degrees and moved by (200, -300) lands near (269, -257) on the canvas.
    /// </summary>
    private const string Layer = """
        name: Layer
        rect: { stretch: true }
        children:
          - name: Panel
            rect: { position: [200, -300], size: [400, 300], scale: 1.5, rotation: 10 }
            children:
              - name: Button
                rect: { position: [50, 20], size: [160, 80] }
                components:
                  - Image: { color: "#33AAFFFF" }
                  - Button
              - name: Off
                active: false
                rect: { position: [-100, -100], size: [80, 80] }
                components:
                  - Image
                  - Button
        """;

    /// <summary>
    /// Loads the layer at half canvas scale, so canvas and screen positions differ, and records
    /// clicks of both buttons in one list. The caller owns the returned asset root and must dispose
    /// it.
    /// </summary>
    private static (HeadlessHost Host, Button Button, List<string> Clicks, TempAssetRoot Root) Build()
    {
        var root = new TempAssetRoot().With("UI/Layer.yaml", Layer);
        var host = new HeadlessHost(assetRoot: root.Path);
        host.Stage.CanvasScale = 0.5f;
        host.Stage.Assets.Instantiate("Layer", host.Stage.Root);
        var clicks = new List<string>();
        var button = host.Stage.Root.Find("Layer/Panel/Button")!.GetComponent<Button>()!;
        button.OnClick.AddListener(() => clicks.Add("button"));
        host.Stage.Root.Find("Layer/Panel/Off")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add("off"));
        return (host, button, clicks, root);
    }

    [Fact]
    public void ClickByPathReachesTheButtonOnceThroughAMovedScaledAndRotatedParent()
    {
        var (host, _, clicks, root) = Build();
        using var _ = root;

        Assert.True(host.Click("Layer/Panel/Button"));
        Assert.Equal(["button"], clicks);

        // A click beside the button reaches nothing.
        host.ClickAt(new Vector2(-400, 800));
        Assert.Equal(["button"], clicks);
    }

    [Theory]
    [InlineData("Layer/Panel/Nothing", "no node at 'Layer/Panel/Nothing'")]
    [InlineData("Layer/Panel/Off", "'Layer/Panel/Off' is not active")]
    public void ClickOnAMissingOrInactivePathIsLoggedAndClicksNothing(string path, string expected)
    {
        var (host, _, clicks, root) = Build();
        using var _ = root;
        using var log = Log.Capture();

        // Both failures give false plus an error in the log; the click list also covers the
        // inactive button's listener.
        Assert.False(host.Click(path));
        Assert.Empty(clicks);
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains(expected, StringComparison.Ordinal));
    }

    private sealed class FrameCounter : Component
    {
        public int Updates { get; private set; }
        public override void Update(float deltaTime) => Updates++;
    }

    /// <summary>
    /// The three rows stop on the condition after 10 frames, on the bound after 25, and at once:
    /// with 0 updates wanted the condition already holds, so it must be tested before the first
    /// frame is run.
    /// </summary>
    [Theory]
    [InlineData(10, 100, true, 10)]
    [InlineData(1000, 25, false, 25)]
    [InlineData(0, 5, true, 0)]
    public void RunUntilStopsWhenTheConditionHoldsOrAtItsFrameBound(int wanted, int maxFrames, bool expected, int framesRun)
    {
        var host = new HeadlessHost();
        var counter = host.Stage.Root.AddChild(new Node("counter")).AddComponent<FrameCounter>();

        var result = host.RunUntil(() => counter.Updates >= wanted, maxFrames);

        Assert.Equal(expected, result);
        Assert.Equal(framesRun, host.Frames);
        Assert.Equal(framesRun, counter.Updates);
        // The default step is a sixtieth of a second, so 10 frames put the clock at about 0.1667.
        Assert.Equal(framesRun / 60.0, host.Stage.Clock.Time, 5);
    }

    private sealed class RecordingApp : IGameApplication
    {
        public List<string> Calls { get; } = [];
        public void Start(Stage stage) => Calls.Add("start");
        /// <summary>
        /// The format drops trailing zeros, which is why a step of 0.05 is recorded as "frame
        /// 0.05".
        /// </summary>
        public void Frame(float deltaTime) => Calls.Add($"frame {deltaTime:0.####}");
        public void OnFocusChanged(bool focused) => Calls.Add($"focus {focused}");
        public void OnPauseChanged(bool paused) => Calls.Add($"pause {paused}");
        public void OnQuit() => Calls.Add("quit");
    }

    [Fact]
    public void TheApplicationGetsItsCallsInOrderAndTheClockHookMovesTime()
    {
        var app = new RecordingApp();
        var host = new HeadlessHost(app, step: 0.05f);
        var moved = TimeSpan.Zero;
        host.ClockHook = by => moved += by;

        host.RunFrames(2);
        host.SetFocus(false);
        host.SetPaused(true);
        // Ten minutes reach the hook in full, yet no frame call appears between the pause and the
        // quit.
        host.AdvanceClock(TimeSpan.FromMinutes(10));
        host.Quit();

        Assert.Equal(["start", "frame 0.05", "frame 0.05", "focus False", "pause True", "quit"], app.Calls);
        Assert.Equal(TimeSpan.FromMinutes(10), moved);
    }
}

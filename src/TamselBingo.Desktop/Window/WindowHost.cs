using System.Diagnostics;
using TamselBingo.Core;
using TamselBingo.Desktop.Platform;
using TamselBingo.Desktop.Raylib;
using TamselBingo.Engine;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Desktop.Window;

/// <summary>
/// Runs an application in a real window: 9:16, resizable, letterboxed, 60 frames a second.
/// Focus, minimise and close become the application's focus, pause and quit calls.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const string Title = "Tamsel Bingo";

    private readonly RaylibWindow window;
    private readonly RaylibRenderer renderer;
    private readonly RaylibAudio audio;
    private readonly IGameApplication app;
    private bool quitRequested;
    private bool focused = true;
    private bool minimised;
    private float absence;
    private bool started;
    private bool firstFrameLogged;
    private Task<RasterImage?>? icon;
    private readonly float atlasScale;
    private Action? afterFirstFrame;
    private float frameDelta;
    private Action? stepFrame;
    private Action? pauseChanged;
    private Action? focusChanged;
    private readonly string? keptGeometryFolder;
    private ScreenRect lastSeenGeometry;
    private ScreenRect lastSavedGeometry;
    private float geometrySettle;

    /// <summary>Seconds a moved or resized window must stay put before its geometry is written.</summary>
    public const float GeometrySettleSeconds = 0.5f;

    public WindowHost(DesktopOptions options, IGameApplication app, string dataDirectory)
    {
        this.app = app;
        Mark("runtime ready");
        var assetRoot = AssetRootLocator.Find();
        // With the size known the atlases start before the window opens, overlapping the two.
        if (options.Window is { } size)
        {
            afterFirstFrame = WorkAhead.Start(app, assetRoot, WorkAhead.AtlasScaleFor(size.Width, size.Height));
            Mark("work ahead started");
        }
        // An asked-for size is a one-off (a test, a screenshot): it neither takes the kept geometry nor replaces it.
        keptGeometryFolder = options.Window is null ? dataDirectory : null;
        window = new RaylibWindow(Title, options.Window,
            saved: keptGeometryFolder is null ? null : monitors => WindowGeometry.Load(dataDirectory, monitors));
        lastSavedGeometry = lastSeenGeometry = window.WindowedGeometry;
        var letterbox = window.Letterbox;
        atlasScale = WorkAhead.AtlasScaleFor(letterbox.WindowWidth, letterbox.WindowHeight);
        if (options.Window is null) afterFirstFrame = WorkAhead.Start(app, assetRoot, atlasScale);
        renderer = new RaylibRenderer();
        Mark("window open");
        audio = new RaylibAudio();
        Mark("audio device");
        var platform = new DesktopPlatform(dataDirectory, window.SetTitle, () => quitRequested = true);
        var text = DesktopText.Create(renderer, assetRoot);
        Backends = new EngineBackends(renderer, text.Text, text.Vector, audio,
            new RaylibInput(() => window.Letterbox), platform, assetRoot);
        Mark("fonts loaded");
        icon = DesktopText.Icon(assetRoot);
        Stage = new Stage(Backends);
        Stage.Assets.RasterScale = atlasScale;
        WorkAhead.UploadAhead(app, Stage.Assets);
    }

    public EngineBackends Backends { get; }
    public Stage Stage { get; }
    public RaylibRenderer Renderer => renderer;
    public RaylibWindow Window => window;
    public IGameApplication Application => app;

    /// <summary>With <see cref="MeasureCpu"/>: processor milliseconds the last frame's step and draw-list submission took on this thread.</summary>
    public double LastMainThreadCpuMs { get; private set; }

    /// <summary>Reads the thread's processor time around each frame's work, for the measuring option.</summary>
    public void MeasureCpu() => measuringCpu = true;
    private bool measuringCpu;

    /// <summary>Milliseconds since process start at each start-up step, for the start-up figure.</summary>
    public List<(string Phase, double Ms)> StartupPhases { get; } = [];

    /// <summary>Hands the stage to the application; <see cref="Run"/> does this itself.</summary>
    public void StartApp()
    {
        if (started) return;
        started = true;
        // Each start-up step of the game gets its own mark, so the figure shows where the time goes.
        if (app is MainController game && game.StartupStepObserver is null)
            game.StartupStepObserver = step => Mark("before " + step);
        Guard("Start", () => app.Start(Stage));
        Mark("app started");
    }

    /// <summary>
    /// Runs until the window closes, the game quits or <paramref name="stop"/> says so (a
    /// signal); with a screenshot path, until it is written. Every way out saves.
    /// </summary>
    public int Run(string? screenshot = null, float after = 0f, Func<bool>? stop = null)
    {
        StartApp();
        var exitCode = 0;
        var smoothness = new Smoothness();
        while (!quitRequested && stop?.Invoke() != true)
        {
            if (window.CloseRequested) break;
            RunFrame(null, out var stepMs, out var renderMs);
            smoothness.FrameEnded(Stage.Clock.FrameCount, stepMs, renderMs);
            if (screenshot is not null && Stage.Clock.FrameCount > 1 && Stage.Clock.UnscaledTime >= after)
            {
                exitCode = WriteScreenshot(screenshot) ? 0 : 1;
                break;
            }
        }
        Guard("OnQuit", app.OnQuit);
        SaveGeometry();
        Log.Info(smoothness.Summary());
        return exitCode;
    }

    /// <summary>
    /// How smooth a run was after its first frame: frames longer than two at 60 a second, the
    /// longest, full collections and memory, logged at the end so a long autoplay tells. The
    /// first hitches, and later the long ones, are logged with their parts, so a hitch says
    /// whether the game's step, the drawing or the swap took the time and whether a
    /// collection fell in it.
    /// </summary>
    private sealed class Smoothness
    {
        private const double HitchMs = 33;
        private const int HitchesLogged = 40;
        // Past the first ones, only the long ones are logged: a busy machine makes many short ones.
        private const double LongHitchMs = 100;
        private int longHitches;
        private readonly int gen2AtStart = GC.CollectionCount(2);
        private long last;
        private int frames;
        private int hitches;
        private double longest;
        private int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);

        public void FrameEnded(long frame, double stepMs, double renderMs)
        {
            var now = Stopwatch.GetTimestamp();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            if (last != 0)
            {
                var ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                frames++;
                if (ms > HitchMs && (++hitches <= HitchesLogged || (ms > LongHitchMs && ++longHitches <= HitchesLogged)))
                {
                    Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"hitch: frame {frame} took {ms:0} ms (step {stepMs:0.0}, drawing {renderMs:0.0}, swap and wait {ms - stepMs - renderMs:0.0}); collections gen0 {g0 - gen0}, gen1 {g1 - gen1}, gen2 {g2 - gen2}"));
                }
                longest = Math.Max(longest, ms);
            }
            (gen0, gen1, gen2) = (g0, g1, g2);
            last = now;
        }

        public string Summary()
        {
            using var self = Process.GetCurrentProcess();
            return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"After the first frame: {frames} frames, {hitches} over {HitchMs} ms (longest {longest:0} ms), {GC.CollectionCount(2) - gen2AtStart} full collections; RSS {self.WorkingSet64 / 1048576.0:0} MB, peak {self.PeakWorkingSet64 / 1048576.0:0} MB");
        }
    }

    /// <summary>One frame: lifecycle changes, the app, the stage, sound, drawing.</summary>
    public void RunFrame() => RunFrame(out _, out _);

    /// <summary>One frame, reporting the milliseconds spent stepping the stage and rendering its draw list.</summary>
    public void RunFrame(out double stepMs, out double renderMs) => RunFrame(null, out stepMs, out renderMs);

    /// <summary>
    /// One frame; with <paramref name="fixedDelta"/> the game advances by that many seconds
    /// whatever the frame really took, so measured runs that draw uncapped play at game speed.
    /// </summary>
    public void RunFrame(float? fixedDelta, out double stepMs, out double renderMs)
    {
        stepMs = renderMs = 0;
        if (icon is { IsCompleted: true })
        {
            if (icon.IsCompletedSuccessfully && icon.Result is { } image) window.SetIcon(image);
            else if (icon.Exception is { } e) Log.Warning($"App icon could not be drawn: {e.InnerException?.Message}");
            icon = null;
        }
        var dt = fixedDelta ?? window.FrameTime;
        if (RaylibWindow.FullscreenKeyPressed) window.ToggleFullscreen();
        TrackWindowState();
        TrackGeometry(dt);
        if (minimised)
        {
            // A minimised game is paused like a backgrounded phone app; the first frame back
            // carries the whole absence, which the stage caps.
            absence += dt;
            audio.Update();
            window.PresentIdle();
            return;
        }
        dt += absence;
        absence = 0;
        var capped = MathF.Min(MathF.Max(dt, 0f), Stage.MaxDeltaTime);
        var t0 = Stopwatch.GetTimestamp();
        var cpu0 = measuringCpu ? ThreadCpuClock.NowMs() : 0;
        frameDelta = capped;
        Guard("Frame", stepFrame ??= StepFrame);
        var t1 = Stopwatch.GetTimestamp();
        if (!firstFrameLogged) Mark("first frame stepped");
        audio.Update();
        window.BeginFrame(renderer);
        renderer.Render(Stage.DrawList);
        var t2 = Stopwatch.GetTimestamp();
        if (measuringCpu) LastMainThreadCpuMs = ThreadCpuClock.NowMs() - cpu0;
        window.EndFrame();
        if (!firstFrameLogged)
        {
            firstFrameLogged = true;
            Mark("first frame drawn");
            afterFirstFrame?.Invoke();
            afterFirstFrame = null;
            Log.Info($"First frame drawn {StartupPhases[^1].Ms:0} ms after the process started ("
                + string.Join(", ", StartupPhases.SkipLast(1).Select(p => $"{p.Phase} {p.Ms:0}")) + ")");
        }
        stepMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        renderMs = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
    }

    // A lambda here would capture the frame's delta and allocate a closure every frame.
    private void StepFrame()
    {
        app.Frame(frameDelta);
        Stage.Step(frameDelta);
    }

    private void TrackWindowState()
    {
        // The calls go through fields, not captured locals: a lambda capturing a local here
        // would allocate its closure on every frame, changed or not.
        var nowMinimised = window.IsMinimised;
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            Guard("OnPauseChanged", pauseChanged ??= () => app.OnPauseChanged(minimised));
        }
        var nowFocused = window.IsFocused;
        if (nowFocused != focused)
        {
            focused = nowFocused;
            Guard("OnFocusChanged", focusChanged ??= () => app.OnFocusChanged(focused));
        }
    }

    /// <summary>Writes the window's geometry once a move or resize has settled.</summary>
    private void TrackGeometry(float dt)
    {
        if (keptGeometryFolder is null || minimised) return;
        var now = window.WindowedGeometry;
        if (now != lastSeenGeometry)
        {
            lastSeenGeometry = now;
            geometrySettle = GeometrySettleSeconds;
            return;
        }
        if (geometrySettle <= 0) return;
        geometrySettle -= dt;
        if (geometrySettle <= 0) SaveGeometry();
    }

    private void SaveGeometry()
    {
        if (keptGeometryFolder is null) return;
        var now = minimised ? lastSeenGeometry : window.WindowedGeometry;
        if (now == lastSavedGeometry) return;
        WindowGeometry.Save(keptGeometryFolder, now);
        lastSavedGeometry = now;
    }

    private void Mark(string phase) => StartupPhases.Add((phase, SinceProcessStartMs()));

    /// <summary>
    /// A fault in one frame is logged and the next frame runs, as on a phone engine: the
    /// player keeps a running game and the log keeps the whole exception.
    /// </summary>
    private void Guard(string call, Action action)
    {
        try
        {
            action();
        }
#pragma warning disable CA1031 // the host is the last line: nothing above it could handle this
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error($"{app.GetType().Name}.{call} failed in frame {Stage.Clock.FrameCount}: {e}");
        }
    }

    private bool WriteScreenshot(string path) => ScreenshotFile.Write(renderer.CapturePng(Stage.DrawList), path);

    public void Dispose()
    {
        audio.Dispose();
        (Backends.Text as IDisposable)?.Dispose();
        renderer.Dispose();
        window.Dispose();
    }

    /// <summary>Milliseconds from process start to now, for the start-up figure.</summary>
    public static double SinceProcessStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
    }
}

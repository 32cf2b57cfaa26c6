using Raylib_cs;
using TamselBingo.Desktop.Window;
using TamselBingo.Engine;
using TamselBingo.Engine.Backends;
using RL = Raylib_cs.Raylib;

namespace TamselBingo.Desktop.Raylib;

/// <summary>The raylib window: opening, sizing, icon, title, state and presenting frames.</summary>
public sealed unsafe class RaylibWindow : IDisposable
{
    public const int TargetFps = 60;

    /// <summary>
    /// Opens the window; a hidden one gives a drawing context without showing anything.
    /// Without a requested size, <paramref name="saved"/> is asked, given the monitors, for
    /// the geometry the window had last time (null: 9:16 in the middle of the monitor).
    /// </summary>
    public RaylibWindow(string title, (int Width, int Height)? requested, bool hidden = false, Func<IReadOnlyList<ScreenRect>, ScreenRect?>? saved = null)
    {
        RaylibLog.Install();
        // raylib crashes instead of failing when it cannot reach a display, so ask first.
        if (DisplayProblem() is { } problem)
            throw new InvalidOperationException($"No window could be opened: {problem} (--headless runs without one)");
        // Keep running while minimised so pause and sound keep working.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (hidden ? ConfigFlags.HiddenWindow : 0));
        var start = requested ?? (540, 960);
        RL.InitWindow(start.Width, start.Height, title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("No window could be opened (--headless runs without one)");
        if (requested is null && saved?.Invoke(Monitors()) is { } last)
        {
            RL.SetWindowSize(last.Width, last.Height);
            RL.SetWindowPosition(last.X, last.Y);
        }
        else if (requested is null)
        {
            var monitor = RL.GetCurrentMonitor();
            var (w, h) = Letterbox.InitialWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor), null);
            RL.SetWindowSize(w, h);
            var pos = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)pos.X + (RL.GetMonitorWidth(monitor) - w) / 2, (int)pos.Y + (RL.GetMonitorHeight(monitor) - h) / 2);
        }
        RL.SetWindowMinSize(Letterbox.MinWidth, Letterbox.MinHeight);
        // Esc is the game's back key, never a silent exit.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(TargetFps);
    }

    public Letterbox Letterbox => Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Why no window can open here, or null when a display answers (or cannot be asked).</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "DISPLAY is not set" : null;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
                || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null;
            var connection = ((delegate* unmanaged<nint, nint>)open)(0);
            if (connection == 0) return $"the display \"{display}\" does not answer";
            ((delegate* unmanaged<nint, int>)close)(connection);
            return null;
        }
        finally
        {
            System.Runtime.InteropServices.NativeLibrary.Free(x11);
        }
    }

    /// <summary>Every monitor's area on the desktop, in screen pixels.</summary>
    public static IReadOnlyList<ScreenRect> Monitors()
    {
        var count = RL.GetMonitorCount();
        var monitors = new List<ScreenRect>(count);
        for (var i = 0; i < count; i++)
        {
            var p = RL.GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        return monitors;
    }

    /// <summary>The client area's place on the desktop and its size.</summary>
    public ScreenRect Geometry
    {
        get
        {
            var p = RL.GetWindowPosition();
            return new ScreenRect((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    /// <summary>The windowed geometry to come back to from fullscreen.</summary>
    private ScreenRect? beforeFullscreen;

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>True in the frame F11 went down: the window layer's own key, never the game's.</summary>
    public static bool FullscreenKeyPressed => RL.IsKeyPressed(KeyboardKey.F11);

    /// <summary>
    /// Borderless fullscreen on the monitor the window is on, or back to the size and place
    /// it had before.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            beforeFullscreen = Geometry;
            RL.ToggleBorderlessWindowed();
            return;
        }
        RL.ToggleBorderlessWindowed();
        // Set again: some window managers hand back another size than the one left.
        if (beforeFullscreen is { } old)
        {
            RL.SetWindowSize(old.Width, old.Height);
            RL.SetWindowPosition(old.X, old.Y);
        }
        beforeFullscreen = null;
    }

    /// <summary>The geometry worth keeping for the next run: the windowed one, also while fullscreen.</summary>
    public ScreenRect WindowedGeometry => IsFullscreen && beforeFullscreen is { } old ? old : Geometry;

    public bool CloseRequested => RL.WindowShouldClose();
    public bool IsMinimised => RL.IsWindowMinimized();
    public bool IsFocused => RL.IsWindowFocused();
    public float FrameTime => RL.GetFrameTime();

    public void SetTitle(string title) => RL.SetWindowTitle(title ?? "");

    /// <summary>0 lets frames run as fast as they can, for measuring.</summary>
    public static void SetFrameCap(int fps) => RL.SetTargetFPS(fps);

    /// <summary>Clears the window to black (the bars) and points the renderer at this frame's letterbox.</summary>
    public void BeginFrame(RaylibRenderer renderer)
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        renderer.Viewport = Letterbox;
    }

    public void EndFrame() => RL.EndDrawing();

    /// <summary>Keeps events and timing flowing without drawing anything new.</summary>
    public void PresentIdle()
    {
        RL.BeginDrawing();
        RL.EndDrawing();
    }

    /// <summary>A frame with nothing in it but the cleared window, the floor of what a frame costs.</summary>
    public void PresentEmpty()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.EndDrawing();
    }

    /// <summary>The window's pixels as drawn so far this frame, RGBA rows top to bottom.</summary>
    public static byte[] ReadPixels()
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Gives the window manager the game's icon, straight RGBA rows top to bottom.</summary>
    public void SetIcon(RasterImage icon)
    {
        fixed (byte* p = icon.Rgba)
        {
            var image = new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetWindowIcon(image);
        }
    }

    public void Dispose() => RL.CloseWindow();
}

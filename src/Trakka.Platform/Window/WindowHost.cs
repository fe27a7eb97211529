using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Raylib_cs;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.Rendering;
using Trakka.Platform.Rendering.Gpu;
using Trakka.Platform.Services;

namespace Trakka.Platform.Window;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Start in full screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The title bar's text.</summary>
    public string Title { get; init; } = "Trakka Racing";

    /// <summary>Open the sound device (off: the mixer still runs, unheard).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Frames wait for the display's refresh.</summary>
    public bool VSync { get; init; }
}

/// <summary>
/// The game in a native window: reads the keyboard, mouse and game pad every frame, draws the
/// cameras in order of depth and then the screen layers, and plays the mixer through the sound
/// device. Frame time is real time from a stopwatch; <see cref="Application.TargetFrameRate"/> caps
/// the frame rate (−1: as fast as possible). F11 switches full screen; the window's size, full
/// screen and vertical sync asked for through <see cref="Display"/> change before the next frame.
/// The window closes on its close button or <see cref="Application.Quit"/>.
/// </summary>
public sealed class WindowHost : Host
{
    readonly InputSnapshot snapshot = new();
    readonly Stopwatch clock = new();
    readonly SceneRenderer renderer;
    readonly RaylibCanvas canvas;
    readonly AudioDevice? audio;
    readonly PointerTaps? taps;
    int appliedFrameRate = int.MinValue;
    int windowedWidth;
    int windowedHeight;
    string? screenshotPath;
    bool screenshotWritten;
    bool capturing;
    string? requestedShot;
    bool closed;

    /// <summary>Opens the window. Throws when no window can be opened (no display).</summary>
    public WindowHost(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!HasDisplay)
            Fail("No display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset).");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: edges are smoothed by a pass after the 3D drawing (see EdgeSmoothing).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.VSync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            Fail("The window could not be opened.");
        // Escape is a game key (pause, back), not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        windowedWidth = options.Width;
        windowedHeight = options.Height;
        if (options.Fullscreen)
            ToggleFullscreen();
        var monitor = Raylib.GetCurrentMonitor();
        Display.HasWindow = true;
        Display.DesktopSize = new PixelSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Display.WindowSize = new PixelSize(windowedWidth, windowedHeight);
        Display.FullScreen = Raylib.IsWindowFullscreen();
        Display.VSync = options.VSync;
        var hertz = Raylib.GetMonitorRefreshRate(monitor);
        Display.CurrentRefreshRate = hertz > 0 ? new RefreshRate((uint)hertz, 1) : Display.DefaultRefreshRate;
        renderer = new SceneRenderer();
        canvas = new RaylibCanvas();
        Clipboard.Backend = new WindowClipboard();
        if (options.Audio)
            audio = AudioDevice.TryOpen(AudioMixer.Main);
        taps = PointerTaps.TryOpen();
        clock.Start();
    }

    /// <summary>Gives the engine back (nothing of the window exists yet) and reports why the window cannot open.</summary>
    [DoesNotReturn]
    void Fail(string message)
    {
        closed = true;
        Dispose();
        throw new InvalidOperationException(message);
    }

    /// <summary>True when a display server is reachable through the environment.</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <inheritdoc/>
    public override bool IsHeadless => false;

    /// <summary>True when sound reaches a device.</summary>
    public bool HasAudioDevice => audio != null;

    /// <summary>Raised after every frame with its duration in milliseconds (for measurements).</summary>
    public event Action<double>? FrameFinished;

    /// <summary>
    /// Called every frame with the devices as read, before the game sees them: scripted input
    /// (window tests) adds keys, moves the pointer and presses its buttons here.
    /// </summary>
    public Action<InputSnapshot>? InputHook { get; set; }

    /// <summary>Raised when a screenshot asked for with <see cref="CaptureNextFrame"/> has been written (true) or has failed.</summary>
    public event Action<string, bool>? ScreenshotTaken;

    /// <summary>Writes the next frame drawn to <paramref name="path"/> as a PNG.</summary>
    public void CaptureNextFrame(string path) => requestedShot = Path.GetFullPath(path);

    /// <summary>
    /// Runs frames until the window closes, the game quits or <paramref name="maxFrames"/> frames
    /// have run; with <paramref name="screenshot"/>, the last frame is written there as a PNG.
    /// Returns false when the screenshot could not be written.
    /// </summary>
    public bool Run(int? maxFrames = null, string? screenshot = null)
    {
        screenshotPath = screenshot == null ? null : Path.GetFullPath(screenshot);
        screenshotWritten = false;
        var frames = 0;
        var last = clock.Elapsed.TotalSeconds;
        while (!QuitRequested && !Raylib.WindowShouldClose())
        {
            frames++;
            var lastFrame = maxFrames is { } limit && frames >= limit;
            capturing = lastFrame && screenshotPath != null;
            var now = clock.Elapsed.TotalSeconds;
            var start = Stopwatch.GetTimestamp();
            RunFrame((float)(now - last));
            last = now;
            FrameFinished?.Invoke(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (lastFrame)
                break;
        }
        return screenshotPath == null || screenshotWritten;
    }

    /// <inheritdoc/>
    protected override void PollInput()
    {
        // Closing the window ends a loop that steps the host frame by frame as well as Run.
        if (Raylib.WindowShouldClose())
            QuitRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
            ToggleFullscreen();
        ApplyDisplayMode();
        ApplyFrameRate();
        snapshot.ClearFrame();
        foreach (var (ours, theirs) in KeyMap.Keys)
        {
            if (Raylib.IsKeyDown(theirs))
                snapshot.KeysDown.Add(ours);
        }
        // A key pressed and released between two frames is in the key queue but no longer down.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (KeyMap.Ours.TryGetValue((KeyboardKey)key, out var ours) && !Raylib.IsKeyDown((KeyboardKey)key))
                snapshot.KeysTapped.Add(ours);
        }
        var tapped = taps?.Drain() ?? 0;
        var cursorHere = Raylib.IsCursorOnScreen();
        foreach (var (ours, theirs) in KeyMap.Mouse)
        {
            if (Raylib.IsMouseButtonDown(theirs))
                snapshot.MouseDown.Add(ours);
            else if (cursorHere && (tapped & PointerTaps.Bit(ours)) != 0)
                snapshot.MouseTapped.Add(ours);
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000)
            {
                snapshot.Text.Add((char)c);
            }
            else if (c <= 0x10FFFF)
            {
                var s = char.ConvertFromUtf32(c);
                snapshot.Text.Add(s[0]);
                snapshot.Text.Add(s[1]);
            }
        }
        snapshot.MousePosition = Raylib.GetMousePosition();
        snapshot.MouseWheel = Raylib.GetMouseWheelMove();
        snapshot.MouseInWindow = Raylib.IsCursorOnScreen();
        snapshot.HasFocus = Raylib.IsWindowFocused();
        snapshot.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        PollPad();
        InputHook?.Invoke(snapshot);
        Input.Input.BeginFrame(snapshot, Time.UnscaledDeltaTime);
    }

    void PollPad()
    {
        snapshot.PadConnected = false;
        for (var pad = 0; pad < 4; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
                continue;
            snapshot.PadConnected = true;
            if (snapshot.PadName.Length == 0)
                snapshot.PadName = Raylib.GetGamepadName_(pad) ?? "";
            // Raylib's sticks already read −1 when pushed up; its triggers rest at −1 and read 1 when pulled.
            snapshot.PadAxes[(int)PadAxis.LeftX] = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            snapshot.PadAxes[(int)PadAxis.LeftY] = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            snapshot.PadAxes[(int)PadAxis.RightX] = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX);
            snapshot.PadAxes[(int)PadAxis.RightY] = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY);
            snapshot.PadAxes[(int)PadAxis.LeftTrigger] = Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger));
            snapshot.PadAxes[(int)PadAxis.RightTrigger] = Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger));
            foreach (var (ours, theirs) in KeyMap.Pad)
            {
                if (Raylib.IsGamepadButtonDown(pad, theirs))
                    snapshot.PadDown.Add(ours);
            }
            return;
        }
        snapshot.PadName = "";
    }

    static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    /// <inheritdoc/>
    protected override void Render()
    {
        Raylib.BeginDrawing();
        try
        {
            renderer.RenderFrame();
            canvas.Begin();
            ScreenLayers.DrawAll(canvas);
            canvas.End();
            if (capturing)
                screenshotWritten = CaptureScreenshot(screenshotPath!);
            if (requestedShot is { } shot)
            {
                requestedShot = null;
                ScreenshotTaken?.Invoke(shot, CaptureScreenshot(shot));
            }
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    /// <summary>Writes the back buffer to <paramref name="path"/>; false when it could not be written.</summary>
    bool CaptureScreenshot(string path)
    {
        capturing = false;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot folder for '{path}' cannot be made: {e.Message}");
            return false;
        }
        // Read the finished back buffer before it is shown; TakeScreenshot would drop the folder.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var written = Raylib.ExportImage(image, path);
            if (written)
                Log.Info($"Screenshot written to {path}");
            else
                Log.Error($"Screenshot could not be written to {path}");
            return written;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    void ApplyFrameRate()
    {
        var wanted = Application.TargetFrameRate;
        if (wanted == appliedFrameRate)
            return;
        appliedFrameRate = wanted;
        Raylib.SetTargetFPS(wanted > 0 ? wanted : 0);
    }

    /// <summary>
    /// Gives the window a drawing area of <paramref name="width"/> × <paramref name="height"/>
    /// pixels (out of full screen). False when the display is too small for it.
    /// </summary>
    public bool Resize(int width, int height)
    {
        if (Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height)
            return true;
        var monitor = Raylib.GetCurrentMonitor();
        if (Raylib.GetMonitorWidth(monitor) < width || Raylib.GetMonitorHeight(monitor) < height)
            return false;
        if (Raylib.IsWindowFullscreen())
            Raylib.ToggleFullscreen();
        Raylib.SetWindowSize(width, height);
        // The new size arrives with the window system's events, read at the end of a frame.
        for (var i = 0; i < 10 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        windowedWidth = width;
        windowedHeight = height;
        return Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height;
    }

    // What the game asked of the window since the last frame, and the window's mode as it now is
    // (the player may have resized it by its border).
    void ApplyDisplayMode()
    {
        var (size, fullScreen, vSync) = Display.TakePending();
        if (vSync is { } sync)
        {
            if (sync)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Display.VSync = sync;
        }
        if (size is { } wanted)
        {
            var full = fullScreen ?? Raylib.IsWindowFullscreen();
            if (full)
            {
                if (!Raylib.IsWindowFullscreen())
                    ToggleFullscreen();
                windowedWidth = wanted.Width;
                windowedHeight = wanted.Height;
            }
            else
            {
                if (Raylib.IsWindowFullscreen())
                    ToggleFullscreen();
                Raylib.SetWindowSize(wanted.Width, wanted.Height);
                windowedWidth = wanted.Width;
                windowedHeight = wanted.Height;
            }
        }
        Display.FullScreen = Raylib.IsWindowFullscreen();
        Display.WindowSize = Display.FullScreen || size != null
            ? new PixelSize(windowedWidth, windowedHeight)
            : new PixelSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
        }
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (!disposing || closed)
            return;
        closed = true;
        audio?.Dispose();
        taps?.Dispose();
        if (Clipboard.Backend is WindowClipboard)
            Clipboard.Backend = null;
        canvas.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        GpuResources.Forget();
        Display.Reset();
    }
}

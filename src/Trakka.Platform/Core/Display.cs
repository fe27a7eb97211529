namespace Trakka.Platform.Core;

/// <summary>A display's refresh rate as a fraction of whole numbers (60000/1001 for 59.94 Hz).</summary>
public readonly record struct RefreshRate(uint Numerator, uint Denominator)
{
    /// <summary>Refreshes per second, or 0 when the rate is unknown (a zero denominator).</summary>
    public double Value => Denominator == 0 ? 0.0 : Numerator / (double)Denominator;
}

/// <summary>A size in pixels.</summary>
public readonly record struct PixelSize(int Width, int Height)
{
    /// <summary>"1920 × 1080".</summary>
    public override string ToString() => $"{Width} × {Height}";
}

/// <summary>
/// Facts about the display the game is shown on, and the window's mode: its size, full screen and
/// vertical sync. A change asked for (<see cref="SetMode"/>, <see cref="SetVSync"/>) is made by the
/// window host before the next frame; without a window it is taken as made at once.
/// </summary>
public static class Display
{
    /// <summary>What a display reports when it cannot tell its rate, and what headless runs use.</summary>
    public static readonly RefreshRate DefaultRefreshRate = new(60, 1);

    /// <summary>The window sizes offered besides the desktop's own, smallest first.</summary>
    public static readonly IReadOnlyList<PixelSize> CommonSizes =
    [
        new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440), new(3840, 2160),
    ];

    static readonly object gate = new();
    static PixelSize? pendingSize;
    static bool? pendingFullScreen;
    static bool? pendingVSync;

    /// <summary>The refresh rate of the monitor the window is on (60 Hz headless or when unknown).</summary>
    public static RefreshRate CurrentRefreshRate { get; internal set; } = DefaultRefreshRate;

    /// <summary>The size of the monitor the window is on (1920 × 1080 headless).</summary>
    public static PixelSize DesktopSize { get; internal set; } = new(1920, 1080);

    /// <summary>The window's size out of full screen.</summary>
    public static PixelSize WindowSize { get; internal set; } = new(1280, 720);

    /// <summary>True while the game fills the screen.</summary>
    public static bool FullScreen { get; internal set; }

    /// <summary>True while frames wait for the display's refresh.</summary>
    public static bool VSync { get; internal set; }

    /// <summary>True on a device with a touch screen; the desktop's window host leaves it false (the mouse stands in for one touch there).</summary>
    public static bool HasTouchScreen { get; internal set; }

    /// <summary>True while a window host makes the changes asked for (false headless: they are made at once).</summary>
    internal static bool HasWindow { get; set; }

    /// <summary>The sizes a window may take here: the common ones that fit the desktop, and the desktop's own.</summary>
    public static IReadOnlyList<PixelSize> WindowSizes()
    {
        var desktop = DesktopSize;
        var sizes = new List<PixelSize>();
        foreach (var size in CommonSizes)
        {
            if (size.Width <= desktop.Width && size.Height <= desktop.Height && size != desktop)
                sizes.Add(size);
        }
        sizes.Add(desktop);
        return sizes;
    }

    /// <summary>Asks for a window of <paramref name="size"/> (out of full screen) and for full screen on or off.</summary>
    public static void SetMode(PixelSize size, bool fullScreen)
    {
        if (size.Width < 320 || size.Height < 240)
            throw new ArgumentOutOfRangeException(nameof(size), size, "A window is at least 320 × 240.");
        lock (gate)
        {
            if (!HasWindow)
            {
                WindowSize = size;
                FullScreen = fullScreen;
                return;
            }
            pendingSize = size;
            pendingFullScreen = fullScreen;
        }
    }

    /// <summary>Asks for vertical sync on or off.</summary>
    public static void SetVSync(bool on)
    {
        lock (gate)
        {
            if (!HasWindow)
            {
                VSync = on;
                return;
            }
            pendingVSync = on;
        }
    }

    /// <summary>Takes the changes asked for since the last call (the window host, before a frame).</summary>
    internal static (PixelSize? Size, bool? FullScreen, bool? VSync) TakePending()
    {
        lock (gate)
        {
            var pending = (pendingSize, pendingFullScreen, pendingVSync);
            (pendingSize, pendingFullScreen, pendingVSync) = (null, null, null);
            return pending;
        }
    }

    /// <summary>Back to the headless state (a window closed, tests).</summary>
    internal static void Reset()
    {
        lock (gate)
        {
            (pendingSize, pendingFullScreen, pendingVSync) = (null, null, null);
            HasWindow = false;
            WindowSize = new PixelSize(1280, 720);
            DesktopSize = new PixelSize(1920, 1080);
            FullScreen = false;
            VSync = false;
            HasTouchScreen = false;
        }
    }
}

using System.Reflection;

namespace Trakka.Platform.Core;

/// <summary>Facts about the running application and the way to end it.</summary>
public static class Application
{
    static Host? host;

    /// <summary>The game's version ("0.1.0").</summary>
    public static string Version { get; set; } =
        Assembly.GetEntryAssembly()?.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.1.0";

    /// <summary>The game's name as the player sees it (window title, notifications, shares).</summary>
    public static string ProductName { get; set; } = "Trakka Racing";

    /// <summary>True when the running host draws nothing.</summary>
    public static bool IsHeadless => host?.IsHeadless ?? true;

    /// <summary>
    /// False while the running host presents nothing: no one sees or hears its frames (the command
    /// line's headless races, the bench). Then the components marked <see cref="IPresentationOnly"/>
    /// get no per-frame calls, the screen widgets and the mixer do not run and no sound plays; what
    /// the game does is the same. True in a window and, unless a test asks otherwise, headless.
    /// </summary>
    public static bool Presents => host?.Presents ?? true;

    /// <summary>True while a host runs.</summary>
    public static bool IsRunning => host != null;

    /// <summary>The frame rate the window host aims for (−1: as fast as the display allows).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Raised when the game asks to quit, before the host stops.</summary>
    public static event Action? Quitting;

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit()
    {
        if (host == null || host.QuitRequested)
            return;
        Quitting?.Invoke();
        host.QuitRequested = true;
    }

    internal static void AttachHost(Host value) => host = value;

    internal static void DetachHost(Host value)
    {
        if (host == value)
            host = null;
    }
}

namespace Trakka.Platform.Kits;

/// <summary>
/// The app's foreground and background notices as the vendor kits see them. A phone sends the
/// app to the background when the player leaves it; on the desktop the window losing the keyboard
/// focus stands for that, and getting it back for the return to the foreground.
/// </summary>
public static class AppLifecycle
{
    static bool inForeground = true;
    static Action<bool>? pauseChanged;

    /// <summary>True while the app is in the foreground (the window has the focus).</summary>
    public static bool IsInForeground => inForeground;

    /// <summary>Raised on the main thread when the app goes to the background (true) or returns to the foreground (false).</summary>
    public static event Action<bool>? PauseChanged
    {
        add
        {
            KitRuntime.EnsureAttached();
            pauseChanged += value;
        }
        remove => pauseChanged -= value;
    }

    /// <summary>Compares the window focus with the last frame's and raises <see cref="PauseChanged"/> on a change.</summary>
    internal static void Poll()
    {
        var focused = Input.Input.HasFocus;
        if (focused == inForeground)
            return;
        inForeground = focused;
        pauseChanged?.Invoke(!focused);
    }

    /// <summary>A new engine starts in the foreground.</summary>
    internal static void Reset() => inForeground = true;

    internal static void ResetForTests()
    {
        inForeground = true;
        pauseChanged = null;
    }
}

namespace Trakka.Tests.Window;

/// <summary>
/// A test that opens the game window. It is skipped where there is no display, except when
/// TRAKKA_REQUIRE_DISPLAY=1 (CI under Xvfb): there a missing display must fail the test, not hide it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay && !DisplayRequired)
            Skip = "No display: run under xvfb-run (or set TRAKKA_REQUIRE_DISPLAY=1 to make this a failure).";
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool DisplayRequired => Environment.GetEnvironmentVariable("TRAKKA_REQUIRE_DISPLAY") == "1";
}

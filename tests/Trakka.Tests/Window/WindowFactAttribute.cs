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

    /// <summary>
    /// The test looks at video frames, which the system's ffmpeg decodes: without one it is skipped
    /// too, except under TRAKKA_REQUIRE_DISPLAY=1, where .ci/run has installed it.
    /// </summary>
    public bool NeedsVideoDecoder
    {
        get => needsVideoDecoder;
        set
        {
            needsVideoDecoder = value;
            if (value && Skip == null && !HasVideoDecoder && !DisplayRequired)
                Skip = "No ffmpeg on the PATH (or in TRAKKA_FFMPEG) to decode the video: install it to run this test.";
        }
    }

    bool needsVideoDecoder;

    /// <summary>True when the game will find ffmpeg (as its video player looks for it).</summary>
    public static bool HasVideoDecoder => Trakka.Platform.Kits.Video.VideoPlayer.FfmpegPath != null;

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool DisplayRequired => Environment.GetEnvironmentVariable("TRAKKA_REQUIRE_DISPLAY") == "1";
}

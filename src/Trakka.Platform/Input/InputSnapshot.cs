using System.Numerics;

namespace Trakka.Platform.Input;

/// <summary>
/// What the devices read at the start of a frame. The window host fills one from the window's
/// devices; headless tests fill one by hand. Reused from frame to frame: hosts clear and refill it.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Keys held down.</summary>
    public readonly HashSet<Key> KeysDown = [];

    /// <summary>Mouse buttons held down.</summary>
    public readonly HashSet<MouseButton> MouseDown = [];

    /// <summary>
    /// Keys that went down and came up again since the last frame (a tap shorter than a frame):
    /// the window library's key queue holds them while its key state no longer does.
    /// </summary>
    public readonly HashSet<Key> KeysTapped = [];

    /// <summary>Mouse buttons pressed and released again since the last frame.</summary>
    public readonly HashSet<MouseButton> MouseTapped = [];

    /// <summary>Characters typed this frame, in order.</summary>
    public readonly List<char> Text = [];

    /// <summary>Game-pad buttons held down.</summary>
    public readonly HashSet<PadButton> PadDown = [];

    /// <summary>Game-pad axis values.</summary>
    public readonly float[] PadAxes = new float[6];

    /// <summary>Mouse position in window pixels (origin top left).</summary>
    public Vector2 MousePosition;

    /// <summary>Mouse wheel movement this frame (positive: away from the player).</summary>
    public float MouseWheel;

    /// <summary>True when the mouse is over the window.</summary>
    public bool MouseInWindow = true;

    /// <summary>True when a game pad is connected.</summary>
    public bool PadConnected;

    /// <summary>The connected game pad's name.</summary>
    public string PadName = "";

    /// <summary>True while the window has the keyboard focus.</summary>
    public bool HasFocus = true;

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize = new(1280, 720);

    /// <summary>Clears what a host refills every frame (keeps the mouse position, focus and size).</summary>
    public void ClearFrame()
    {
        KeysDown.Clear();
        KeysTapped.Clear();
        MouseDown.Clear();
        MouseTapped.Clear();
        Text.Clear();
        PadDown.Clear();
        Array.Clear(PadAxes);
        MouseWheel = 0f;
    }
}

using System.Numerics;

namespace Trakka.Platform.Input;

/// <summary>
/// The state of the keyboard, mouse, game pad and touches for the current frame, and the named
/// axes and buttons of <see cref="InputMap"/>. The host feeds it one <see cref="InputSnapshot"/>
/// at the start of every frame (<see cref="BeginFrame"/>); "down" and "up" compare with the frame
/// before, and a key or button pressed and released between two frames (a tap) reads as down and
/// up in the same frame, without being held. The mouse axes are this frame's movement only; keys
/// move the axes smoothly. On the desktop the mouse stands in for one touch and the device tilt
/// reads 0.
/// </summary>
public static class Input
{
    static readonly HashSet<Key> keys = [];
    static readonly HashSet<Key> previousKeys = [];
    static readonly HashSet<Key> tappedKeys = [];
    static readonly HashSet<MouseButton> mouse = [];
    static readonly HashSet<MouseButton> previousMouse = [];
    static readonly HashSet<MouseButton> tappedMouse = [];
    static readonly HashSet<PadButton> pad = [];
    static readonly HashSet<PadButton> previousPad = [];
    static readonly float[] padAxes = new float[6];
    static readonly float[] previousPadAxes = new float[6];
    static readonly List<char> text = [];
    static readonly Dictionary<string, AxisBinding> axes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, ButtonBinding> buttons = new(StringComparer.Ordinal);
    // The keys' part of each axis, moved toward its target every frame; devices are added when read.
    static readonly Dictionary<string, float> smoothed = new(StringComparer.Ordinal);
    static Vector2 mousePosition;
    static Vector2 previousMousePosition;
    static bool firstFrame = true;

    static Input() => ResetBindings();

    /// <summary>Mouse position in window pixels (origin top left).</summary>
    public static Vector2 MousePosition => mousePosition;

    /// <summary>Mouse movement since the last frame, in pixels.</summary>
    public static Vector2 MouseDelta { get; private set; }

    /// <summary>Mouse wheel movement this frame.</summary>
    public static float MouseWheel { get; private set; }

    /// <summary>True while the mouse is over the window.</summary>
    public static bool MouseInWindow { get; private set; } = true;

    /// <summary>True while a game pad is connected.</summary>
    public static bool PadConnected { get; private set; }

    /// <summary>The connected game pad's name.</summary>
    public static string PadName { get; private set; } = "";

    /// <summary>True while the window has the keyboard focus.</summary>
    public static bool HasFocus { get; private set; } = true;

    /// <summary>Window size in pixels.</summary>
    public static Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>Characters typed this frame.</summary>
    public static IReadOnlyList<char> TextTyped => text;

    /// <summary>True when any key went down this frame.</summary>
    public static bool AnyKeyDown
    {
        get
        {
            if (tappedKeys.Count > 0)
                return true;
            foreach (var key in keys)
            {
                if (!previousKeys.Contains(key))
                    return true;
            }
            return false;
        }
    }

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool AnyKey => keys.Count > 0 || mouse.Count > 0;

    /// <summary>Device tilt in units of gravity: always zero on the desktop.</summary>
    public static Vector3 Acceleration => Vector3.Zero;

    /// <summary>Touches: the held left mouse button counts as one touch on the desktop.</summary>
    public static int TouchCount => mouse.Contains(MouseButton.Left) ? 1 : 0;

    // ---- keys and buttons ---------------------------------------------------------------------

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public static bool GetKey(Key key) => keys.Contains(key);

    /// <summary>True in the frame <paramref name="key"/> went down (also for a tap between two frames).</summary>
    public static bool GetKeyDown(Key key) => (keys.Contains(key) && !previousKeys.Contains(key)) || tappedKeys.Contains(key);

    /// <summary>True in the frame <paramref name="key"/> was released (also for a tap between two frames).</summary>
    public static bool GetKeyUp(Key key) => (!keys.Contains(key) && previousKeys.Contains(key)) || tappedKeys.Contains(key);

    /// <summary>True while the mouse button is held.</summary>
    public static bool GetMouseButton(MouseButton button) => mouse.Contains(button);

    /// <summary>True in the frame the mouse button went down (also for a press and release between two frames).</summary>
    public static bool GetMouseButtonDown(MouseButton button) => (mouse.Contains(button) && !previousMouse.Contains(button)) || tappedMouse.Contains(button);

    /// <summary>True in the frame the mouse button was released (also for a press and release between two frames).</summary>
    public static bool GetMouseButtonUp(MouseButton button) => (!mouse.Contains(button) && previousMouse.Contains(button)) || tappedMouse.Contains(button);

    /// <summary>True while the game-pad button is held.</summary>
    public static bool GetPadButton(PadButton button) => pad.Contains(button);

    /// <summary>True in the frame the game-pad button went down.</summary>
    public static bool GetPadButtonDown(PadButton button) => pad.Contains(button) && !previousPad.Contains(button);

    /// <summary>How far a game-pad input is pressed, 0..1: a button 0 or 1, an axis direction past its dead zone.</summary>
    public static float GetPadInput(PadInput input) => PadValue(input, padAxes);

    /// <summary>True when the game-pad button with that number (0..19) is held, by <see cref="PadButton"/> order.</summary>
    public static bool GetJoystickButton(int index) => index >= 0 && index < 14 && pad.Contains((PadButton)index);

    /// <summary>A game-pad axis value.</summary>
    public static float GetPadAxis(PadAxis axis) => padAxes[(int)axis];

    /// <summary>True while the named button is held. An unknown name reads as not held.</summary>
    public static bool GetButton(string name) => buttons.TryGetValue(name, out var binding) && IsHeld(binding, current: true);

    /// <summary>True in the frame the named button went down.</summary>
    public static bool GetButtonDown(string name) =>
        buttons.TryGetValue(name, out var binding) && ((IsHeld(binding, current: true) && !IsHeld(binding, current: false)) || IsTapped(binding));

    /// <summary>True in the frame the named button was released.</summary>
    public static bool GetButtonUp(string name) =>
        buttons.TryGetValue(name, out var binding) && ((!IsHeld(binding, current: true) && IsHeld(binding, current: false)) || IsTapped(binding));

    /// <summary>
    /// The named axis: smoothed for keys (−1..1), direct for a game pad's axis, and this frame's
    /// movement for the mouse (unbounded; 0 in a frame the mouse did not move). An unknown name reads 0.
    /// </summary>
    public static float GetAxis(string name) =>
        axes.TryGetValue(name, out var binding) && smoothed.TryGetValue(name, out var keyValue) ? Combine(keyValue, DeviceValue(binding)) : 0f;

    /// <summary>The named axis without smoothing: −1, 0 or 1 for keys, the raw value for devices.</summary>
    public static float GetAxisRaw(string name) => axes.TryGetValue(name, out var binding) ? Raw(binding) : 0f;

    /// <summary>True when an axis or button of that name exists.</summary>
    public static bool IsDefined(string name) => axes.ContainsKey(name) || buttons.ContainsKey(name);

    /// <summary>The named axis's binding, or null.</summary>
    public static AxisBinding? AxisBindingOf(string name) => axes.GetValueOrDefault(name);

    /// <summary>The named button's binding, or null.</summary>
    public static ButtonBinding? ButtonBindingOf(string name) => buttons.GetValueOrDefault(name);

    // ---- bindings -----------------------------------------------------------------------------

    /// <summary>Adds or replaces a named axis.</summary>
    public static void Bind(AxisBinding axis)
    {
        axes[axis.Name] = axis;
        smoothed.TryAdd(axis.Name, 0f);
    }

    /// <summary>Adds or replaces a named button.</summary>
    public static void Bind(ButtonBinding button) => buttons[button.Name] = button;

    /// <summary>Restores the default bindings.</summary>
    public static void ResetBindings()
    {
        axes.Clear();
        buttons.Clear();
        smoothed.Clear();
        foreach (var axis in InputMap.DefaultAxes)
            Bind(axis);
        foreach (var button in InputMap.DefaultButtons)
            Bind(button);
    }

    // ---- frame --------------------------------------------------------------------------------

    /// <summary>Takes the devices' state for a new frame of <paramref name="deltaTime"/> real seconds.</summary>
    public static void BeginFrame(InputSnapshot snapshot, float deltaTime)
    {
        Swap(keys, previousKeys, snapshot.KeysDown);
        Swap(mouse, previousMouse, snapshot.MouseDown);
        Taps(tappedKeys, snapshot.KeysTapped, keys, previousKeys);
        Taps(tappedMouse, snapshot.MouseTapped, mouse, previousMouse);
        Swap(pad, previousPad, snapshot.PadDown);
        Array.Copy(padAxes, previousPadAxes, padAxes.Length);
        Array.Copy(snapshot.PadAxes, padAxes, padAxes.Length);
        text.Clear();
        text.AddRange(snapshot.Text);
        previousMousePosition = mousePosition;
        mousePosition = snapshot.MousePosition;
        MouseDelta = firstFrame ? Vector2.Zero : mousePosition - previousMousePosition;
        firstFrame = false;
        MouseWheel = snapshot.MouseWheel;
        MouseInWindow = snapshot.MouseInWindow;
        PadConnected = snapshot.PadConnected;
        PadName = snapshot.PadName;
        HasFocus = snapshot.HasFocus;
        ScreenSize = snapshot.ScreenSize;

        foreach (var binding in axes.Values)
            smoothed[binding.Name] = SmoothKeys(binding, smoothed[binding.Name], deltaTime);
    }

    // A tap is a press and release that both fell between two frames: one that was or is held is a plain press or release.
    static void Taps<T>(HashSet<T> tapped, HashSet<T> incoming, HashSet<T> held, HashSet<T> heldBefore)
    {
        tapped.Clear();
        foreach (var item in incoming)
        {
            if (!held.Contains(item) && !heldBefore.Contains(item))
                tapped.Add(item);
        }
    }

    /// <summary>Forgets every held key and button (a new host starts from rest).</summary>
    public static void Reset()
    {
        keys.Clear();
        previousKeys.Clear();
        tappedKeys.Clear();
        mouse.Clear();
        previousMouse.Clear();
        tappedMouse.Clear();
        pad.Clear();
        previousPad.Clear();
        Array.Clear(padAxes);
        Array.Clear(previousPadAxes);
        text.Clear();
        foreach (var name in smoothed.Keys.ToArray())
            smoothed[name] = 0f;
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        firstFrame = true;
    }

    static void Swap<T>(HashSet<T> current, HashSet<T> previous, HashSet<T> incoming)
    {
        previous.Clear();
        previous.UnionWith(current);
        current.Clear();
        current.UnionWith(incoming);
    }

    static bool IsHeld(ButtonBinding binding, bool current)
    {
        var keySet = current ? keys : previousKeys;
        var mouseSet = current ? mouse : previousMouse;
        var padSet = current ? pad : previousPad;
        foreach (var key in binding.Keys)
        {
            if (keySet.Contains(key))
                return true;
        }
        foreach (var button in binding.Mouse)
        {
            if (mouseSet.Contains(button))
                return true;
        }
        foreach (var button in binding.Pad)
        {
            if (padSet.Contains(button))
                return true;
        }
        var axisValues = current ? padAxes : previousPadAxes;
        foreach (var input in binding.PadInputs)
        {
            if (input.Button is { } button ? padSet.Contains(button) : PadValue(input, axisValues) >= PadInput.PressedAt)
                return true;
        }
        return false;
    }

    // Sticks rest a little off centre; triggers rest at 0.
    const float StickDeadZone = 0.15f;
    const float TriggerDeadZone = 0.05f;

    static float PadValue(in PadInput input, float[] axisValues)
    {
        if (input.Button is { } button)
            return pad.Contains(button) ? 1f : 0f;
        if (input.Axis is not { } axis)
            return 0f;
        var value = axisValues[(int)axis] * input.Direction;
        var deadZone = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? TriggerDeadZone : StickDeadZone;
        return value < deadZone ? 0f : MathF.Min(value, 1f);
    }

    static float Strongest(PadInput[] inputs)
    {
        var strongest = 0f;
        foreach (var input in inputs)
            strongest = MathF.Max(strongest, PadValue(input, padAxes));
        return strongest;
    }

    static bool IsTapped(ButtonBinding binding)
    {
        foreach (var key in binding.Keys)
        {
            if (tappedKeys.Contains(key))
                return true;
        }
        foreach (var button in binding.Mouse)
        {
            if (tappedMouse.Contains(button))
                return true;
        }
        return false;
    }

    static float KeyDirection(AxisBinding binding)
    {
        var direction = 0f;
        foreach (var key in binding.Positive)
        {
            if (keys.Contains(key))
            {
                direction += 1f;
                break;
            }
        }
        foreach (var key in binding.Negative)
        {
            if (keys.Contains(key))
            {
                direction -= 1f;
                break;
            }
        }
        return direction;
    }

    static float DeviceValue(AxisBinding binding)
    {
        var value = 0f;
        if (binding.Pad is { } axis)
        {
            var raw = padAxes[(int)axis];
            if (binding.InvertPad)
                raw = -raw;
            value = MathF.Abs(raw) < binding.DeadZone ? 0f : raw;
        }
        if (binding.PadPositive.Length > 0 || binding.PadNegative.Length > 0)
            value = Combine(value, Strongest(binding.PadPositive) - Strongest(binding.PadNegative));
        switch (binding.Mouse)
        {
            // Pixel deltas scaled so that a brisk flick reads about 1 per frame.
            case 1:
                value += MouseDelta.X * 0.1f;
                break;
            case 2:
                value -= MouseDelta.Y * 0.1f;
                break;
            case 3:
                value += MouseWheel * 0.1f;
                break;
        }
        return value;
    }

    static float Raw(AxisBinding binding) => Combine(KeyDirection(binding), DeviceValue(binding));

    // A device in use wins over the keys' value.
    static float Combine(float keyValue, float device) => MathF.Abs(device) > MathF.Abs(keyValue) ? device : keyValue;

    // Only the keys' part is smoothed: carrying a device's value over would replay old mouse movement
    // (and a released stick) for frames after it stopped.
    static float SmoothKeys(AxisBinding binding, float current, float deltaTime)
    {
        var target = KeyDirection(binding);
        if (target == 0f)
            return MoveTowards(current, 0f, binding.Gravity * deltaTime);
        if (binding.Snap && MathF.Sign(current) == -MathF.Sign(target))
            current = 0f;
        return MoveTowards(current, target, binding.Sensitivity * deltaTime);
    }

    static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}

using System.Text;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;

namespace Trakka.Game.Shared;

/// <summary>What the player can do with a key or a game-pad control in a race.</summary>
public enum ControlAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Nitro,
    Camera,
    LookLeft,
    LookRight,
    LookBack,
    Respawn,
    Pause,
}

/// <summary>The device a binding is for.</summary>
public enum ControlDevice
{
    Keyboard,
    Pad,
}

/// <summary>One binding: a key for the keyboard, a button or an axis direction for the game pad, or nothing.</summary>
public readonly record struct ControlInput
{
    /// <summary>The key (keyboard); <see cref="Key.None"/> otherwise.</summary>
    public Key Key { get; init; }

    /// <summary>The game-pad input, when this is one.</summary>
    public PadInput? Pad { get; init; }

    /// <summary>Nothing bound.</summary>
    public static ControlInput None => default;

    /// <summary>True when nothing is bound.</summary>
    public bool IsNone => Key == Key.None && Pad == null;

    public static ControlInput Of(Key key) => new() { Key = key };

    public static ControlInput Of(PadInput pad) => new() { Pad = pad };

    /// <summary>The stored form: the key's or the pad input's name, empty for nothing.</summary>
    public override string ToString() => Pad is { } pad ? pad.ToString() : Key == Key.None ? "" : Key.ToString();
}

/// <summary>
/// The player's controls: for every <see cref="ControlAction"/> two keyboard keys and two game-pad
/// inputs (buttons or axis directions), kept in the preferences ("Controls.Keyboard",
/// "Controls.Pad": "Throttle=W,Up;Brake=S,Down;…"). A device whose stored value cannot be read
/// takes its defaults, with a warning. <see cref="Apply"/> puts them into the engine's named axes and
/// buttons that the player's driver reads: the keyboard's "Vertical" (throttle and brake),
/// "Horizontal" (steering), "Jump" (handbrake) and the buttons "Nitro", "Camera", "LookLeft",
/// "LookRight", "LookBack", "Respawn", "Pause"; the game pad's "RT", "LT", "LeftAnalogHorizontal"
/// and the buttons "B", "A", "Back", "LB", "RB", "RightAnalogueClick", "Y", "Start" (named for
/// their default controls).
/// </summary>
public sealed class ControlBindings
{
    /// <summary>Bindings per action and device.</summary>
    public const int Slots = 2;

    /// <summary>Preference key of each device's bindings.</summary>
    public static string PreferenceKey(ControlDevice device) => device == ControlDevice.Keyboard ? "Controls.Keyboard" : "Controls.Pad";

    /// <summary>Keys that cannot be bound: F11 switches full screen, Escape backs out of a capture.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.F11;

    static readonly ControlAction[] actions = Enum.GetValues<ControlAction>();

    readonly ControlInput[,,] slots = new ControlInput[actions.Length, 2, Slots];

    /// <summary>Every action, in the order the controls screen lists them.</summary>
    public static IReadOnlyList<ControlAction> Actions => actions;

    /// <summary>The binding in <paramref name="slot"/> of <paramref name="action"/> on <paramref name="device"/>.</summary>
    public ControlInput Get(ControlAction action, ControlDevice device, int slot) => slots[(int)action, (int)device, slot];

    /// <summary>Puts <paramref name="input"/> in the slot as it is (conflicts are the caller's: see <see cref="Bind"/>).</summary>
    public void Set(ControlAction action, ControlDevice device, int slot, ControlInput input) => slots[(int)action, (int)device, slot] = input;

    /// <summary>The action and slot on <paramref name="device"/> that already use <paramref name="input"/>, other than the slot given; null when none does.</summary>
    public (ControlAction Action, int Slot)? FindConflict(ControlDevice device, ControlInput input, ControlAction action, int slot)
    {
        if (input.IsNone)
            return null;
        foreach (var other in actions)
        {
            for (var s = 0; s < Slots; s++)
            {
                if ((other != action || s != slot) && Get(other, device, s) == input)
                    return (other, s);
            }
        }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="input"/> to the slot. When another action's slot already uses it, the
    /// two swap: that slot takes what this slot held (possibly nothing), so that no input ever does
    /// two things. Answers the slot that gave way, if any.
    /// </summary>
    public (ControlAction Action, int Slot)? Bind(ControlAction action, ControlDevice device, int slot, ControlInput input)
    {
        var conflict = FindConflict(device, input, action, slot);
        if (conflict is { } other)
            Set(other.Action, device, other.Slot, Get(action, device, slot));
        Set(action, device, slot, input);
        // The same input twice on one action is once too many.
        if (conflict is { } same && same.Action == action)
            Set(action, device, same.Slot, ControlInput.None);
        return conflict;
    }

    /// <summary>A copy to edit.</summary>
    public ControlBindings Copy()
    {
        var copy = new ControlBindings();
        Array.Copy(slots, copy.slots, slots.Length);
        return copy;
    }

    /// <summary>True when both hold the same bindings.</summary>
    public bool SameAs(ControlBindings other)
    {
        foreach (var action in actions)
        {
            for (var d = 0; d < 2; d++)
            {
                for (var s = 0; s < Slots; s++)
                {
                    if (slots[(int)action, d, s] != other.slots[(int)action, d, s])
                        return false;
                }
            }
        }
        return true;
    }

    /// <summary>The game's default controls.</summary>
    public static ControlBindings Defaults()
    {
        var bindings = new ControlBindings();
        void Keys(ControlAction action, Key first, Key second = Key.None)
        {
            bindings.Set(action, ControlDevice.Keyboard, 0, ControlInput.Of(first));
            if (second != Key.None)
                bindings.Set(action, ControlDevice.Keyboard, 1, ControlInput.Of(second));
        }
        void Pad(ControlAction action, PadInput input) => bindings.Set(action, ControlDevice.Pad, 0, ControlInput.Of(input));

        Keys(ControlAction.Throttle, Key.W, Key.Up);
        Keys(ControlAction.Brake, Key.S, Key.Down);
        Keys(ControlAction.SteerLeft, Key.A, Key.Left);
        Keys(ControlAction.SteerRight, Key.D, Key.Right);
        Keys(ControlAction.Handbrake, Key.Space);
        Keys(ControlAction.Nitro, Key.LeftShift);
        Keys(ControlAction.Camera, Key.V);
        Keys(ControlAction.LookLeft, Key.Q);
        Keys(ControlAction.LookRight, Key.E);
        Keys(ControlAction.LookBack, Key.C);
        Keys(ControlAction.Respawn, Key.Enter);
        Keys(ControlAction.Pause, Key.Escape);
        Pad(ControlAction.Throttle, PadInput.Of(PadAxis.RightTrigger, 1));
        Pad(ControlAction.Brake, PadInput.Of(PadAxis.LeftTrigger, 1));
        Pad(ControlAction.SteerLeft, PadInput.Of(PadAxis.LeftX, -1));
        Pad(ControlAction.SteerRight, PadInput.Of(PadAxis.LeftX, 1));
        Pad(ControlAction.Handbrake, PadInput.Of(PadButton.FaceEast));
        Pad(ControlAction.Nitro, PadInput.Of(PadButton.FaceSouth));
        Pad(ControlAction.Camera, PadInput.Of(PadButton.Select));
        Pad(ControlAction.LookLeft, PadInput.Of(PadButton.LeftBumper));
        Pad(ControlAction.LookRight, PadInput.Of(PadButton.RightBumper));
        Pad(ControlAction.LookBack, PadInput.Of(PadButton.RightStick));
        Pad(ControlAction.Respawn, PadInput.Of(PadButton.FaceNorth));
        Pad(ControlAction.Pause, PadInput.Of(PadButton.Start));
        return bindings;
    }

    // ---- stored form ------------------------------------------------------------------------------

    /// <summary>The stored form of one device: "Throttle=W,Up;Brake=S,Down;…" (an empty slot is empty).</summary>
    public string ToText(ControlDevice device)
    {
        var text = new StringBuilder();
        foreach (var action in actions)
        {
            if (text.Length > 0)
                text.Append(';');
            text.Append(action).Append('=');
            for (var s = 0; s < Slots; s++)
            {
                if (s > 0)
                    text.Append(',');
                text.Append(Get(action, device, s));
            }
        }
        return text.ToString();
    }

    /// <summary>Reads the stored form of one device into these bindings; throws <see cref="FormatException"/> for anything it does not accept (nothing is changed then).</summary>
    public void ReadText(ControlDevice device, string text)
    {
        var read = new ControlInput[actions.Length, Slots];
        var seen = new bool[actions.Length];
        foreach (var entry in text.Split(';'))
        {
            var equals = entry.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0 || !Enum.TryParse<ControlAction>(entry[..equals], out var action) || !Enum.IsDefined(action) || char.IsDigit(entry[0]))
                throw new FormatException($"'{entry}' is not an action and its controls.");
            if (seen[(int)action])
                throw new FormatException($"{action} is given twice.");
            seen[(int)action] = true;
            var inputs = entry[(equals + 1)..].Split(',');
            if (inputs.Length != Slots)
                throw new FormatException($"{action} has {inputs.Length} controls, not {Slots}.");
            for (var s = 0; s < Slots; s++)
                read[(int)action, s] = Parse(device, inputs[s]);
        }
        for (var a = 0; a < actions.Length; a++)
        {
            if (!seen[a])
                throw new FormatException($"{actions[a]} is missing.");
        }
        for (var a = 0; a < actions.Length; a++)
        {
            for (var s = 0; s < Slots; s++)
                slots[a, (int)device, s] = read[a, s];
        }
    }

    static ControlInput Parse(ControlDevice device, string text)
    {
        if (text.Length == 0)
            return ControlInput.None;
        if (device == ControlDevice.Pad)
            return PadInput.TryParse(text, out var pad) ? ControlInput.Of(pad) : throw new FormatException($"'{text}' is not a game-pad control.");
        return Enum.TryParse<Key>(text, out var key) && Enum.IsDefined(key) && !char.IsDigit(text[0]) && !IsReserved(key)
            ? ControlInput.Of(key)
            : throw new FormatException($"'{text}' is not a key that can be bound.");
    }

    /// <summary>The stored controls: the defaults for a device with nothing stored, or whose stored value cannot be read (with a warning).</summary>
    public static ControlBindings Load()
    {
        var bindings = Defaults();
        foreach (var device in (ReadOnlySpan<ControlDevice>)[ControlDevice.Keyboard, ControlDevice.Pad])
        {
            var key = PreferenceKey(device);
            if (!Preferences.HasKey(key))
                continue;
            try
            {
                bindings.ReadText(device, Preferences.GetString(key));
            }
            catch (FormatException e)
            {
                Log.Warning($"The stored {(device == ControlDevice.Keyboard ? "keyboard" : "game-pad")} controls cannot be read ({e.Message}): the defaults are used.");
            }
        }
        return bindings;
    }

    /// <summary>Stores these controls and puts them into effect.</summary>
    public void Save()
    {
        Preferences.SetString(PreferenceKey(ControlDevice.Keyboard), ToText(ControlDevice.Keyboard));
        Preferences.SetString(PreferenceKey(ControlDevice.Pad), ToText(ControlDevice.Pad));
        Apply();
    }

    // ---- into the engine ---------------------------------------------------------------------------

    /// <summary>Puts these controls into the engine's named axes and buttons (what else those bindings hold stays).</summary>
    public void Apply()
    {
        KeyAxis("Vertical", ControlAction.Throttle, ControlAction.Brake);
        KeyAxis("Horizontal", ControlAction.SteerRight, ControlAction.SteerLeft);
        KeyAxis("Jump", ControlAction.Handbrake, null);
        KeyButton("Nitro", ControlAction.Nitro);
        KeyButton("Camera", ControlAction.Camera);
        KeyButton("LookLeft", ControlAction.LookLeft);
        KeyButton("LookRight", ControlAction.LookRight);
        KeyButton("LookBack", ControlAction.LookBack);
        KeyButton("Respawn", ControlAction.Respawn);
        KeyButton("Pause", ControlAction.Pause);

        PadAxisOf("RT", ControlAction.Throttle, null);
        PadAxisOf("LT", ControlAction.Brake, null);
        PadAxisOf("LeftAnalogHorizontal", ControlAction.SteerRight, ControlAction.SteerLeft);
        PadButtonOf("B", ControlAction.Handbrake);
        PadButtonOf("A", ControlAction.Nitro);
        PadButtonOf("Back", ControlAction.Camera);
        PadButtonOf("LB", ControlAction.LookLeft);
        PadButtonOf("RB", ControlAction.LookRight);
        PadButtonOf("RightAnalogueClick", ControlAction.LookBack);
        PadButtonOf("Y", ControlAction.Respawn);
        PadButtonOf("Start", ControlAction.Pause);
    }

    Key[] KeysOf(ControlAction action)
    {
        var keys = new List<Key>(Slots);
        for (var s = 0; s < Slots; s++)
        {
            if (Get(action, ControlDevice.Keyboard, s).Key is var key and not Key.None)
                keys.Add(key);
        }
        return [.. keys];
    }

    PadInput[] PadOf(ControlAction action)
    {
        var inputs = new List<PadInput>(Slots);
        for (var s = 0; s < Slots; s++)
        {
            if (Get(action, ControlDevice.Pad, s).Pad is { } input)
                inputs.Add(input);
        }
        return [.. inputs];
    }

    void KeyAxis(string name, ControlAction positive, ControlAction? negative)
    {
        var axis = Input.AxisBindingOf(name) ?? new AxisBinding(name);
        Input.Bind(axis with { Positive = KeysOf(positive), Negative = negative is { } n ? KeysOf(n) : [] });
    }

    void KeyButton(string name, ControlAction action)
    {
        var button = Input.ButtonBindingOf(name) ?? new ButtonBinding(name);
        Input.Bind(button with { Keys = KeysOf(action) });
    }

    // The pad's axes read the bindings alone: their default stick or trigger is one of the bindings.
    void PadAxisOf(string name, ControlAction positive, ControlAction? negative)
    {
        var axis = Input.AxisBindingOf(name) ?? new AxisBinding(name);
        Input.Bind(axis with { Pad = null, PadPositive = PadOf(positive), PadNegative = negative is { } n ? PadOf(n) : [] });
    }

    void PadButtonOf(string name, ControlAction action)
    {
        var button = Input.ButtonBindingOf(name) ?? new ButtonBinding(name);
        Input.Bind(button with { Pad = [], PadInputs = PadOf(action) });
    }
}

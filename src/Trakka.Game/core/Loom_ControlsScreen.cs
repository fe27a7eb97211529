using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Input;
using Trakka.Platform.UI;

namespace Trakka.Game.Core;

/// <summary>
/// The controls screen: every driving and camera action with its two keyboard keys or its two
/// game-pad controls (one device at a time). Pressing a control's button waits for the new key or
/// pad control (Escape cancels, Delete or Backspace clears it); one that another action already
/// uses is shown and offered as a swap. Defaults, Cancel and Save; saved controls are kept in the
/// preferences and in force at once (<see cref="ControlBindings"/>). One per run, beside the
/// settings panel, above it; opened from the settings and from the race's pause card.
/// </summary>
public sealed class Loom_ControlsScreen : SingletonPersistent<Loom_ControlsScreen>, IEscapeHandler
{
    /// <summary>The screen shown and hidden (the component's object stays, with its canvas).</summary>
    public GameObject? Panel;

    /// <summary>The line that says what to do, what was changed and what is in conflict.</summary>
    public Text? MessageText;

    /// <summary>The buttons of the controls, two per action in the order of <see cref="ControlBindings.Actions"/>, and their labels.</summary>
    public List<Button> SlotButtons = [];

    public List<Text> SlotLabels = [];

    /// <summary>The marks under the device tabs' names (keyboard, game pad).</summary>
    public GameObject? KeyboardTabMark;

    public GameObject? PadTabMark;

    /// <summary>The prompt shown while waiting for a key or pad control (on its own canvas above), and its text.</summary>
    public GameObject? CapturePanel;

    public Text? CaptureText;

    /// <summary>Colours of a control's label: as it is, and in conflict with another action's.</summary>
    public Platform.Rendering.Color NormalColor = Platform.Rendering.Color.White;

    public Platform.Rendering.Color ConflictColor = new(255, 176, 32);

    /// <summary>Run when the screen closes (saved or not).</summary>
    public static readonly List<Action> OnControlsClosed = [];

    [NonSerialized]
    ControlBindings editing = ControlBindings.Defaults();

    [NonSerialized]
    ControlBindings stored = ControlBindings.Defaults();

    [NonSerialized]
    (ControlAction Action, int Slot)? capturing;

    [NonSerialized]
    readonly float[] axesAtCapture = new float[Enum.GetValues<PadAxis>().Length];

    static readonly Key[] allKeys = Enum.GetValues<Key>();
    static readonly PadButton[] allPadButtons = Enum.GetValues<PadButton>();
    static readonly PadAxis[] allPadAxes = Enum.GetValues<PadAxis>();

    /// <summary>The device whose controls are shown.</summary>
    public ControlDevice Device { get; private set; } = ControlDevice.Keyboard;

    /// <summary>True while the screen shows.</summary>
    public bool IsOpen => Panel != null && Panel.ActiveSelf;

    /// <summary>True while a control's button waits for its new key or pad control.</summary>
    public bool IsCapturing => capturing != null;

    /// <summary>The controls as edited (not stored until saved).</summary>
    public ControlBindings Editing => editing;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate)
            return;
        Panel?.SetActive(false);
        CapturePanel?.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => UIInput.RemoveEscapeHandler(this);

    /// <summary>Shows the screen with the stored controls, the keyboard's first.</summary>
    public void Open()
    {
        if (IsOpen)
            return;
        stored = ControlBindings.Load();
        editing = stored.Copy();
        capturing = null;
        Panel?.SetActive(true);
        SetBlocking(true);
        UIInput.PushEscapeHandler(this);
        Say("Click a control to change it. Each action takes two.");
        ShowDevice(ControlDevice.Keyboard);
    }

    /// <summary>Shows the keyboard's (or the game pad's) controls.</summary>
    public void ShowDevice(ControlDevice device)
    {
        CancelCapture();
        Device = device;
        KeyboardTabMark?.SetActive(device == ControlDevice.Keyboard);
        PadTabMark?.SetActive(device == ControlDevice.Pad);
        Refresh();
    }

    /// <summary>Shows the keyboard's controls.</summary>
    public void ShowKeyboard() => ShowDevice(ControlDevice.Keyboard);

    /// <summary>Shows the game pad's controls.</summary>
    public void ShowPad() => ShowDevice(ControlDevice.Pad);

    /// <summary>Waits for the new key or pad control of <paramref name="action"/>'s <paramref name="slot"/>.</summary>
    public void StartCapture(ControlAction action, int slot)
    {
        capturing = (action, slot);
        for (var i = 0; i < allPadAxes.Length; i++)
            axesAtCapture[i] = Input.GetPadAxis(allPadAxes[i]);
        UIInput.SetFocus(null);
        CapturePanel?.SetActive(true);
        UIInput.RemoveEscapeHandler(this);
        UIInput.PushEscapeHandler(this);
        var what = ControlNames.Action(action);
        if (CaptureText != null)
        {
            CaptureText.Value = Device == ControlDevice.Keyboard
                ? $"Press the key for {what}.\nEsc cancels · Delete clears"
                : $"Press the game-pad button, or push the stick or trigger, for {what}.\nEsc cancels · Delete clears";
        }
    }

    /// <summary>Stops waiting for a control, changing nothing.</summary>
    public void CancelCapture()
    {
        capturing = null;
        CapturePanel?.SetActive(false);
    }

    /// <summary>Clears the control being waited for.</summary>
    public void ClearCapture()
    {
        if (capturing is not { } slot)
            return;
        CancelCapture();
        editing.Set(slot.Action, Device, slot.Slot, ControlInput.None);
        Say($"{ControlNames.Action(slot.Action)} has no control {(slot.Slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)} now.");
        Refresh();
    }

    /// <summary>
    /// Binds <paramref name="input"/> to the slot waited for. When another action uses it, asks
    /// whether to swap; the two controls change places on a yes.
    /// </summary>
    public void Capture(ControlInput input)
    {
        if (capturing is not { } slot)
            return;
        CancelCapture();
        var conflict = editing.FindConflict(Device, input, slot.Action, slot.Slot);
        if (conflict is not { } other || other.Action == slot.Action)
        {
            editing.Bind(slot.Action, Device, slot.Slot, input);
            Say($"{ControlNames.Action(slot.Action)}: {ControlNames.Of(input)}.");
            Refresh();
            return;
        }
        var given = editing.Get(slot.Action, Device, slot.Slot);
        var swap = given.IsNone
            ? $"{ControlNames.Action(other.Action)} is left without it."
            : $"{ControlNames.Action(other.Action)} takes {ControlNames.Of(given)}.";
        Dialogs.Show($"{ControlNames.Of(input)} is already in use",
            $"{ControlNames.Of(input)} is bound to {ControlNames.Action(other.Action)}. Give it to {ControlNames.Action(slot.Action)}? {swap}",
            "SWAP", () =>
            {
                editing.Bind(slot.Action, Device, slot.Slot, input);
                Say($"{ControlNames.Action(slot.Action)}: {ControlNames.Of(input)}. {swap}");
                Refresh();
            }, "CANCEL", () => Say("Nothing was changed."));
    }

    /// <summary>Every control back to the game's defaults (kept when saved).</summary>
    public void ResetToDefaults()
    {
        CancelCapture();
        editing = ControlBindings.Defaults();
        Say("The default controls are back. SAVE keeps them.");
        Refresh();
    }

    /// <summary>Keeps the controls, puts them in force, and closes.</summary>
    public void Save()
    {
        CancelCapture();
        editing.Save();
        stored = editing.Copy();
        Close();
    }

    /// <summary>Closes without keeping the changes.</summary>
    public void Close()
    {
        CancelCapture();
        if (Panel != null && Panel.ActiveSelf)
            Panel.SetActive(false);
        SetBlocking(false);
        UIInput.RemoveEscapeHandler(this);
        foreach (var callback in OnControlsClosed.ToArray())
            callback();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (capturing == null || Dialogs.IsShowing)
            return;
        if (Device == ControlDevice.Keyboard)
            CaptureKey();
        else
            CapturePad();
    }

    void CaptureKey()
    {
        // Escape is the prompt's own (see HandleEscape).
        foreach (var key in allKeys)
        {
            if (key is Key.None or Key.Escape || !Input.GetKeyDown(key))
                continue;
            if (key is Key.Delete or Key.Backspace)
            {
                ClearCapture();
                return;
            }
            if (ControlBindings.IsReserved(key))
            {
                if (CaptureText != null)
                    CaptureText.Value = $"{ControlNames.Of(ControlInput.Of(key))} switches full screen: choose another key.\nEsc cancels · Delete clears";
                return;
            }
            Capture(ControlInput.Of(key));
            return;
        }
    }

    void CapturePad()
    {
        if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace))
        {
            ClearCapture();
            return;
        }
        foreach (var button in allPadButtons)
        {
            if (Input.GetPadButtonDown(button))
            {
                Capture(ControlInput.Of(PadInput.Of(button)));
                return;
            }
        }
        // An axis pushed well out from where it rested when the wait began (a trigger held down at
        // the start is not taken for a choice).
        for (var i = 0; i < allPadAxes.Length; i++)
        {
            var value = Input.GetPadAxis(allPadAxes[i]);
            foreach (var direction in (ReadOnlySpan<int>)[1, -1])
            {
                if (value * direction > 0.6f && axesAtCapture[i] * direction < 0.3f)
                {
                    Capture(ControlInput.Of(PadInput.Of(allPadAxes[i], direction)));
                    return;
                }
            }
        }
    }

    /// <summary>Writes every control's name on its button, a control in conflict in <see cref="ConflictColor"/>.</summary>
    public void Refresh()
    {
        var actions = ControlBindings.Actions;
        var conflicts = 0;
        for (var a = 0; a < actions.Count; a++)
        {
            for (var s = 0; s < ControlBindings.Slots; s++)
            {
                var index = a * ControlBindings.Slots + s;
                if (index >= SlotLabels.Count)
                    continue;
                var input = editing.Get(actions[a], Device, s);
                var conflict = editing.FindConflict(Device, input, actions[a], s) != null;
                conflicts += conflict ? 1 : 0;
                SlotLabels[index].Value = input.IsNone ? "—" : ControlNames.Of(input);
                SlotLabels[index].Color = conflict ? ConflictColor : input.IsNone ? NormalColor.WithAlpha(0.45f) : NormalColor;
            }
        }
        if (conflicts > 0)
            Say($"{conflicts / 2} control{(conflicts > 2 ? "s do" : " does")} two things (in yellow): change one of each pair.");
    }

    /// <summary>The slot button at <paramref name="index"/> (actions in order, two slots each) was pressed.</summary>
    public void SlotPressed(int index)
    {
        var actions = ControlBindings.Actions;
        var action = index / ControlBindings.Slots;
        if (action < 0 || action >= actions.Count)
            return;
        StartCapture(actions[action], index % ControlBindings.Slots);
    }

    bool IEscapeHandler.HandleEscape()
    {
        if (!IsOpen)
            return false;
        if (capturing != null)
        {
            CancelCapture();
            Say("Nothing was changed.");
        }
        else
        {
            Close();
        }
        return true;
    }

    void SetBlocking(bool blocking)
    {
        if (GetComponent<Canvas>() is { } canvas)
            canvas.BlocksInputBelow = blocking;
    }

    void Say(string text)
    {
        if (MessageText != null)
            MessageText.Value = text;
    }
}

/// <summary>How the controls are named on screen.</summary>
public static class ControlNames
{
    /// <summary>The action's name ("Steer left").</summary>
    public static string Action(ControlAction action) => action switch
    {
        ControlAction.Throttle => "Throttle",
        ControlAction.Brake => "Brake / reverse",
        ControlAction.SteerLeft => "Steer left",
        ControlAction.SteerRight => "Steer right",
        ControlAction.Handbrake => "Handbrake",
        ControlAction.Nitro => "Nitro",
        ControlAction.Camera => "Change view",
        ControlAction.LookLeft => "Look left",
        ControlAction.LookRight => "Look right",
        ControlAction.LookBack => "Look back",
        ControlAction.Respawn => "Back on the track",
        ControlAction.Pause => "Pause",
        _ => action.ToString(),
    };

    /// <summary>The keyboard keys of <paramref name="action"/> as a sentence says them ("W or ↑"; "—" for none).</summary>
    public static string Keys(ControlBindings bindings, ControlAction action)
    {
        var first = bindings.Get(action, ControlDevice.Keyboard, 0);
        var second = bindings.Get(action, ControlDevice.Keyboard, 1);
        return (first.IsNone, second.IsNone) switch
        {
            (false, false) => Of(first) + " or " + Of(second),
            (false, true) => Of(first),
            (true, false) => Of(second),
            _ => "—",
        };
    }

    /// <summary>Two actions' keys side by side, slot by slot ("A D or ← →"), as for steering left and right.</summary>
    public static string KeyPairs(ControlBindings bindings, ControlAction left, ControlAction right)
    {
        var pairs = new List<string>(ControlBindings.Slots);
        for (var s = 0; s < ControlBindings.Slots; s++)
        {
            var (l, r) = (bindings.Get(left, ControlDevice.Keyboard, s), bindings.Get(right, ControlDevice.Keyboard, s));
            if (!l.IsNone || !r.IsNone)
                pairs.Add((l.IsNone ? "—" : Of(l)) + " " + (r.IsNone ? "—" : Of(r)));
        }
        return pairs.Count == 0 ? "—" : string.Join(" or ", pairs);
    }

    /// <summary>A control's name ("W", "Left Shift", "↑", "Right trigger", "Left stick ←", "A (bottom)").</summary>
    public static string Of(ControlInput input)
    {
        if (input.Pad is { } pad)
            return Pad(pad);
        return input.Key switch
        {
            Key.None => "",
            Key.Up => "↑",
            Key.Down => "↓",
            Key.Left => "←",
            Key.Right => "→",
            Key.LeftShift => "Left Shift",
            Key.RightShift => "Right Shift",
            Key.LeftControl => "Left Ctrl",
            Key.RightControl => "Right Ctrl",
            Key.LeftAlt => "Left Alt",
            Key.RightAlt => "Right Alt",
            Key.PageUp => "Page Up",
            Key.PageDown => "Page Down",
            Key.KeypadEnter => "Keypad Enter",
            Key.KeypadPlus => "Keypad +",
            Key.KeypadMinus => "Keypad −",
            Key.Minus => "-",
            Key.Equal => "=",
            Key.Comma => ",",
            Key.Period => ".",
            Key.Slash => "/",
            Key.Semicolon => ";",
            Key.Apostrophe => "'",
            Key.LeftBracket => "[",
            Key.RightBracket => "]",
            Key.Backslash => "\\",
            Key.Grave => "`",
            >= Key.Alpha0 and <= Key.Alpha9 => ((int)(input.Key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            >= Key.Keypad0 and <= Key.Keypad9 => "Keypad " + ((int)(input.Key - Key.Keypad0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            var key => key.ToString(),
        };
    }

    static string Pad(PadInput pad)
    {
        if (pad.Button is { } button)
        {
            return button switch
            {
                PadButton.FaceSouth => "A (bottom)",
                PadButton.FaceEast => "B (right)",
                PadButton.FaceWest => "X (left)",
                PadButton.FaceNorth => "Y (top)",
                PadButton.LeftBumper => "LB",
                PadButton.RightBumper => "RB",
                PadButton.Select => "Back",
                PadButton.Start => "Start",
                PadButton.LeftStick => "Left stick click",
                PadButton.RightStick => "Right stick click",
                PadButton.DpadUp => "D-pad ↑",
                PadButton.DpadDown => "D-pad ↓",
                PadButton.DpadLeft => "D-pad ←",
                PadButton.DpadRight => "D-pad →",
                _ => button.ToString(),
            };
        }
        return (pad.Axis, pad.Direction > 0) switch
        {
            (PadAxis.RightTrigger, true) => "Right trigger",
            (PadAxis.LeftTrigger, true) => "Left trigger",
            (PadAxis.RightTrigger, false) or (PadAxis.LeftTrigger, false) => (pad.Axis == PadAxis.RightTrigger ? "Right" : "Left") + " trigger released",
            (PadAxis.LeftX, var right) => "Left stick " + (right ? "→" : "←"),
            (PadAxis.LeftY, var down) => "Left stick " + (down ? "↓" : "↑"),
            (PadAxis.RightX, var right) => "Right stick " + (right ? "→" : "←"),
            (PadAxis.RightY, var down) => "Right stick " + (down ? "↓" : "↑"),
            _ => pad.ToString(),
        };
    }
}

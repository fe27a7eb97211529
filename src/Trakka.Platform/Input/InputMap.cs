namespace Trakka.Platform.Input;

/// <summary>
/// A named axis: keys push it toward −1 or +1 (smoothed by <see cref="Sensitivity"/> and
/// <see cref="Gravity"/>, like a thumb on a key), a game-pad axis or the mouse gives it directly.
/// </summary>
public sealed record AxisBinding(string Name)
{
    /// <summary>Keys that push the axis toward +1.</summary>
    public Key[] Positive { get; init; } = [];

    /// <summary>Keys that push the axis toward −1.</summary>
    public Key[] Negative { get; init; } = [];

    /// <summary>The game-pad axis read directly, if any.</summary>
    public PadAxis? Pad { get; init; }

    /// <summary>Flip the game-pad axis (sticks read −1 when pushed up).</summary>
    public bool InvertPad { get; init; }

    /// <summary>Mouse movement read directly: 0 none, 1 horizontal, 2 vertical, 3 wheel.</summary>
    public int Mouse { get; init; }

    /// <summary>Units per second the key value rises toward its target.</summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>Units per second the key value falls back to 0 when no key is held.</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>Jump to 0 when the opposite key is pressed.</summary>
    public bool Snap { get; init; } = true;

    /// <summary>Game-pad values smaller than this read as 0.</summary>
    public float DeadZone { get; init; } = 0.15f;

    /// <summary>Game-pad buttons and axis directions that push the axis toward +1 (read directly, the strongest wins).</summary>
    public PadInput[] PadPositive { get; init; } = [];

    /// <summary>Game-pad buttons and axis directions that push the axis toward −1.</summary>
    public PadInput[] PadNegative { get; init; } = [];
}

/// <summary>
/// One game-pad input that can stand for a key: a button, or one direction of an axis (a trigger
/// pulled, a stick pushed left). Written as the button's name ("FaceSouth") or the axis's with its
/// direction ("RightTrigger+", "LeftX-").
/// </summary>
public readonly record struct PadInput
{
    /// <summary>An axis direction reads as held from this far out.</summary>
    public const float PressedAt = 0.5f;

    /// <summary>The button, when this is a button.</summary>
    public PadButton? Button { get; init; }

    /// <summary>The axis, when this is an axis direction.</summary>
    public PadAxis? Axis { get; init; }

    /// <summary>+1 or −1: the axis's direction.</summary>
    public int Direction { get; init; }

    /// <summary>A button.</summary>
    public static PadInput Of(PadButton button) => new() { Button = button };

    /// <summary>One direction of an axis.</summary>
    public static PadInput Of(PadAxis axis, int direction) => new() { Axis = axis, Direction = direction >= 0 ? 1 : -1 };

    /// <summary>The written form ("FaceSouth", "RightTrigger+", "LeftX-").</summary>
    public override string ToString() => Button is { } button ? button.ToString() : Axis + (Direction > 0 ? "+" : "-");

    /// <summary>Reads the written form; false for anything else.</summary>
    public static bool TryParse(string text, out PadInput input)
    {
        input = default;
        if (text.Length > 1 && text[^1] is '+' or '-')
        {
            if (!Enum.TryParse<PadAxis>(text[..^1], out var axis) || !Enum.IsDefined(axis) || char.IsDigit(text[0]))
                return false;
            input = Of(axis, text[^1] == '+' ? 1 : -1);
            return true;
        }
        if (!Enum.TryParse<PadButton>(text, out var button) || !Enum.IsDefined(button) || text.Length == 0 || char.IsDigit(text[0]))
            return false;
        input = Of(button);
        return true;
    }
}

/// <summary>A named button: any of its keys, mouse buttons or game-pad buttons holds it.</summary>
public sealed record ButtonBinding(string Name)
{
    /// <summary>Keys that hold the button.</summary>
    public Key[] Keys { get; init; } = [];

    /// <summary>Mouse buttons that hold the button.</summary>
    public MouseButton[] Mouse { get; init; } = [];

    /// <summary>Game-pad buttons that hold the button.</summary>
    public PadButton[] Pad { get; init; } = [];

    /// <summary>Game-pad buttons and axis directions (pushed past <see cref="PadInput.PressedAt"/>) that hold the button.</summary>
    public PadInput[] PadInputs { get; init; } = [];
}

/// <summary>The game's named axes and buttons with their default bindings.</summary>
public static class InputMap
{
    /// <summary>The default axes: keyboard driving, game-pad sticks and triggers, the mouse.</summary>
    public static IReadOnlyList<AxisBinding> DefaultAxes { get; } =
    [
        new("Horizontal") { Positive = [Key.D, Key.Right], Negative = [Key.A, Key.Left], Pad = PadAxis.LeftX },
        new("Vertical") { Positive = [Key.W, Key.Up], Negative = [Key.S, Key.Down], Pad = PadAxis.LeftY, InvertPad = true },
        new("Jump") { Positive = [Key.Space], Sensitivity = 1000f, Gravity = 1000f },
        new("Mouse X") { Mouse = 1 },
        new("Mouse Y") { Mouse = 2 },
        new("Mouse ScrollWheel") { Mouse = 3 },
        new("LeftAnalogHorizontal") { Pad = PadAxis.LeftX },
        new("LeftAnalogVertical") { Pad = PadAxis.LeftY, InvertPad = true },
        new("RightAnalogHorizontal") { Pad = PadAxis.RightX },
        new("RightAnalogVertical") { Pad = PadAxis.RightY, InvertPad = true },
        new("RT") { Pad = PadAxis.RightTrigger, DeadZone = 0.05f },
        new("LT") { Pad = PadAxis.LeftTrigger, DeadZone = 0.05f },
        new("Triggers") { Pad = PadAxis.RightTrigger, DeadZone = 0.05f },
    ];

    /// <summary>The default buttons, including the game pad's by their usual names.</summary>
    public static IReadOnlyList<ButtonBinding> DefaultButtons { get; } =
    [
        new("Jump") { Keys = [Key.Space], Pad = [PadButton.FaceSouth] },
        new("Fire1") { Keys = [Key.LeftControl], Mouse = [MouseButton.Left] },
        new("Fire2") { Keys = [Key.LeftAlt], Mouse = [MouseButton.Right] },
        new("Fire3") { Keys = [Key.LeftShift], Mouse = [MouseButton.Middle] },
        new("Submit") { Keys = [Key.Enter, Key.KeypadEnter], Pad = [PadButton.FaceSouth] },
        new("Cancel") { Keys = [Key.Escape], Pad = [PadButton.FaceEast] },
        new("A") { Pad = [PadButton.FaceSouth] },
        new("B") { Pad = [PadButton.FaceEast] },
        new("X") { Pad = [PadButton.FaceWest] },
        new("Y") { Pad = [PadButton.FaceNorth] },
        new("LB") { Pad = [PadButton.LeftBumper] },
        new("RB") { Pad = [PadButton.RightBumper] },
        new("Back") { Pad = [PadButton.Select] },
        new("Start") { Pad = [PadButton.Start] },
        new("LeftAnalogueClick") { Pad = [PadButton.LeftStick] },
        new("RightAnalogueClick") { Pad = [PadButton.RightStick] },

        // The keyboard's driving and camera keys, one named button each so that two keys can do one thing.
        new("Nitro") { Keys = [Key.LeftShift] },
        new("Respawn") { Keys = [Key.Enter] },
        new("Pause") { Keys = [Key.Escape] },
        new("Camera") { Keys = [Key.V] },
        new("LookLeft") { Keys = [Key.Q] },
        new("LookRight") { Keys = [Key.E] },
        new("LookBack") { Keys = [Key.C] },
    ];
}

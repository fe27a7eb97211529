using Trakka.Platform.Input;

namespace Trakka.Game.Vehicles;

/// <summary>
/// The two players' keys in a race of two players, one set per hand so that neither touches the
/// other's: the first player keeps the left-hand keys (W, A, S, D to drive, Space handbrake, left
/// Shift nitro, R respawn, Escape pause, V camera, Q, E and C to look), the second takes the arrows
/// and the keys to their right (right Ctrl or keypad 0 handbrake, right Shift nitro, Enter respawn,
/// Backspace pause, Home camera, Delete, Page Down and End to look) and the game pad. Each seat's
/// keys drive named axes of their own ("Vertical 1", "Horizontal 2", ...), so the arrows that steer
/// the one player's car in a race of one steer nobody's but the second player's here.
/// </summary>
public static class SeatControls
{
    static readonly KeyboardInput first = new()
    {
        verticalAxis = "Vertical 1",
        horizontalAxis = "Horizontal 1",
        handbrakeAxis = "Handbrake 1",
        nitroKey = "Nitro 1",
        respawnKey = "Respawn 1",
        pauseKey = "Pause 1",
        switchCamera = "Camera 1",
        cameraLookLEFT = "LookLeft 1",
        cameraLookRIGHT = "LookRight 1",
        cameraLookBACK = "LookBack 1",
        orbitXaxis = "",
        orbitYaxis = "",
    };

    static readonly KeyboardInput second = new()
    {
        verticalAxis = "Vertical 2",
        horizontalAxis = "Horizontal 2",
        handbrakeAxis = "Handbrake 2",
        nitroKey = "Nitro 2",
        respawnKey = "Respawn 2",
        pauseKey = "Pause 2",
        switchCamera = "Camera 2",
        cameraLookLEFT = "LookLeft 2",
        cameraLookRIGHT = "LookRight 2",
        cameraLookBACK = "LookBack 2",
        orbitXaxis = "",
        orbitYaxis = "",
    };

    /// <summary>The keys of <paramref name="seat"/> (1 or 2); null for any other seat (the one player's keys are the input manager's).</summary>
    public static KeyboardInput? Keyboard(int seat) => seat switch
    {
        PlayerSeat.First => first,
        PlayerSeat.Second => second,
        _ => null,
    };

    /// <summary>True when <paramref name="seat"/> may drive with the game pad (the second player's, or the one player's).</summary>
    public static bool UsesPad(int seat) => seat != PlayerSeat.First;

    /// <summary>Puts the seats' driving axes and buttons into the engine's input (again after its bindings were reset).</summary>
    public static void Define()
    {
        Buttons(first, Key.LeftShift, Key.R, Key.Escape, Key.V, Key.Q, Key.E, Key.C);
        Buttons(second, Key.RightShift, Key.Enter, Key.Backspace, Key.Home, Key.Delete, Key.PageDown, Key.End);
        Input.Bind(new AxisBinding(first.verticalAxis) { Positive = [Key.W], Negative = [Key.S] });
        Input.Bind(new AxisBinding(first.horizontalAxis) { Positive = [Key.D], Negative = [Key.A] });
        Input.Bind(new AxisBinding(first.handbrakeAxis) { Positive = [Key.Space], Sensitivity = 1000f, Gravity = 1000f });
        Input.Bind(new AxisBinding(second.verticalAxis) { Positive = [Key.Up], Negative = [Key.Down] });
        Input.Bind(new AxisBinding(second.horizontalAxis) { Positive = [Key.Right], Negative = [Key.Left] });
        Input.Bind(new AxisBinding(second.handbrakeAxis) { Positive = [Key.RightControl, Key.Keypad0], Sensitivity = 1000f, Gravity = 1000f });
    }

    static void Buttons(KeyboardInput keys, Key nitro, Key respawn, Key pause, Key camera, Key lookLeft, Key lookRight, Key lookBack)
    {
        Input.Bind(new ButtonBinding(keys.nitroKey) { Keys = [nitro] });
        Input.Bind(new ButtonBinding(keys.respawnKey) { Keys = [respawn] });
        Input.Bind(new ButtonBinding(keys.pauseKey) { Keys = [pause] });
        Input.Bind(new ButtonBinding(keys.switchCamera) { Keys = [camera] });
        Input.Bind(new ButtonBinding(keys.cameraLookLEFT) { Keys = [lookLeft] });
        Input.Bind(new ButtonBinding(keys.cameraLookRIGHT) { Keys = [lookRight] });
        Input.Bind(new ButtonBinding(keys.cameraLookBACK) { Keys = [lookBack] });
    }

    /// <summary>True in the frame one of <paramref name="seat"/>'s own driving keys went down.</summary>
    public static bool AnyOwnKeyDown(int seat)
    {
        if (Keyboard(seat) is not { } keys)
            return Input.AnyKeyDown;
        return Input.GetAxisRaw(keys.verticalAxis) != 0f || Input.GetAxisRaw(keys.horizontalAxis) != 0f || Input.GetButtonDown(keys.nitroKey) || Input.GetButtonDown(keys.respawnKey);
    }
}

/*
 * Translates between Raylib's input codes and the game's own for keys, mouse buttons and pad
 * buttons. The tables are built once, when the class is first used, and WindowHost walks them
 * every frame while polling: it asks Raylib about the second item of a pair and records the first
 * in the input snapshot. Keys drives the held-key check, while Ours, derived from it, goes the
 * other way for codes taken from Raylib's key queue. An input with no pair here does not reach the
 * snapshot through these tables.
 */
using Raylib_cs;
using Trakka.Platform.Input;

namespace Trakka.Platform.Window;

/// <summary>Which Raylib key, mouse button and game-pad button each of ours is.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above Ours: static fields initialise in textual order, and Ours reads this array.
    /// Each Raylib key may appear only once, because ToDictionary throws on a duplicate and the
    /// class would then fail to initialise.
    /// </summary>
    public static readonly (Key ours, KeyboardKey theirs)[] Keys = Build();

    /// <summary>Ours by Raylib's key (for the key queue).</summary>
    public static readonly Dictionary<KeyboardKey, Key> Ours = Keys.ToDictionary(static k => k.theirs, static k => k.ours);

    /// <summary>
    /// PointerTaps.Bit treats any button but left and middle as right, so a button added here needs
    /// its own case there.
    /// </summary>
    public static readonly (Input.MouseButton ours, Raylib_cs.MouseButton theirs)[] Mouse =
    [
        (Input.MouseButton.Left, Raylib_cs.MouseButton.Left),
        (Input.MouseButton.Right, Raylib_cs.MouseButton.Right),
        (Input.MouseButton.Middle, Raylib_cs.MouseButton.Middle),
    ];

    /// <summary>
    /// Face buttons are paired by position, not by label. The analogue triggers are absent because
    /// PollPad reads them as axes; LeftTrigger1 and RightTrigger1 are the bumpers.
    /// </summary>
    public static readonly (PadButton ours, GamepadButton theirs)[] Pad =
    [
        (PadButton.FaceSouth, GamepadButton.RightFaceDown),
        (PadButton.FaceEast, GamepadButton.RightFaceRight),
        (PadButton.FaceWest, GamepadButton.RightFaceLeft),
        (PadButton.FaceNorth, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Adding an offset works only while both enums number these keys consecutively and in the
        // same order: i = 25 must land on Z in both. The digit and function-key loops rely on the
        // same.
        for (var i = 0; i < 26; i++)
            list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
        {
            list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        // i = 10 gives F11, so the game sees that key as well as WindowHost, which toggles full
        // screen on it.
        for (var i = 0; i < 12; i++)
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // These keys share no common run in the two enums, so they are paired by hand.
        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
        ]);
        return [.. list];
    }
}

using Trakka.Platform.Core;
using Trakka.Platform.Input;

namespace Trakka.Game.Vehicles;

/// <summary>
/// The scene's input names: the engine axes, keys and game-pad buttons the player's driver reads
/// (<see cref="KeyboardInput"/>, <see cref="XboxControllerInput"/>), and the on-screen buttons of
/// the touch overlay (<see cref="MobileInput"/>, filled by the <see cref="MobileControlManager"/>).
/// </summary>
public sealed class InputManager : Component
{
    /// <summary>The input manager of the running scene.</summary>
    public static InputManager? instance;

    public KeyboardInput keyboardInput = new();
    public XboxControllerInput xboxControllerInput = new();
    public MobileInput mobileInput = new();

    /// <summary>Keep the object across scene changes.</summary>
    public bool dontDestroyOnLoad;

    /// <inheritdoc/>
    protected override void Awake()
    {
        instance = this;
        if (dontDestroyOnLoad)
            GameObject.DontDestroyOnLoad();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}

/// <summary>The keyboard's engine axes and keys.</summary>
[Serializable]
public sealed class KeyboardInput
{
    public string verticalAxis = "Vertical";
    public string horizontalAxis = "Horizontal";
    public string handbrakeAxis = "Jump";
    public Key nitroKey = Key.LeftShift;
    public Key respawnKey = Key.Enter;
    public Key pauseKey = Key.Escape;
    public Key switchCamera = Key.V;
    public Key cameraLookLEFT = Key.Q;
    public Key cameraLookRIGHT = Key.E;
    public Key cameraLookBACK = Key.C;
    public string orbitYaxis = "Mouse Y";
    public string orbitXaxis = "Mouse X";
}

/// <summary>The game pad's engine axes and buttons.</summary>
[Serializable]
public sealed class XboxControllerInput
{
    public string verticalAxis = "RT";
    public string negativeVerticalAxis = "LT";
    public string horizontalAxis = "LeftAnalogHorizontal";
    public string handbrakeButton = "B";
    public string nitroButton = "A";
    public string respawnButton = "Y";
    public string pauseButton = "Start";
    public string switchCamera = "Back";
    public string cameraLookLEFT = "LB";
    public string cameraLookRIGHT = "RB";
    public string cameraLookBACK = "RightAnalogueClick";
    public string orbitYaxis = "RightAnalogVertical";
    public string orbitXaxis = "RightAnalogHorizontal";
}

/// <summary>The on-screen driving buttons (any may be missing).</summary>
[Serializable]
public sealed class MobileInput
{
    public UIButton? accelerate;
    public UIButton? brake;
    public UIButton? handBrake;
    public UIButton? nitro;
    public UIButton? steerRight;
    public UIButton? steerLeft;
}

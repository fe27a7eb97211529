using Trakka.Game.Shared;
using Trakka.Platform.Core;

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
        // The player's stored controls into the axes and buttons named here.
        ControlBindings.Load().Apply();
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

/// <summary>
/// The keyboard's engine axes and buttons. The keys are the player's controls
/// (<see cref="ControlBindings"/>), two per action, which the engine's named axes and buttons hold:
/// by default W/↑ and S/↓ on "Vertical", A/← and D/→ on "Horizontal", Space on "Jump", and one key on
/// each button (left Shift "Nitro", Enter "Respawn", Escape "Pause", V "Camera", Q "LookLeft",
/// E "LookRight", C "LookBack").
/// </summary>
[Serializable]
public sealed class KeyboardInput
{
    public string verticalAxis = "Vertical";
    public string horizontalAxis = "Horizontal";
    public string handbrakeAxis = "Jump";
    public string nitroKey = "Nitro";
    public string respawnKey = "Respawn";
    public string pauseKey = "Pause";
    public string switchCamera = "Camera";
    public string cameraLookLEFT = "LookLeft";
    public string cameraLookRIGHT = "LookRight";
    public string cameraLookBACK = "LookBack";
    public string orbitYaxis = "Mouse Y";
    public string orbitXaxis = "Mouse X";
}

/// <summary>The game pad's engine axes and buttons, named for their default controls; they hold the player's game-pad controls (<see cref="ControlBindings"/>).</summary>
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

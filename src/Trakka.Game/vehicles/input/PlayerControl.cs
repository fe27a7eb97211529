using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.UI;

namespace Trakka.Game.Vehicles;

/// <summary>Which control path the player's driver runs.</summary>
public enum InputTypes
{
    Desktop = 0,
    Mobile = 1,

    /// <summary>Behaves as <see cref="Mobile"/>.</summary>
    Automatic = 2,
}

/// <summary>The desktop device in use.</summary>
public enum InputController
{
    Keyboard = 0,
    XboxController = 1,
}

/// <summary>How the touch controls steer.</summary>
public enum MobileSteerType
{
    TiltToSteer = 0,
    TouchSteer = 1,
}

/// <summary>
/// The human driver of the player's vehicle: every frame it reads the player's controls and writes
/// throttle, brake, steering, handbrake and nitro into the car or motorbike. On the desktop it reads
/// the keyboard (the engine's named axes and keys) or a game pad, and switches between the two by
/// itself; on a phone (or with <see cref="InputTypes.Mobile"/>) it reads the on-screen buttons and
/// steers by them or by tilting the device. It also drives the player camera's view buttons, pause
/// and respawn. The names of axes, keys and buttons are the scene's <see cref="InputManager"/>'s.
/// </summary>
public sealed class PlayerControl : Component
{
    /// <summary>Preference key: "True" gives full throttle all the time.</summary>
    public const string AutoAccelerationKey = "AutoAcceleration";

    // The speed backward (m/s, in the vehicle's axes) from which the camera looks back by itself.
    const float ReverseLookSpeed = -2f;

    // Joystick buttons and axes whose use means a game pad is in the player's hands.
    const int PadButtonsChecked = 20;
    static readonly string[] padAxes = ["LeftAnalogHorizontal", "LeftAnalogVertical", "Triggers", "RightAnalogHorizontal", "RightAnalogVertical"];

    // Names used when the scene has no input manager (the missing manager is reported at start).
    static readonly KeyboardInput defaultKeyboard = new();
    static readonly XboxControllerInput defaultPad = new();

    public InputTypes inputType = InputTypes.Automatic;
    public Car_Controller? car_controller;
    public Motorbike_Controller? bike_controller;
    public InputController inputController = InputController.Keyboard;
    public bool autoDetect = true;
    public MobileSteerType mobileSteerType = MobileSteerType.TouchSteer;
    public bool autoAcceleration;
    public PlayerCamera? playerCam;

    /// <summary>The seat of this driver in a race of two players (<see cref="PlayerSeat"/>); 0 for the one player. Read when it starts.</summary>
    public int seat;

    [NonSerialized]
    IRaceRules? raceRules;

    /// <inheritdoc/>
    protected override void Awake()
    {
        car_controller = GetComponent<Car_Controller>();
        bike_controller = GetComponent<Motorbike_Controller>();
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (InputManager.instance == null)
            Log.Error("No Input Manager Found! Please Create an Input Manager by going to Window/TrakkaKit/RaceComponents");
        seat = PlayerSeat.Of(GameObject);
        playerCam = FindCamera(seat);
        // The first of two players drives with the keyboard's left-hand keys alone; the game pad is the second's.
        if (!SeatControls.UsesPad(seat))
        {
            autoDetect = false;
            inputController = InputController.Keyboard;
        }
        raceRules = Objects.FindFirst<IRaceRules>();
        autoAcceleration = Preferences.GetString(AutoAccelerationKey, "") == "True";
        if (inputType != InputTypes.Desktop && MobileControlManager.instance is { } overlay)
            overlay.UpdateControls(this);
    }

    /// <summary>The camera that follows seat <paramref name="seat"/>'s vehicle (any race camera for the one player).</summary>
    static PlayerCamera? FindCamera(int seat)
    {
        if (seat == 0)
            return Objects.FindFirst<PlayerCamera>();
        foreach (var camera in Objects.FindAll<PlayerCamera>())
        {
            if (camera.seat == seat)
                return camera;
        }
        return null;
    }

    /// <summary>The keys this driver reads: its seat's in a race of two players, else the input manager's.</summary>
    public KeyboardInput Keys => SeatControls.Keyboard(seat) ?? InputManager.instance?.keyboardInput ?? defaultKeyboard;

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (playerCam == null)
            return;
        playerCam.lookLeft = false;
        playerCam.lookRight = false;
        playerCam.lookBack = false;
    }

    /// <summary>True while this driver reads the keyboard's pause key (enabled, on the desktop path, keyboard in use).</summary>
    public bool ReadsPauseKey => IsActiveAndEnabled && inputType == InputTypes.Desktop && inputController == InputController.Keyboard;

    /// <summary>True while this driver reads the game pad's pause button (enabled, on the desktop path, game pad in use).</summary>
    public bool ReadsPauseButton => IsActiveAndEnabled && inputType == InputTypes.Desktop && inputController == InputController.XboxController;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (inputType == InputTypes.Desktop)
        {
            if (inputController == InputController.Keyboard)
                KeyboardPath(Keys);
            else
                PadPath(InputManager.instance?.xboxControllerInput ?? defaultPad);
        }
        else
        {
            MobilePath(InputManager.instance?.mobileInput);
        }
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (!autoDetect || inputType != InputTypes.Desktop)
            return;
        var padActive = PadActive();
        if (inputController == InputController.Keyboard && padActive)
        {
            inputController = InputController.XboxController;
            Log.Info("Switched to Controller input");
        }
        else if (inputController == InputController.XboxController && !padActive && SeatControls.AnyOwnKeyDown(seat))
        {
            inputController = InputController.Keyboard;
            Log.Info("Switched to Keyboard input");
        }
    }

    /// <summary>True when a game-pad button is held or a stick or trigger is off its rest.</summary>
    static bool PadActive()
    {
        for (var i = 0; i < PadButtonsChecked; i++)
        {
            if (Input.GetJoystickButton(i))
                return true;
        }
        foreach (var axis in padAxes)
        {
            if (Input.GetAxisRaw(axis) != 0f)
                return true;
        }
        return false;
    }

    void KeyboardPath(KeyboardInput keys)
    {
        var vertical = Input.GetAxis(keys.verticalAxis);
        var throttle = autoAcceleration ? 1f : Math.Clamp(vertical, 0f, 1f);
        var brake = vertical <= 0f ? Math.Clamp(-vertical, 0f, 1f) : 0f;
        var handbrake = Math.Clamp(Input.GetAxis(keys.handbrakeAxis), 0f, 1f);
        var steer = Math.Clamp(Input.GetAxis(keys.horizontalAxis), -1f, 1f);
        SendInputs(throttle, brake, steer, handbrake, Input.GetButton(keys.nitroKey));

        if (playerCam != null)
        {
            if (Input.GetButtonDown(keys.switchCamera))
                playerCam.SwitchCameras();
            var left = Input.GetButton(keys.cameraLookLEFT);
            var right = Input.GetButton(keys.cameraLookRIGHT);
            Look(left, right, Input.GetButton(keys.cameraLookBACK), Input.GetAxis(keys.orbitXaxis), Input.GetAxis(keys.orbitYaxis));
        }
        // Escape that closed a dialog this frame is not a pause.
        if (Input.GetButtonDown(keys.pauseKey) && !UIInput.EscapeConsumed && !UIInput.IsKeyboardCaptured)
            raceRules?.RequestPause(seat);
        if (Input.GetButtonDown(keys.respawnKey))
            Respawn();
    }

    // The pad's sticks and triggers are read raw. The smoothed value of a named axis
    // eases back to 0 at the keys' rate after a trigger is let go, which holds the brakes on for a
    // third of a second; a pad needs no easing.
    void PadPath(XboxControllerInput pad)
    {
        var throttle = autoAcceleration ? 1f : Math.Clamp(Input.GetAxisRaw(pad.verticalAxis), 0f, 1f);
        var brake = Math.Clamp(Input.GetAxisRaw(pad.negativeVerticalAxis), 0f, 1f);
        var handbrake = Input.GetButton(pad.handbrakeButton) ? 1f : 0f;
        var steer = Math.Clamp(Input.GetAxisRaw(pad.horizontalAxis), -1f, 1f);
        SendInputs(throttle, brake, steer, handbrake, Input.GetButton(pad.nitroButton));

        if (playerCam != null)
        {
            if (Input.GetButtonDown(pad.switchCamera))
                playerCam.SwitchCameras();
            Look(Input.GetButton(pad.cameraLookLEFT), Input.GetButton(pad.cameraLookRIGHT), Input.GetButton(pad.cameraLookBACK),
                Input.GetAxisRaw(pad.orbitXaxis), Input.GetAxisRaw(pad.orbitYaxis));
        }
        if (Input.GetButtonDown(pad.pauseButton))
            raceRules?.RequestPause(seat);
        if (Input.GetButton(pad.respawnButton))
            Respawn();
    }

    void Look(bool left, bool right, bool back, float orbitX, float orbitY)
    {
        var camera = playerCam!;
        camera.lookLeft = left;
        camera.lookRight = right;
        camera.lookBack = (left && right) || back || camera.velocityDir.Z <= ReverseLookSpeed;
        camera.orbitX = orbitX;
        camera.orbitY = orbitY;
    }

    void MobilePath(MobileInput? buttons)
    {
        var steer = 0f;
        if (mobileSteerType == MobileSteerType.TiltToSteer)
            steer = Input.Acceleration.X;
        else if (buttons is { steerRight: { } right, steerLeft: { } left })
            steer = right.inputValue - left.inputValue;
        var throttle = autoAcceleration ? 1f : buttons?.accelerate?.inputValue ?? 0f;
        var brake = buttons?.brake?.inputValue ?? 0f;
        var handbrake = buttons?.handBrake?.inputValue ?? 0f;
        var nitro = buttons?.nitro?.buttonPressed ?? false;
        SendInputs(throttle, brake, steer, handbrake, nitro);
    }

    /// <summary>Writes one frame of input into the vehicle; any brake cuts the throttle.</summary>
    public void SendInputs(float accel, float brake, float steer, float handbrake, bool nitro)
    {
        var motor = brake > 0f ? 0f : accel;
        if (car_controller != null)
        {
            car_controller.motorInput = motor;
            car_controller.brakeInput = brake;
            car_controller.steerInput = steer;
            car_controller.handbrakeInput = handbrake;
            car_controller.usingNitro = nitro;
        }
        if (bike_controller != null)
        {
            bike_controller.motorInput = motor;
            bike_controller.brakeInput = brake;
            bike_controller.steerInput = steer;
            bike_controller.usingNitro = nitro;
        }
    }

    /// <summary>Asks the race to put this racer back at the last racing-line node it passed, through the others for 3 seconds.</summary>
    public void Respawn()
    {
        if (raceRules is not { } race || GetComponent<IRacerRecord>() is not { LastPassedNode: { } node })
            return;
        race.RespawnRacer(Transform, node, 3f);
    }
}

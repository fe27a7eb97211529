/*
 * Checks how the player's driver turns devices into a car's motor, brake, steering, handbrake and
 * nitro inputs, and into camera, pause and touch overlay changes. A test spawns a car, adds the
 * input manager and any camera, overlay or race manager it needs, then attaches the driver. It
 * then edits the host's shared device state, which stays as set until changed, and steps frames
 * before reading the car. Keys that act once per press need a frame with the key up between two
 * presses.
 */
using System.Numerics;
using Trakka.Content.Race;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.UI;
using Trakka.Tests.Vehicles;

namespace Trakka.Tests.PlayerInput;

/// <summary>The player's driver on a real car, with keys, pad and touches scripted through the host's devices.</summary>
public sealed class PlayerControlTests : VehicleFixture
{
    /// <summary>
    /// No frame is stepped here, so a caller can still set the controller or turn detection off
    /// before the driver's first update.
    /// </summary>
    static PlayerControl Driver(Car_Controller car, InputTypes type = InputTypes.Desktop)
    {
        car.GameObject.Tag = "Player";
        var driver = car.GameObject.AddComponent<PlayerControl>();
        driver.inputType = type;
        return driver;
    }

    static InputManager Inputs() => new GameObject("InputManager").AddComponent<InputManager>();

    /// <summary>
    /// The rendering camera goes on first, so it is already on the object when PlayerCamera is
    /// added.
    /// </summary>
    static PlayerCamera Camera()
    {
        var go = new GameObject("PlayerCamera");
        go.AddComponent<Trakka.Platform.Rendering.Camera>();
        return go.AddComponent<PlayerCamera>();
    }

    /// <summary>
    /// Replaces the whole set of held keys, so Hold() with none releases them all. Nothing reads
    /// the change until the next step.
    /// </summary>
    void Hold(params Key[] keys)
    {
        Host.Devices.KeysDown.Clear();
        Host.Devices.KeysDown.UnionWith(keys);
    }

    [Fact]
    public void Keyboard_drives_the_car_through_the_named_axes_and_the_nitro_key()
    {
        var car = SpawnCar();
        Inputs();
        Driver(car);
        Hold(Key.W, Key.D, Key.Space, Key.LeftShift);
        Host.RunSeconds(0.5f);
        Assert.Equal((1f, 0f, 1f, 1f, true), (car.motorInput, car.brakeInput, car.steerInput, car.handbrakeInput, car.usingNitro));

        // W, D, Space and Left Shift are let go here too, so this also proves that handbrake and
        // nitro fall back to off.
        Hold(Key.S, Key.A);
        Host.RunSeconds(0.5f);
        Assert.Equal((0f, 1f, -1f, 0f, false), (car.motorInput, car.brakeInput, car.steerInput, car.handbrakeInput, car.usingNitro));
    }

    [Fact]
    public void Throttle_and_brake_together_give_no_throttle_and_the_full_brake()
    {
        var car = SpawnCar();
        Inputs();
        var driver = Driver(car);
        driver.inputController = InputController.XboxController;
        // With detection off, the pad stays the chosen controller whatever the devices do.
        driver.autoDetect = false;
        Host.Devices.PadConnected = true;
        Host.Devices.PadAxes[(int)PadAxis.RightTrigger] = 1f;
        Host.Devices.PadAxes[(int)PadAxis.LeftTrigger] = 1f;
        Host.Devices.PadDown.Add(PadButton.FaceEast);
        Host.Step();
        Assert.Equal((0f, 1f, 1f), (car.motorInput, car.brakeInput, car.handbrakeInput));

        // Only the brake trigger is let go: the throttle held all along now comes through as 1.
        // The east button is still down, so the handbrake is left out of the check.
        Host.Devices.PadAxes[(int)PadAxis.LeftTrigger] = 0f;
        Host.Devices.PadDown.Add(PadButton.FaceSouth);
        Host.Step();
        Assert.Equal((1f, 0f, true), (car.motorInput, car.brakeInput, car.usingNitro));
    }

    [Fact]
    public void Auto_acceleration_gives_full_throttle_without_a_key()
    {
        // Stored before the driver exists, so its first frame already finds it.
        Preferences.SetString("AutoAcceleration", "True");
        var car = SpawnCar();
        Inputs();
        var driver = Driver(car);
        Host.Step();
        Assert.True(driver.autoAcceleration);
        Assert.Equal(1f, car.motorInput);

        // Any other value is off.
        Preferences.SetString("AutoAcceleration", "true");
        // A new driver on a second car reads the changed setting; the lower-case "true" shows that
        // the match depends on case.
        var other = Driver(SpawnCar("Muscle"));
        Host.Step();
        Assert.False(other.autoAcceleration);
    }

    [Fact]
    public void Camera_keys_switch_the_view_and_look_left_right_and_back()
    {
        var car = SpawnCar();
        Inputs();
        var camera = Camera();
        Driver(car);
        Host.Step();

        Hold(Key.Q);
        Host.Step();
        Assert.Equal((true, false, false), (camera.lookLeft, camera.lookRight, camera.lookBack));
        // Left and right together also look back, with both side flags still set; C below looks
        // back alone.
        Hold(Key.Q, Key.E);
        Host.Step();
        Assert.Equal((true, true, true), (camera.lookLeft, camera.lookRight, camera.lookBack));
        Hold(Key.C);
        Host.Step();
        Assert.Equal((false, false, true), (camera.lookLeft, camera.lookRight, camera.lookBack));

        Hold(Key.V);
        Host.Step();
        Host.Step();
        // The car's two markers: held down, the key steps once.
        Assert.Equal(0, camera.index);
        // A frame with V up makes the next hold a new press, which moves the index from 0 to 1.
        Hold();
        Host.Step();
        Hold(Key.V);
        Host.Step();
        Assert.Equal(1, camera.index);
    }

    [Fact]
    public void Rolling_backward_turns_the_camera_round()
    {
        var car = SpawnCar();
        Inputs();
        var camera = Camera();
        Driver(car);
        Host.Step();
        // No key is held, so the look back can come only from the car moving at 4 m/s along
        // negative Z.
        car.GetComponent<Trakka.Platform.Physics.Rigidbody>()!.Velocity = new Vector3(0f, 0f, -4f);
        Host.Step();
        Host.Step();
        Assert.True(camera.lookBack);
    }

    [Fact]
    public void Disabling_the_driver_clears_the_look_requests()
    {
        var car = SpawnCar();
        Inputs();
        var camera = Camera();
        var driver = Driver(car);
        // Both keys set all three look flags, so each one has something to clear.
        Hold(Key.Q, Key.E);
        Host.Step();
        Host.Step();
        driver.Enabled = false;
        // Read with no step after the disabling: the flags are cleared by turning the driver off,
        // not by a later frame.
        Assert.Equal((false, false, false), (camera.lookLeft, camera.lookRight, camera.lookBack));
    }

    [Fact]
    public void Driver_switches_to_the_game_pad_when_it_is_used_and_back_at_a_key()
    {
        var car = SpawnCar();
        Inputs();
        var driver = Driver(car);
        Host.Step();
        Host.Devices.PadConnected = true;
        // Pushing the stick is enough to switch, and the same frame already steers the car by 0.6.
        Host.Devices.PadAxes[(int)PadAxis.LeftX] = 0.6f;
        Host.Step();
        Assert.Equal(InputController.XboxController, driver.inputController);
        Assert.Contains("Switched to Controller input", Messages(LogLevel.Info));
        Assert.Equal(0.6f, car.steerInput, 3);

        // A key while the stick is still off its rest changes nothing.
        Hold(Key.W);
        Host.Step();
        Assert.Equal(InputController.XboxController, driver.inputController);
        // The stick must rest and W must come up for a frame; only then does W count as a new
        // press that brings the keyboard back.
        Host.Devices.PadAxes[(int)PadAxis.LeftX] = 0f;
        Hold();
        Host.Step();
        Hold(Key.W);
        Host.Step();
        Assert.Equal(InputController.Keyboard, driver.inputController);
        Assert.Contains("Switched to Keyboard input", Messages(LogLevel.Info));
    }

    [Fact]
    public void Pause_key_pauses_and_resumes_a_running_race()
    {
        var car = SpawnCar();
        Inputs();
        Driver(car);
        new GameObject("SoundManager").AddComponent<SoundManager>();
        var race = new GameObject("RaceManager").AddComponent<RaceManager>();
        Host.Step();
        // Sets the state directly, so the test needs no countdown before Escape can pause.
        race.SwitchRaceState(RaceState.Racing);
        Hold(Key.Escape);
        Host.Step();
        Assert.Equal(RaceState.Paused, race._raceState);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, Trakka.Platform.Audio.AudioListener.Volume);
        // Frames still poll the devices at time scale 0. Without this one, Escape would stay held
        // and the second press would not register.
        Hold();
        Host.Step();
        Hold(Key.Escape);
        Host.Step();
        Assert.Equal(RaceState.Racing, race._raceState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, Trakka.Platform.Audio.AudioListener.Volume);
    }

    [Theory]
    [InlineData("ai")]
    [InlineData("pad")]
    [InlineData("touch")]
    public void Escape_pauses_the_race_when_the_driver_does_not_read_the_keyboard(string driving)
    {
        // The AI at the wheel (a time trial's run-up, a knocked-out player), a game pad in the
        // player's hands, or the touch controls: the race answers the key itself, once.
        var car = SpawnCar();
        Inputs();
        var driver = Driver(car, driving == "touch" ? InputTypes.Mobile : InputTypes.Desktop);
        // Otherwise the Escape press itself could move the pad driver back to the keyboard, and
        // the case would test nothing new.
        driver.autoDetect = false;
        if (driving == "pad")
            driver.inputController = InputController.XboxController;
        if (driving == "ai")
            driver.Enabled = false;
        var race = new GameObject("RaceManager").AddComponent<RaceManager>();
        Host.Step();
        race.SwitchRaceState(RaceState.Racing);
        Hold(Key.Escape);
        Host.Step();
        // Checked after a single frame: if the driver and the race both answered the key, the race
        // would pause and resume at once and read Racing here.
        Assert.Equal(RaceState.Paused, race._raceState);
        Hold();
        Host.Step();
        Hold(Key.Escape);
        Host.Step();
        Assert.Equal(RaceState.Racing, race._raceState);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Without_an_input_manager_the_driver_says_so_and_still_drives_with_the_usual_names()
    {
        var car = SpawnCar();
        // No Inputs() call comes before this, so the driver logs the error and must find the
        // throttle axis by its usual name.
        Driver(car);
        Hold(Key.W);
        Host.RunSeconds(0.5f);
        Assert.Contains("No Input Manager Found! Please Create an Input Manager by going to Window/TrakkaKit/RaceComponents", Messages(LogLevel.Error));
        Assert.Equal(1f, car.motorInput);
    }

    [Fact]
    public void Touch_path_with_missing_buttons_gives_no_handbrake_no_nitro_and_no_steering()
    {
        var car = SpawnCar();
        var inputs = Inputs();
        var driver = Driver(car, InputTypes.Mobile);
        var pedal = new GameObject("Gas").AddComponent<UIButton>();
        // Starts the pedal at full, and the pressed flag keeps it there, so the throttle does not
        // depend on the ramp.
        pedal.inputValue = 1f;
        pedal.buttonPressed = true;
        inputs.mobileInput.accelerate = pedal;
        // Only one of the two steering buttons exists. Without the left one, even a held right
        // button gives no steering.
        inputs.mobileInput.steerRight = new GameObject("Right").AddComponent<UIButton>();
        inputs.mobileInput.steerRight.buttonPressed = true;
        // Long enough for the right button to ramp fully, so the zero steering is not just a
        // button that has barely begun to move.
        Host.RunSeconds(1f);
        Assert.Equal(MobileSteerType.TouchSteer, driver.mobileSteerType);
        Assert.Equal((1f, 0f, 0f, 0f, false), (car.motorInput, car.brakeInput, car.steerInput, car.handbrakeInput, car.usingNitro));

        // With no buttons at all: nothing moves.
        inputs.mobileInput = new MobileInput();
        Host.Step();
        Assert.Equal((0f, 0f, 0f), (car.motorInput, car.steerInput, car.handbrakeInput));
    }

    [Fact]
    public void Button_held_for_a_fifth_of_a_second_reaches_0_3_and_ramps_back_at_the_same_rate()
    {
        var button = new GameObject("Gas").AddComponent<UIButton>();
        Host.Step();
        button.buttonPressed = true;
        Host.RunSeconds(0.2f);
        // The value moves 1.5 a second: 0.2 s gives 0.3, 0.1 s of release takes off 0.15, and
        // another 0.1 s brings it to 0. A full second would give 1.5 but stops at 1.
        Assert.Equal(0.3f, button.inputValue, 4);
        button.buttonPressed = false;
        Host.RunSeconds(0.1f);
        Assert.Equal(0.15f, button.inputValue, 4);
        Host.RunSeconds(0.1f);
        Assert.Equal(0f, button.inputValue, 4);
        button.buttonPressed = true;
        Host.RunSeconds(1f);
        Assert.Equal(1f, button.inputValue);
    }

    [Fact]
    public void A_fresh_install_drives_by_touch_with_the_touch_panel_shown()
    {
        var car = SpawnCar();
        Inputs();
        // Must come before Build, which stores "Touch" when no choice has been made.
        Assert.False(Preferences.HasKey("MobileControlType"));
        var overlay = TouchControls.Build();
        Assert.Equal("Touch", Preferences.GetString("MobileControlType"));
        var driver = Driver(car, InputTypes.Automatic);
        Host.Step();
        // ActiveSelf is the panel's own flag, whatever its parents are; the desktop test below
        // reads ActiveInHierarchy, which counts them.
        Assert.True(overlay.touchPanel!.ActiveSelf);
        Assert.False(overlay.tiltPanel!.ActiveSelf);
        Assert.True(overlay.controlsPanel!.ActiveSelf);
        Assert.Equal(MobileSteerType.TouchSteer, driver.mobileSteerType);

        Preferences.SetString("MobileControlType", "Tilt");
        // Applies the new preference to the panels and to the driver's steering type at once, with
        // no frame between.
        overlay.UpdateControls(driver);
        Assert.Equal((false, true), (overlay.touchPanel.ActiveSelf, overlay.tiltPanel.ActiveSelf));
        Assert.Equal(MobileSteerType.TiltToSteer, driver.mobileSteerType);
        // On the desktop the tilt reads nothing.
        Host.Step();
        Assert.Equal(0f, car.steerInput);

        Preferences.SetString("MobileControlType", "Joystick");
        overlay.UpdateControls(driver);
        // The joystick choice shows the same panel as tilt.
        Assert.Equal((false, true), (overlay.touchPanel.ActiveSelf, overlay.tiltPanel.ActiveSelf));
    }

    [Fact]
    public void The_desktop_driver_leaves_the_touch_overlay_hidden()
    {
        var car = SpawnCar();
        Inputs();
        var overlay = TouchControls.Build();
        Driver(car);
        Host.Step();
        Assert.False(overlay.touchPanel!.ActiveInHierarchy);
        Assert.False(overlay.controlsPanel!.ActiveInHierarchy);
    }

    [Fact]
    public void On_screen_pedal_pressed_with_the_mouse_ramps_the_throttle_and_the_camera_button_steps_the_view()
    {
        var car = SpawnCar();
        var inputs = Inputs();
        var camera = Camera();
        var overlay = TouchControls.Build();
        Driver(car, InputTypes.Mobile);
        Host.Step();
        Host.Step();
        // The test assigns none of these: building the overlay and running its first frames put
        // the buttons in the input manager.
        Assert.NotNull(inputs.mobileInput.accelerate);
        Assert.NotNull(inputs.mobileInput.steerLeft);
        Assert.NotNull(inputs.mobileInput.nitro);

        Press(inputs.mobileInput.accelerate!.RectTransform());
        Host.RunSeconds(0.2f);
        // One decimal is enough here because the press goes through the mouse, but the car's
        // throttle must equal the button's value exactly.
        Assert.Equal(0.3f, inputs.mobileInput.accelerate.inputValue, 1);
        Assert.Equal(inputs.mobileInput.accelerate.inputValue, car.motorInput);
        Release();
        // Ramping down from about 0.3 takes about 0.2 s, so half a second surely reaches 0.
        Host.RunSeconds(0.5f);
        Assert.Equal(0f, car.motorInput);

        // Found by its object name, so renaming the button in the overlay breaks this line.
        var cameraButton = overlay.controlsPanel!.Transform.Find("SwitchCamera")!.GetComponent<RectTransform>()!;
        Press(cameraButton);
        Host.Step();
        Release();
        Host.Step();
        // One click is one step, to the same index 0 that the first V press gives.
        Assert.Equal(0, camera.index);
    }

    /// <summary>
    /// Puts the pointer at the widget's centre and holds the left button; a rectangle at X 100 and
    /// 40 wide is pressed at 120. Step frames first so the layout is known, and again afterwards so
    /// the press is seen.
    /// </summary>
    void Press(RectTransform widget)
    {
        var rect = widget.ScreenRect;
        Host.Devices.MousePosition = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        Host.Devices.MouseDown.Add(MouseButton.Left);
    }

    /// <summary>
    /// The pointer stays over the widget; only the buttons come up.
    /// </summary>
    void Release() => Host.Devices.MouseDown.Clear();
}

static class WidgetLookup
{
    /// <summary>
    /// On an object without a RectTransform this returns null despite its type, and the caller
    /// fails at first use.
    /// </summary>
    public static RectTransform RectTransform(this Component component) => component.GetComponent<RectTransform>()!;
}

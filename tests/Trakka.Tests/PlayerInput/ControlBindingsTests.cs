/*
 * Checks the control bindings from their text form up to a car driven by them. Bindings are
 * changed in memory, written to the preferences with Save and read back with Load; a test that
 * needs the file itself to be read also saves and unloads the preferences. The driving tests save
 * their bindings first, then add a PlayerControl to a car, feed simulated keys or pad input
 * through Host.Devices and read the car's inputs after some frames.
 */
using Trakka.Game.Shared;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Tests.Vehicles;

namespace Trakka.Tests.PlayerInput;

/// <summary>The player's controls: their stored form, conflicts, and the driver reading them on a real car.</summary>
public sealed class ControlBindingsTests : VehicleFixture
{
    /// <summary>
    /// Each action lists its two slots separated by a comma, so a trailing comma means an empty
    /// second slot: "Camera=V," is V and nothing. The text is compared exactly, so the order of the
    /// actions counts too.
    /// </summary>
    const string DefaultKeyboard = "Throttle=W,Up;Brake=S,Down;SteerLeft=A,Left;SteerRight=D,Right;Handbrake=Space,;Nitro=LeftShift,;Camera=V,;"
        + "LookLeft=Q,;LookRight=E,;LookBack=C,;Respawn=Enter,;Pause=Escape,";

    /// <summary>
    /// Axis inputs end in a direction sign, which lets the two directions of one stick serve two
    /// actions.
    /// </summary>
    const string DefaultPad = "Throttle=RightTrigger+,;Brake=LeftTrigger+,;SteerLeft=LeftX-,;SteerRight=LeftX+,;Handbrake=FaceEast,;Nitro=FaceSouth,;"
        + "Camera=Select,;LookLeft=LeftBumper,;LookRight=RightBumper,;LookBack=RightStick,;Respawn=FaceNorth,;Pause=Start,";

    [Fact]
    public void The_defaults_are_written_as_the_table_of_actions_and_read_back_the_same()
    {
        var defaults = ControlBindings.Defaults();
        Assert.Equal(DefaultKeyboard, defaults.ToText(ControlDevice.Keyboard));
        Assert.Equal(DefaultPad, defaults.ToText(ControlDevice.Pad));

        var read = new ControlBindings();
        read.ReadText(ControlDevice.Keyboard, DefaultKeyboard);
        read.ReadText(ControlDevice.Pad, DefaultPad);
        // Both devices have to be read first, because the comparison covers the keyboard and the
        // pad together.
        Assert.True(read.SameAs(defaults));
    }

    /// <summary>
    /// The cases replace a key, fill an empty second slot, clear a slot, and bind a pad button and
    /// one direction of a pad axis.
    /// </summary>
    [Theory]
    [InlineData(ControlDevice.Keyboard, ControlAction.Throttle, 0, "K")]
    [InlineData(ControlDevice.Keyboard, ControlAction.Nitro, 1, "RightControl")]
    [InlineData(ControlDevice.Keyboard, ControlAction.Respawn, 0, "")]
    [InlineData(ControlDevice.Pad, ControlAction.Nitro, 1, "DpadUp")]
    [InlineData(ControlDevice.Pad, ControlAction.Handbrake, 1, "RightY+")]
    public void A_changed_control_is_stored_and_read_back_through_the_preferences(ControlDevice device, ControlAction action, int slot, string input)
    {
        var bindings = ControlBindings.Defaults();
        // Empty text stands for no control, and None turns back into empty text, so the same
        // string can be compared after the reload.
        var control = input.Length == 0 ? ControlInput.None
            : device == ControlDevice.Keyboard ? ControlInput.Of(Enum.Parse<Key>(input))
            : ControlInput.Of(PadInput.TryParse(input, out var pad) ? pad : throw new InvalidOperationException(input));
        bindings.Bind(action, device, slot, control);
        bindings.Save();
        Preferences.Save();
        // Without the unload, Load could be answered from memory and the stored file would go
        // untested.
        Preferences.Unload();

        var loaded = ControlBindings.Load();
        Assert.Equal(input, loaded.Get(action, device, slot).ToString());
        Assert.True(loaded.SameAs(bindings));
        Assert.Empty(Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The cases are missing actions, a third input for one action, a key that is not accepted as a
    /// control, an input name that does not exist, an unknown action and an empty table.
    /// </summary>
    [Theory]
    [InlineData("Throttle=W,Up")]
    [InlineData("Throttle=W,Up,K;Brake=S,Down")]
    [InlineData("Throttle=F11,;Brake=S,Down;SteerLeft=A,Left;SteerRight=D,Right;Handbrake=Space,;Nitro=LeftShift,;Camera=V,;LookLeft=Q,;LookRight=E,;LookBack=C,;Respawn=Enter,;Pause=Escape,")]
    [InlineData("Throttle=Fly,;Brake=S,Down;SteerLeft=A,Left;SteerRight=D,Right;Handbrake=Space,;Nitro=LeftShift,;Camera=V,;LookLeft=Q,;LookRight=E,;LookBack=C,;Respawn=Enter,;Pause=Escape,")]
    [InlineData("Warp=W,;Brake=S,Down")]
    [InlineData("")]
    public void A_stored_keyboard_table_that_cannot_be_read_gives_the_defaults_with_a_warning(string stored)
    {
        Preferences.SetString(ControlBindings.PreferenceKey(ControlDevice.Keyboard), stored);

        var loaded = ControlBindings.Load();

        // One bad entry rejects the stored table as a whole: the cases with only a wrong throttle
        // input also end with the defaults for each action.
        Assert.True(loaded.SameAs(ControlBindings.Defaults()));
        Assert.Contains(Messages(LogLevel.Warning), m => m.StartsWith("The stored keyboard controls cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_key_another_action_uses_swaps_with_what_the_slot_held_so_no_key_does_two_things()
    {
        var bindings = ControlBindings.Defaults();
        var q = ControlInput.Of(Key.Q);
        Assert.Equal((ControlAction.LookLeft, 0), bindings.FindConflict(ControlDevice.Keyboard, q, ControlAction.Throttle, 0));

        // Throttle's first slot held W and Q belonged to LookLeft, so the two trade places:
        // Throttle gets Q and LookLeft gets W. The result names the slot that gave up its key.
        var gave = bindings.Bind(ControlAction.Throttle, ControlDevice.Keyboard, 0, q);

        Assert.Equal((ControlAction.LookLeft, 0), gave);
        Assert.Equal((Key.Q, Key.W), (bindings.Get(ControlAction.Throttle, ControlDevice.Keyboard, 0).Key, bindings.Get(ControlAction.LookLeft, ControlDevice.Keyboard, 0).Key));
        // The same key in the action's other slot is one key too many: that slot is emptied.
        bindings.Bind(ControlAction.Throttle, ControlDevice.Keyboard, 1, q);
        Assert.Equal((Key.None, Key.Q), (bindings.Get(ControlAction.Throttle, ControlDevice.Keyboard, 0).Key, bindings.Get(ControlAction.Throttle, ControlDevice.Keyboard, 1).Key));
        // Many second slots are empty here, so this also requires that an empty control never
        // counts as a conflict with another empty one.
        foreach (var action in ControlBindings.Actions)
        {
            for (var slot = 0; slot < ControlBindings.Slots; slot++)
                Assert.Null(bindings.FindConflict(ControlDevice.Keyboard, bindings.Get(action, ControlDevice.Keyboard, slot), action, slot));
        }
        // The pad's steering uses two directions of one stick: they are two controls, not a conflict.
        Assert.Null(bindings.FindConflict(ControlDevice.Pad, ControlInput.Of(PadInput.Of(PadAxis.LeftX, -1)), ControlAction.SteerLeft, 0));
    }

    /// <summary>
    /// Makes the car the player's and gives it a driver with a fixed device. Automatic detection is
    /// off so that the device the test chose stays in use. Bindings a test wants to drive with are
    /// saved before this call.
    /// </summary>
    static PlayerControl Driver(Car_Controller car, InputController device)
    {
        car.GameObject.Tag = "Player";
        new GameObject("InputManager").AddComponent<InputManager>();
        var driver = car.GameObject.AddComponent<PlayerControl>();
        driver.inputType = InputTypes.Desktop;
        driver.inputController = device;
        driver.autoDetect = false;
        return driver;
    }

    [Fact]
    public void Throttle_rebound_to_K_drives_the_car_and_W_no_longer_does()
    {
        var bindings = ControlBindings.Load();
        // K had no action before, so nothing is swapped and W is left without any.
        bindings.Bind(ControlAction.Throttle, ControlDevice.Keyboard, 0, ControlInput.Of(Key.K));
        bindings.Save();
        var car = SpawnCar();
        Driver(car, InputController.Keyboard);

        Host.Devices.KeysDown.Add(Key.W);
        Host.RunSeconds(0.5f);
        Assert.Equal(0f, car.motorInput);
        Host.Devices.KeysDown.Clear();
        Host.Devices.KeysDown.Add(Key.K);
        Host.RunSeconds(0.5f);
        Assert.Equal(1f, car.motorInput);
        // The second key still works.
        Host.Devices.KeysDown.Clear();
        Host.Devices.KeysDown.Add(Key.Up);
        Host.RunSeconds(0.5f);
        Assert.Equal(1f, car.motorInput);
    }

    [Fact]
    public void Game_pad_controls_bound_to_a_button_and_a_d_pad_direction_drive_the_car()
    {
        var bindings = ControlBindings.Load();
        // A for throttle: nitro gives it up (its slot held nothing) and takes the d-pad's up.
        bindings.Bind(ControlAction.Throttle, ControlDevice.Pad, 1, ControlInput.Of(PadInput.Of(PadButton.FaceSouth)));
        bindings.Bind(ControlAction.Nitro, ControlDevice.Pad, 0, ControlInput.Of(PadInput.Of(PadButton.DpadUp)));
        bindings.Save();
        var car = SpawnCar();
        Driver(car, InputController.XboxController);
        Host.Devices.PadConnected = true;

        Host.Devices.PadDown.Add(PadButton.FaceSouth);
        Host.Step();
        // The button is nitro by default, so the false here shows that it changed hands and does
        // not do both jobs.
        Assert.Equal((1f, false), (car.motorInput, car.usingNitro));
        Host.Devices.PadDown.Add(PadButton.DpadUp);
        Host.Step();
        Assert.True(car.usingNitro);
        // The trigger is still the first throttle.
        Host.Devices.PadDown.Clear();
        // A trigger passes on how far it is pulled, so the car gets 0.8, where a button gives the
        // full 1.
        Host.Devices.PadAxes[(int)PadAxis.RightTrigger] = 0.8f;
        Host.Step();
        Assert.Equal((0.8f, false), (car.motorInput, car.usingNitro));
    }

    [Fact]
    public void A_damaged_preferences_file_gives_the_default_controls_and_the_car_drives_on_them()
    {
        ControlBindings.Defaults().Save();
        // K in place of W marks the stored table as different from the defaults. If any of it were
        // rescued from the damaged file, W would not drive the car at the end.
        Preferences.SetString(ControlBindings.PreferenceKey(ControlDevice.Keyboard), DefaultKeyboard.Replace("Throttle=W,Up", "Throttle=K,Up", StringComparison.Ordinal));
        Preferences.Save();
        // Written after Save, so the next load finds this text, which breaks off in the middle of
        // a value.
        File.WriteAllText(Preferences.FilePath, "{ \"ints\": { \"oops\": tru");
        Preferences.Unload();

        var loaded = ControlBindings.Load();
        var car = SpawnCar();
        Driver(car, InputController.Keyboard);
        Host.Devices.KeysDown.Add(Key.W);
        Host.RunSeconds(0.5f);

        Assert.True(loaded.SameAs(ControlBindings.Defaults()));
        Assert.True(File.Exists(Preferences.FilePath + StoredFile.DamagedSuffix));
        Assert.Equal(1f, car.motorInput);
    }
}

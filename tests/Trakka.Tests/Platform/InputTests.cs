/*
 * Feeds made-up device state to the host and checks what Input reports after a frame. Tests change
 * Host.Devices, call Step or Run so that Input takes the new state in, and then read keys, buttons
 * and axes. Device state stays as set until the test changes it, so a release or the end of a tap
 * has to be written out by hand. The order of change, step and read therefore matters in every
 * test.
 */
using Trakka.Platform.Input;

namespace Trakka.Tests.Platform;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void Key_axes_ramp_with_sensitivity_and_snap_back_on_the_opposite_key()
    {
        Host.Devices.KeysDown.Add(Key.W);
        Host.Run(10);                                      // 10 frames of 1/60 s at 3 units per second
        // 10 / 60 * 3 = 0.5, while the raw axis below skips the ramp and reads 1 at once.
        Assert.Equal(0.5f, Input.GetAxis("Vertical"), 3);
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));

        Host.Devices.KeysDown.Clear();
        Host.Devices.KeysDown.Add(Key.S);
        Host.Step();
        // The axis drops from 0.5 to 0 before it ramps the other way, so one frame gives -3 / 60 =
        // -0.05. Without the snap it would read 0.45.
        Assert.Equal(-0.05f, Input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void Down_and_up_are_true_for_one_frame_only()
    {
        Host.Devices.KeysDown.Add(Key.Escape);
        Host.Step();
        Assert.True(Input.GetKeyDown(Key.Escape) && Input.GetButtonDown("Cancel"));
        Host.Step();
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKey(Key.Escape));
        Host.Devices.KeysDown.Clear();
        Host.Step();
        Assert.True(Input.GetKeyUp(Key.Escape));
        Host.Step();
        Assert.False(Input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void A_key_tapped_between_two_frames_goes_down_and_up_in_one_frame_without_being_held()
    {
        Host.Devices.KeysTapped.Add(Key.Enter);
        Host.Step();
        // The tap is removed by hand, or the next frame would see it again.
        Host.Devices.KeysTapped.Clear();
        Assert.True(Input.GetKeyDown(Key.Enter) && Input.GetKeyUp(Key.Enter) && Input.AnyKeyDown);
        Assert.True(Input.GetButtonDown("Submit") && Input.GetButtonUp("Submit"));
        Assert.False(Input.GetKey(Key.Enter));
        Host.Step();
        Assert.False(Input.GetKeyDown(Key.Enter) || Input.GetButtonDown("Submit"));

        // A tap reported for a key that is held is that key's ordinary press.
        Host.Devices.KeysDown.Add(Key.Enter);
        Host.Step();
        Host.Devices.KeysTapped.Add(Key.Enter);
        Host.Step();
        // The key went down a frame earlier and is still held, so the tap adds neither a second
        // press nor a release.
        Assert.False(Input.GetKeyDown(Key.Enter) || Input.GetKeyUp(Key.Enter));
    }

    [Fact]
    public void The_mouse_axes_are_this_frames_movement_and_drop_to_zero_when_it_stops()
    {
        Host.Devices.MousePosition = new System.Numerics.Vector2(300f, 300f);
        // This step gives the mouse a known starting point, so the next one measures movement from
        // (300, 300).
        Host.Step();
        Host.Devices.MousePosition = new System.Numerics.Vector2(600f, 250f);
        Host.Step();
        // Movement is scaled by 0.1: 300 to the right gives 30. Moving from 300 to 250 gives +5,
        // because a smaller device Y counts as up.
        Assert.Equal(30f, Input.GetAxis("Mouse X"), 3);
        Assert.Equal(5f, Input.GetAxis("Mouse Y"), 3);

        // Still for a moment, then a click: nothing of the old movement is left over.
        Host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Input.GetAxis("Mouse Y"));
        Host.RunSeconds(2f);
        Host.Devices.MouseDown.Add(MouseButton.Left);
        Host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));

        // A released stick reads 0 at once, not a fading value.
        Host.Devices.PadConnected = true;
        Host.Devices.PadAxes[(int)PadAxis.LeftX] = 1f;
        Host.Step();
        Host.Devices.PadAxes[(int)PadAxis.LeftX] = 0f;
        Host.Step();
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Pad_axes_respect_the_dead_zone_and_read_up_as_positive()
    {
        Host.Devices.PadConnected = true;
        Host.Devices.PadAxes[(int)PadAxis.LeftY] = -0.8f;
        Host.Devices.PadAxes[(int)PadAxis.LeftX] = 0.1f;
        Host.Devices.PadDown.Add(PadButton.FaceEast);
        Host.Step();
        // The pad reports up as negative, so -0.8 reads as 0.8. The 0.1 on the other axis falls
        // inside the dead zone and reads exactly 0.
        Assert.Equal(0.8f, Input.GetAxis("LeftAnalogVertical"), 3);
        Assert.Equal(0f, Input.GetAxis("LeftAnalogHorizontal"));
        Assert.True(Input.GetButton("B"));
        // Unknown names read as 0 or false and do not throw.
        Assert.Equal(0f, Input.GetAxis("No such axis"));
        Assert.False(Input.GetButton("No such button"));
    }
}

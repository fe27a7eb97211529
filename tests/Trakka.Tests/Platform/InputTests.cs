/*
 * Checks that keys and pad state set on the fake devices reach the Input queries. Device state is
 * changed first and a frame is run afterwards, because the tests read input as of the latest
 * frame.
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
        Assert.Equal(0.5f, Input.GetAxis("Vertical"), 3);
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));

        Host.Devices.KeysDown.Clear();
        Host.Devices.KeysDown.Add(Key.S);
        Host.Step();
        // The value drops from 0.5 to zero before ramping the other way, so one frame gives -3/60
        // = -0.05. Without the snap it would still be 0.45.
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
    public void Pad_axes_respect_the_dead_zone_and_read_up_as_positive()
    {
        Host.Devices.PadConnected = true;
        Host.Devices.PadAxes[(int)PadAxis.LeftY] = -0.8f;
        Host.Devices.PadAxes[(int)PadAxis.LeftX] = 0.1f;
        Host.Devices.PadDown.Add(PadButton.FaceEast);
        Host.Step();
        // The device reports up as negative, so -0.8 reads as 0.8.
        Assert.Equal(0.8f, Input.GetAxis("LeftAnalogVertical"), 3);
        // A deflection of 0.1 falls inside the dead zone and reads as exactly zero.
        Assert.Equal(0f, Input.GetAxis("LeftAnalogHorizontal"));
        Assert.True(Input.GetButton("B"));
        Assert.Equal(0f, Input.GetAxis("No such axis"));
        Assert.False(Input.GetButton("No such button"));
    }
}

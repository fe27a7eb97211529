using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Input;
using Trakka.Tests.Vehicles;

namespace Trakka.Tests.PlayerInput;

/// <summary>Two players' drivers on two real cars: each reads its own keys (and only the second the game pad).</summary>
public sealed class TwoPlayerControlTests : VehicleFixture
{
    (Car_Controller first, Car_Controller second) SeatedCars()
    {
        new GameObject("InputManager").AddComponent<InputManager>();
        SeatControls.Define();
        var first = SpawnCar();
        var second = SpawnCar("Muscle");
        foreach (var (car, seat) in new[] { (first, PlayerSeat.First), (second, PlayerSeat.Second) })
        {
            car.GameObject.Tag = "Player";
            car.GameObject.AddComponent<PlayerSeat>().number = seat;
            car.GameObject.AddComponent<PlayerControl>().inputType = InputTypes.Desktop;
        }
        return (first, second);
    }

    void Hold(params Key[] keys)
    {
        Host.Devices.KeysDown.Clear();
        Host.Devices.KeysDown.UnionWith(keys);
    }

    static (float motor, float brake, float steer, float handbrake, bool nitro) Inputs(Car_Controller car) =>
        (car.motorInput, car.brakeInput, car.steerInput, car.handbrakeInput, car.usingNitro);

    public static TheoryData<Key[], (float, float, float, float, bool), (float, float, float, float, bool)> Keys => new()
    {
        // The first player's keys move the first car alone, and the second's the second alone.
        { [Key.W, Key.D, Key.Space, Key.LeftShift], (1f, 0f, 1f, 1f, true), (0f, 0f, 0f, 0f, false) },
        { [Key.Up, Key.Left, Key.RightControl, Key.RightShift], (0f, 0f, 0f, 0f, false), (1f, 0f, -1f, 1f, true) },
        // Both at once, each on its own car: one brakes and steers left, the other drives and steers right.
        { [Key.S, Key.A, Key.Up, Key.Right], (0f, 1f, -1f, 0f, false), (1f, 0f, 1f, 0f, false) },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_players_keys_drive_only_that_players_car(Key[] held, (float, float, float, float, bool) first, (float, float, float, float, bool) second)
    {
        var (one, two) = SeatedCars();
        Hold(held);
        Host.RunSeconds(0.5f);
        Assert.Equal(first, Inputs(one));
        Assert.Equal(second, Inputs(two));
    }

    [Fact]
    public void The_game_pad_drives_the_second_players_car_and_never_the_first()
    {
        var (one, two) = SeatedCars();
        Host.Devices.PadConnected = true;
        Host.Devices.PadAxes[(int)PadAxis.RightTrigger] = 1f;
        Host.Devices.PadAxes[(int)PadAxis.LeftX] = -0.8f;
        Host.RunSeconds(0.2f);
        Assert.Equal(InputController.Keyboard, one.GetComponent<PlayerControl>()!.inputController);
        Assert.Equal(InputController.XboxController, two.GetComponent<PlayerControl>()!.inputController);
        Assert.Equal((0f, 0f), (one.motorInput, one.steerInput));
        Assert.Equal(1f, two.motorInput);
        Assert.True(two.steerInput < -0.5f);

        // The first player's keys while the second holds the pad: the pad keeps the second car.
        Hold(Key.W);
        Host.RunSeconds(0.5f);
        Assert.Equal(1f, one.motorInput);
        Assert.Equal(InputController.XboxController, two.GetComponent<PlayerControl>()!.inputController);
        Assert.Equal(1f, two.motorInput);
    }
}

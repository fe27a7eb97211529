/*
 * Checks that the speedometer, the speed-trap standings and SpeedDisplay.FormatKph convert to the
 * player's unit. The first test sets SpeedDisplay.Unit directly and feeds one figure to both HUD
 * readouts; the second goes through the stored preference.
 */
using Trakka.Game.Race;
using Trakka.Game.Shared;
using Trakka.Game.Vehicles;
using Trakka.Platform.Foundation;

namespace Trakka.Tests.Hud;

/// <summary>Every speed on screen in the unit the player chose, whatever unit the vehicle measures in.</summary>
public sealed class SpeedUnitTests : HudTest
{
    /// <summary>
    /// 100 km/h is 62.1 mph and shows as 62; 100 mph is 160.9 km/h and shows as 161. When both
    /// units agree the figure passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(Car_Controller.SpeedUnit.KPH, ShownSpeedUnit.Kph, 100f, "100KPH", "You [100 km/h]")]
    [InlineData(Car_Controller.SpeedUnit.KPH, ShownSpeedUnit.Mph, 100f, "62MPH", "You [62 mph]")]
    [InlineData(Car_Controller.SpeedUnit.MPH, ShownSpeedUnit.Kph, 100f, "161KPH", "You [161 km/h]")]
    [InlineData(Car_Controller.SpeedUnit.MPH, ShownSpeedUnit.Mph, 100f, "100MPH", "You [100 mph]")]
    [InlineData(Car_Controller.SpeedUnit.KPH, ShownSpeedUnit.Mph, 0f, "0MPH", "You [0 mph]")]
    [InlineData(Car_Controller.SpeedUnit.KPH, ShownSpeedUnit.Mph, 300f, "186MPH", "You [186 mph]")]
    public void The_speedometer_and_the_speed_trap_sum_are_shown_in_the_chosen_unit(
        Car_Controller.SpeedUnit vehicleUnit, ShownSpeedUnit chosen, float speed, string speedometer, string standing)
    {
        SpeedDisplay.Unit = chosen;
        Manager._raceType = RaceType.SpeedTrap;
        // A second racer is needed because the standings are not written for a player racing
        // alone.
        AddRacer("Other", 0.9f);
        var player = AddRacer("You", 0.5f, player: true);
        player.speedRecord = speed;
        var car = AddPlayerCar(player);
        car._speedUnit = vehicleUnit;
        Settle();
        Switch(RaceState.Racing);
        car.currentSpeed = speed;
        Host.Step();

        Assert.Equal(speedometer, Hud.vehicleUI.currentSpeed!.Value);
        Assert.Contains(standing, Hud.racingUI.inRaceStandings.Select(line => line.name!.Value));
    }

    [Theory]
    [InlineData(null, 245f, "245 km/h")]
    [InlineData("KPH", 245f, "245 km/h")]
    [InlineData("MPH", 245f, "152 mph")]
    [InlineData("MPH", 0f, "0 mph")]
    [InlineData("furlongs", 245f, "245 km/h")]
    public void A_vehicle_figure_in_km_h_is_written_in_the_stored_unit_and_an_unknown_one_reads_as_km_h(string? stored, float kph, string shown)
    {
        // Null stores nothing and so tests the default. An unreadable name such as "furlongs" also
        // falls back to km/h, while "MPH" turns 245 into 152.
        if (stored != null)
            Preferences.SetString(SpeedDisplay.PreferenceKey, stored);
        Assert.Equal(shown, SpeedDisplay.FormatKph(kph));
    }
}

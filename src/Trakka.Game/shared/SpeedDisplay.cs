using Trakka.Platform.Foundation;

namespace Trakka.Game.Shared;

/// <summary>A unit the game can write speeds in.</summary>
public enum ShownSpeedUnit
{
    /// <summary>Kilometres per hour.</summary>
    Kph = 0,

    /// <summary>Miles per hour.</summary>
    Mph = 1,
}

/// <summary>
/// The unit every speed on screen is written in (speedometer, speed traps, vehicle figures): the
/// player's choice, kept in the preferences under <see cref="PreferenceKey"/> ("KPH" or "MPH",
/// km/h when absent or unknown). The vehicles keep their own design unit for their handling; only
/// what is shown is converted.
/// </summary>
public static class SpeedDisplay
{
    /// <summary>Preference key of the unit.</summary>
    public const string PreferenceKey = "SpeedUnit";

    /// <summary>Metres per second to miles per hour.</summary>
    public const float MetresPerSecondToMph = 2.237f;

    /// <summary>Metres per second to kilometres per hour.</summary>
    public const float MetresPerSecondToKph = 3.6f;

    /// <summary>The unit chosen; setting it stores the choice.</summary>
    public static ShownSpeedUnit Unit
    {
        get => Preferences.GetString(PreferenceKey, "KPH") == "MPH" ? ShownSpeedUnit.Mph : ShownSpeedUnit.Kph;
        set => Preferences.SetString(PreferenceKey, value == ShownSpeedUnit.Mph ? "MPH" : "KPH");
    }

    /// <summary>The unit as it follows a figure: "km/h" or "mph".</summary>
    public static string Label(ShownSpeedUnit unit) => unit == ShownSpeedUnit.Mph ? "mph" : "km/h";

    /// <summary>The chosen unit as it follows a figure.</summary>
    public static string Label() => Label(Unit);

    /// <summary>The unit in capitals, as the speedometer shows it under the figure: "KPH" or "MPH".</summary>
    public static string Badge(ShownSpeedUnit unit) => unit == ShownSpeedUnit.Mph ? "MPH" : "KPH";

    /// <summary>A speed in metres per second in <paramref name="unit"/>.</summary>
    public static float FromMetresPerSecond(float metresPerSecond, ShownSpeedUnit unit) =>
        metresPerSecond * (unit == ShownSpeedUnit.Mph ? MetresPerSecondToMph : MetresPerSecondToKph);

    /// <summary>
    /// A speed measured in km/h (<paramref name="fromKph"/>) or mph, in <paramref name="unit"/>:
    /// the same speed through metres per second, so that both ways agree with the vehicles' factors.
    /// </summary>
    public static float Convert(float speed, bool fromKph, ShownSpeedUnit unit)
    {
        var metresPerSecond = speed / (fromKph ? MetresPerSecondToKph : MetresPerSecondToMph);
        return (unit == ShownSpeedUnit.Kph) == fromKph ? speed : FromMetresPerSecond(metresPerSecond, unit);
    }

    /// <summary>A whole speed with its unit ("245 km/h"), from km/h, in the chosen unit.</summary>
    public static string FormatKph(float kph)
    {
        var unit = Unit;
        return MathF.Round(Convert(kph, fromKph: true, unit)).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " " + Label(unit);
    }
}

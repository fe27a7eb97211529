using Trakka.Platform.Foundation;

namespace Trakka.Game.Shared;

/// <summary>
/// Whether a time trial races the ghost of the best lap kept for its track and vehicle: the
/// player's choice, kept in the preferences under <see cref="PreferenceKey"/> ("On" or "Off", on
/// when absent).
/// </summary>
public static class GhostSetting
{
    /// <summary>Preference key of the choice.</summary>
    public const string PreferenceKey = "Ghosts";

    /// <summary>True when ghosts are raced; setting it stores the choice.</summary>
    public static bool Enabled
    {
        get => Preferences.GetString(PreferenceKey, "On") != "Off";
        set => Preferences.SetString(PreferenceKey, value ? "On" : "Off");
    }
}

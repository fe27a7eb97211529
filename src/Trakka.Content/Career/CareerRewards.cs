using Trakka.Content.Tracks;
using Trakka.Game.Race;

namespace Trakka.Content.Career;

/// <summary>
/// What a finishing position of a career level pays: a share of the level's coins, and for a win
/// of some levels a vehicle or the next track, unlocked by name (the vehicle's resource name, the
/// track's name). The race scene takes the list of the level it runs.
/// </summary>
public static class CareerRewards
{
    /// <summary>Share of the level's coin reward per finishing position, first place first.</summary>
    public static readonly float[] Shares = [1f, 0.7f, 0.5f, 0.35f, 0.25f, 0.15f, 0.1f, 0.05f, 0.05f, 0.05f];

    /// <summary>The level index whose win opens the next track (a track's last level is its time trial, which is never won).</summary>
    public const int TrackUnlockLevel = 7;

    /// <summary>The level index whose win gives a vehicle.</summary>
    public const int VehicleUnlockLevel = 8;

    /// <summary>The vehicle a win of <see cref="VehicleUnlockLevel"/> gives, per track.</summary>
    public static readonly string[] VehicleUnlocks = ["Dirtbike", "Roadster", "Streetbike", "Muscle"];

    /// <summary>The reward entries of level <paramref name="level"/> of track <paramref name="track"/>, one per finishing position.</summary>
    public static List<RaceRewards> For(int track, int level)
    {
        var rewards = Shares.Select(share => new RaceRewards { currency = share }).ToList();
        var tracks = TrackCatalog.All;
        if (level == TrackUnlockLevel && track + 1 < tracks.Count)
            rewards[0].trackUnlock = tracks[track + 1].Name;
        if (level == VehicleUnlockLevel && track >= 0 && track < VehicleUnlocks.Length)
            rewards[0].vehicleUnlock = VehicleUnlocks[track];
        return rewards;
    }
}

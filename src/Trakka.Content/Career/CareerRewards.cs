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

    /// <summary>
    /// Per track, the level index whose win opens the next track (the last track opens nothing).
    /// The first opens early, so that a new player reaches a second circuit in a first half hour.
    /// </summary>
    public static readonly int[] TrackUnlockLevels = [3, 4, 5, 6, 7, 7, 7];

    /// <summary>The level index of <paramref name="track"/> whose win opens the next track, or −1 when it opens none.</summary>
    public static int TrackUnlockLevel(int track) => track >= 0 && track < TrackUnlockLevels.Length ? TrackUnlockLevels[track] : -1;

    /// <summary>
    /// The vehicles a win gives: the track, the level index, the vehicle. The first track's second
    /// level gives a motorbike, so that a new player who wins twice can try one.
    /// </summary>
    public static readonly (int Track, int Level, string Vehicle)[] VehicleUnlocks =
    [
        (0, 1, "Dirtbike"), (0, 8, "Roadster"), (1, 8, "Streetbike"), (2, 8, "Tourer"), (3, 8, "Muscle"), (4, 8, "Rally"), (5, 8, "Supercar"),
    ];

    /// <summary>The reward entries of level <paramref name="level"/> of track <paramref name="track"/>, one per finishing position.</summary>
    public static List<RaceRewards> For(int track, int level)
    {
        var rewards = Shares.Select(share => new RaceRewards { currency = share }).ToList();
        var tracks = TrackCatalog.All;
        if (level == TrackUnlockLevel(track) && track + 1 < tracks.Count)
            rewards[0].trackUnlock = tracks[track + 1].Name;
        foreach (var unlock in VehicleUnlocks)
        {
            if (unlock.Track == track && unlock.Level == level)
                rewards[0].vehicleUnlock = unlock.Vehicle;
        }
        return rewards;
    }
}

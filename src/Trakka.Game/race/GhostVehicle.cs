using Trakka.Platform.Core;

namespace Trakka.Game.Race;

/// <summary>
/// The time trial's ghost recorder on the player's vehicle, as the race rules see it: it takes the
/// record flag and the lap calls but keeps no states yet, so a ghost copy has nothing to play and
/// leaves at once; recording and playback come with the replay and window issues.
/// </summary>
public sealed class GhostVehicle : Component
{
    /// <summary>Record every physics step.</summary>
    public bool record;

    /// <summary>Play every physics step (set on the ghost copy).</summary>
    public bool play;

    /// <summary>Keeps the lap just recorded as the best so far.</summary>
    public void CacheValues()
    {
    }

    /// <summary>Takes the best lap back for the next ghost.</summary>
    public void UseCachedValues()
    {
    }

    /// <summary>Empties the lap being recorded.</summary>
    public void ClearValues()
    {
    }

    /// <summary>Turns this copy into a ghost; with no states to play it removes itself.</summary>
    public void StartGhost()
    {
        record = false;
        play = true;
        Objects.Destroy(GameObject);
    }
}

using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Game.Career;

/// <summary>
/// In the race scene: switches on the track chosen in the menus (the save record's current track)
/// when the scene wakes, so that its racing line, grid and checkpoints exist when the race
/// manager looks for them. The other tracks stay switched off.
/// </summary>
public sealed class TracksManager : Component
{
    /// <summary>The root object of each track, in track order.</summary>
    public List<GameObject> tracksArray = [];

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (tracksArray.Count == 0)
            return;
        var index = SaveData.Instance?.CurrentTrackIndex ?? 0;
        if (index < 0 || index >= tracksArray.Count)
        {
            Log.Error($"There is no track {index} (the race scene has {tracksArray.Count}): racing on the first one.");
            index = 0;
        }
        tracksArray[index].SetActive(true);
    }
}

using Trakka.Platform.Core;

namespace Trakka.Game.Race;

/// <summary>What the replay recorder is doing.</summary>
public enum ReplayState
{
    Recording = 0,
    Playing = 1,
    NONE = 2,
}

/// <summary>
/// The race's replay recorder as the race rules see it: it follows the recording state the start
/// and the finish ask for but keeps no vehicle states yet; recording and playback come with the
/// replay and window issues.
/// </summary>
public sealed class ReplayManager : Component
{
    /// <summary>The replay manager of the running scene.</summary>
    public static ReplayManager? instance;

    /// <summary>What the recorder is doing.</summary>
    public ReplayState replayState = ReplayState.NONE;

    /// <summary>Frames recorded, set when recording stops.</summary>
    public int TotalFrames;

    /// <inheritdoc/>
    protected override void Awake() => instance = this;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Binds the racers to recording slots and starts recording.</summary>
    public void GetRacersAndStartRecording(Statistics[] racers) => replayState = ReplayState.Recording;

    /// <summary>Stops recording.</summary>
    public void StopRecording()
    {
        replayState = ReplayState.NONE;
        TotalFrames = 0;
    }
}

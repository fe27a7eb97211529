using Trakka.Platform.Core;

namespace Trakka.Game.Vehicles;

/// <summary>The race cameras a <see cref="CameraManager"/> can switch to.</summary>
public enum RaceCamera
{
    None = 0,
    StartingGrid = 1,
    Player = 2,
    Cinematic = 3,
}

/// <summary>
/// The race's camera switch as the race rules see it. For now it only remembers which camera the
/// race asked for; the cameras themselves and the sound listener come with the window issue.
/// </summary>
public sealed class CameraManager : Component
{
    /// <summary>The camera manager of the running scene.</summary>
    public static CameraManager? instance;

    /// <summary>The camera last asked for.</summary>
    public RaceCamera activeCamera;

    /// <inheritdoc/>
    protected override void Awake() => instance = this;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Switches to the camera that follows the player.</summary>
    public void ActivatePlayerCamera() => activeCamera = RaceCamera.Player;

    /// <summary>Switches to the starting-grid camera.</summary>
    public void ActivateStartingGridCamera() => activeCamera = RaceCamera.StartingGrid;

    /// <summary>Switches to the cinematic camera.</summary>
    public void ActivateCinematicCamera() => activeCamera = RaceCamera.Cinematic;
}

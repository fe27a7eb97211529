using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Vehicles;

/// <summary>
/// The race's camera switch: keeps the starting-grid, player and cinematic cameras, shows exactly
/// one of them on request and carries the scene's one sound listener onto it; shows the minimap
/// camera while the race runs.
/// <para>
/// The cameras are design values: set them on the object while it is switched off, then switch it
/// on (the list and the listener are made when it wakes).
/// </para>
/// </summary>
public sealed class CameraManager : Component, IPresentationOnly
{
    /// <summary>The camera manager of the running scene.</summary>
    public static CameraManager? instance;

    public List<Camera> cameraList = [];
    public AudioListener? audioListener;
    public Camera? startingGridCamera;
    public Camera? playerCamera;

    /// <summary>In a race of two players, the camera of the second player's half of the window; shown and hidden with <see cref="playerCamera"/>.</summary>
    public Camera? secondPlayerCamera;
    public Camera? cinematicCamera;
    public Camera? minimapCamera;

    [NonSerialized]
    IRaceRules? raceRules;

    /// <inheritdoc/>
    protected override void Awake()
    {
        instance = this;
        foreach (var listener in Objects.FindAll<AudioListener>(includeInactive: true))
            Objects.Destroy(listener);
        audioListener = new GameObject("AudioListener").AddComponent<AudioListener>();
        AddCamera(startingGridCamera);
        AddCamera(playerCamera);
        AddCamera(secondPlayerCamera);
        AddCamera(cinematicCamera);
    }

    void AddCamera(Camera? camera)
    {
        if (camera != null && !cameraList.Contains(camera))
            cameraList.Add(camera);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <inheritdoc/>
    protected override void Start() => raceRules = Objects.FindFirst<IRaceRules>();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (minimapCamera != null && raceRules != null)
            minimapCamera.Enabled = raceRules.IsRacing;
    }

    /// <summary>Shows the camera that follows the player.</summary>
    public void ActivatePlayerCamera() => Activate(playerCamera);

    /// <summary>Shows the starting-grid camera.</summary>
    public void ActivateStartingGridCamera() => Activate(startingGridCamera);

    /// <summary>Shows the cinematic camera.</summary>
    public void ActivateCinematicCamera() => Activate(cinematicCamera);

    /// <summary>The replay's camera button: from the cinematic view to the player camera, else the player camera's next viewpoint.</summary>
    public void SwicthBetweenReplayCameras()
    {
        if (cinematicCamera != null && cinematicCamera.IsActiveAndEnabled)
        {
            ActivatePlayerCamera();
            return;
        }
        if (playerCamera != null && playerCamera.IsActiveAndEnabled && playerCamera.GetComponent<PlayerCamera>() is { } follower)
            follower.SwitchCameras();
    }

    /// <summary>The camera of the list that is showing, if any.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            foreach (var camera in cameraList)
            {
                if (camera.IsAlive() && camera.IsActiveAndEnabled)
                    return camera;
            }
            return null;
        }
    }

    void Activate(Camera? camera)
    {
        if (camera == null)
            return;
        foreach (var other in cameraList)
        {
            if (other.IsAlive())
                other.Enabled = other == camera || (other == secondPlayerCamera && camera == playerCamera);
        }
        camera.Enabled = true;
        if (audioListener.IsAlive())
        {
            audioListener.Transform.SetParent(camera.Transform, worldPositionStays: false);
            audioListener.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            audioListener.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }
    }
}

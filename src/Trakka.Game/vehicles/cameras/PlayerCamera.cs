using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Vehicles;

/// <summary>The player camera's views.</summary>
public enum CameraMode
{
    Chase = 0,
    Fixed = 1,
    FirstPerson = 2,
}

/// <summary>
/// The camera that follows the player's vehicle (the object tagged "Player", bound once). Three
/// views: a damped chase view behind the vehicle, farther back the faster it goes, that can look
/// left, right or back; fixed viewpoints on the vehicle; and a cockpit view the player can turn
/// within limits and that glides back to straight ahead when left alone. The viewpoints are the
/// vehicle's <see cref="ChildCameraPosition"/> markers, stepped through by <see cref="SwitchCameras"/>.
/// <para>
/// Everything follows the vehicle where it is drawn (its pose blended between physics steps), not
/// where the last step left it, or the view would shake at any frame rate but the step rate.
/// </para>
/// </summary>
public sealed class PlayerCamera : Component, IPresentationOnly
{
    public CameraMode cameraMode = CameraMode.Chase;
    public Rigidbody? rigid;
    public Transform? target;
    public float distance = 5f;
    public float height = 1.5f;
    public float lookAtHeight = 0.5f;
    public float heightDamping = 5f;
    public float rotationDamping = 2.5f;
    public float distanceZoomSpeed = 5f;
    public float distanceMultiplier = 0.05f;
    public bool distanceBasedOnVelocity = true;
    public float currentDistance;
    public float wantedRotationAngle;
    public float wantedHeight;
    public float currentRotationAngle = 45f;
    public float currentHeight;
    public Quaternion currentRotation = Quaternion.Identity;
    public Vector3 lookAtVector;
    public Vector3 wantedPosition;
    public Vector3 velocityDir;
    public bool lookLeft;
    public bool lookRight;
    public bool lookBack;
    public float xSpeed = 100f;
    public float ySpeed = 100f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 30f;
    public float xMinLimit = -60f;
    public float xMaxLimit = 60f;
    public float x;
    public float y;
    public bool allowOrbit = true;
    public bool autoSnapRotation = true;
    public float orbitX;
    public float orbitY;
    public float autoSnapTimer;
    public List<Transform> fixedCamPosition = [];
    public int index = -1;

    /// <summary>In a race of two players, the seat whose vehicle this camera follows (<see cref="PlayerSeat"/>); 0 follows the "Player" vehicle.</summary>
    public int seat;

    // Seconds without turn input before the cockpit view glides back, and the glide's rate.
    const float SnapDelay = 1f;
    const float SnapRate = 2.5f;

    /// <summary>Rate at which the fixed and cockpit views turn to look left, right or back (a fraction of the way per second).</summary>
    public float lookTurnRate = 10f;

    /// <summary>Layers the camera keeps out of: the ground, the barriers and the other solid scenery.</summary>
    public int solidMask = 1 << GameLayers.Ground;

    /// <summary>Gap the camera keeps from a solid surface between it and the vehicle.</summary>
    public float solidClearance = 0.3f;

    // The look left/right/back turn of the fixed and cockpit views (degrees about the vehicle's up).
    [NonSerialized]
    float lookYaw;

    // A seat's camera: its field of view over the whole window, before the half's is worked out from it.
    [NonSerialized]
    float fullFieldOfView = float.NaN;

    // The chase view's height before it is pulled in front of a wall: the next frame follows on from it.
    [NonSerialized]
    float chaseHeight = float.NaN;

    /// <inheritdoc/>
    protected override void Start()
    {
        index = -1;
        if (GetComponent<Camera>() is { } camera)
            camera.Depth = -1f;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (target.IsAlive())
            return;
        var player = seat > 0 ? PlayerSeat.Find(seat) : CameraPoses.FindPlayer();
        if (player != null)
            Bind(player);
    }

    /// <summary>Follows <paramref name="vehicle"/>: takes its body and its viewpoint markers, and starts settled behind it.</summary>
    public void Bind(Transform vehicle)
    {
        target = vehicle;
        rigid = vehicle.GetComponent<Rigidbody>();
        fixedCamPosition.Clear();
        var markers = new List<ChildCameraPosition>();
        vehicle.GameObject.GetComponentsInChildren(markers, includeInactive: true);
        foreach (var marker in markers)
            fixedCamPosition.Add(marker.Transform);
        CameraPoses.Drawn(vehicle, out var position, out var rotation);
        // Start where the chase view would have settled, so the first frames do not swing in from
        // wherever the camera was placed.
        wantedRotationAngle = CameraPoses.Yaw(rotation);
        currentDistance = distance;
        PlaceBehind(position, position.Y + height, wantedRotationAngle, currentDistance);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        // A seat's camera shows its half of the window (the halves follow the window's shape).
        if (seat > 0 && GetComponent<Camera>() is { } view)
        {
            if (float.IsNaN(fullFieldOfView))
                fullFieldOfView = view.FieldOfView;
            var screen = Platform.Input.Input.ScreenSize;
            view.Viewport = SplitScreen.ViewOf(seat, screen);
            view.FieldOfView = SplitScreen.FieldOfView(fullFieldOfView, screen, view.Aspect);
        }
        if (!target.IsAlive())
            return;
        switch (cameraMode)
        {
            case CameraMode.Chase:
                Chase(Time.DeltaTime);
                break;
            case CameraMode.Fixed:
                FixedView(Time.DeltaTime);
                break;
            case CameraMode.FirstPerson:
                FirstPerson(Time.DeltaTime);
                break;
        }
    }

    /// <summary>The player's camera button: the next viewpoint, and after the last one the chase view.</summary>
    public void SwitchCameras()
    {
        index++;
        CycleViewpoints();
    }

    /// <summary>Takes the view <see cref="index"/> points at, or goes back to the chase view past the last one.</summary>
    public void CycleViewpoints()
    {
        if (index >= 0 && index < fixedCamPosition.Count)
        {
            var marker = fixedCamPosition[index].GetComponent<ChildCameraPosition>();
            cameraMode = marker is { mode: CameraMode.FirstPerson } ? CameraMode.FirstPerson : CameraMode.Fixed;
            return;
        }
        if (target.IsAlive())
        {
            CameraPoses.Drawn(target, out _, out var rotation);
            currentRotationAngle = CameraPoses.Yaw(rotation);
        }
        cameraMode = CameraMode.Chase;
        index = -1;
        chaseHeight = float.NaN;
        if (Objects.FindFirst<IRaceReplay>() is { IsPlaying: true })
            CameraManager.instance?.ActivateCinematicCamera();
    }

    Transform? Viewpoint() => index >= 0 && index < fixedCamPosition.Count && fixedCamPosition[index].IsAlive() ? fixedCamPosition[index] : null;

    void Chase(float dt)
    {
        CameraPoses.Drawn(target!, out var targetPosition, out var targetRotation);
        var targetYaw = CameraPoses.Yaw(targetRotation);

        wantedHeight = targetPosition.Y + height;
        currentHeight = float.IsNaN(chaseHeight) ? Transform.Position.Y : chaseHeight;
        currentRotationAngle = CameraPoses.Yaw(Transform.Rotation);
        if (!lookLeft && !lookRight && !lookBack)
            wantedRotationAngle = targetYaw;
        currentRotationAngle = GameMath.LerpAngle(currentRotationAngle, wantedRotationAngle, rotationDamping * dt);
        currentHeight = GameMath.Lerp(currentHeight, wantedHeight, heightDamping * dt);

        var velocity = rigid.IsAlive() ? rigid.Velocity : Vector3.Zero;
        var goal = distance + (distanceBasedOnVelocity ? velocity.Length() * distanceMultiplier : 0f);
        currentDistance = GameMath.Lerp(currentDistance, goal, distanceZoomSpeed * dt);
        velocityDir = Vector3.Transform(velocity, Quaternion.Inverse(targetRotation));

        // Look requests turn the view from the next frame on; the later ones win.
        if (lookLeft)
            wantedRotationAngle = targetYaw - 90f;
        if (lookRight)
            wantedRotationAngle = targetYaw + 90f;
        if (lookBack)
            wantedRotationAngle = targetYaw + 180f;

        PlaceBehind(targetPosition, currentHeight, currentRotationAngle, currentDistance);
    }

    void PlaceBehind(Vector3 targetPosition, float cameraHeight, float yaw, float back)
    {
        currentRotation = Rotations.Euler(0f, yaw, 0f);
        wantedPosition = new Vector3(targetPosition.X, cameraHeight, targetPosition.Z) - Vector3.Transform(Vector3.UnitZ, currentRotation) * back;
        chaseHeight = cameraHeight;
        lookAtVector = targetPosition + Vector3.UnitY * lookAtHeight;
        var look = lookAtVector - wantedPosition;
        Transform.SetPositionAndRotation(KeepOutOfSolids(lookAtVector, wantedPosition), look.LengthSquared() > 1e-8f ? Rotations.LookRotation(look) : currentRotation);
    }

    /// <summary>
    /// Where the camera can stand on the way from <paramref name="pivot"/> (a point on the vehicle)
    /// to <paramref name="wanted"/>: in front of the first barrier, wall or bank in between, never
    /// behind it. The view keeps its direction; only its distance shrinks.
    /// </summary>
    Vector3 KeepOutOfSolids(Vector3 pivot, Vector3 wanted)
    {
        var toCamera = wanted - pivot;
        var length = toCamera.Length();
        if (length < 1e-3f)
            return wanted;
        var direction = toCamera / length;
        if (!Physics.Raycast(pivot, direction, out var hit, length + solidClearance, solidMask))
            return wanted;
        return pivot + direction * MathF.Max(hit.Distance - solidClearance, 0f);
    }

    /// <summary>The look-left, -right or -back turn (degrees) the player asks for; 0 looking ahead.</summary>
    float WantedLookYaw() => lookBack ? 180f : lookLeft ? -90f : lookRight ? 90f : 0f;

    void TurnLook(float dt) => lookYaw = GameMath.LerpAngle(lookYaw, WantedLookYaw(), Math.Clamp(lookTurnRate * dt, 0f, 1f));

    /// <summary>A viewpoint on the vehicle, turned about the vehicle to look left, right or back, and kept out of the scenery.</summary>
    void FixedView(float dt)
    {
        if (Viewpoint() is not { } view)
            return;
        TurnLook(dt);
        CameraPoses.Drawn(view, out var position, out var rotation);
        CameraPoses.Drawn(target!, out var vehiclePosition, out var vehicleRotation);
        var turn = Rotations.AngleAxis(lookYaw, Vector3.Transform(Vector3.UnitY, vehicleRotation));
        var turned = vehiclePosition + Vector3.Transform(position - vehiclePosition, turn);
        var pivot = vehiclePosition + Vector3.UnitY * lookAtHeight;
        Transform.SetPositionAndRotation(KeepOutOfSolids(pivot, turned), turn * rotation);
    }

    void FirstPerson(float dt)
    {
        if (allowOrbit)
        {
            x += orbitX * xSpeed * dt;
            y -= orbitY * ySpeed * dt;
        }
        if (orbitX == 0f && orbitY == 0f)
        {
            autoSnapTimer += dt;
            if (autoSnapTimer >= SnapDelay && autoSnapRotation)
            {
                x = GameMath.Lerp(x, 0f, SnapRate * dt);
                y = GameMath.Lerp(y, 0f, SnapRate * dt);
            }
        }
        else
        {
            autoSnapTimer = 0f;
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        x = ClampAngle(x, xMinLimit, xMaxLimit);

        if (Viewpoint() is not { } cockpit)
            return;
        // Looking left, right or back turns the driver's head on top of the view's own turn.
        TurnLook(dt);
        CameraPoses.Drawn(cockpit, out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation * Rotations.Euler(y, x + lookYaw, 0f));
    }

    /// <summary>An angle brought into −360..360 by one turn, then clamped to its limits.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
            angle += 360f;
        if (angle > 360f)
            angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}

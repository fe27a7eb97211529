using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Input;
using Trakka.Platform.Mathematics;

namespace Trakka.Game.Garage;

/// <summary>
/// The showroom camera: orbits its target under a one-finger (left button) drag, or the secondary
/// button with touch orbit off, and zooms with the wheel, easing toward the goal angles and distance.
/// </summary>
public sealed class MenuCamera : Component
{
    public Transform? target;
    public float zoomMultiplier = 8f;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    public float newDistance;
    public bool orbit;
    public bool allowTouchOrbit;
    public bool canOrbit;
    public float distance = 5f;

    /// <summary>Current yaw and pitch, degrees.</summary>
    public float x;
    public float y;

    /// <summary>Goal yaw and pitch, degrees.</summary>
    public float velX;
    public float velY;

    /// <inheritdoc/>
    protected override void Start()
    {
        canOrbit = true;
        newDistance = distance;
        velX = -4f;
        velY = 18f;
        allowTouchOrbit = true;
    }

    /// <inheritdoc/>
    protected override void Update() =>
        orbit = allowTouchOrbit ? Input.TouchCount == 1 : Input.GetButton("Fire2");

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (target == null)
            return;
        if (canOrbit && orbit)
        {
            velX += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
            velY -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
        }
        var t = MathF.Min(Time.DeltaTime, 1f);
        x = GameMath.Lerp(x, velX, t);
        y = GameMath.Lerp(y, velY, t);
        velY = ClampAngle(velY, yMinLimit, yMaxLimit);
        y = ClampAngle(y, yMinLimit, yMaxLimit);

        newDistance = Math.Clamp(newDistance, distanceMin, distanceMax);
        newDistance -= Input.GetAxis("Mouse ScrollWheel") * zoomMultiplier;
        distance = GameMath.Lerp(distance, newDistance, t);

        var rotation = Rotations.Euler(y, x, 0f);
        Transform.Rotation = rotation;
        Transform.Position = target.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
    }

    /// <summary>Sets the goal angles.</summary>
    public void SetValues(float xVal, float yVal)
    {
        velX = xVal;
        velY = yVal;
    }

    /// <summary>Orbiting is allowed only while the pointer is over the orbit area.</summary>
    public void MouseOverOrbitArea(bool isOver) => canOrbit = isOver;

    static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
            angle += 360f;
        if (angle > 360f)
            angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}

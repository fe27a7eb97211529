using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;

namespace Trakka.Game.Vehicles;

/// <summary>A view that circles the player's vehicle slowly (in real time, so it turns on in a pause).</summary>
public sealed class OrbitAroundCamera : Component
{
    public Transform? target;
    public float distance = 7f;
    public float height = 1f;
    public float rotateSpeed = 5f;
    public float x;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!target.IsAlive())
            target = CameraPoses.FindPlayer();
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (!target.IsAlive())
            return;
        x += Time.UnscaledDeltaTime * rotateSpeed;
        var centre = CameraPoses.DrawnPosition(target);
        var eye = centre + Vector3.Transform(new Vector3(0f, height, -distance), Rotations.Euler(0f, x, 0f));
        Transform.SetPositionAndRotation(eye, Rotations.LookRotation(centre - eye));
    }
}

using Trakka.Platform.Core;

namespace Trakka.Game.Vehicles;

/// <summary>
/// Marks a node inside a vehicle as a viewpoint of the player camera: a cockpit view when
/// <see cref="mode"/> is <see cref="CameraMode.FirstPerson"/>, a fixed view otherwise.
/// </summary>
public sealed class ChildCameraPosition : Component
{
    /// <summary>The kind of view this marker gives.</summary>
    public CameraMode mode = CameraMode.Fixed;
}

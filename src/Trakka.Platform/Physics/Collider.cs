using Trakka.Platform.Core;

namespace Trakka.Platform.Physics;

/// <summary>
/// Base of every collision shape attached to an object. A trigger collider reports overlaps
/// (<c>OnTriggerEnter</c>/<c>OnTriggerExit</c>) instead of pushing bodies apart.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>True when the collider only reports overlaps.</summary>
    public bool IsTrigger { get; set; }
}

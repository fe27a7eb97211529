using Trakka.Platform.Core;

namespace Trakka.Platform.Physics;

/// <summary>
/// Surface properties of a collider, shared by name: friction and bounciness. Wheels read the
/// friction of the ground they touch as a grip factor, and surface tables match materials by
/// <see cref="Asset.Name"/>. <see cref="Collider.Material"/> hands out a per-collider copy named
/// "NAME (Instance)", as an editable instance of a shared material.
/// </summary>
public sealed class PhysicMaterial : Asset
{
    /// <summary>The text appended to the name of a per-collider copy.</summary>
    public const string InstanceSuffix = " (Instance)";

    /// <summary>Creates a material.</summary>
    public PhysicMaterial(string name = "", float dynamicFriction = 0.6f, float staticFriction = 0.6f, float bounciness = 0f)
    {
        Name = name;
        DynamicFriction = dynamicFriction;
        StaticFriction = staticFriction;
        Bounciness = bounciness;
    }

    /// <summary>Friction while sliding (0 ice, 1 rubber on dry road). Wheels scale their grip by it.</summary>
    public float DynamicFriction { get; set; }

    /// <summary>Friction at rest.</summary>
    public float StaticFriction { get; set; }

    /// <summary>Restitution of impacts, 0 (none) to 1 (elastic).</summary>
    public float Bounciness { get; set; }

    /// <summary>A copy of this material named "NAME (Instance)".</summary>
    public PhysicMaterial CreateInstance() => new(Name + InstanceSuffix, DynamicFriction, StaticFriction, Bounciness);
}

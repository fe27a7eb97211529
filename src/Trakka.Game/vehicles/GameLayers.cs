using Trakka.Platform.Core;
using Trakka.Platform.Physics;

namespace Trakka.Game.Vehicles;

/// <summary>
/// The game's named layers and who collides with whom. Vehicles live on <see cref="Layers.Default"/>;
/// the track's road and ground on <see cref="Ground"/>; a ghost, a respawned or a knocked-out racer
/// on <see cref="IgnoreCollision"/>, which meets the ground but no vehicle (nor another such racer).
/// </summary>
public static class GameLayers
{
    /// <summary>Layer of roads, terrain and other ground.</summary>
    public const int Ground = 8;

    /// <summary>Layer of racers that must pass through the others.</summary>
    public const int IgnoreCollision = 9;

    /// <summary>Name of <see cref="Ground"/>.</summary>
    public const string GroundName = "Ground";

    /// <summary>Name of <see cref="IgnoreCollision"/>.</summary>
    public const string IgnoreCollisionName = "IgnoreCollision";

    /// <summary>Names the layers and sets the collision matrix (safe to call more than once).</summary>
    public static void Define()
    {
        Layers.Define(Ground, GroundName);
        Layers.Define(IgnoreCollision, IgnoreCollisionName);
        Physics.IgnoreLayerCollision(IgnoreCollision, Layers.Default);
        Physics.IgnoreLayerCollision(IgnoreCollision, IgnoreCollision);
    }

    /// <summary>Puts an object and all its descendants on <paramref name="layer"/>.</summary>
    public static void SetLayerRecursively(GameObject root, int layer)
    {
        root.Layer = layer;
        var t = root.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            SetLayerRecursively(t.GetChild(i).GameObject, layer);
    }
}

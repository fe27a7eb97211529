using Trakka.Platform.Core;

namespace Trakka.Game.Race;

/// <summary>
/// The floating name label above an AI racer. For now it only attaches itself to its racer; the
/// texts and their visibility come with the HUD and window issues.
/// </summary>
public sealed class RacerName : Component
{
    /// <summary>The racer labelled.</summary>
    public Transform? target;

    /// <summary>The racer's statistics.</summary>
    public Statistics? target_stats;

    /// <summary>Offset of the label from the racer, in world axes.</summary>
    public System.Numerics.Vector3 positionOffset = new(0f, 1.5f, 0.5f);

    /// <summary>Places the label above its racer and makes it move with it.</summary>
    public void Initialize()
    {
        if (!target.IsAlive())
            return;
        Transform.Position = target.Position + positionOffset;
        Transform.SetParent(target, worldPositionStays: true);
        target_stats = target.GetComponent<Statistics>();
    }
}

using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Race;

/// <summary>What a checkpoint measures.</summary>
public enum CheckpointType
{
    Speedtrap = 0,
    TimeCheckpoint = 1,
}

/// <summary>A checkpoint trigger: a speed trap, or a time checkpoint that gives time back.</summary>
public sealed class Checkpoint : Component
{
    /// <summary>What this checkpoint measures.</summary>
    public CheckpointType checkpointType = CheckpointType.TimeCheckpoint;

    /// <summary>Seconds a time checkpoint gives back in a checkpoints race.</summary>
    public float timeToAdd = 10f;
}

/// <summary>Marks the container of the checkpoints.</summary>
public sealed class CheckpointContainer : Component
{
}

/// <summary>Marks the container of the grid slots; its children are the slots, pole position first.</summary>
public sealed class SpawnpointContainer : Component
{
    /// <summary>The slots, for the editor display only.</summary>
    public Transform[] spawnpoints = [];

    /// <summary>Colour of the editor display.</summary>
    public Color spawnpointColor = new(0, 160, 255);
}

/// <summary>A trigger volume in which AI drivers slow down to <see cref="targetSpeed"/>.</summary>
public sealed class Brakezone : Component, IBrakeZone
{
    /// <summary>Speed to slow to inside the zone, in the vehicle's speed unit.</summary>
    public float targetSpeed = 50f;

    /// <inheritdoc/>
    float IBrakeZone.TargetSpeed => targetSpeed;
}

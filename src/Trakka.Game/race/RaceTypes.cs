namespace Trakka.Game.Race;

/// <summary>The kinds of race.</summary>
public enum RaceType
{
    Circuit = 0,
    LapKnockout = 1,
    TimeTrial = 2,
    SpeedTrap = 3,
    Checkpoints = 4,
    Elimination = 5,
    Drift = 6,
}

/// <summary>Where the race stands.</summary>
public enum RaceState
{
    StartingGrid = 0,
    Racing = 1,
    Paused = 2,
    Complete = 3,
    KnockedOut = 4,
    Replay = 5,
}

/// <summary>Whether the player's grid slot is drawn or chosen.</summary>
public enum PlayerSpawnPosition
{
    Randomized = 0,
    Selected = 1,
}

/// <summary>How AI vehicles are taken from the race manager's templates.</summary>
public enum AISpawnType
{
    Randomized = 0,
    Order = 1,
}

/// <summary>Whether lap timers count up or down.</summary>
public enum TimerType
{
    CountUp = 0,
    CountDown = 1,
}

/// <summary>What the racer finishing in one position wins.</summary>
[Serializable]
public sealed class RaceRewards
{
    /// <summary>Multiplier of the level's coin reward; 0 or less pays nothing.</summary>
    public float currency;

    /// <summary>Name of a vehicle to unlock, or empty.</summary>
    public string vehicleUnlock = "";

    /// <summary>Name of a track to unlock, or empty.</summary>
    public string trackUnlock = "";
}

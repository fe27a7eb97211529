namespace Trakka.Game.Vehicles;

/// <summary>How hard the AI drives.</summary>
public enum AiDifficulty
{
    Custom = 0,
    Easy = 1,
    Meduim = 2,
    Hard = 3,
}

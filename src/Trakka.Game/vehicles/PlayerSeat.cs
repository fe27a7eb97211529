using Trakka.Platform.Core;

namespace Trakka.Game.Vehicles;

/// <summary>
/// Which of the two people at this machine drives a vehicle in a race of two players: seat 1
/// (the left-hand keys) or seat 2 (the arrows and right-hand keys, or the game pad). The race puts
/// it on both human racers; a vehicle without one is the one player's. Each seat's driver reads
/// its own controls, and its camera and HUD follow its vehicle.
/// </summary>
public sealed class PlayerSeat : Component
{
    /// <summary>The first player's seat.</summary>
    public const int First = 1;

    /// <summary>The second player's seat.</summary>
    public const int Second = 2;

    /// <summary>1 or 2.</summary>
    public int number = First;

    /// <summary>The seat of <paramref name="vehicle"/>: 0 for the one player's (or an AI's) vehicle.</summary>
    public static int Of(GameObject vehicle) => vehicle.GetComponent<PlayerSeat>()?.number ?? 0;

    /// <summary>The vehicle in seat <paramref name="number"/>, or null while there is none.</summary>
    public static Transform? Find(int number)
    {
        foreach (var seat in Objects.FindAll<PlayerSeat>())
        {
            if (seat.number == number)
                return seat.Transform;
        }
        return null;
    }
}

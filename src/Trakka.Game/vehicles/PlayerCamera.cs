using Trakka.Platform.Core;

namespace Trakka.Game.Vehicles;

/// <summary>
/// The camera that follows the player's racer. For now it does nothing: the race runs headless and
/// nothing is drawn; its views and controls come with the window issue.
/// </summary>
public sealed class PlayerCamera : Component
{
}

using Trakka.Platform.Core;

namespace Trakka.Game.Vehicles;

/// <summary>
/// The human driver of the player's vehicle. For now it reads no input: headless races hand the
/// player's vehicle to the AI driver, and the race rules only switch this component on and off;
/// keyboard, pad and touch driving come with the input and window issues.
/// </summary>
public sealed class PlayerControl : Component
{
}

using Trakka.Platform.Core;

namespace Trakka.Game.Consent;

/// <summary>An alternative consent component for another consent service; it has no behaviour in this version.</summary>
public sealed class Medley_GoogleChoice : Component
{
}

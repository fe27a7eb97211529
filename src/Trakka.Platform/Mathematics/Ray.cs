using System.Numerics;

namespace Trakka.Platform.Mathematics;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly struct Ray : IEquatable<Ray>
{
    /// <summary>Creates a ray; the direction is normalised (a zero direction stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = GameMath.NormalizedOrZero(direction);
    }

    /// <summary>Where the ray starts.</summary>
    public Vector3 Origin { get; }

    /// <summary>The unit direction.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <inheritdoc/>
    public bool Equals(Ray other) => Origin == other.Origin && Direction == other.Direction;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Ray other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Origin, Direction);

    /// <summary>Equality of origin and direction.</summary>
    public static bool operator ==(Ray left, Ray right) => left.Equals(right);

    /// <summary>Inequality of origin or direction.</summary>
    public static bool operator !=(Ray left, Ray right) => !left.Equals(right);

    /// <inheritdoc/>
    public override string ToString() => $"Ray({Origin} → {Direction})";
}

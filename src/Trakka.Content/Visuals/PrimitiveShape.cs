using Trakka.Platform.Core;

namespace Trakka.Content.Visuals;

/// <summary>The unit solids the content builds its models from.</summary>
public enum PrimitiveKind
{
    /// <summary>A cube of side 1.</summary>
    Box = 0,

    /// <summary>A cylinder of diameter 1 and height 1 along the local up axis.</summary>
    Cylinder = 1,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere = 2,

    /// <summary>A capsule of diameter 1 and height 2 along the local up axis.</summary>
    Capsule = 3,
}

/// <summary>A colour with opacity, one byte per channel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255);

/// <summary>
/// What an object looks like when it is built from a primitive: its kind and colour, sized by the
/// object's scale. The renderer turns these into meshes and materials.
/// </summary>
public sealed class PrimitiveShape : Component
{
    /// <summary>The solid.</summary>
    public PrimitiveKind Kind;

    /// <summary>Its colour.</summary>
    public Rgba Color = new(200, 200, 200);

    /// <summary>Lit from within (lights, flames): drawn at full brightness.</summary>
    public bool Emissive;
}

using Trakka.Platform.Core;

namespace Trakka.Platform.Rendering;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws when it has none of its own.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh (shared asset).</summary>
    public Mesh? Mesh { get; set; }
}

using Trakka.Content.Visuals;
using Trakka.Platform.Core;

namespace Trakka.Content.Tracks;

/// <summary>The texture of a terrain layer, by name and tint (the renderer draws it).</summary>
public sealed class SurfaceTexture : Asset
{
    /// <summary>Creates a named texture.</summary>
    public SurfaceTexture(string name, Rgba tint)
    {
        Name = name;
        Tint = tint;
    }

    /// <summary>The colour the ground shows.</summary>
    public Rgba Tint { get; }
}

namespace Trakka.Platform.Rendering;

/// <summary>
/// A picture that cameras draw into (a minimap, a reflection) and that the screen canvas and
/// materials can show like any texture. The GPU copy is made on first use by the window's renderer
/// and freed by <see cref="Release"/>; headless runs never make one.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>Creates a render target of the given size in pixels.</summary>
    public RenderTexture(int width, int height, int depthBits = 24, string name = "")
        : base(width, height)
    {
        if (depthBits is not (0 or 16 or 24))
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "Depth buffers have 0, 16 or 24 bits.");
        DepthBits = depthBits;
        Name = name;
    }

    /// <summary>Bits of the depth buffer (0: none).</summary>
    public int DepthBits { get; }

    /// <summary>True while the GPU copy exists.</summary>
    public bool IsCreated => GpuHandle != null;

    /// <summary>True once <see cref="Release"/> was called: the renderer will not make a new copy for it.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Frees the GPU copy; the texture is not drawn again.</summary>
    public void Release()
    {
        IsReleased = true;
        GpuResources.Release(this);
    }
}

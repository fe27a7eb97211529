namespace Trakka.Platform.Rendering;

/// <summary>A GPU copy of an asset, freed by the renderer on its own thread.</summary>
internal interface IGpuResource
{
    /// <summary>Frees the GPU memory (called only by the renderer, with the window open).</summary>
    void Free();
}

/// <summary>
/// Frees GPU copies at a safe moment: assets may be released from anywhere, but the GPU is touched
/// only by the renderer at the start of a frame (and at shutdown, before the window closes).
/// </summary>
internal static class GpuResources
{
    static readonly Lock gate = new();
    static readonly List<IGpuResource> pending = [];

    /// <summary>Queues the texture's GPU copy for freeing.</summary>
    public static void Release(Texture texture)
    {
        if (texture.GpuHandle is IGpuResource resource)
            Queue(resource);
        texture.GpuHandle = null;
    }

    /// <summary>Queues the mesh's GPU copy for freeing.</summary>
    public static void Release(Mesh mesh)
    {
        if (mesh.GpuHandle is IGpuResource resource)
            Queue(resource);
        mesh.GpuHandle = null;
    }

    public static void Queue(IGpuResource resource)
    {
        lock (gate)
            pending.Add(resource);
    }

    /// <summary>Frees everything queued; the renderer calls this with the GPU context current.</summary>
    public static void FreePending()
    {
        lock (gate)
        {
            foreach (var resource in pending)
                resource.Free();
            pending.Clear();
        }
    }

    /// <summary>Forgets the queue without freeing (the GPU context is gone).</summary>
    public static void Forget()
    {
        lock (gate)
            pending.Clear();
    }
}

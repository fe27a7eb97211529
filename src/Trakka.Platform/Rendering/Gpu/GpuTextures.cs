using Raylib_cs;

namespace Trakka.Platform.Rendering.Gpu;

/// <summary>An uploaded picture.</summary>
internal sealed class GpuTexture : IGpuResource
{
    public Texture2D Texture;
    /// <summary>
    /// The version of the pixels last uploaded, followed by the sampling state last set on the GPU;
    /// Ensure and ApplySampling compare them with the texture to skip needless calls.
    /// </summary>
    public int Version;
    public bool Smooth;
    public bool Repeat;

    public void Free()
    {
        // Id 0 marks an empty handle; resetting to it below lets Free be called again without
        // unloading twice.
        if (Texture.Id != 0)
            Raylib.UnloadTexture(Texture);
        Texture = default;
    }
}

/// <summary>The GPU side of a <see cref="Rendering.RenderTexture"/>.</summary>
internal sealed class GpuRenderTarget : IGpuResource
{
    public RenderTexture2D Target;

    public void Free()
    {
        if (Target.Id != 0)
            Raylib.UnloadRenderTexture(Target);
        Target = default;
    }
}

/// <summary>Uploads textures on first use and again when their pixels change; makes render targets.</summary>
internal static unsafe class GpuTextures
{
    /// <summary>
    /// Weak references, so this list does not keep textures alive.
    /// </summary>
    static readonly List<WeakReference<Texture>> made = [];

    /// <summary>Frees every GPU copy made so far and forgets it (the window is closing).</summary>
    public static void FreeAll()
    {
        foreach (var reference in made)
        {
            if (reference.TryGetTarget(out var texture) && texture.GpuHandle is IGpuResource resource)
            {
                resource.Free();
                texture.GpuHandle = null;
            }
        }
        made.Clear();
    }

    /// <summary>The drawable texture of <paramref name="texture"/> (a render target's colour buffer for render textures); false when there is nothing to draw.</summary>
    public static bool TryGet(Texture texture, out Texture2D result, out bool flipped)
    {
        flipped = false;
        if (texture is RenderTexture target)
        {
            var gpu = EnsureTarget(target);
            result = gpu?.Target.Texture ?? default;
            flipped = true;
            return result.Id != 0;
        }
        result = Ensure(texture);
        return result.Id != 0;
    }

    /// <summary>The render target of <paramref name="texture"/>, made on first use; null when released or impossible.</summary>
    public static GpuRenderTarget? EnsureTarget(RenderTexture texture)
    {
        if (texture.GpuHandle is GpuRenderTarget existing)
            return existing;
        if (texture.IsReleased)
            return null;
        var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        if (target.Id == 0)
        {
            Foundation.Log.Error($"Render texture '{texture.Name}' ({texture.Width}×{texture.Height}) could not be made.");
            texture.Release();
            return null;
        }
        Raylib.SetTextureFilter(target.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        var gpu = new GpuRenderTarget { Target = target };
        texture.GpuHandle = gpu;
        made.Add(new WeakReference<Texture>(texture));
        return gpu;
    }

    static unsafe Texture2D Ensure(Texture texture)
    {
        var gpu = texture.GpuHandle as GpuTexture;
        if (gpu != null && gpu.Version == texture.Version)
        {
            ApplySampling(texture, gpu);
            return gpu.Texture;
        }
        var pixels = texture.Pixels;
        if (pixels == null)
            return default;
        fixed (byte* data = pixels)
        {
            if (gpu != null && gpu.Texture.Id != 0)
            {
                // Overwrites the GPU texture at the size it was made with, so the pixel array must
                // still have those dimensions.
                Raylib.UpdateTexture(gpu.Texture, data);
                gpu.Version = texture.Version;
                return gpu.Texture;
            }
            // The image borrows the pinned managed array for the length of the upload. It must not
            // go to UnloadImage, which would try to free memory that Raylib did not allocate.
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var uploaded = Raylib.LoadTextureFromImage(image);
            // No handle is stored on failure, so the next call tries again.
            if (uploaded.Id == 0)
                return default;
            if (texture.Smooth)
            {
                // Comes before ApplySampling, which picks trilinear filtering when the texture has
                // more than one mip level.
                Raylib.GenTextureMipmaps(&uploaded);
            }
            // Smooth and Repeat are stored inverted so that ApplySampling sees both as changed and
            // sets them: with texture.Smooth true, gpu.Smooth starts false.
            gpu = new GpuTexture { Texture = uploaded, Version = texture.Version, Smooth = !texture.Smooth, Repeat = !texture.Repeat };
            texture.GpuHandle = gpu;
            made.Add(new WeakReference<Texture>(texture));
            ApplySampling(texture, gpu);
            return gpu.Texture;
        }
    }

    static void ApplySampling(Texture texture, GpuTexture gpu)
    {
        if (gpu.Smooth != texture.Smooth)
        {
            gpu.Smooth = texture.Smooth;
            Raylib.SetTextureFilter(gpu.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            // PERF: smooth within the nearest mip level only: blending two levels doubles the cost of
            // every lookup on a software rasteriser, and the grain and detail pictures hide the step.
            if (texture.Smooth && gpu.Texture.Mipmaps > 1 && GlCalls.BindTexture != null && GlCalls.TexParameteri != null)
            {
                GlCalls.BindTexture(GlCalls.Texture2D, gpu.Texture.Id);
                GlCalls.TexParameteri(GlCalls.Texture2D, GlCalls.TextureMinFilter, GlCalls.LinearMipmapNearest);
                GlCalls.BindTexture(GlCalls.Texture2D, 0);
            }
        }
        if (gpu.Repeat != texture.Repeat)
        {
            gpu.Repeat = texture.Repeat;
            Raylib.SetTextureWrap(gpu.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
    }
}

using System.Numerics;
using Raylib_cs;
using Trakka.Platform.Mathematics;

namespace Trakka.Platform.Rendering.Gpu;

/// <summary>
/// The sun's depth picture: a framebuffer with a depth texture that the lit shader samples through
/// a comparing sampler, each tap a smooth 2×2 filter.
/// </summary>
internal sealed class ShadowMap
{
    ShadowMap(int size)
    {
        Size = size;
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
            return;
        Rlgl.EnableFramebuffer(framebuffer);
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        uint color = 0;
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            // Some drivers refuse a framebuffer without a colour attachment; give it one it never shows.
            unsafe
            {
                color = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
            }
            Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        Valid = Rlgl.FramebufferComplete(framebuffer) && GlCalls.MakeShadowComparing(DepthTexture);
        Rlgl.DisableFramebuffer();
        Target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = color, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = DepthTexture, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
        if (!Valid)
        {
            Foundation.Log.Warning($"Shadow map of {size}×{size} is not supported here; shadows are off.");
            Free();
        }
    }

    public int Size { get; }

    public bool Valid { get; private set; }

    public uint DepthTexture { get; }

    public RenderTexture2D Target { get; private set; }

    /// <summary>The shadow map of <paramref name="size"/>: <paramref name="existing"/> when it fits, else a new one.</summary>
    public static ShadowMap Ensure(ShadowMap? existing, int size)
    {
        if (existing != null && existing.Size == size)
            return existing;
        existing?.Free();
        return new ShadowMap(size);
    }

    /// <summary>Half the side of the square the map covers for a shadow distance.</summary>
    public static float Radius(float shadowDistance) => shadowDistance * 0.6f;

    /// <summary>
    /// The sun's view × projection: an orthographic box around the part of the camera's view within
    /// <paramref name="distance"/>, looking along the sun, snapped to whole texels so that shadow
    /// edges do not crawl as the camera moves.
    /// </summary>
    public static Matrix4x4 LightMatrix(Vector3 eye, Vector3 forward, Vector3 sunDirection, float distance, int size) =>
        LightMatrix(Center(eye, forward, distance), Radius(distance), sunDirection, size);

    /// <summary>The middle of the square the map covers for a camera at <paramref name="eye"/> looking along <paramref name="forward"/>.</summary>
    public static Vector3 Center(Vector3 eye, Vector3 forward, float distance) => eye + forward * (distance * 0.45f);

    /// <summary>The sun's view × projection over the square of half side <paramref name="radius"/> round <paramref name="center"/> (snapped to whole texels).</summary>
    public static Matrix4x4 LightMatrix(Vector3 center, float radius, Vector3 sunDirection, int size)
    {
        var direction = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Rotations.LookRotation(direction, up);
        var back = radius + 200f;
        var view = Camera.ViewMatrix(center - direction * back, rotation);
        var texel = 2f * radius / size;
        var projected = Vector3.Transform(center, view);
        var snapX = projected.X - MathF.Floor(projected.X / texel) * texel;
        var snapY = projected.Y - MathF.Floor(projected.Y / texel) * texel;
        view *= Matrix4x4.CreateTranslation(-snapX, -snapY, 0f);
        var near = 0.5f;
        var far = back + radius * 2f;
        var projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
        return view * projection;
    }

    public void Free()
    {
        if (Target.Id != 0)
        {
            if (Target.Texture.Id != 0)
                Rlgl.UnloadTexture(Target.Texture.Id);
            if (DepthTexture != 0)
                Rlgl.UnloadTexture(DepthTexture);
            Rlgl.UnloadFramebuffer(Target.Id);
        }
        Target = default;
        Valid = false;
    }
}

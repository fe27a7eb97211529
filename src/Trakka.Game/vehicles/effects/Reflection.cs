using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Vehicles;

/// <summary>The size class of a reflection texture.</summary>
public enum ReflectionQuality
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>
/// A planar mirror for a flat surface (a wet road, a showroom floor): just before a camera draws the
/// surface, a hidden reflection camera renders the scene mirrored in the surface's plane (its local
/// horizontal plane) into a texture, clipped at the plane, and the texture goes to every material of
/// the surface that has a "_ReflectionTex" slot. One reflection camera is kept per viewing camera;
/// the texture is shared and re-made only when its size changes. The size is
/// <see cref="reflectionQuality"/>'s (256, 512 or 1024), never more than the graphics quality
/// level's reflection size.
/// <para>
/// Matrices follow the platform's row-vector convention, so "reflect, then view" is R × view here.
/// The renderer lights everything with the one sun, per pixel; it has no further per-pixel lights,
/// so <see cref="m_DisablePixelLights"/> has nothing to switch off. Layer 4 (water) never shows
/// in a reflection.
/// </para>
/// </summary>
public sealed class Reflection : Component, IWillRenderObject
{
    const string TextureSlot = "_ReflectionTex";

    public ReflectionQuality reflectionQuality = ReflectionQuality.Low;
    public bool m_DisablePixelLights = true;
    public int m_TextureSize = 256;
    public float m_ClipPlaneOffset = 0.02f;
    public int m_ReflectLayers = Layers.All;

    [NonSerialized]
    public Dictionary<Camera, Camera> m_ReflectionCameras = [];

    [NonSerialized]
    public RenderTexture? m_ReflectionTexture;

    [NonSerialized]
    public int m_OldReflectionTextureSize;

    /// <summary>A reflection is being rendered (by any surface): no reflection renders inside another.</summary>
    public static bool s_InsideRendering;

    [NonSerialized]
    MeshRenderer? surface;

    /// <summary>The texture side for a quality.</summary>
    public static int SizeOf(ReflectionQuality quality) => quality switch
    {
        ReflectionQuality.Medium => 512,
        ReflectionQuality.High => 1024,
        _ => 256,
    };

    /// <summary>Renders the mirror image for <paramref name="camera"/> (called by the renderer just before it draws the surface).</summary>
    public void OnWillRenderObject(Camera camera)
    {
        if (!IsActiveAndEnabled || s_InsideRendering)
            return;
        if (!surface.IsAlive())
            surface = GetComponent<MeshRenderer>();
        if (surface == null || !surface.IsActiveAndEnabled || surface.Material == null)
            return;
        var viewer = Camera.Current ?? camera;
        if (!viewer.IsAlive())
            return;

        s_InsideRendering = true;
        var invertedBefore = RenderSettings.InvertCulling;
        try
        {
            var mirror = CreateMirrorObjects(viewer);
            var p = Transform.Position;
            var n = Transform.Up;
            UpdateCameraModes(viewer, mirror);

            var d = -Vector3.Dot(n, p) - m_ClipPlaneOffset;
            var reflection = CalculateReflectionMatrix(new Vector4(n, d));
            var oldPosition = viewer.Transform.Position;
            var newPosition = Vector3.Transform(oldPosition, reflection);
            mirror.WorldToCameraMatrix = reflection * viewer.WorldToCameraMatrix;

            var clipPlane = CameraSpacePlane(mirror, p, n, 1f);
            mirror.ProjectionMatrix = viewer.CalculateObliqueMatrix(clipPlane);
            mirror.CullingMask = m_ReflectLayers & ~(1 << Layers.Water);
            mirror.TargetTexture = m_ReflectionTexture;

            RenderSettings.InvertCulling = true;
            var angles = viewer.Transform.EulerAngles;
            mirror.Transform.Position = newPosition;
            mirror.Transform.EulerAngles = new Vector3(0f, angles.Y, angles.Z);
            mirror.Render();
            mirror.Transform.Position = oldPosition;

            var materials = surface.Materials;
            for (var i = 0; i < materials.Length; i++)
            {
                if (materials[i] is { } material && material.HasTexture(TextureSlot))
                    material.SetTexture(TextureSlot, m_ReflectionTexture);
            }
        }
        finally
        {
            RenderSettings.InvertCulling = invertedBefore;
            s_InsideRendering = false;
        }
    }

    /// <summary>Makes (or re-makes, after a size change) the texture, and the reflection camera of <paramref name="camera"/>.</summary>
    public Camera CreateMirrorObjects(Camera camera)
    {
        m_TextureSize = Math.Min(SizeOf(reflectionQuality), Math.Max(QualitySettings.Current.ReflectionTextureSize, 16));
        if (m_ReflectionTexture == null || m_OldReflectionTextureSize != m_TextureSize)
        {
            m_ReflectionTexture?.Release();
            m_ReflectionTexture = new RenderTexture(m_TextureSize, m_TextureSize, depthBits: 16, name: "__MirrorReflection" + GameObject.InstanceId)
            {
                Repeat = false,
            };
            m_OldReflectionTextureSize = m_TextureSize;
        }

        if (m_ReflectionCameras.TryGetValue(camera, out var existing) && existing.IsAlive())
            return existing;
        var node = new GameObject("Mirror Refl Camera id" + GameObject.InstanceId + " for " + camera.GameObject.InstanceId);
        node.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        var mirror = node.AddComponent<Camera>();
        // It draws only when told to.
        mirror.Enabled = false;
        m_ReflectionCameras[camera] = mirror;
        return mirror;
    }

    /// <summary>Gives the reflection camera the viewing camera's clearing and lens.</summary>
    public void UpdateCameraModes(Camera source, Camera? destination)
    {
        if (destination == null)
            return;
        destination.ClearFlags = source.ClearFlags;
        destination.BackgroundColor = source.BackgroundColor;
        destination.FarClipPlane = source.FarClipPlane;
        destination.NearClipPlane = source.NearClipPlane;
        destination.Orthographic = source.Orthographic;
        destination.FieldOfView = source.FieldOfView;
        destination.OrthographicSize = source.OrthographicSize;
        destination.RenderFog = source.RenderFog;
        destination.RenderShadows = false;
    }

    /// <summary>The plane through <paramref name="p"/> (lifted by the clip offset) with normal <paramref name="n"/>, in <paramref name="camera"/>'s space, as (normal, distance).</summary>
    public Vector4 CameraSpacePlane(Camera camera, Vector3 p, Vector3 n, float side)
    {
        var offsetPosition = p + n * m_ClipPlaneOffset;
        var m = camera.WorldToCameraMatrix;
        var position = Vector3.Transform(offsetPosition, m);
        var normal = Vector3.TransformNormal(n, m);
        var length = normal.Length();
        normal = length > 1e-5f ? normal / length * side : Vector3.Zero;
        return new Vector4(normal, -Vector3.Dot(position, normal));
    }

    /// <summary>The reflection across the plane (n, d) (n · x + d = 0), for row vectors: x' = x − 2 (n · x + d) n.</summary>
    public static Matrix4x4 CalculateReflectionMatrix(Vector4 plane)
    {
        float x = plane.X, y = plane.Y, z = plane.Z, d = plane.W;
        return new Matrix4x4(
            1f - 2f * x * x, -2f * x * y, -2f * x * z, 0f,
            -2f * x * y, 1f - 2f * y * y, -2f * y * z, 0f,
            -2f * x * z, -2f * y * z, 1f - 2f * z * z, 0f,
            -2f * d * x, -2f * d * y, -2f * d * z, 1f);
    }

    protected override void OnDisable()
    {
        if (m_ReflectionTexture != null)
        {
            m_ReflectionTexture.Release();
            m_ReflectionTexture = null;
        }
        foreach (var mirror in m_ReflectionCameras.Values)
        {
            if (mirror.IsAlive())
                Objects.Destroy(mirror.GameObject);
        }
        m_ReflectionCameras.Clear();
    }
}

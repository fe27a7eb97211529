using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;

namespace Trakka.Platform.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with one material per sub-mesh (the last material repeats
/// for extra sub-meshes). The mesh is <see cref="Mesh"/>, or the <see cref="MeshFilter"/>'s on the
/// same object. When the object or an ancestor has an <see cref="IInterpolatedPose"/>, the mesh is
/// drawn at that pose blended between physics steps.
/// </summary>
public sealed class MeshRenderer : Component
{
    static readonly List<MeshRenderer> active = [];

    [NonSerialized]
    int activeSlot = -1;

    [NonSerialized]
    MeshFilter? filter;

    /// <summary>A new object named <paramref name="name"/> at <paramref name="position"/> drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static MeshRenderer Create(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>The renderers of the live world that are active and enabled.</summary>
    internal static List<MeshRenderer> Active => active;

    /// <summary>The mesh drawn, or null to use the <see cref="MeshFilter"/>'s.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The materials, one per sub-mesh.</summary>
    public Material[] Materials { get; set; } = [];

    /// <summary>The first material; setting it makes it the only one.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value == null ? [] : [value];
    }

    /// <summary>The mesh throws a shadow from the sun.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// A simpler stand-in for the mesh in the sun's shadow map (null: the mesh itself): each of its
    /// triangles that faces the sun throws shadow, whatever the materials. The map's texels are a
    /// hand's width across, so a hull of a few hundred triangles throws the same shadow as a model
    /// of thousands.
    /// </summary>
    public Mesh? ShadowMesh { get; set; }

    /// <summary>Shadows fall on the mesh.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The mesh that will be drawn (own or the filter's).</summary>
    public Mesh? DrawnMesh
    {
        get
        {
            if (Mesh != null)
                return Mesh;
            if (!filter.IsAlive())
                filter = GetComponent<MeshFilter>();
            return filter?.Mesh;
        }
    }

    /// <summary>The box around the drawn mesh in world space (at the transform's pose).</summary>
    public Bounds WorldBounds => DrawnMesh is { } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>
    /// The matrix the mesh is drawn with this frame: the transform's, or — under an object with an
    /// <see cref="IInterpolatedPose"/> — the same pose relative to that object's blended pose.
    /// </summary>
    public Matrix4x4 GetRenderMatrix(float alpha) => RenderPose.Matrix(Transform, alpha);

    // PERF: a frame of several views (two players' halves of the window) and the shadow map ask
    // for the same matrix and box of every renderer; they are worked out once a drawn frame.
    [NonSerialized]
    int drawnFrame = -1;

    [NonSerialized]
    float drawnAlpha;

    [NonSerialized]
    Matrix4x4 drawnMatrix;

    [NonSerialized]
    Mesh? boundsMesh;

    [NonSerialized]
    int boundsFrame = -1;

    [NonSerialized]
    Bounds drawnBounds;

    /// <summary>As <see cref="GetRenderMatrix"/>, worked out once for drawn frame <paramref name="frame"/>.</summary>
    internal Matrix4x4 RenderMatrixOf(int frame, float alpha)
    {
        if (frame != drawnFrame || alpha != drawnAlpha)
        {
            drawnMatrix = GetRenderMatrix(alpha);
            drawnFrame = frame;
            drawnAlpha = alpha;
            boundsFrame = -1;
        }
        return drawnMatrix;
    }

    /// <summary>The world box of <paramref name="mesh"/> drawn with <see cref="RenderMatrixOf"/> in drawn frame <paramref name="frame"/>.</summary>
    internal Bounds RenderBoundsOf(int frame, float alpha, Mesh mesh, out Matrix4x4 model)
    {
        model = RenderMatrixOf(frame, alpha);
        if (boundsFrame != frame || !ReferenceEquals(boundsMesh, mesh))
        {
            drawnBounds = mesh.Bounds.Transformed(model);
            boundsFrame = frame;
            boundsMesh = mesh;
        }
        return drawnBounds;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (activeSlot >= 0)
            return;
        activeSlot = active.Count;
        active.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => RemoveFromActive();

    /// <inheritdoc/>
    protected override void OnDestroy() => RemoveFromActive();

    void RemoveFromActive()
    {
        if (activeSlot < 0)
            return;
        // Swap-remove keeps the list compact without shifting.
        var last = active[^1];
        active[activeSlot] = last;
        last.activeSlot = activeSlot;
        active.RemoveAt(active.Count - 1);
        activeSlot = -1;
    }
}

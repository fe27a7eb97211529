using System.Numerics;
using System.Runtime.CompilerServices;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Visuals;

/// <summary>
/// The levels of detail of a racer in view. Near the camera it is drawn as modelled. Beyond
/// <see cref="DetailReach"/> each of its many-material parts (body, wheels, fork) is drawn as one
/// piece in one material, its colours baked into the vertices, and the cockpit's steering wheel is
/// left out; beyond <see cref="FigureReach"/> the driver figure is left out too, with its posing.
/// A part with a model of less detail of its own (<see cref="UseFarModel"/>: the wheels) is drawn
/// from that one instead, so that a far racer also costs fewer triangles.
/// The figure never throws a shadow of its own: it sits in the car's. Every piece is a draw of
/// its own for the renderer, and a far car drops from some forty to about seven.
/// </summary>
public sealed class VehicleDetail : Component
{
    /// <summary>Distance from the camera beyond which the parts are drawn simplified.</summary>
    public float DetailReach = 10f;

    /// <summary>Distance from the camera beyond which the figure is left out (a bike's rider stays longer).</summary>
    public float FigureReach = 12f;

    // Metres past a reach before the detail drops, so that it does not flicker at the edge.
    const float Margin = 3f;

    static readonly object gate = new();
    static readonly Dictionary<Mesh, Mesh> simplified = [];
    static readonly ConditionalWeakTable<Mesh, FarModel> farModels = [];
    static readonly Material farMaterial = new("Vehicle, far") { Specular = 0.15f };

    sealed record FarModel(Mesh Mesh, Material[] Materials);

    struct Part
    {
        public MeshRenderer Renderer;
        public Mesh Full;
        public Material[] FullMaterials;
        public Mesh Far;
        public Material[] FarMaterials;
    }

    [NonSerialized]
    Part[] parts = [];

    [NonSerialized]
    readonly List<GameObject> cockpit = [];

    [NonSerialized]
    GameObject? figure;

    [NonSerialized]
    bool detailed = true;

    [NonSerialized]
    bool figureShown = true;

    /// <summary>Adds the component to a racer template (once), with the reaches that suit its kind of vehicle.</summary>
    public static void AddTo(GameObject racer)
    {
        if (racer.GetComponent<VehicleDetail>() != null)
            return;
        var detail = racer.AddComponent<VehicleDetail>();
        if (racer.GetComponent<Motorbike_Controller>() != null)
            detail.FigureReach = 90f;
    }

    /// <summary>Draws <paramref name="full"/>, when simplified, from <paramref name="far"/> in <paramref name="materials"/> (one per sub-mesh) instead.</summary>
    public static void UseFarModel(Mesh full, Mesh far, Material[] materials) => farModels.AddOrUpdate(full, new FarModel(far, materials));

    /// <inheritdoc/>
    protected override void Start()
    {
        figure = GetComponentInChildren<IKRacer>(includeInactive: true)?.GameObject;
        var renderers = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        var found = new List<Part>();
        foreach (var renderer in renderers)
        {
            if (Inside(renderer.Transform, figure))
            {
                renderer.CastShadows = false;
                continue;
            }
            if (renderer.Transform.Parent is { Name: "SteeringWheel" } wheel)
            {
                // Inside the body's shadow, like the figure.
                renderer.CastShadows = false;
                if (!cockpit.Contains(wheel.GameObject))
                    cockpit.Add(wheel.GameObject);
                continue;
            }
            // The wheels turn inside the body's shadow: a shadow of their own would add four draws for a sliver.
            if (renderer.Transform.Parent?.Parent is { Name: "WheelModels" } || renderer.Transform.Parent?.Name is "FrontWheel" or "RearWheel")
                renderer.CastShadows = false;
            if (renderer.Mesh is not { SubMeshCount: > 1 } mesh || renderer.Materials.Length < 2)
                continue;
            found.Add(new Part { Renderer = renderer, Full = mesh, FullMaterials = renderer.Materials, Far = Simplified(mesh, renderer.Materials), FarMaterials = [farMaterial] });
        }
        parts = [.. found];
    }

    static bool Inside(Transform node, GameObject? root)
    {
        for (var t = node; t != null && root != null; t = t.Parent)
        {
            if (t.GameObject == root)
                return true;
        }
        return false;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        // The nearest view decides: two players' halves of the window each have one.
        var distance = float.PositiveInfinity;
        var cameras = Camera.AllCameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture == null && !cameras[i].Orthographic)
                distance = MathF.Min(distance, Vector3.Distance(cameras[i].Transform.Position, Transform.Position));
        }
        if (float.IsPositiveInfinity(distance))
            return;
        var detail = distance < DetailReach + (detailed ? Margin : 0f);
        if (detail != detailed)
        {
            detailed = detail;
            foreach (var part in parts)
            {
                part.Renderer.Mesh = detail ? part.Full : part.Far;
                part.Renderer.Materials = detail ? part.FullMaterials : part.FarMaterials;
            }
            foreach (var node in cockpit)
                node.SetActive(detail);
        }
        var showFigure = distance < FigureReach + (figureShown ? Margin : 0f);
        if (showFigure != figureShown && figure != null)
        {
            figureShown = showFigure;
            figure.SetActive(showFigure);
        }
    }

    /// <summary>One sub-mesh in one material: each vertex takes its sub-mesh's material colour (and glow). Made once per model.</summary>
    static Mesh Simplified(Mesh full, Material[] fullMaterials)
    {
        lock (gate)
        {
            if (simplified.TryGetValue(full, out var done))
                return done;
        }
        var (mesh, materials) = farModels.TryGetValue(full, out var model) ? (model.Mesh, model.Materials) : (full, fullMaterials);
        var count = mesh.Vertices.Length;
        var colors = new Color[count];
        var own = mesh.Colors;
        var triangles = new List<int>(mesh.IndexCount);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var material = materials[Math.Min(s, materials.Length - 1)];
            var tint = material.Color with { A = 255 };
            var glow = material.EmissionColor;
            tint = new Color((byte)Math.Min(255, tint.R + glow.R), (byte)Math.Min(255, tint.G + glow.G), (byte)Math.Min(255, tint.B + glow.B));
            foreach (var index in mesh.GetTriangles(s))
            {
                colors[index] = own.Length == count ? own[index] * tint : tint;
                triangles.Add(index);
            }
        }
        var far = new Mesh(full.Name + ", far")
        {
            Vertices = mesh.Vertices,
            Normals = mesh.Normals,
            Colors = colors,
            Triangles = [.. triangles],
        };
        lock (gate)
            simplified.TryAdd(full, far);
        return far;
    }
}

using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks.Visuals;

/// <summary>
/// Picks, for each watched renderer, a level of detail by its distance from the main camera, and
/// draws nothing beyond its reach; distances scale with the quality level's draw distance.
/// Plants and rocks far away in the haze, and the fine triangles of distant ground, cost time and
/// add nothing. Runs after the cameras have moved, allocation-free. A renderer out of reach is
/// given an empty mesh rather than switched off: switching renderers off and on again would
/// shuffle the order they are drawn in, which is nearest-first as built.
/// </summary>
public sealed class DrawDistance : Component
{
    struct Entry
    {
        public MeshRenderer Renderer;
        public Bounds Bounds;
        public Mesh[] Levels;
        public Material[]? Materials;
        public float[] Switches;
        public int ShadowLevels;
        public float Reach;
    }

    static readonly Mesh Nothing = new("Out of reach");

    Entry[] entries = [];
    int count;

    /// <summary>Number of renderers watched.</summary>
    public int Count => count;

    /// <summary>Watches <paramref name="renderer"/>: drawn only while the camera is within <paramref name="reach"/> metres of its bounds.</summary>
    public void Add(MeshRenderer renderer, float reach) => Add(renderer, [renderer.Mesh ?? Nothing], [], reach);

    /// <summary>
    /// Watches <paramref name="renderer"/>: it draws <paramref name="levels"/>[i] (with
    /// <paramref name="materials"/>[i] when given) from <paramref name="switches"/>[i − 1] metres on
    /// (level 0 nearer than <paramref name="switches"/>[0]), and nothing beyond <paramref name="reach"/>.
    /// With <paramref name="shadowLevels"/> set, only its first levels throw shadows (the renderer's
    /// own setting stands for those): the sun's shadows reach only a little way from the camera.
    /// </summary>
    public void Add(MeshRenderer renderer, Mesh[] levels, float[] switches, float reach = float.PositiveInfinity, Material[]? materials = null, int shadowLevels = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (levels.Length == 0 || switches.Length != levels.Length - 1)
            throw new ArgumentException("One switch distance is needed between each two levels.", nameof(switches));
        if (materials != null && materials.Length != levels.Length)
            throw new ArgumentException("One material is needed per level.", nameof(materials));
        if (count == entries.Length)
            Array.Resize(ref entries, Math.Max(16, count * 2));
        entries[count++] = new Entry { Renderer = renderer, Bounds = renderer.WorldBounds, Levels = levels, Materials = materials, Switches = switches, Reach = reach, ShadowLevels = renderer.CastShadows ? shadowLevels : 0 };
    }

    /// <summary>Applies the distances for a camera at <paramref name="eye"/> now.</summary>
    public void Apply(Vector3 eye)
    {
        var scale = QualitySettings.Current.DrawDistanceScale;
        for (var i = 0; i < count; i++)
        {
            ref var entry = ref entries[i];
            if (!entry.Renderer.IsAlive())
                continue;
            var closest = Vector3.Clamp(eye, entry.Bounds.Min, entry.Bounds.Max);
            var distance = Vector3.Distance(eye, closest) / scale;
            var level = 0;
            while (level < entry.Switches.Length && distance >= entry.Switches[level])
                level++;
            var mesh = distance <= entry.Reach ? entry.Levels[level] : Nothing;
            if (ReferenceEquals(entry.Renderer.Mesh, mesh))
                continue;
            entry.Renderer.Mesh = mesh;
            entry.Renderer.CastShadows = level < entry.ShadowLevels;
            if (entry.Materials is { } materials)
                entry.Renderer.Material = materials[level];
        }
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera != null)
            Apply(camera.Transform.Position);
    }
}

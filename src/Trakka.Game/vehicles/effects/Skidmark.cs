using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Vehicles;

/// <summary>A vertex colour of four bytes.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a);

/// <summary>One slot of the skid-mark ring.</summary>
public struct MarkSection
{
    public Vector3 Pos;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Vector3 Posl;
    public Vector3 Posr;
    public byte Intensity;
    public int LastIndex;
}

/// <summary>
/// The scene's skid marks: one ring of <see cref="MAX_MARKS"/> sections that every wheel lays
/// strips into, and the fixed vertex arrays of the one mesh that draws them, in one call, with
/// <see cref="skidmarksMaterial"/>. The arrays are handed to the mesh at most once per frame, after
/// all per-frame work, and only in frames with new sections; the mesh keeps the arrays (no copy but
/// the colours'), so an upload allocates nothing.
/// </summary>
public sealed class Skidmark : Component, IPresentationOnly
{
    public const int MAX_MARKS = 1024;
    public const float MARK_WIDTH = 0.35f;
    public const float GROUND_OFFSET = 0.02f;
    public const float MIN_DISTANCE = 1f;
    public const float MIN_SQR_DISTANCE = MIN_DISTANCE * MIN_DISTANCE;

    /// <summary>The strips' material: it must show vertex alpha as opacity (transparent). Without one, <see cref="DefaultMaterial"/>.</summary>
    public Material? skidmarksMaterial;

    public int markIndex;

    [NonSerialized]
    public MarkSection[] skidmarks = [];

    [NonSerialized]
    public Vector3[] vertices = [];

    [NonSerialized]
    public Vector3[] normals = [];

    [NonSerialized]
    public Vector4[] tangents = [];

    [NonSerialized]
    public Color32[] colors = [];

    [NonSerialized]
    public Vector2[] uvs = [];

    [NonSerialized]
    public int[] triangles = [];

    [NonSerialized]
    public Mesh? marksMesh;

    [NonSerialized]
    public MeshRenderer? mr;

    [NonSerialized]
    public MeshFilter? mf;

    // The mesh takes colours of the platform's colour type: the one array copied on upload.
    [NonSerialized]
    Color[] meshColors = [];

    public bool updated;

    public bool haveSetBounds;

    /// <summary>Called right after each upload of the arrays to <see cref="marksMesh"/> (once in a frame with new sections).</summary>
    [NonSerialized]
    public Action<Skidmark>? MeshUpload;

    /// <summary>Times the arrays were handed over (frames with new sections).</summary>
    public int UploadCount { get; private set; }

    /// <summary>A dark, half see-through material that takes its opacity from the vertex alpha.</summary>
    public static Material DefaultMaterial() => new("Skidmarks", new Color(20, 20, 20, 210))
    {
        Transparent = true,
        Shading = MaterialShading.Unlit,
        Specular = 0f,
        // Before other see-through surfaces (glass, ghosts): the marks lie on the ground under them.
        RenderQueueOffset = -100000,
    };

    protected override void Awake()
    {
        CreateArrays();
        SetUpMesh();
    }

    /// <summary>Takes (or adds) the node's mesh filter and renderer and gives them the one dynamic mesh.</summary>
    void SetUpMesh()
    {
        mf = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        mr = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        marksMesh = new Mesh("Skidmarks");
        marksMesh.MarkDynamic();
        mf.Mesh = marksMesh;
        mr.CastShadows = false;
        mr.ReceiveShadows = false;
        skidmarksMaterial ??= DefaultMaterial();
        mr.Material = skidmarksMaterial;
        meshColors = new Color[MAX_MARKS * 4];
    }

    void CreateArrays()
    {
        skidmarks = new MarkSection[MAX_MARKS];
        NewMeshArrays();
    }

    void NewMeshArrays()
    {
        vertices = new Vector3[MAX_MARKS * 4];
        normals = new Vector3[MAX_MARKS * 4];
        tangents = new Vector4[MAX_MARKS * 4];
        colors = new Color32[MAX_MARKS * 4];
        uvs = new Vector2[MAX_MARKS * 4];
        triangles = new int[MAX_MARKS * 6];
    }

    /// <summary>
    /// Lays the next section of a strip at <paramref name="pos"/> and answers its ring slot; answers
    /// <paramref name="lastIndex"/> when the point is closer than <see cref="MIN_DISTANCE"/> to the
    /// previous section, and −1 (laying nothing) for a negative intensity. Pass −1 to start a strip.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (skidmarks.Length == 0)
            CreateArrays();
        if (intensity > 1f)
            intensity = 1f;
        else if (intensity < 0f)
            return -1;
        if (lastIndex < -1 || lastIndex >= MAX_MARKS)
            lastIndex = -1; // not a slot of this ring: start a new strip
        if (lastIndex >= 0 && Vector3.DistanceSquared(pos, skidmarks[lastIndex].Pos) < MIN_SQR_DISTANCE)
            return lastIndex;

        ref var current = ref skidmarks[markIndex];
        current.Pos = pos + normal * GROUND_OFFSET;
        current.Normal = normal;
        current.Intensity = (byte)(intensity * 255f);
        current.LastIndex = lastIndex;

        if (lastIndex != -1)
        {
            ref var previous = ref skidmarks[lastIndex];
            var dir = current.Pos - previous.Pos;
            var cross = Vector3.Cross(dir, normal);
            var length = cross.Length();
            var side = length > 1e-5f ? cross / length : Vector3.Zero;
            current.Posl = current.Pos + side * (MARK_WIDTH * 0.5f);
            current.Posr = current.Pos - side * (MARK_WIDTH * 0.5f);
            current.Tangent = new Vector4(side, 1f);
            if (previous.LastIndex == -1)
            {
                previous.Tangent = current.Tangent;
                previous.Posl = current.Pos + side * (MARK_WIDTH * 0.5f);
                previous.Posr = current.Pos - side * (MARK_WIDTH * 0.5f);
            }
        }

        UpdateSkidmarksMesh();
        var used = markIndex;
        markIndex = (markIndex + 1) % MAX_MARKS;
        return used;
    }

    /// <summary>Writes the quad of the section just laid (at <see cref="markIndex"/>) into the arrays.</summary>
    public void UpdateSkidmarksMesh()
    {
        ref var current = ref skidmarks[markIndex];
        if (current.LastIndex == -1)
            return;
        ref var previous = ref skidmarks[current.LastIndex];
        var v = markIndex * 4;
        vertices[v] = previous.Posl;
        vertices[v + 1] = previous.Posr;
        vertices[v + 2] = current.Posl;
        vertices[v + 3] = current.Posr;
        normals[v] = previous.Normal;
        normals[v + 1] = previous.Normal;
        normals[v + 2] = current.Normal;
        normals[v + 3] = current.Normal;
        tangents[v] = previous.Tangent;
        tangents[v + 1] = previous.Tangent;
        tangents[v + 2] = current.Tangent;
        tangents[v + 3] = current.Tangent;
        colors[v] = new Color32(0, 0, 0, previous.Intensity);
        colors[v + 1] = new Color32(0, 0, 0, previous.Intensity);
        colors[v + 2] = new Color32(0, 0, 0, current.Intensity);
        colors[v + 3] = new Color32(0, 0, 0, current.Intensity);
        uvs[v] = new Vector2(0f, 0f);
        uvs[v + 1] = new Vector2(1f, 0f);
        uvs[v + 2] = new Vector2(0f, 1f);
        uvs[v + 3] = new Vector2(1f, 1f);
        var t = markIndex * 6;
        triangles[t] = v;
        triangles[t + 1] = v + 2;
        triangles[t + 2] = v + 1;
        triangles[t + 3] = v + 2;
        triangles[t + 4] = v + 3;
        triangles[t + 5] = v + 1;
        updated = true;
    }

    /// <summary>Empties the drawn marks: fresh zero arrays of the same sizes; the ring and <see cref="markIndex"/> stay.</summary>
    public void ClearSkidmarks()
    {
        marksMesh?.Clear();
        NewMeshArrays();
        updated = true;
    }

    protected override void LateUpdate()
    {
        if (!updated)
            return;
        UploadMesh();
        MeshUpload?.Invoke(this);
    }

    /// <summary>
    /// Hands the arrays to <see cref="marksMesh"/> (vertices, normals, triangles, colours and uvs;
    /// the renderer has no use for tangents) and clears <see cref="updated"/>. The mesh keeps the
    /// arrays, so after the first upload (and after <see cref="ClearSkidmarks"/>) this only marks
    /// it changed. Its bounds are a fixed 10000-unit box around the origin: it is never culled and
    /// its bounds are never recomputed per frame. Allocates nothing.
    /// </summary>
    public void UploadMesh()
    {
        updated = false;
        if (marksMesh == null || mf == null)
            SetUpMesh();
        var mesh = marksMesh!;
        for (var i = 0; i < colors.Length && i < meshColors.Length; i++)
        {
            var c = colors[i];
            meshColors[i] = new Color(c.r, c.g, c.b, c.a);
        }
        var replaced = false;
        if (!ReferenceEquals(mesh.Vertices, vertices))
        {
            mesh.Vertices = vertices;
            replaced = true;
        }
        if (!ReferenceEquals(mesh.Normals, normals))
            mesh.Normals = normals;
        if (!ReferenceEquals(mesh.Triangles, triangles))
            mesh.Triangles = triangles;
        if (!ReferenceEquals(mesh.Colors, meshColors))
            mesh.Colors = meshColors;
        if (!ReferenceEquals(mesh.Uv, uvs))
            mesh.Uv = uvs;
        mesh.MarkModified();
        if (!haveSetBounds || replaced)
        {
            mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(5000f));
            haveSetBounds = true;
        }
        mf!.Mesh = mesh;
        if (skidmarksMaterial != null && mr != null && !ReferenceEquals(mr.Material, skidmarksMaterial))
            mr.Material = skidmarksMaterial;
        UploadCount++;
    }
}

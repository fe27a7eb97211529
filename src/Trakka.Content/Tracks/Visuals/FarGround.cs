using System.Numerics;
using Trakka.Content.Scenery;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks.Visuals;

/// <summary>
/// The land beyond the terrain grid, so that the world has no visible edge: rings of ever larger
/// quads round the grid, starting exactly on the grid's border points and rising into the look's
/// far hills, which hide the horizon where the camera stops drawing, with trees on the nearer
/// rings. With a sea, the near (−Z) side ends in a quay wall over water that reaches to the
/// horizon, with boats on it.
/// </summary>
public static class FarGround
{
    // Distances of the rings from the grid's edge; the hills reach full height by the fifth.
    static readonly float[] RingDistances = [0f, 30f, 80f, 160f, 270f, 420f, 650f, 1000f, 1600f, 2600f];
    const int CoarseStep = 4;
    const float QuayDepth = 3f;

    /// <summary>What was built: the land rings, and the sea (null without one) with its level.</summary>
    public readonly record struct Result(List<Mesh> Land, Mesh? Sea, float SeaLevel);

    /// <summary>Builds the far ground round <paramref name="terrain"/>.</summary>
    public static Result Build(TerrainGrid terrain, TrackLook look, Color[] edgeColors, int seed)
    {
        var border = Border(terrain);
        var fineCount = border.Count;
        var seaLevel = float.NaN;
        if (look.Sea)
        {
            seaLevel = float.MaxValue;
            foreach (var p in border)
            {
                if (p.Sea)
                    seaLevel = MathF.Min(seaLevel, terrain.HeightAt(p.Column, p.Row));
            }
            seaLevel -= 1.2f;
        }
        var seaFloor = seaLevel - QuayDepth;

        var meanEdge = 0f;
        foreach (var p in border)
            meanEdge += terrain.HeightAt(p.Column, p.Row);
        meanEdge /= fineCount;

        var mesh = new MeshData();
        var stride = terrain.Columns + 1;

        // Ring 0 is the grid's own border; at the sea it is lowered into a quay wall first.
        var edge = new Vector3[fineCount];
        var foot = new int[fineCount];
        var edgeColor = new Color[fineCount];
        for (var i = 0; i < fineCount; i++)
        {
            var p = border[i];
            edge[i] = new Vector3(terrain.Origin.X + p.Column * terrain.CellSize, terrain.HeightAt(p.Column, p.Row), terrain.Origin.Z + p.Row * terrain.CellSize);
            edgeColor[i] = edgeColors[p.Row * stride + p.Column];
            var footPoint = p.Sea && look.Sea ? edge[i] with { Y = seaFloor } : edge[i];
            foot[i] = mesh.Add(footPoint, Vector3.UnitY, Vector2.Zero, edgeColor[i]);
        }
        var concrete = new Color(172, 170, 164);
        for (var i = 0; i < fineCount && look.Sea; i++)
        {
            var j = (i + 1) % fineCount;
            var outward = border[i].Outward + border[j].Outward;
            var wallI = mesh.Positions[foot[i]];
            var wallJ = mesh.Positions[foot[j]];
            if (border[i].Sea && border[j].Sea)
                Wall(mesh, [edge[i], edge[j], wallJ, wallI], outward, concrete);
            else if (border[i].Sea)
                Wall(mesh, [edge[i], wallI, edge[j]], outward, concrete);
            else if (border[j].Sea)
                Wall(mesh, [edge[j], wallJ, edge[i]], outward, concrete);
        }

        var coarse = new List<int>();
        for (var i = 0; i < fineCount; i++)
        {
            if (border[i].Corner || border[i].Along % CoarseStep == 0)
                coarse.Add(i);
        }

        // Rings 1.. on the coarse points.
        var rings = RingDistances.Length;
        var ring = new int[rings, coarse.Count];
        for (var k = 0; k < coarse.Count; k++)
        {
            var p = border[coarse[k]];
            var start = edge[coarse[k]];
            for (var n = 1; n < rings; n++)
            {
                var d = RingDistances[n];
                var q = start + p.Outward * d;
                if (look.Sea && p.Sea)
                {
                    ring[n, k] = mesh.Add(q with { Y = seaFloor - 1f - d * 0.01f }, Vector3.UnitY, Vector2.Zero, look.Sand);
                    continue;
                }
                var hill = Hill(q, look, seed, d);
                var blend = Ramp.Smooth(0f, 1f, d / 220f);
                var height = GameMath.LerpUnclamped(start.Y, meanEdge + hill, blend);
                var rise = Math.Clamp((height - meanEdge) / MathF.Max(1f, look.FarHillHeight), 0f, 1f);
                var shade = 0.92f + 0.14f * Noise.Value(q.X / 140f, q.Z / 140f, seed + 5);
                var color = LowPoly.Shade(edgeColor[coarse[k]].Lerp(look.FarHills, Ramp.Smooth(0f, 0.6f, rise + d / 2000f)), shade);
                ring[n, k] = mesh.Add(q with { Y = height }, Vector3.UnitY, Vector2.Zero, color);
            }
        }

        // Fans from the fine ring 0 (or the quay's foot) to the coarse ring 1, then quads outward.
        for (var k = 0; k < coarse.Count; k++)
        {
            var a = coarse[k];
            var next = (k + 1) % coarse.Count;
            var span = (coarse[next] - a + fineCount) % fineCount;
            var half = span / 2;
            for (var s = 0; s < span; s++)
            {
                var i = (a + s) % fineCount;
                Upward(mesh, foot[i], foot[(i + 1) % fineCount], s < half ? ring[1, k] : ring[1, next]);
            }
            Upward(mesh, foot[(a + half) % fineCount], ring[1, next], ring[1, k]);
            for (var n = 1; n < rings - 1; n++)
            {
                Upward(mesh, ring[n, k], ring[n, next], ring[n + 1, next]);
                Upward(mesh, ring[n, k], ring[n + 1, next], ring[n + 1, k]);
            }
        }
        SmoothNormals(mesh);
        if (look.FarTrees is { } kind)
            PlantTrees(mesh, border, coarse, ring, look, kind, seed);
        if (look.Sea)
            MoorBoats(mesh, terrain, seaLevel, seed);

        // Eight slices round the middle, so the camera skips the ones behind it.
        var middle = terrain.Origin + new Vector3(terrain.Width / 2f, 0f, terrain.Length / 2f);
        var land = MeshChunks.Split(mesh, "Far ground", region: p =>
            ((int)MathF.Floor((MathF.Atan2(p.Z - middle.Z, p.X - middle.X) + MathF.PI) / MathF.Tau * 8f) % 8, 0));
        Mesh? sea = null;
        if (look.Sea)
        {
            const float reach = 3000f;
            var min = new Vector3(terrain.Origin.X - reach, seaLevel, terrain.Origin.Z - reach);
            var max = new Vector3(terrain.Origin.X + terrain.Width + reach, seaLevel, terrain.Origin.Z + 2f);
            sea = new MeshBuilder()
                .AddQuad(min, new Vector3(min.X, seaLevel, max.Z), max, new Vector3(max.X, seaLevel, min.Z), Vector3.UnitY, look.Water)
                .ToMesh("Sea");
        }
        return new Result(land, sea, seaLevel);
    }

    /// <summary>
    /// Stands the look's far trees on the land rings nearest the grid (where they are still seen),
    /// in their distant shape (broadleaf trees in copses), a little larger than life so that they
    /// read from afar.
    /// </summary>
    static void PlantTrees(MeshData mesh, List<BorderPoint> border, List<int> coarse, int[,] ring, TrackLook look, SceneryKind kind, int seed)
    {
        var random = new Random(seed * 31 + 7);
        var models = kind == SceneryKind.Tree
            ? Enumerable.Range(0, PlantModels.CopseVariants).Select(PlantModels.Copse).ToArray()
            : Enumerable.Range(0, SceneryModels.VariantCount(kind)).Select(v => SceneryModels.Get(kind, v, ModelDetail.Distant)).ToArray();
        var p = mesh.Positions;
        for (var planted = 0; planted < look.FarTreeCount;)
        {
            var k = random.Next(coarse.Count);
            if (look.Sea && border[coarse[k]].Sea)
                continue;
            // Thicker near the grid, thinning out toward the hills.
            var n = 1 + (int)(random.NextDouble() * random.NextDouble() * 4);
            var next = (k + 1) % coarse.Count;
            var (a, b, c) = random.Next(2) == 0 ? (ring[n, k], ring[n, next], ring[n + 1, next]) : (ring[n, k], ring[n + 1, next], ring[n + 1, k]);
            var u = (float)random.NextDouble();
            var w = (float)random.NextDouble();
            if (u + w > 1f)
                (u, w) = (1f - u, 1f - w);
            var spot = p[a] + (p[b] - p[a]) * u + (p[c] - p[a]) * w;
            var model = models[random.Next(models.Length)];
            var size = kind == SceneryKind.Tree ? 1.6f + 1.4f * (float)random.NextDouble() : 1.3f + (float)random.NextDouble();
            var matrix = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY((float)(random.NextDouble() * MathF.Tau)) * Matrix4x4.CreateTranslation(spot);
            Append(mesh, model, matrix, 0.9f);
            planted++;
        }
    }

    /// <summary>Boats off the quay, here and there, pointing every way.</summary>
    static void MoorBoats(MeshData mesh, TerrainGrid terrain, float seaLevel, int seed)
    {
        const int boats = 16;
        var random = new Random(seed * 17 + 5);
        var models = Enumerable.Range(0, DressingModels.BoatVariants).Select(DressingModels.Boat).ToArray();
        for (var i = 0; i < boats; i++)
        {
            var spot = new Vector3(
                terrain.Origin.X + (float)random.NextDouble() * terrain.Width,
                seaLevel,
                terrain.Origin.Z - 20f - (float)(random.NextDouble() * random.NextDouble()) * 220f);
            var matrix = Matrix4x4.CreateRotationY((float)(random.NextDouble() * MathF.Tau)) * Matrix4x4.CreateTranslation(spot);
            Append(mesh, models[random.Next(models.Length)], matrix, 1f);
        }
    }

    /// <summary>Adds a copy of <paramref name="model"/> placed by <paramref name="matrix"/>, its colours shaded.</summary>
    static void Append(MeshData mesh, Mesh model, Matrix4x4 matrix, float shade)
    {
        var first = mesh.VertexCount;
        var vertices = model.Vertices;
        for (var i = 0; i < vertices.Length; i++)
            mesh.Add(Vector3.Transform(vertices[i], matrix), Vector3.Normalize(Vector3.TransformNormal(model.Normals[i], matrix)), Vector2.Zero, LowPoly.Shade(model.Colors[i], shade));
        foreach (var index in model.Triangles)
            mesh.Indices.Add(first + index);
    }

    /// <summary>Adds the triangle a-b-c of existing vertices, wound to face up.</summary>
    static void Upward(MeshData mesh, int a, int b, int c)
    {
        var p = mesh.Positions;
        var up = Vector3.Cross(p[b] - p[a], p[c] - p[a]).Y >= 0f;
        mesh.Indices.Add(a);
        mesh.Indices.Add(up ? b : c);
        mesh.Indices.Add(up ? c : b);
    }

    /// <summary>Adds a flat polygon of three or four new vertices facing the side of <paramref name="facing"/>.</summary>
    static void Wall(MeshData mesh, ReadOnlySpan<Vector3> corners, Vector3 facing, Color color)
    {
        var first = mesh.VertexCount;
        foreach (var corner in corners)
            mesh.Add(corner, Vector3.Normalize(facing), Vector2.Zero, color);
        var flip = Vector3.Dot(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]), facing) < 0f;
        for (var t = 1; t + 1 < corners.Length; t++)
        {
            mesh.Indices.Add(first);
            mesh.Indices.Add(first + (flip ? t + 1 : t));
            mesh.Indices.Add(first + (flip ? t : t + 1));
        }
    }

    /// <summary>Normals from the faces round each vertex (area-weighted).</summary>
    static void SmoothNormals(MeshData mesh)
    {
        var sums = new Vector3[mesh.VertexCount];
        var p = mesh.Positions;
        for (var t = 0; t + 2 < mesh.Indices.Count; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }
        for (var i = 0; i < sums.Length; i++)
            mesh.Normals[i] = sums[i].LengthSquared() > 1e-12f ? Vector3.Normalize(sums[i]) : Vector3.UnitY;
    }

    static float Hill(Vector3 q, TrackLook look, int seed, float distance)
    {
        var n = Noise.Fractal(q.X / 380f, q.Z / 380f, seed + 11, 3);
        var rise = Ramp.Smooth(40f, 420f, distance);
        if (look.Strata.Length > 0)
        {
            // Canyon country: flat-topped mesas with steep sides.
            var mesa = Ramp.Smooth(0.42f, 0.52f, n);
            return look.FarHillHeight * rise * (0.25f + 0.75f * mesa);
        }
        return look.FarHillHeight * rise * (0.35f + 0.9f * n);
    }

    /// <summary>A point on the grid's border, counter-clockwise from the (0, 0) corner seen from above.</summary>
    readonly record struct BorderPoint(int Column, int Row, Vector3 Outward, bool Corner, int Along, bool Sea);

    static List<BorderPoint> Border(TerrainGrid terrain)
    {
        var columns = terrain.Columns;
        var rows = terrain.Rows;
        var points = new List<BorderPoint>(2 * (columns + rows));
        var south = -Vector3.UnitZ;
        var east = Vector3.UnitX;
        var north = Vector3.UnitZ;
        var west = -Vector3.UnitX;
        for (var c = 0; c < columns; c++)
            points.Add(new BorderPoint(c, 0, c == 0 ? south + west : south, c == 0, c, true));
        for (var r = 0; r < rows; r++)
            points.Add(new BorderPoint(columns, r, r == 0 ? south + east : east, r == 0, r, r == 0));
        for (var c = columns; c > 0; c--)
            points.Add(new BorderPoint(c, rows, c == columns ? north + east : north, c == columns, columns - c, false));
        for (var r = rows; r > 0; r--)
            points.Add(new BorderPoint(0, r, r == rows ? north + west : west, r == rows, rows - r, false));
        return points;
    }
}

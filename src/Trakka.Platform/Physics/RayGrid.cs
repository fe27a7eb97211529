using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Trakka.Platform.Physics;

/// <summary>
/// The static shapes of the world (a track's terrain, road, barriers and volumes) sorted into square
/// columns on the ground plane, for ray queries. A race world is wide and flat: a wheel's ray down
/// or a driver's sensor along the road crosses one or a few columns, and each column holds the
/// dozen shapes that stand in it, where the physics tree would be walked from its root through
/// boxes spanning tens of thousands of triangles.
/// <para>
/// Shapes added, moved or removed after the last sort are kept aside (added and moved ones in a
/// short list tested one by one, removed ones as holes) until enough of them gather, and the next
/// query sorts everything again. Shapes spanning many columns (a large ground plane) are always
/// tested one by one.
/// </para>
/// </summary>
internal sealed class RayGrid
{
    /// <summary>Edge of a column.</summary>
    public const float CellSize = 4f;

    /// <summary>A ray crossing more columns than this is left to the physics tree.</summary>
    public const int MaxCellsPerRay = 192;

    // A shape covering more columns than this is tested by every ray that the grid answers.
    const int LargeShapeCells = 256;
    const int MaxColumns = 2048;
    const int LooseBeforeSort = 48;
    const float BoxPad = 0.011f;

    readonly record struct Item(RigidBodyShape Shape, ColliderProxy Owner);

    readonly List<Item?> items = [];
    readonly List<int> loose = [];
    readonly List<int> large = [];
    int[] cellStart = [0];
    int[] cellItems = [];
    int[] stamps = [];
    // PERF: the sorted shapes' boxes side by side, so that a ray's box tests do not visit every shape object.
    JBoundingBox[] boxes = [];
    int stamp;
    int holes;
    int columns;
    int rows;
    float minX;
    float minZ;
    bool sorted;
    JVector inverse;

    /// <summary>Adds a static collider's shapes.</summary>
    public void Add(ColliderProxy proxy)
    {
        proxy.GridFirst = items.Count;
        proxy.GridCount = proxy.Shapes.Count;
        foreach (var shape in proxy.Shapes)
        {
            loose.Add(items.Count);
            items.Add(new Item(shape, proxy));
        }
        if (stamps.Length < items.Count)
            Array.Resize(ref stamps, Math.Max(items.Count, stamps.Length * 2));
        if (loose.Count > LooseBeforeSort)
            sorted = false;
    }

    /// <summary>Removes a static collider's shapes.</summary>
    public void Remove(ColliderProxy proxy)
    {
        for (var i = proxy.GridFirst; i < proxy.GridFirst + proxy.GridCount && i < items.Count; i++)
        {
            if (items[i] is { } item && item.Owner == proxy)
            {
                items[i] = null;
                holes++;
            }
        }
        proxy.GridCount = 0;
        if (holes > 1024 && holes > items.Count / 4)
            sorted = false;
    }

    /// <summary>A static collider moved: its shapes are placed again.</summary>
    public void Move(ColliderProxy proxy)
    {
        Remove(proxy);
        Add(proxy);
    }

    /// <summary>
    /// Finds the nearest static shape that <paramref name="accept"/> lets through along the ray, at
    /// most <paramref name="maxLambda"/> along the unit <paramref name="direction"/>
    /// (<paramref name="hitShape"/> is null when there is none). Answers false, having looked at
    /// nothing, when the ray crosses too many columns for the grid: the caller asks the tree.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, in JVector inverseDirection, float maxLambda, DynamicTree.RayCastFilterPre accept,
        out RigidBodyShape? hitShape, out JVector hitNormal, out float hitLambda)
    {
        hitShape = null;
        hitNormal = default;
        hitLambda = maxLambda;
        if (!sorted)
            Sort();
        inverse = inverseDirection;

        if (columns > 0 && ClipToGrid(origin, direction, maxLambda, out var enter, out var leave))
        {
            var span = (MathF.Abs(direction.X) + MathF.Abs(direction.Z)) * (leave - enter) / CellSize;
            if (!(span < MaxCellsPerRay))
                return false;
            NextStamp();
            WalkColumns(origin, direction, enter, leave, accept, ref hitShape, ref hitNormal, ref hitLambda);
        }
        else
        {
            // The ray passes beside the sorted shapes: only the large and loose ones remain.
            NextStamp();
        }
        TestEach(large, origin, direction, accept, ref hitShape, ref hitNormal, ref hitLambda);
        TestEach(loose, origin, direction, accept, ref hitShape, ref hitNormal, ref hitLambda);
        return true;
    }

    void NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
    }

    bool ClipToGrid(in JVector origin, in JVector direction, float reach, out float enter, out float leave)
    {
        enter = 0f;
        leave = reach;
        var maxX = minX + columns * CellSize;
        var maxZ = minZ + rows * CellSize;
        return Clip(origin.X, direction.X, minX, maxX, ref enter, ref leave) && Clip(origin.Z, direction.Z, minZ, maxZ, ref enter, ref leave);
    }

    static bool Clip(float start, float step, float low, float high, ref float enter, ref float leave)
    {
        if (MathF.Abs(step) < 1e-12f)
            return start >= low && start <= high;
        var a = (low - start) / step;
        var b = (high - start) / step;
        if (a > b)
            (a, b) = (b, a);
        enter = MathF.Max(enter, a);
        leave = MathF.Min(leave, b);
        return enter <= leave;
    }

    void WalkColumns(in JVector origin, in JVector direction, float enter, float leave, DynamicTree.RayCastFilterPre accept,
        ref RigidBodyShape? hitShape, ref JVector hitNormal, ref float hitLambda)
    {
        var startX = (origin.X + direction.X * enter - minX) / CellSize;
        var startZ = (origin.Z + direction.Z * enter - minZ) / CellSize;
        var cx = Math.Clamp((int)MathF.Floor(startX), 0, columns - 1);
        var cz = Math.Clamp((int)MathF.Floor(startZ), 0, rows - 1);
        var stepX = direction.X > 0f ? 1 : -1;
        var stepZ = direction.Z > 0f ? 1 : -1;
        var deltaX = MathF.Abs(direction.X) > 1e-12f ? CellSize / MathF.Abs(direction.X) : float.PositiveInfinity;
        var deltaZ = MathF.Abs(direction.Z) > 1e-12f ? CellSize / MathF.Abs(direction.Z) : float.PositiveInfinity;
        var nextX = float.IsPositiveInfinity(deltaX) ? float.PositiveInfinity
            : enter + ((stepX > 0 ? cx + 1 - startX : startX - cx) * deltaX);
        var nextZ = float.IsPositiveInfinity(deltaZ) ? float.PositiveInfinity
            : enter + ((stepZ > 0 ? cz + 1 - startZ : startZ - cz) * deltaZ);
        for (var walked = 0; walked <= MaxCellsPerRay + 2; walked++)
        {
            var cell = cz * columns + cx;
            for (var k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                Test(cellItems[k], origin, direction, accept, ref hitShape, ref hitNormal, ref hitLambda);

            var next = MathF.Min(nextX, nextZ);
            // A hit before the next column's edge cannot be beaten further on.
            if (next > leave || next > hitLambda)
                return;
            if (nextX < nextZ)
            {
                cx += stepX;
                nextX += deltaX;
                if (cx < 0 || cx >= columns)
                    return;
            }
            else
            {
                cz += stepZ;
                nextZ += deltaZ;
                if (cz < 0 || cz >= rows)
                    return;
            }
        }
    }

    void TestEach(List<int> list, in JVector origin, in JVector direction, DynamicTree.RayCastFilterPre accept,
        ref RigidBodyShape? hitShape, ref JVector hitNormal, ref float hitLambda)
    {
        for (var i = 0; i < list.Count; i++)
            Test(list[i], origin, direction, accept, ref hitShape, ref hitNormal, ref hitLambda);
    }

    void Test(int index, in JVector origin, in JVector direction, DynamicTree.RayCastFilterPre accept,
        ref RigidBodyShape? hitShape, ref JVector hitNormal, ref float hitLambda)
    {
        if (stamps[index] == stamp)
            return;
        stamps[index] = stamp;
        // Shapes sorted in the grid have their box here; shapes added since are asked for theirs.
        if (index < boxes.Length && !Crosses(boxes[index], origin, inverse, hitLambda))
            return;
        if (items[index] is not { } item)
            return;
        var shape = item.Shape;
        if (index >= boxes.Length && !Crosses(shape.WorldBoundingBox, origin, inverse, hitLambda))
            return;
        if (!accept(shape))
            return;
        if (shape.RayCast(in origin, in direction, out var normal, out var lambda) && lambda <= hitLambda)
        {
            if (hitShape != null && lambda == hitLambda)
                return;
            hitShape = shape;
            hitNormal = normal;
            hitLambda = lambda;
        }
    }

    /// <summary>The inverse of a ray's direction for <see cref="Crosses"/>, kept finite so that a box test never multiplies infinity by zero.</summary>
    public static JVector InverseOf(in JVector direction) => new(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));

    static float Inverse(float step) => MathF.Abs(step) > 1e-20f ? 1f / step : 1e30f;

    /// <summary>Whether the ray from <paramref name="origin"/> (with the inverse of its direction) enters the box within <paramref name="reach"/>.</summary>
    public static bool Crosses(in JBoundingBox box, in JVector origin, in JVector inverse, float reach)
    {
        var x1 = (box.Min.X - origin.X) * inverse.X;
        var x2 = (box.Max.X - origin.X) * inverse.X;
        var y1 = (box.Min.Y - origin.Y) * inverse.Y;
        var y2 = (box.Max.Y - origin.Y) * inverse.Y;
        var z1 = (box.Min.Z - origin.Z) * inverse.Z;
        var z2 = (box.Max.Z - origin.Z) * inverse.Z;
        var enter = MathF.Max(MathF.Max(MathF.Min(x1, x2), MathF.Min(y1, y2)), MathF.Max(MathF.Min(z1, z2), 0f));
        var leave = MathF.Min(MathF.Min(MathF.Max(x1, x2), MathF.Max(y1, y2)), MathF.Max(z1, z2));
        return enter <= leave && enter <= reach;
    }

    /// <summary>Fills the holes and sorts every shape into its columns again.</summary>
    void Sort()
    {
        sorted = true;
        if (holes > 0)
            Compact();
        loose.Clear();
        large.Clear();
        stamps = new int[Math.Max(items.Count, 16)];
        stamp = 0;

        var low = new JVector(float.MaxValue);
        var high = new JVector(float.MinValue);
        foreach (var entry in items)
        {
            if (entry is not { } item)
                continue;
            var box = item.Shape.WorldBoundingBox;
            if (!IsFinite(box))
                continue;
            low = JVector.Min(low, box.Min);
            high = JVector.Max(high, box.Max);
        }
        if (!(low.X <= high.X))
        {
            columns = rows = 0;
            cellStart = [0];
            cellItems = [];
            return;
        }
        minX = MathF.Floor(low.X / CellSize) * CellSize;
        minZ = MathF.Floor(low.Z / CellSize) * CellSize;
        columns = Math.Clamp((int)MathF.Ceiling((high.X - minX) / CellSize) + 1, 1, MaxColumns);
        rows = Math.Clamp((int)MathF.Ceiling((high.Z - minZ) / CellSize) + 1, 1, MaxColumns);

        boxes = new JBoundingBox[items.Count];
        for (var i = 0; i < items.Count; i++)
            boxes[i] = items[i] is { } item ? item.Shape.WorldBoundingBox : default;

        var counts = new int[columns * rows + 1];
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is not { } item)
                continue;
            if (!Cover(item.Shape.WorldBoundingBox, out var c0, out var c1, out var r0, out var r1))
            {
                large.Add(i);
                continue;
            }
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++)
                    counts[r * columns + c + 1]++;
            }
        }
        for (var i = 1; i < counts.Length; i++)
            counts[i] += counts[i - 1];
        cellStart = counts;
        cellItems = new int[counts[^1]];
        var fill = (int[])counts.Clone();
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is not { } item || !Cover(item.Shape.WorldBoundingBox, out var c0, out var c1, out var r0, out var r1))
                continue;
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++)
                    cellItems[fill[r * columns + c]++] = i;
            }
        }
    }

    /// <summary>The columns a box stands in; false for a box that is too large (or outside the grid) to sort.</summary>
    bool Cover(in JBoundingBox box, out int c0, out int c1, out int r0, out int r1)
    {
        c0 = c1 = r0 = r1 = 0;
        if (!IsFinite(box))
            return false;
        // The physics library pads every box by a centimetre. Without the pad, a terrain cell's
        // triangles end on the grid lines and stand in one column, not in the nine around it; what
        // is left out is the pad and at most a millimetre of a shape's edge.
        c0 = (int)MathF.Floor((box.Min.X + BoxPad - minX) / CellSize);
        c1 = Math.Max(c0, (int)MathF.Floor((box.Max.X - BoxPad - minX) / CellSize));
        r0 = (int)MathF.Floor((box.Min.Z + BoxPad - minZ) / CellSize);
        r1 = Math.Max(r0, (int)MathF.Floor((box.Max.Z - BoxPad - minZ) / CellSize));
        if (c0 < 0 || r0 < 0 || c1 >= columns || r1 >= rows)
            return false;
        return (long)(c1 - c0 + 1) * (r1 - r0 + 1) <= LargeShapeCells;
    }

    static bool IsFinite(in JBoundingBox box) =>
        float.IsFinite(box.Min.X + box.Min.Y + box.Min.Z + box.Max.X + box.Max.Y + box.Max.Z);

    void Compact()
    {
        var write = 0;
        ColliderProxy? last = null;
        for (var read = 0; read < items.Count; read++)
        {
            if (items[read] is not { } item)
                continue;
            if (item.Owner != last)
            {
                item.Owner.GridFirst = write;
                item.Owner.GridCount = 0;
                last = item.Owner;
            }
            item.Owner.GridCount++;
            items[write++] = item;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }
}

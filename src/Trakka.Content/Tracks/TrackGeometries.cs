using System.Collections;

namespace Trakka.Content.Tracks;

/// <summary>
/// The geometry of a list of circuits, each made the first time it is asked for (on any thread),
/// then kept and shared: it is never changed. A race needs one circuit; making all of them took a
/// good part of a race's start-up.
/// </summary>
public sealed class TrackGeometries : IReadOnlyList<TrackGeometry>
{
    readonly Lazy<TrackGeometry>[] made;

    /// <summary>The geometry of <paramref name="layouts"/>, none made yet.</summary>
    public TrackGeometries(IReadOnlyList<TrackLayout> layouts)
    {
        Layouts = layouts;
        made = new Lazy<TrackGeometry>[layouts.Count];
        for (var i = 0; i < made.Length; i++)
        {
            var layout = layouts[i];
            made[i] = new Lazy<TrackGeometry>(() => new TrackGeometry(layout), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>The designs, in order (known without making anything).</summary>
    public IReadOnlyList<TrackLayout> Layouts { get; }

    /// <summary>The geometry of circuit <paramref name="index"/>, made now if it was not yet.</summary>
    public TrackGeometry this[int index] => made[index].Value;

    /// <inheritdoc/>
    public int Count => made.Length;

    /// <summary>True once circuit <paramref name="index"/>'s geometry exists.</summary>
    public bool IsMade(int index) => made[index].IsValueCreated;

    /// <summary>Makes every circuit's geometry now, side by side on the worker threads.</summary>
    public void MakeAll() => Parallel.For(0, made.Length, i => _ = made[i].Value);

    /// <inheritdoc/>
    public IEnumerator<TrackGeometry> GetEnumerator()
    {
        for (var i = 0; i < made.Length; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

namespace Trakka.Platform.Core;

/// <summary>A loaded scene: its name and its root objects in hierarchy order.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = [];

    internal Scene(string name, bool isPersistent)
    {
        Name = name;
        IsPersistent = isPersistent;
    }

    /// <summary>The name the scene was loaded by.</summary>
    public string Name { get; }

    /// <summary>True for the pseudo-scene that holds objects surviving scene changes.</summary>
    public bool IsPersistent { get; }

    /// <summary>The root objects in hierarchy order.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject root) => roots.Add(root);

    internal void RemoveRoot(GameObject root) => roots.Remove(root);

    internal int IndexOfRoot(GameObject root) => roots.IndexOf(root);

    internal void MoveRoot(GameObject root, int index)
    {
        if (!roots.Remove(root))
            return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), root);
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

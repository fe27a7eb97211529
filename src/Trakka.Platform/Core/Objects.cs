using System.Numerics;

namespace Trakka.Platform.Core;

/// <summary>Finding, copying and destroying objects of the running world.</summary>
public static class Objects
{
    // ---- finding ----------------------------------------------------------------------------

    /// <summary>
    /// The first component of type <typeparamref name="T"/> in scene order (the active scene, then the
    /// objects that survive scene changes), on active objects unless <paramref name="includeInactive"/>.
    /// </summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var engine = Engine.Current;
        return FindFirstIn<T>(engine.ActiveScene, includeInactive) ?? FindFirstIn<T>(engine.PersistentScene, includeInactive);
    }

    static T? FindFirstIn<T>(Scene scene, bool includeInactive) where T : class
    {
        foreach (var root in scene.Roots)
        {
            if (root.IsDestroyed)
                continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/>, in scene order.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        var engine = Engine.Current;
        foreach (var scene in new[] { engine.ActiveScene, engine.PersistentScene })
        {
            foreach (var root in scene.Roots)
            {
                if (!root.IsDestroyed)
                    root.GetComponentsInChildren(results, includeInactive);
            }
        }
        return results;
    }

    /// <summary>The first active object with the tag, in scene order.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in Walk())
        {
            if (go.ActiveInHierarchy && go.CompareTag(tag))
                return go;
        }
        return null;
    }

    /// <summary>Every active object with the tag, in scene order.</summary>
    public static List<GameObject> FindAllWithTag(string tag)
    {
        var results = new List<GameObject>();
        foreach (var go in Walk())
        {
            if (go.ActiveInHierarchy && go.CompareTag(tag))
                results.Add(go);
        }
        return results;
    }

    /// <summary>The first active object with the name, in scene order; a path "A/B" names a child below a root.</summary>
    public static GameObject? Find(string name)
    {
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0)
        {
            var rootName = name[..slash];
            foreach (var go in Walk())
            {
                if (go.Transform.Parent == null && go.Name == rootName && go.ActiveInHierarchy)
                {
                    var child = go.Transform.Find(name[(slash + 1)..]);
                    if (child != null && child.GameObject.ActiveInHierarchy)
                        return child.GameObject;
                }
            }
            return null;
        }
        foreach (var go in Walk())
        {
            if (go.ActiveInHierarchy && go.Name == name)
                return go;
        }
        return null;
    }

    /// <summary>Every live object, depth first in scene order (the active scene, then the survivors).</summary>
    public static IEnumerable<GameObject> Walk()
    {
        var engine = Engine.Current;
        foreach (var scene in new[] { engine.ActiveScene, engine.PersistentScene })
        {
            var roots = scene.Roots.ToArray();
            foreach (var root in roots)
            {
                foreach (var go in WalkTree(root))
                    yield return go;
            }
        }
    }

    static IEnumerable<GameObject> WalkTree(GameObject go)
    {
        if (go.IsDestroyed)
            yield break;
        yield return go;
        var children = go.Transform.Children.ToArray();
        foreach (var child in children)
        {
            foreach (var descendant in WalkTree(child.GameObject))
                yield return descendant;
        }
    }

    // ---- copying --------------------------------------------------------------------------------

    /// <summary>Copies an object or template with its whole hierarchy into the active scene (see <see cref="ObjectCloner"/>).</summary>
    public static GameObject Instantiate(GameObject original) =>
        ObjectCloner.Clone(original, null, null, null);

    /// <summary>Copies an object or template to a world position and rotation.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        ObjectCloner.Clone(original, position, rotation, null);

    /// <summary>Copies an object or template under <paramref name="parent"/>, keeping its local pose.</summary>
    public static GameObject Instantiate(GameObject original, Transform parent) =>
        ObjectCloner.Clone(original, null, null, parent);

    /// <summary>Copies the object that carries <paramref name="original"/> and answers the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Component
    {
        var copy = ObjectCloner.Clone(original.GameObject, position, rotation, null, out var map);
        return (T)map[original];
    }

    /// <summary>Copies the object that carries <paramref name="original"/> and answers the matching component of the copy.</summary>
    public static T Instantiate<T>(T original) where T : Component
    {
        ObjectCloner.Clone(original.GameObject, null, null, null, out var map);
        return (T)map[original];
    }

    // ---- destroying -----------------------------------------------------------------------------

    /// <summary>Destroys an object (with its children) or a component at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(GameObject? target, float delay = 0f)
    {
        if (target != null && !target.IsDestroyed && !target.IsTemplate)
            Engine.Current.QueueDestroy(target, delay);
    }

    /// <summary>Destroys a component at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(Component? target, float delay = 0f)
    {
        if (target != null && !target.IsDestroyed)
            Engine.Current.QueueDestroy(target, delay);
    }

    /// <summary>Destroys at once (tools and tests; game code uses <see cref="Destroy(GameObject, float)"/>).</summary>
    public static void DestroyImmediate(GameObject? target)
    {
        if (target != null)
            Engine.DestroyNow(target);
    }

    /// <summary>Marks a root object to survive scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject target) => target.DontDestroyOnLoad();
}

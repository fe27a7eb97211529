using Trakka.Platform.Foundation;

namespace Trakka.Platform.Core;

/// <summary>
/// A named object of the world with a tag, a layer, an active flag, a <see cref="Transform"/> and
/// an ordered list of components. An object created while an engine runs joins the active scene;
/// a template (<see cref="CreateTemplate"/>) lives outside every scene: its components never wake
/// and it is only ever copied with <see cref="Objects.Instantiate(GameObject)"/>.
/// </summary>
public sealed class GameObject
{
    /// <summary>The tag every object has until it is given another.</summary>
    public const string Untagged = "Untagged";

    readonly List<Component> components = [];
    bool activeSelf = true;
    bool activeInHierarchy;
    Scene? scene;

    /// <summary>Creates an object as a root of the active scene, or under <paramref name="parent"/>.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent, detached: false)
    {
    }

    GameObject(string name, Transform? parent, bool detached)
    {
        Name = name;
        InstanceId = Engine.HasCurrent ? Engine.Current.NextInstanceId() : 0;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (parent != null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
        else if (!detached && Engine.HasCurrent)
        {
            scene = Engine.Current.ActiveScene;
            scene.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    /// <summary>Creates a template root: an object outside every scene, copied with <c>Instantiate</c>.</summary>
    public static GameObject CreateTemplate(string name) => new(name, parent: null, detached: true);

    /// <summary>The object's name (copies get "(Clone)" appended).</summary>
    public string Name { get; set; }

    /// <summary>The object's tag; <see cref="Untagged"/> by default.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>The physics and rendering layer, 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value)
                return;
            layer = value;
            LayerChanges++;
        }
    }

    int layer;

    /// <summary>Counts the layer changes of every object (the physics looks at its static colliders' layers only after one).</summary>
    internal static int LayerChanges;

    /// <summary>A number unique among the objects of one engine.</summary>
    public int InstanceId { get; }

    /// <summary>The object's place in the world.</summary>
    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates and objects under templates.</summary>
    public Scene? Scene => scene;

    /// <summary>True for templates and their children: objects that are kept outside every scene.</summary>
    public bool IsTemplate => scene == null;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when the object and all its ancestors are active and it lives in a scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The components, in the order they were added (the transform first).</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>True when <see cref="Tag"/> equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object (and so its descendants).</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        activeSelf = value;
        RefreshHierarchy();
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; it wakes at once if the object is live.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponentInternal(component);
        return component;
    }

    /// <summary>Adds a component of the given type (it needs a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AddComponentInternal(component);
        return component;
    }

    internal void AddComponentInternal(Component component, bool wake = true)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object {Name}.");
        component.Attach(this);
        component.Moments = MomentTable.For(component.GetType());
        components.Add(component);
        if (wake)
            RefreshComponentState(component);
    }

    /// <summary>First component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T typed && !component.IsDestroyed)
                return typed;
        }
        return null;
    }

    /// <summary>Whether a component assignable to <typeparamref name="T"/> is attached.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds every component assignable to <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in components)
        {
            if (component is T typed && !component.IsDestroyed)
                results.Add(typed);
        }
    }

    /// <summary>Every component assignable to <typeparamref name="T"/>.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return [.. results];
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or a descendant, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Adds the components of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
            return;
        GetComponents(results);
        // PERF: by index, not through the read-only list's enumerator (an allocation per object
        // of a walk over the whole scene).
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The components of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return [.. results];
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Marks this root object to survive scene changes.</summary>
    public void DontDestroyOnLoad()
    {
        if (IsDestroyed || IsTemplate)
            return;
        if (Transform.Parent != null)
        {
            Log.Warning($"Only root objects can survive scene changes: {Name} is detached from its parent first.");
            Transform.SetParent(null);
        }
        var engine = Engine.Current;
        if (scene == engine.PersistentScene)
            return;
        scene?.RemoveRoot(this);
        SetSceneRecursive(engine.PersistentScene);
        engine.PersistentScene.AddRoot(this);
    }

    /// <summary>True when the object has been marked to survive scene changes.</summary>
    public bool SurvivesSceneChanges => scene?.IsPersistent == true;

    // ---- state -----------------------------------------------------------------------------

    internal void JoinScene(Scene target)
    {
        if (Transform.Parent != null || scene != null)
            return;
        target.AddRoot(this);
        AfterReparent(target);
    }

    internal void AfterReparent(Scene? newScene)
    {
        if (newScene != scene)
            SetSceneRecursive(newScene);
        RefreshHierarchy();
    }

    void SetSceneRecursive(Scene? value)
    {
        scene = value;
        foreach (var child in Transform.Children)
            child.GameObject.SetSceneRecursive(value);
    }

    internal void RefreshHierarchy()
    {
        if (IsDestroyed)
            return;
        var parent = Transform.Parent;
        var wasActive = activeInHierarchy;
        activeInHierarchy = scene != null && activeSelf && (parent == null || parent.GameObject.activeInHierarchy);
        // Components of an object that wakes run before its children's; components that stop run first too.
        for (var i = 0; i < components.Count; i++)
            RefreshComponentState(components[i]);
        if (wasActive && !activeInHierarchy && Engine.HasCurrent)
        {
            var routines = Engine.Current.Routines;
            for (var i = 0; i < components.Count; i++)
                routines.StopAll(components[i]);
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.RefreshHierarchy();
    }

    internal void RefreshComponentState(Component component)
    {
        if (component.IsDestroyed || IsDestroyed || component.GameObject != this)
            return;
        if (activeInHierarchy && !component.Awoken)
        {
            component.Awoken = true;
            Engine.Current.Dispatcher.Register(component);
            Call(component, static c => c.InvokeAwake());
            if (component.IsDestroyed || IsDestroyed)
                return;
        }
        var want = activeInHierarchy && component.Enabled;
        if (want == component.ActiveAndEnabled)
            return;
        component.ActiveAndEnabled = want;
        if (want)
        {
            if (!component.Started && !component.StartQueued)
                Engine.Current.Dispatcher.QueueStart(component);
            Call(component, static c => c.InvokeOnEnable());
        }
        else
        {
            Call(component, static c => c.InvokeOnDisable());
        }
    }

    static void Call(Component component, Action<Component> moment)
    {
        try
        {
            moment(component);
        }
        catch (Exception e)
        {
            Log.Exception(e, component.ToString());
        }
    }

    // ---- destruction -------------------------------------------------------------------------

    internal void DestroyImmediateInternal()
    {
        if (IsDestroyed)
            return;
        // Stop everything first (OnDisable down the tree), then tear down (OnDestroy down the tree).
        DisableTree();
        DestroyTree();
        var parent = Transform.Parent;
        if (parent != null)
            parent.RemoveChildInternal(Transform);
        else
            scene?.RemoveRoot(this);
        if (Engine.HasCurrent)
            Engine.Current.Dispatcher.MarkRemoved();
    }

    void DisableTree()
    {
        activeInHierarchy = false;
        foreach (var component in components)
            RefreshComponentState(component);
        foreach (var child in Transform.Children)
            child.GameObject.DisableTree();
    }

    void DestroyTree()
    {
        foreach (var child in Transform.Children.ToArray())
            child.GameObject.DestroyTree();
        foreach (var component in components)
            TearDown(component);
        IsDestroyed = true;
    }

    static void TearDown(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (component.Awoken)
            Call(component, static c => c.InvokeOnDestroy());
        component.IsDestroyed = true;
        if (Engine.HasCurrent)
        {
            Engine.Current.Routines.StopAll(component);
            Engine.Current.Timers.CancelAll(component);
        }
    }

    internal void DestroyComponentInternal(Component component)
    {
        if (component.IsDestroyed || component is Transform)
            return;
        if (component.ActiveAndEnabled)
        {
            component.ActiveAndEnabled = false;
            Call(component, static c => c.InvokeOnDisable());
        }
        TearDown(component);
        components.Remove(component);
        if (Engine.HasCurrent)
            Engine.Current.Dispatcher.MarkRemoved();
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

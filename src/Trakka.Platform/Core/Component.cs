using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Trakka.Platform.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The host calls the moments below; override
/// only those you need (a moment that is not overridden costs nothing per frame):
/// <list type="bullet">
/// <item><c>Awake</c>, then <c>OnEnable</c>, when the component first becomes part of an active object in the world;</item>
/// <item><c>Start</c> once, in the first frame after that, before its first <c>Update</c>;</item>
/// <item><c>FixedUpdate</c> every fixed step, <c>Update</c> every frame, <c>LateUpdate</c> after all per-frame work;</item>
/// <item><c>OnDisable</c> when disabled or deactivated, <c>OnDestroy</c> when destroyed (only after <c>Awake</c>).</item>
/// </list>
/// The physics step's trigger and collision moments come to components that implement the physics'
/// listeners (<c>ITriggerListener</c>, <c>ICollisionListener</c>).
/// Disabled components, and components of inactive objects, get no per-frame or per-step calls and
/// no <c>Start</c> until they are enabled. A component needs a public parameterless constructor so that
/// templates can be copied.
/// </summary>
public abstract class Component
{
    GameObject? gameObject;
    bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool ActiveAndEnabled;
    internal Moments Moments;
    internal int DispatchSlot = -1;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a GameObject.");

    /// <summary>The transform of <see cref="GameObject"/>.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>Shortcut for the object's name.</summary>
    public string Name => GameObject.Name;

    /// <summary>Whether the component takes part in the per-frame and per-step moments.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            gameObject?.RefreshComponentState(this);
        }
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy of the live world.</summary>
    public bool IsActiveAndEnabled => ActiveAndEnabled;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    // ---- moments --------------------------------------------------------------------------

    /// <summary>Called once when the component first becomes live (before <see cref="OnEnable"/>).</summary>
    protected virtual void Awake() { }

    /// <summary>Called whenever the component becomes active and enabled.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called once before the first <see cref="Update"/> the component sees.</summary>
    protected virtual void Start() { }

    /// <summary>Called every frame.</summary>
    protected virtual void Update() { }

    /// <summary>Called every fixed step, before the physics step.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Called every frame after all <see cref="Update"/> calls, routines and timers.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Called whenever the component stops being active and enabled.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Called once when the component is destroyed, if it ever woke.</summary>
    protected virtual void OnDestroy() { }

    // The host's entry points into the moments (the moments themselves stay protected).
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    // ---- conveniences ---------------------------------------------------------------------

    /// <summary>First component of type <typeparamref name="T"/> on this object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>First component of type <typeparamref name="T"/> on this object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>First component of type <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Whether the object's tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Starts a routine owned by this component; it runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this component.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
            routine.Stop();
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public RepeatingTimer Invoke(Action action, float delay) => Engine.Current.Timers.Add(this, action, delay, interval: 0f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstDelay"/> game seconds, then every <paramref name="interval"/> game seconds.</summary>
    public RepeatingTimer InvokeRepeating(Action action, float firstDelay, float interval)
    {
        if (!(interval > 0f))
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeating timer needs an interval above 0.");
        return Engine.Current.Timers.Add(this, action, firstDelay, interval);
    }

    /// <summary>Cancels every timer of this component.</summary>
    public void CancelInvokes() => Engine.Current.Timers.CancelAll(this);

    /// <summary>True while this component has a timer running <paramref name="action"/>.</summary>
    public bool IsInvoking(Action action) => Engine.Current.Timers.IsRunning(this, action);

    /// <inheritdoc/>
    public override string ToString() => gameObject == null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}

/// <summary>Liveness tests that treat a destroyed object like a missing one.</summary>
public static class ObjectLiveness
{
    /// <summary>True when the component exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component != null && !component.IsDestroyed;

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this GameObject? gameObject) => gameObject != null && !gameObject.IsDestroyed;
}

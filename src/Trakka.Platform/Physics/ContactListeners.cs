using Trakka.Platform.Core;

namespace Trakka.Platform.Physics;

/// <summary>
/// A component that hears the physics step's trigger moments: when a collider of its object starts
/// overlapping a trigger, or its own trigger is entered, and when that overlap ends. Every enabled
/// component of the objects involved (and of the moving body a collider belongs to) that implements
/// this hears them; implement only the moments you need.
/// </summary>
public interface ITriggerListener
{
    /// <summary>An overlap with <paramref name="other"/> began.</summary>
    void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>An overlap reported by <see cref="OnTriggerEnter"/> ended.</summary>
    void OnTriggerExit(Collider other)
    {
    }
}

/// <summary>A component that hears, from the physics step, when a body of its object starts touching another.</summary>
public interface ICollisionListener
{
    /// <summary>The body started touching another; <paramref name="collision"/> says which, how fast and where.</summary>
    void OnCollisionEnter(Collision collision);
}

/// <summary>The physics step's way into the listeners of a component (tests use it to play a moment).</summary>
internal static class ContactMoments
{
    public static void InvokeTriggerEnter(this Component component, Collider other) => (component as ITriggerListener)?.OnTriggerEnter(other);

    public static void InvokeTriggerExit(this Component component, Collider other) => (component as ITriggerListener)?.OnTriggerExit(other);

    public static void InvokeCollisionEnter(this Component component, Collision collision) => (component as ICollisionListener)?.OnCollisionEnter(collision);
}

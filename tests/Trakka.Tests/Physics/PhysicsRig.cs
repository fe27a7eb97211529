/*
 * Builds the ground and the cart that physics tests place in their scenes. Both put the driving
 * surface at y = 0, so a cart's root position is also its height above the ground. The caller
 * steps the host afterwards; nothing here advances the simulation.
 */
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;

namespace Trakka.Tests.Physics;

/// <summary>Small scenes for the physics tests: a flat ground and a box on four wheels.</summary>
internal static class PhysicsRig
{
    public static GameObject Ground(int layer = Layers.Default, float size = 400f)
    {
        var ground = new GameObject("Ground") { Layer = layer };
        // The slab is 1 m thick, so a centre at -0.5 puts its top at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public sealed record Cart(GameObject Root, Rigidbody Body, WheelCollider[] Wheels);

    /// <summary>A 1000 kg box on four wheels (front left, front right, rear left, rear right), standing on y = 0.</summary>
    public static Cart FourWheeler(Vector3 position, float mass = 1000f, float spring = 30000f, float damper = 3000f, float target = 0.3f)
    {
        var root = new GameObject("Cart");
        root.Transform.Position = position;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        // Lies below the box's underside at 0.8 - 0.3 = 0.5 m, which makes the cart hard to tip
        // over.
        body.CenterOfMass = new Vector3(0f, 0.45f, 0f);
        var box = new GameObject("Body", root.Transform);
        box.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        box.AddComponent<BoxCollider>().Size = new Vector3(1.7f, 0.6f, 4f);
        var wheels = new WheelCollider[4];
        // +Z is the front and -X the left; the order fixes the indices in Wheels. With the centre
        // at 0.7 m and a radius of 0.35 m, 0.35 m remain down to the root's level, within the 0.4
        // m suspension distance.
        var spots = new[] { new Vector3(-0.8f, 0.7f, 1.3f), new Vector3(0.8f, 0.7f, 1.3f), new Vector3(-0.8f, 0.7f, -1.3f), new Vector3(0.8f, 0.7f, -1.3f) };
        for (var i = 0; i < 4; i++)
        {
            var node = new GameObject("Wheel" + i, root.Transform);
            node.Transform.LocalPosition = spots[i];
            var wheel = node.AddComponent<WheelCollider>();
            wheel.Radius = 0.35f;
            wheel.SuspensionDistance = 0.4f;
            wheel.Mass = 20f;
            wheel.SuspensionSpring = new JointSpring(spring, damper, target);
            wheels[i] = wheel;
        }
        return new Cart(root, body, wheels);
    }
}

/*
 * Checks the transform maths of the platform layer: the yaw sign, reading Euler angles back,
 * parent and child spaces, LookAt, and the ban on cyclic parenting. The tests build GameObjects,
 * set values through Transform and compare the results with Near, which accepts a small distance
 * instead of exact floats. No frames are stepped, so a change must show in the very next read.
 */
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;

namespace Trakka.Tests.Platform;

public sealed class TransformTests : EngineTest
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_yaw_turns_forward_toward_right()
    {
        var go = new GameObject("car");
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, go.Transform.Forward);
        Near(-Vector3.UnitZ, go.Transform.Right);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 5f, 120f)]
    [InlineData(45f, 180f, 300f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var go = new GameObject("go");
        go.Transform.EulerAngles = new Vector3(x, y, z);
        var read = go.Transform.EulerAngles;
        // Different Euler triples can describe one rotation, so the rotations are compared first.
        // The next check is stricter and wants the same three numbers back.
        Assert.True(Rotations.Angle(Rotations.Euler(read), Rotations.Euler(x, y, z)) < 0.01f);
        Near(new Vector3(x, y, z), read, 0.01f);
    }

    [Fact]
    public void Children_follow_their_parent_and_convert_between_spaces()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Scale, then rotation, then position: (0,0,1) doubles to (0,0,2), the 90 degree yaw turns
        // it to (2,0,0), and adding (10,0,0) gives (12,0,0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.Transform.InverseTransformDirection(Vector3.UnitX));

        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);

        // Detaching must keep the world position, not the local one, and makes the child a scene
        // root.
        child.Transform.SetParent(null);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        Assert.Contains(child, SceneManager.ActiveScene.Roots);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(0, 10, -10);
        go.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -10, 10)), go.Transform.Forward);
        // Forward alone would also accept a camera rolled upside down.
        Assert.True(go.Transform.Up.Y > 0f);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_descendant()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}

/*
 * Checks the seated figure in each vehicle: where it sits, how its hands and feet reach their
 * targets, where it looks and how its fingers are posed. Figure spawns a vehicle and returns its
 * IKRacer with the controller, and Steer writes the steering input to whichever controller that
 * is. Tests then run the host, so that the animator can apply the pose, and read the bone
 * transforms. The finger test builds a bare figure of its own, with no vehicle.
 */
using System.Numerics;
using Trakka.Content.Vehicles;
using Trakka.Game.Vehicles;
using Trakka.Platform.Animation;
using Trakka.Platform.Core;

namespace Trakka.Tests.Vehicles.Visuals;

/// <summary>The driver and rider figures: seated, hands and feet on their targets, head turning with the steering.</summary>
public sealed class RacerFigureTests : VehicleFixture
{
    public static TheoryData<string> Vehicles => [.. VehicleCatalog.Names];

    const float Centimetre = 0.01f;

    /// <summary>
    /// Looks the name up among the cars and treats any other name as a bike. The controller is
    /// returned as a plain Component so that one test can cover both kinds.
    /// </summary>
    IKRacer Figure(string name, out Component controller)
    {
        GameObject vehicle;
        if (VehicleDesigns.Cars.Any(c => c.Name == name))
        {
            var car = SpawnCar(name);
            controller = car;
            vehicle = car.GameObject;
        }
        else
        {
            var bike = SpawnBike(name);
            controller = bike;
            vehicle = bike.GameObject;
        }
        var figure = vehicle.GetComponentInChildren<IKRacer>();
        Assert.NotNull(figure);
        return figure;
    }

    static void Steer(Component controller, float steer)
    {
        if (controller is Car_Controller car)
            car.steerInput = steer;
        else
            ((Motorbike_Controller)controller).steerInput = steer;
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_figure_sits_at_its_seat_with_hands_and_feet_on_their_targets(string name)
    {
        var figure = Figure(name, out var controller);
        // Steering is held off centre for a second, so the limbs must reach their targets with the
        // controls turned and not only at rest.
        Steer(controller, 0.6f);
        Host.RunSeconds(1f);

        Assert.Equal(figure.seatPosition, figure.Transform.LocalPosition);
        // The figure must have found the controller of its own vehicle, in the field for that
        // kind.
        Assert.Same(controller, controller is Car_Controller ? figure.car_controller : figure.bike_controller);
        var animator = figure.animator!;
        // The hips sit exactly at the figure's origin, so seatPosition alone decides where the
        // body is.
        Assert.Equal(figure.Transform.Position, animator.GetBoneTransform(HumanBodyBones.Hips)!.Position);
        (HumanBodyBones bone, Transform? target)[] limbs =
        [
            (HumanBodyBones.LeftHand, figure.leftHandTarget), (HumanBodyBones.RightHand, figure.rightHandTarget),
            (HumanBodyBones.LeftFoot, figure.leftFootTarget), (HumanBodyBones.RightFoot, figure.rightFootTarget),
        ];
        foreach (var (bone, target) in limbs)
        {
            Assert.NotNull(target);
            var end = animator.GetBoneTransform(bone)!;
            Assert.True(Vector3.Distance(end.Position, target.Position) < Centimetre, $"{bone} is {Vector3.Distance(end.Position, target.Position):0.000} m from its target");
        }
    }

    [Theory]
    [InlineData("Supercar")]
    [InlineData("Streetbike")]
    public void The_head_turns_toward_the_steering_side(string name)
    {
        var figure = Figure(name, out var controller);
        var head = figure.animator!.GetBoneTransform(HumanBodyBones.Head)!;
        var look = figure.driverLookTarget!;
        Host.RunSeconds(1f);
        // Directions are taken in the figure's own space, so a turn of the vehicle does not count
        // as a turn of the head. This one is read after a second of settling and is the baseline
        // for both sides.
        var ahead = figure.Transform.InverseTransformDirection(head.Forward);

        // The look target eases toward one unit aside at three per second.
        Steer(controller, 1f);
        Host.Step();
        Host.Step();
        var x = look.LocalPosition.X;
        // Two steps in, the target has moved a little but is far from 1, which shows that it eases
        // across and does not jump.
        Assert.InRange(x, 0.05f, 0.2f);
        Host.RunSeconds(3f);
        Assert.Equal(figure.initialDriverLookX + 1f, look.LocalPosition.X, 2);
        var right = figure.Transform.InverseTransformDirection(head.Forward);

        Steer(controller, -1f);
        // The look target has to cross from one side to the other, about two units, so it gets
        // another three seconds.
        Host.RunSeconds(3f);
        var left = figure.Transform.InverseTransformDirection(head.Forward);

        Assert.True(right.X > ahead.X + 0.1f, $"steering right: head forward {right}, straight ahead {ahead}");
        Assert.True(left.X < ahead.X - 0.1f, $"steering left: head forward {left}, straight ahead {ahead}");
    }

    /// <summary>
    /// With enableIK off, the look and limb weights must be zero and each bone must keep its rest
    /// rotation.
    /// </summary>
    [Fact]
    public void Without_ik_the_limbs_keep_the_rest_pose()
    {
        var figure = Figure("Roadster", out _);
        figure.enableIK = false;
        Host.Step();
        var animator = figure.animator!;
        var hand = animator.GetBoneTransform(HumanBodyBones.RightHand)!;
        // The resting hand must be more than 2 cm from its target. If the rest pose already
        // touched it, the one-centimetre check on the limbs would prove nothing about IK.
        Assert.True(Vector3.Distance(hand.Position, figure.rightHandTarget!.Position) > 0.02f);
        Assert.Equal(0f, animator.LookAtWeight);
        Assert.All(Enum.GetValues<AvatarIKGoal>(), goal => Assert.Equal(0f, animator.GetIKPositionWeight(goal)));
        // Bones and RestPose share one index order, so entry i of each belongs to the same bone.
        var bones = animator.Bones;
        for (var i = 0; i < bones.Length; i++)
            Assert.Equal(animator.RestPose[i], bones[i]!.LocalRotation);
    }

    [Fact]
    public void Finger_nodes_copy_the_reference_hands_by_index()
    {
        // A figure with two-finger hands; the figures in the game have mittens and no reference hands.
        var root = new GameObject("Figure");
        var animator = root.AddComponent<Animator>();
        var left = Hand(root.Transform, "LeftHand");
        var right = Hand(root.Transform, "RightHand");
        animator.SetBone(HumanBodyBones.LeftHand, left);
        animator.SetBone(HumanBodyBones.RightHand, right);
        // Captured after both hands are set, so the rest pose includes them.
        animator.CaptureRestPose();
        var racer = root.AddComponent<IKRacer>();
        racer.leftHandRef = Hand(root.Transform, "LeftRef");
        racer.rightHandRef = Hand(root.Transform, "RightRef");
        var curl = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.8f);
        // In the tree that Hand builds, child 0 of child 0 is IndexTip and child 1 is Thumb. The
        // two sides curl different nodes, so a mix-up of hands or depth would show.
        racer.leftHandRef.GetChild(0).GetChild(0).LocalRotation = curl;
        racer.rightHandRef.GetChild(1).LocalRotation = curl;
        // The reference hand's own root is turned too, yet the figure's left hand must stay at
        // identity: only the nodes below the hand are copied, and the wrist is left alone.
        racer.leftHandRef.LocalRotation = curl;

        Host.Step();

        Assert.Equal(curl, left.GetChild(0).GetChild(0).LocalRotation);
        Assert.Equal(curl, right.GetChild(1).LocalRotation);
        Assert.Equal(Quaternion.Identity, left.LocalRotation);
        Assert.Equal(Quaternion.Identity, left.GetChild(1).LocalRotation);
    }

    /// <summary>
    /// Builds a hand with two children, Index, which has a tip below it, and Thumb. The order of
    /// creation matters because the test finds the nodes by child index.
    /// </summary>
    static Transform Hand(Transform parent, string name)
    {
        var hand = new GameObject(name, parent).Transform;
        var index = new GameObject("Index", hand).Transform;
        new GameObject("IndexTip", index);
        new GameObject("Thumb", hand);
        return hand;
    }

    [Fact]
    public void The_bone_viewer_lists_every_bone_of_the_figure()
    {
        var figure = Figure("Dirtbike", out _);
        var viewer = figure.GetComponent<IKBoneViewer>()!;
        Assert.Same(figure.animator!.GetBoneTransform(HumanBodyBones.Hips), viewer.rootNode);
        Assert.Equal(new Trakka.Platform.Rendering.Color(255, 0, 0, 255), viewer.gizmoColor);
        // Checks one way only: each animator bone must be in the list, which may also hold other
        // transforms.
        Assert.All(figure.animator.Bones, bone => Assert.Contains(bone, viewer.childBones));
    }
}

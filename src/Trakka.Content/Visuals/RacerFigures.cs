using System.Numerics;
using Trakka.Game.Vehicles;
using Trakka.Platform.Animation;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Visuals;

/// <summary>Where a figure's hands and feet go.</summary>
public readonly record struct FigureTargets(Transform LeftHand, Transform RightHand, Transform LeftFoot, Transform RightFoot);

/// <summary>
/// The low-poly driver and rider: helmet, torso, arms and legs on a small bone hierarchy (hips,
/// spine, chest, neck, head, two bones per limb and a mitten hand or a boot at its end) posed by
/// <see cref="IKRacer"/> and the <see cref="Animator"/>. The rest pose has the limbs bent the way
/// elbows and knees should bend; the figure leans by <c>lean</c> degrees at the spine (negative:
/// reclined). The hands are mittens: there are no finger bones, so no reference hands are set.
/// Every figure shares one set of meshes; only the helmet colour is the vehicle's own.
/// </summary>
public static class RacerFigures
{
    // Bone offsets from the parent bone, in the rest pose (all rest rotations are identity but the spine's).
    static readonly Vector3 SpineOffset = new(0f, 0.10f, 0f);
    static readonly Vector3 ChestOffset = new(0f, 0.19f, 0f);
    static readonly Vector3 NeckOffset = new(0f, 0.21f, 0f);
    static readonly Vector3 HeadOffset = new(0f, 0.07f, 0f);
    static readonly Vector3 Shoulder = new(0.19f, 0.16f, 0f);
    static readonly Vector3 UpperArm = new(0.04f, -0.14f, 0.23f);
    static readonly Vector3 Forearm = new(0f, 0.02f, 0.255f);
    static readonly Vector3 HipOffset = new(0.10f, -0.02f, 0.02f);
    static readonly Vector3 Thigh = new(0f, 0.03f, 0.42f);
    static readonly Vector3 Shin = new(0f, -0.40f, 0.06f);

    static readonly Lazy<Meshes> meshes = new(BuildMeshes);

    sealed record Meshes(Mesh Pelvis, Mesh Belly, Mesh Torso, Mesh Neck, Mesh Head, Mesh UpperArmLeft, Mesh UpperArmRight, Mesh Forearm, Mesh Hand, Mesh Thigh, Mesh Shin, Mesh Foot);

    /// <summary>Where the shoulders' midpoint lies from the hips for a figure leaning <paramref name="lean"/> degrees (negative: reclined).</summary>
    public static Vector3 ShoulderOffset(float lean) =>
        SpineOffset + Vector3.Transform(ChestOffset + Shoulder with { X = 0f }, Rotations.Euler(lean, 0f, 0f));

    /// <summary>
    /// Builds a figure under <paramref name="parent"/> with its hips at <paramref name="seat"/>, its
    /// hands and feet pinned to <paramref name="targets"/>, looking at a point four metres ahead.
    /// </summary>
    public static IKRacer Build(GameObject parent, string name, Vector3 seat, float lean, Material helmet, FigureTargets targets)
    {
        var m = meshes.Value;
        var figure = new GameObject(name, parent.Transform);
        figure.Transform.LocalPosition = seat;
        var animator = figure.AddComponent<Animator>();
        var racer = figure.AddComponent<IKRacer>();

        var hips = Bone(figure.Transform, "Hips", Vector3.Zero, m.Pelvis, VehicleMaterials.Suit);
        var spine = Bone(hips, "Spine", SpineOffset, m.Belly, VehicleMaterials.Suit);
        spine.LocalRotation = Rotations.Euler(lean, 0f, 0f);
        var chest = Bone(spine, "Chest", ChestOffset, m.Torso, VehicleMaterials.Suit);
        var neck = Bone(chest, "Neck", NeckOffset, m.Neck, VehicleMaterials.Suit);
        var head = Bone(neck, "Head", HeadOffset, m.Head, helmet, VehicleMaterials.Visor);
        animator.SetBone(HumanBodyBones.Hips, hips);
        animator.SetBone(HumanBodyBones.Spine, spine);
        animator.SetBone(HumanBodyBones.Chest, chest);
        animator.SetBone(HumanBodyBones.Neck, neck);
        animator.SetBone(HumanBodyBones.Head, head);

        for (var side = -1; side <= 1; side += 2)
        {
            var left = side < 0;
            var mirror = new Vector3(side, 1f, 1f);
            var prefix = left ? "Left" : "Right";
            var upperArm = Bone(chest, prefix + "UpperArm", Shoulder * mirror, left ? m.UpperArmLeft : m.UpperArmRight, VehicleMaterials.Suit);
            var forearm = Bone(upperArm, prefix + "LowerArm", UpperArm * mirror, m.Forearm, VehicleMaterials.Suit);
            var hand = Bone(forearm, prefix + "Hand", Forearm * mirror, m.Hand, VehicleMaterials.Leather);
            var thigh = Bone(hips, prefix + "UpperLeg", HipOffset * mirror, m.Thigh, VehicleMaterials.Suit);
            var shin = Bone(thigh, prefix + "LowerLeg", Thigh * mirror, m.Shin, VehicleMaterials.Suit);
            var foot = Bone(shin, prefix + "Foot", Shin * mirror, m.Foot, VehicleMaterials.Leather);
            animator.SetBone(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, upperArm);
            animator.SetBone(left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, forearm);
            animator.SetBone(left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, hand);
            animator.SetBone(left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, thigh);
            animator.SetBone(left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, shin);
            animator.SetBone(left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, foot);
        }
        animator.CaptureRestPose();

        var look = new GameObject("LookTarget", figure.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 0.75f, 4f);

        racer.animator = animator;
        racer.seatPosition = seat;
        racer.driverLookTarget = look.Transform;
        racer.initialDriverLookX = 0f;
        racer.leftHandTarget = targets.LeftHand;
        racer.rightHandTarget = targets.RightHand;
        racer.leftFootTarget = targets.LeftFoot;
        racer.rightFootTarget = targets.RightFoot;

        var viewer = figure.AddComponent<IKBoneViewer>();
        viewer.rootNode = hips;
        viewer.CollectBones();
        return racer;
    }

    /// <summary>A target node (a hand or foot goal) under <paramref name="parent"/>.</summary>
    public static Transform Target(GameObject parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var node = new GameObject(name, parent.Transform);
        node.Transform.LocalPosition = localPosition;
        node.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        return node.Transform;
    }

    static Transform Bone(Transform parent, string name, Vector3 offset, Mesh mesh, params Material[] materials)
    {
        var node = new GameObject(name, parent);
        node.Transform.LocalPosition = offset;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
        return node.Transform;
    }

    static Meshes BuildMeshes()
    {
        static Mesh One(string name, Action<ModelBuilder> build)
        {
            var model = new ModelBuilder().With(VehicleMaterials.Suit);
            build(model);
            return model.ToMesh(name);
        }

        var pelvis = One("Pelvis", b => b.Box(new Vector3(0f, 0.02f, 0f), new Vector3(0.30f, 0.14f, 0.22f)));
        var belly = One("Belly", b => b.Box(new Vector3(0f, 0.10f, 0f), new Vector3(0.28f, 0.22f, 0.19f)));
        var torso = One("Torso", b => b
            .Box(new Vector3(0f, 0.10f, 0f), new Vector3(0.36f, 0.22f, 0.22f))
            .Box(new Vector3(0f, 0.19f, -0.01f), new Vector3(0.42f, 0.06f, 0.20f)));
        var neck = One("Neck", b => b.Limb(Vector3.Zero, new Vector3(0f, 0.06f, 0f), 0.05f, 6));

        var helmet = new ModelBuilder().With(VehicleMaterials.Suit);
        helmet.Sphere(new Vector3(0f, 0.12f, 0f), 0.14f, 10, 7);
        helmet.Box(new Vector3(0f, 0.045f, 0.07f), new Vector3(0.16f, 0.07f, 0.12f));
        helmet.With(VehicleMaterials.Visor).Box(new Vector3(0f, 0.125f, 0.09f), new Vector3(0.23f, 0.085f, 0.12f));
        var head = helmet.ToMesh("Helmet");

        var upperLeft = One("UpperArm", b => b.Limb(Vector3.Zero, UpperArm * new Vector3(-1f, 1f, 1f), 0.052f));
        var upperRight = One("UpperArm", b => b.Limb(Vector3.Zero, UpperArm, 0.052f));
        var forearm = One("Forearm", b => b.Limb(Vector3.Zero, Forearm, 0.044f));
        var hand = One("Mitten", b => b.Box(new Vector3(0f, 0f, 0.045f), new Vector3(0.08f, 0.085f, 0.12f)));
        var thigh = One("Thigh", b => b.Limb(Vector3.Zero, Thigh, 0.075f));
        var shin = One("Shin", b => b.Limb(Vector3.Zero, Shin, 0.058f));
        var foot = One("Boot", b => b.Box(new Vector3(0f, -0.03f, 0.07f), new Vector3(0.1f, 0.09f, 0.25f)));
        return new Meshes(pelvis, belly, torso, neck, head, upperLeft, upperRight, forearm, hand, thigh, shin, foot);
    }
}

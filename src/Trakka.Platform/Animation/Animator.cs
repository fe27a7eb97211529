using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;

namespace Trakka.Platform.Animation;

/// <summary>The bones of a humanoid figure an <see cref="Animator"/> knows by name.</summary>
public enum HumanBodyBones
{
    Hips = 0,
    Spine = 1,
    Chest = 2,
    Neck = 3,
    Head = 4,
    LeftUpperArm = 5,
    LeftLowerArm = 6,
    LeftHand = 7,
    RightUpperArm = 8,
    RightLowerArm = 9,
    RightHand = 10,
    LeftUpperLeg = 11,
    LeftLowerLeg = 12,
    LeftFoot = 13,
    RightUpperLeg = 14,
    RightLowerLeg = 15,
    RightFoot = 16,
}

/// <summary>The four limb ends an <see cref="Animator"/> can pin to goals.</summary>
public enum AvatarIKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}

/// <summary>A component on an animator's object that sets the inverse-kinematics goals each time the animator solves them.</summary>
public interface IAnimatorIK
{
    /// <summary>Called every frame while the animator poses the figure, before it solves the goals.</summary>
    void OnAnimatorIK(int layerIndex);
}

/// <summary>
/// Poses a humanoid figure made of plain nodes (its bones). The figure's one animation is its rest
/// pose, the local rotations the bones had when it was built; each frame (after all Update work)
/// the animator puts the rest pose back, asks the <see cref="IAnimatorIK"/> components of its object
/// for goals, then bends each limb with a goal onto it (<see cref="TwoBoneIK"/>, the elbow or knee
/// bending as in the rest pose) and turns the neck and head toward the look-at point.
/// <para>
/// Goals and weights stay as last set. A limb reaches toward its goal in proportion to the position
/// weight and takes the goal's rotation in proportion to the rotation weight. The head turns at most
/// <see cref="LookAtLimit"/> degrees from its rest direction.
/// </para>
/// </summary>
public sealed class Animator : Component, IPresentationOnly
{
    const int BoneCount = 17;
    const float NeckShare = 0.35f;

    /// <summary>The bones, indexed by <see cref="HumanBodyBones"/>; missing bones are null.</summary>
    public Transform?[] Bones = new Transform?[BoneCount];

    /// <summary>The bones' local rotations in the rest pose (taken at build time by <see cref="CaptureRestPose"/>, or on waking).</summary>
    public Quaternion[] RestPose = [];

    /// <summary>How far the head may turn toward the look-at point, in degrees.</summary>
    public float LookAtLimit = 70f;

    [NonSerialized]
    readonly Goal[] goals = new Goal[4];

    [NonSerialized]
    readonly List<IAnimatorIK> handlers = [];

    [NonSerialized]
    bool handlersFound;

    [NonSerialized]
    float lookWeight;

    [NonSerialized]
    Vector3 lookPosition;

    [NonSerialized]
    int evaluatedFrame = -1;

    struct Goal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    /// <summary>The bone of that name, or null.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone) => (int)bone < Bones.Length ? Bones[(int)bone] : null;

    /// <summary>Names a bone.</summary>
    public void SetBone(HumanBodyBones bone, Transform? transform)
    {
        if (Bones.Length < BoneCount)
            Array.Resize(ref Bones, BoneCount);
        Bones[(int)bone] = transform;
    }

    /// <summary>Takes the bones' current local rotations as the rest pose.</summary>
    public void CaptureRestPose()
    {
        if (RestPose.Length != Bones.Length)
            RestPose = new Quaternion[Bones.Length];
        for (var i = 0; i < Bones.Length; i++)
            RestPose[i] = Bones[i]?.LocalRotation ?? Quaternion.Identity;
    }

    /// <summary>Sets where a limb end should go (world space).</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => goals[(int)goal].Position = position;

    /// <summary>Sets the rotation a limb end should take (world space).</summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => goals[(int)goal].Rotation = rotation;

    /// <summary>How much the limb end reaches for its goal position, 0..1.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);

    /// <summary>How much the limb end takes its goal rotation, 0..1.</summary>
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);

    /// <summary>The position weight of a goal.</summary>
    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].PositionWeight;

    /// <summary>The rotation weight of a goal.</summary>
    public float GetIKRotationWeight(AvatarIKGoal goal) => goals[(int)goal].RotationWeight;

    /// <summary>How much the head turns toward the look-at point, 0..1.</summary>
    public void SetLookAtWeight(float weight) => lookWeight = Math.Clamp(weight, 0f, 1f);

    /// <summary>The point the head turns toward (world space).</summary>
    public void SetLookAtPosition(Vector3 position) => lookPosition = position;

    /// <summary>The look-at weight.</summary>
    public float LookAtWeight => lookWeight;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (RestPose.Length != Bones.Length)
            CaptureRestPose();
    }

    /// <inheritdoc/>
    protected override void LateUpdate() => EvaluateIfStale();

    /// <summary>Poses the figure now unless it was already posed this frame (components that read the pose call this first).</summary>
    public void EvaluateIfStale()
    {
        if (evaluatedFrame != Time.FrameCount)
            Evaluate();
    }

    /// <summary>Poses the figure: rest pose, goals from the handlers, limbs, head.</summary>
    public void Evaluate()
    {
        evaluatedFrame = Time.FrameCount;
        var count = Math.Min(Bones.Length, RestPose.Length);
        for (var i = 0; i < count; i++)
        {
            if (Bones[i] is { } bone)
                bone.LocalRotation = RestPose[i];
        }

        if (!handlersFound)
        {
            GameObject.GetComponents(handlers);
            handlersFound = true;
        }
        for (var i = 0; i < handlers.Count; i++)
            handlers[i].OnAnimatorIK(0);

        Limb(AvatarIKGoal.LeftFoot, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot);
        Limb(AvatarIKGoal.RightFoot, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot);
        Limb(AvatarIKGoal.LeftHand, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand);
        Limb(AvatarIKGoal.RightHand, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand);
        LookAt();
    }

    void Limb(AvatarIKGoal which, HumanBodyBones upperBone, HumanBodyBones lowerBone, HumanBodyBones endBone)
    {
        ref var goal = ref goals[(int)which];
        if (goal.PositionWeight <= 0f && goal.RotationWeight <= 0f)
            return;
        var upper = GetBoneTransform(upperBone);
        var lower = GetBoneTransform(lowerBone);
        var end = GetBoneTransform(endBone);
        if (upper == null || lower == null || end == null)
            return;
        if (goal.PositionWeight > 0f)
        {
            var target = Vector3.Lerp(end.Position, goal.Position, goal.PositionWeight);
            // The rest pose's elbow or knee is the hint: limbs keep bending the way they were built.
            TwoBoneIK.Solve(upper, lower, end, target, lower.Position);
        }
        if (goal.RotationWeight > 0f)
            end.Rotation = Rotations.Slerp(end.Rotation, goal.Rotation, goal.RotationWeight);
    }

    void LookAt()
    {
        if (lookWeight <= 0f)
            return;
        var head = GetBoneTransform(HumanBodyBones.Head);
        if (head == null)
            return;
        var neck = GetBoneTransform(HumanBodyBones.Neck);
        if (neck != null)
            TurnToward(neck, head.Position, lookWeight * NeckShare);
        TurnToward(head, head.Position, lookWeight);
    }

    /// <summary>Turns <paramref name="bone"/> so that its forward axis, seen from <paramref name="eye"/>, points at the look-at point.</summary>
    void TurnToward(Transform bone, Vector3 eye, float weight)
    {
        var forward = bone.Forward;
        var wanted = lookPosition - eye;
        if (wanted.LengthSquared() < 1e-8f)
            return;
        wanted = Vector3.Normalize(wanted);
        var angle = GameMath.Angle(forward, wanted);
        if (angle < 1e-3f)
            return;
        var share = weight * MathF.Min(1f, LookAtLimit / angle);
        var turn = Rotations.Slerp(Quaternion.Identity, Rotations.FromToRotation(forward, wanted), share);
        bone.Rotation = turn * bone.Rotation;
    }
}

using System.Numerics;
using Trakka.Platform.Animation;
using Trakka.Platform.Core;

namespace Trakka.Game.Vehicles;

/// <summary>
/// Poses the driver or rider figure of a vehicle: holds the figure at <see cref="seatPosition"/>,
/// moves the head's look target sideways with the steering, pins hands and feet to their targets
/// through the animator's inverse kinematics, and copies the finger rotations of reference hands.
/// Our figures have mitten hands without finger bones, so they leave the reference hands unset and
/// the finger copy does nothing for them.
/// </summary>
public sealed class IKRacer : Component, IPresentationOnly, IAnimatorIK
{
    public Animator? animator;
    public bool enableIK = true;
    public Car_Controller? car_controller;
    public Motorbike_Controller? bike_controller;
    public Transform? rightHandTarget;
    public Transform? leftHandTarget;
    public Transform? leftFootTarget;
    public Transform? rightFootTarget;
    public Transform? driverLookTarget;
    public Vector3 seatPosition;
    public Transform? leftHandRef;
    public Transform? rightHandRef;
    public float initialDriverLookX;
    public float steer;

    [NonSerialized]
    readonly List<Transform> leftHand = [];

    [NonSerialized]
    readonly List<Transform> rightHand = [];

    [NonSerialized]
    readonly List<Transform> leftReference = [];

    [NonSerialized]
    readonly List<Transform> rightReference = [];

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        var root = Transform.Root;
        car_controller = root.GetComponent<Car_Controller>();
        bike_controller = root.GetComponent<Motorbike_Controller>();
        if (driverLookTarget != null)
            initialDriverLookX = driverLookTarget.LocalPosition.X;
    }

    protected override void Update()
    {
        Transform.LocalPosition = seatPosition;
        HeadLook(Time.DeltaTime);
    }

    /// <summary>Reads the vehicle's steering and eases the look target toward its side (full lock: one unit).</summary>
    void HeadLook(float dt)
    {
        if (car_controller != null)
            steer = car_controller.steerInput;
        if (bike_controller != null)
            steer = bike_controller.steerInput;
        if (driverLookTarget == null)
            return;
        var local = driverLookTarget.LocalPosition;
        local.X += (initialDriverLookX + steer - local.X) * MathF.Min(3f * dt, 1f);
        driverLookTarget.LocalPosition = local;
    }

    /// <summary>Sets the head, hand and foot goals (or clears them all when <see cref="enableIK"/> is off).</summary>
    public void OnAnimatorIK(int layerIndex)
    {
        if (animator == null)
            return;
        if (!enableIK)
        {
            animator.SetLookAtWeight(0f);
            for (var goal = AvatarIKGoal.LeftFoot; goal <= AvatarIKGoal.RightHand; goal++)
            {
                animator.SetIKPositionWeight(goal, 0f);
                animator.SetIKRotationWeight(goal, 0f);
            }
            return;
        }
        if (driverLookTarget != null)
        {
            animator.SetLookAtWeight(1f);
            animator.SetLookAtPosition(driverLookTarget.Position);
        }
        if (rightHandTarget != null && leftHandTarget != null)
        {
            Pin(AvatarIKGoal.RightHand, rightHandTarget);
            Pin(AvatarIKGoal.LeftHand, leftHandTarget);
        }
        if (leftFootTarget != null && rightFootTarget != null)
        {
            Pin(AvatarIKGoal.LeftFoot, leftFootTarget);
            Pin(AvatarIKGoal.RightFoot, rightFootTarget);
        }
    }

    void Pin(AvatarIKGoal goal, Transform target)
    {
        animator!.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, target.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }

    /// <summary>After the figure is posed: each finger node of both hands takes the local rotation of its reference node.</summary>
    protected override void LateUpdate()
    {
        if (leftHandRef == null || rightHandRef == null || animator == null)
            return;
        animator.EvaluateIfStale();
        var left = animator.GetBoneTransform(HumanBodyBones.LeftHand);
        var right = animator.GetBoneTransform(HumanBodyBones.RightHand);
        if (left == null || right == null)
            return;
        Collect(left, leftHand);
        Collect(right, rightHand);
        Collect(leftHandRef, leftReference);
        Collect(rightHandRef, rightReference);
        // Index 0 is the hand itself; the reference hierarchies mirror the hands node for node.
        for (var i = 1; i < leftHand.Count; i++)
        {
            if (i < leftReference.Count)
                leftHand[i].LocalRotation = leftReference[i].LocalRotation;
            if (i < rightHand.Count && i < rightReference.Count)
                rightHand[i].LocalRotation = rightReference[i].LocalRotation;
        }
    }

    /// <summary>The node and everything under it, depth first in hierarchy order, into a reused list.</summary>
    static void Collect(Transform node, List<Transform> nodes)
    {
        nodes.Clear();
        Add(node, nodes);
    }

    static void Add(Transform node, List<Transform> nodes)
    {
        nodes.Add(node);
        for (var i = 0; i < node.ChildCount; i++)
            Add(node.GetChild(i), nodes);
    }
}

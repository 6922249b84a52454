using Emberfall.Engine;
using Emberfall.Engine.Animation;

namespace Emberfall.Content.Animation;

/// <summary>Pins the hands of its character to two objects and turns the head toward a third, in the base layer's IK pass.</summary>
public sealed class IKTargetsSample : Component
{
    public Transform? LeftHandTarget;
    public Transform? RightHandTarget;
    public Transform? LookTarget;
    public float Weight = 1f;

    Animator? animator;

    protected override void Setup() => animator = GetComponent<Animator>();

    protected override void OnIK(int layer)
    {
        if (layer != 0 || animator == null) return;
        Pin(IKGoal.LeftHand, LeftHandTarget);
        Pin(IKGoal.RightHand, RightHandTarget);
        if (LookTarget != null)
        {
            animator.SetLookAtWeight(Weight, 0.3f, 1f, 0f, 0.5f);
            animator.SetLookAtPosition(LookTarget.Position);
        }
    }

    void Pin(IKGoal goal, Transform? target)
    {
        if (target == null) return;
        animator!.SetIKPositionWeight(goal, Weight);
        animator.SetIKRotationWeight(goal, Weight);
        animator.SetIKPosition(goal, target.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }
}

namespace Emberfall.Engine.Animation;

/// <summary>The four limb ends an IK goal can pin.</summary>
public enum IKGoal
{
    LeftHand,
    RightHand,
    LeftFoot,
    RightFoot,
}

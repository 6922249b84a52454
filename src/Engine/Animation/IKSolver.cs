using System.Numerics;

namespace Emberfall.Engine.Animation;

/// <summary>The analytic two-bone limb solver and the look-at of the IK pass.</summary>
public static class IKSolver
{
    /// <summary>
    /// Turns the upper and middle bone of a limb so that its end reaches the target, bending the middle
    /// joint toward the side of the bend direction. A target out of reach gets the straight limb pointing at it.
    /// </summary>
    public static void SolveTwoBone(Transform upper, Transform mid, Transform end, Vector3 target, Vector3 bendDirection)
    {
        Vector3 a = upper.Position, b = mid.Position, c = end.Position;
        float upperLength = Vector3.Distance(a, b), lowerLength = Vector3.Distance(b, c);
        if (upperLength < 1e-5f || lowerLength < 1e-5f || Vector3.DistanceSquared(a, target) < 1e-10f) return;

        // Bend in the plane of the current middle joint when the limb is bent the right way, else toward the hint.
        Vector3 current = EngineMath.ProjectOnPlane(b - a, target - a);
        if (current.LengthSquared() >= 0.0004f * upperLength * upperLength && (bendDirection == Vector3.Zero || Vector3.Dot(current, bendDirection) >= 0f))
            bendDirection = current;

        Vector3 midTarget = BendPoint(a, upperLength, lowerLength, target, bendDirection, out Vector3 reached);
        upper.Rotation = EngineMath.FromToRotation(b - a, midTarget - a) * upper.Rotation;
        Vector3 newMid = mid.Position;
        mid.Rotation = EngineMath.FromToRotation(end.Position - newMid, reached - newMid) * mid.Rotation;
    }

    /// <summary>
    /// Where the middle joint of a two-bone chain rooted at a point goes so that its end reaches the
    /// target (or the nearest point toward it within reach, given out), bending toward a direction.
    /// </summary>
    public static Vector3 BendPoint(Vector3 root, float upperLength, float lowerLength, Vector3 target, Vector3 bendDirection, out Vector3 reached)
    {
        Vector3 toTarget = target - root;
        float distance = toTarget.Length();
        Vector3 dir = distance > 1e-6f ? toTarget / distance : -Vector3.UnitY;
        distance = EngineMath.Clamp(distance, MathF.Abs(upperLength - lowerLength) + 1e-4f, upperLength + lowerLength - 1e-5f);
        reached = root + dir * distance;

        Vector3 bend = EngineMath.NormalizeOrZero(EngineMath.ProjectOnPlane(bendDirection, dir));
        if (bend == Vector3.Zero) bend = EngineMath.NormalizeOrZero(EngineMath.ProjectOnPlane(Vector3.UnitZ, dir));
        if (bend == Vector3.Zero) bend = EngineMath.NormalizeOrZero(EngineMath.ProjectOnPlane(Vector3.UnitX, dir));

        float cos = EngineMath.Clamp((upperLength * upperLength + distance * distance - lowerLength * lowerLength) / (2f * upperLength * distance), -1f, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        return root + dir * (upperLength * cos) + bend * (upperLength * sin);
    }

    internal static void SolveLimb(Transform?[] bones, IKGoal goal, Transform root, Vector3 position, float positionWeight,
        Quaternion rotation, float rotationWeight, Vector3 hint, float hintWeight)
    {
        bool arm = goal is IKGoal.LeftHand or IKGoal.RightHand;
        bool left = goal is IKGoal.LeftHand or IKGoal.LeftFoot;
        HumanBone upperBone = arm ? (left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm) : (left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg);
        Transform? upper = bones[(int)upperBone], mid = bones[(int)upperBone + 1], end = bones[(int)upperBone + 2];
        if (upper == null || mid == null || end == null) return;

        if (positionWeight > 0f)
        {
            // Elbows bend back and out, knees forward, unless a hint says otherwise.
            Vector3 bend = arm ? -root.Forward + (left ? -root.Right : root.Right) * 0.5f - root.Up * 0.3f : root.Forward;
            if (hintWeight > 0f)
                bend = Vector3.Lerp(bend, EngineMath.NormalizeOrZero(hint - upper.Position), hintWeight);
            SolveTwoBone(upper, mid, end, Vector3.Lerp(end.Position, position, positionWeight), bend);
        }
        if (rotationWeight > 0f) end.Rotation = EngineMath.Nlerp(end.Rotation, rotation, rotationWeight);
    }

    /// <summary>
    /// Turns the spine (by the body share) and then the neck and head (by the head share) toward a point,
    /// never more than the clamp allows: clamp 0 leaves up to 180 degrees, 0.5 up to 90, 1 none.
    /// </summary>
    public static void LookAt(Transform?[] bones, Vector3 point, float weight, float body, float head, float clamp)
    {
        float maxAngle = 180f * (1f - EngineMath.Clamp01(clamp));
        if (maxAngle <= 0f) return;
        Transform? headBone = bones[(int)HumanBone.Head];
        if (headBone == null) return;

        if (body > 0f)
        {
            Transform? top = bones[(int)HumanBone.UpperChest] ?? bones[(int)HumanBone.Chest] ?? bones[(int)HumanBone.Spine];
            if (top != null)
            {
                Quaternion turn = ClampedTurn(top.Forward, point - headBone.Position, maxAngle, weight * body);
                // Spread the turn over the spine so the back curves instead of kinking at one joint.
                int count = 0;
                for (int b = (int)HumanBone.Spine; b <= (int)HumanBone.UpperChest; b++) if (bones[b] != null) count++;
                Quaternion share = EngineMath.Slerp(Quaternion.Identity, turn, 1f / count);
                for (int b = (int)HumanBone.Spine; b <= (int)HumanBone.UpperChest; b++)
                {
                    Transform? t = bones[b];
                    if (t != null) t.Rotation = share * t.Rotation;
                }
            }
        }

        if (head > 0f)
        {
            Vector3 headForward = headBone.Forward;
            Quaternion headStart = headBone.Rotation;
            Transform? neck = bones[(int)HumanBone.Neck];
            if (neck != null)
            {
                Quaternion turn = ClampedTurn(headForward, point - headBone.Position, maxAngle, weight * head);
                neck.Rotation = EngineMath.Slerp(Quaternion.Identity, turn, 0.4f) * neck.Rotation;
            }
            headBone.Rotation = ClampedTurn(headForward, point - headBone.Position, maxAngle, weight * head) * headStart;
        }
    }

    static Quaternion ClampedTurn(Vector3 from, Vector3 to, float maxAngle, float weight)
    {
        if (to.LengthSquared() < 1e-8f) return Quaternion.Identity;
        Quaternion full = EngineMath.FromToRotation(from, to);
        float angle = EngineMath.Angle(from, to);
        float allowed = MathF.Min(angle, maxAngle) * EngineMath.Clamp01(weight);
        return angle < 1e-4f ? Quaternion.Identity : EngineMath.Slerp(Quaternion.Identity, full, allowed / angle);
    }
}

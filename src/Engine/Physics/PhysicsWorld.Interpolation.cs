using System.Numerics;

namespace Emberfall.Engine.Physics;

// Interpolated bodies are drawn between their last two step poses from the end of the physics steps
// until the next step, and put back on their simulated pose before it, so scripts in the physics
// step and the solver always start from the truth. A script that only turns such an object (a
// character facing its travel direction) keeps it interpolated; one that moves it teleports the body.
public sealed partial class PhysicsWorld
{
    int drawnPoses;

    /// <summary>Places interpolated bodies between the last two steps; called once the frame's steps are done.</summary>
    internal void Interpolate(float alpha)
    {
        if (IsDisposed) return;
        alpha = Math.Clamp(alpha, 0f, 1f);
        bool any = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            // Judged before anything is written, since writing a parent moves its children.
            bool changed = rb.Transform.Version != rb.WrittenVersion;
            rb.RotatedByScript = changed && rb.ShowsDrawnPose && EngineMath.PointsEqual(rb.Transform.Position, rb.DrawnPosition);
            rb.MovedByScript = changed && !rb.RotatedByScript;
            if (rb.RotatedByScript) rb.ScriptRotation = rb.Transform.Rotation;
            any |= rb.Interpolate && rb.Native != null && !rb.MovedByScript;
        }
        if (!any) return;
        drawnPoses = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            if (!rb.Interpolate || rb.Native == null || rb.MovedByScript) continue;
            Vector3 position = Vector3.Lerp(rb.PreviousPosition, rb.CurrentPosition, alpha);
            Quaternion rotation = rb.RotatedByScript ? rb.ScriptRotation : Quaternion.Slerp(rb.PreviousRotation, rb.CurrentRotation, alpha);
            rb.Transform.SetPositionAndRotation(position, rotation);
            rb.DrawnPosition = rb.Transform.Position;
            rb.ShowsDrawnPose = true;
            drawnPoses++;
        }
        // A turn made by a script stays pending, so the next step hands it to the body.
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            if (!rb.MovedByScript && !rb.RotatedByScript) rb.WrittenVersion = rb.Transform.Version;
        }
    }

    /// <summary>Puts interpolated bodies back on their simulated pose (keeping script moves) before a physics step.</summary>
    internal void RestoreSimulatedPoses()
    {
        if (IsDisposed || drawnPoses == 0) return;
        drawnPoses = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            bool changed = rb.Transform.Version != rb.WrittenVersion;
            rb.RotatedByScript = changed && rb.ShowsDrawnPose && EngineMath.PointsEqual(rb.Transform.Position, rb.DrawnPosition);
            rb.MovedByScript = changed && !rb.RotatedByScript;
            if (changed)
            {
                rb.ScriptPosition = rb.Transform.Position;
                rb.ScriptRotation = rb.Transform.Rotation;
            }
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            if (rb.MovedByScript)
                rb.Transform.SetPositionAndRotation(rb.ScriptPosition, rb.ScriptRotation);
            else if (rb.ShowsDrawnPose)
                rb.Transform.SetPositionAndRotation(rb.CurrentPosition, rb.RotatedByScript ? rb.ScriptRotation : rb.CurrentRotation);
            rb.ShowsDrawnPose = false;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            if (!rb.MovedByScript && !rb.RotatedByScript) rb.WrittenVersion = rb.Transform.Version;
        }
    }
}

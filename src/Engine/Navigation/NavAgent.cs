using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.Navigation;

/// <summary>
/// Walks its scene object over the navigation mesh to a destination. It moves the object directly
/// (no rigid body), keeps it on the ground of the mesh, turns it toward its travel direction and
/// steps lightly aside for other agents. Disabling it stops the object where it stands; enabling it
/// again resumes toward the same destination from there.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed, metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>How fast the agent gains and sheds speed, metres per second squared.</summary>
    public float Acceleration = 8f;

    /// <summary>Turning speed toward the travel direction, degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>The agent stops this many metres short of its destination.</summary>
    public float StoppingDistance;

    /// <summary>Slow down ahead of the destination so as to stop there rather than overshoot.</summary>
    public bool AutoBraking = true;

    /// <summary>Turn the object toward its travel direction; off, scripts alone turn it.</summary>
    public bool UpdateRotation = true;

    /// <summary>The agent's radius for keeping clear of other agents, metres.</summary>
    public float Radius = 0.5f;

    /// <summary>Metres an off-mesh agent is moved to reach the mesh; farther away it stays idle.</summary>
    public float SnapDistance = 3f;

    // Re-planning for a moving destination at most this often, unless it jumps farther than RepathJump.
    const float RepathInterval = 0.25f;
    const float RepathJump = 1f;
    const float CornerReached = 0.05f;

    readonly NavPath path = new();
    NavigationWorld? world;
    NavMesh? mesh;
    int cell = -1;
    int corner;
    Vector3 destination, plannedDestination, lastPlaced, velocity;
    bool hasDestination, repathRequested, offMeshReported, placed;
    float repathTimer;
    internal int GridIndex = -1;

    /// <summary>Where the agent is going; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => hasDestination ? destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Whether a path to the destination is being followed (it may be partial).</summary>
    public bool HasPath => hasDestination && path.CornerCount > 0;

    /// <summary>A new destination was set and its path is worked out at the agent's next update.</summary>
    public bool PathPending => hasDestination && repathRequested && path.CornerCount == 0;

    public NavPathStatus PathStatus => path.Status;

    /// <summary>Metres left along the path; 0 without one.</summary>
    public float RemainingDistance { get; private set; }

    public Vector3 Velocity => velocity;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => HasPath ? path[Math.Min(corner, path.CornerCount - 1)] : Transform.Position;

    /// <summary>The corners of the current path, from where it was planned.</summary>
    public NavPath Path => path;

    public bool IsOnNavMesh => cell >= 0;

    /// <summary>Sends the agent to a point; a point off the mesh is replaced by its nearest reachable point.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!EngineMath.IsFinite(target)) return false;
        if (hasDestination && EngineMath.PointsEqual(target, destination)) return true;
        destination = target;
        hasDestination = true;
        repathRequested = true;
        return true;
    }

    /// <summary>Forgets the destination; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        repathRequested = false;
        path.Clear();
        RemainingDistance = 0f;
    }

    /// <summary>Moves the agent to a point on the mesh at once, keeping its destination.</summary>
    public bool Warp(Vector3 position)
    {
        NavMesh m = Mesh();
        int found = m.NearestCell(position, SnapDistance, out Vector3 onMesh);
        if (found < 0) return false;
        cell = found;
        Place(onMesh);
        velocity = Vector3.Zero;
        if (hasDestination) repathRequested = true;
        return true;
    }

    protected override void OnActivate()
    {
        world = Scene.Navigation;
        world.Register(this);
        placed = false;
        if (hasDestination) repathRequested = true;
    }

    protected override void OnDeactivate()
    {
        world?.Unregister(this);
        velocity = Vector3.Zero;
    }

    protected override void FrameUpdate()
    {
        float dt = Time.DeltaTime;
        NavMesh m = Mesh();
        if (!Locate(m)) return;
        if (hasDestination && repathRequested) Replan(m);
        repathTimer -= dt;
        if (dt <= 0f) return;

        Vector3 position = Transform.Position;
        Vector3 desired = DesiredVelocity(position);
        desired += Avoidance(position, desired);
        float desiredSpeed = desired.Length();
        float maxSpeed = NonNegative(Speed);
        if (desiredSpeed > maxSpeed) desired *= maxSpeed / desiredSpeed;
        velocity = EngineMath.MoveTowards(velocity, desired, NonNegative(Acceleration) * dt);

        Vector3 step = velocity * dt;
        if (HasPath && corner == path.CornerCount - 1)
        {
            // Never step past the end of the path.
            Vector3 toEnd = path[corner] - position;
            toEnd.Y = 0f;
            float stepLength = step.Length();
            float endDistance = toEnd.Length();
            if (stepLength > endDistance && Vector3.Dot(step, toEnd) > 0f && endDistance > 0f) step *= endDistance / stepLength;
        }
        if (step.LengthSquared() > 1e-12f)
        {
            cell = m.MoveAlongSurface(cell, position, position + step, out Vector3 moved);
            Place(moved);
            Turn(step, dt);
        }
        UpdateRemainingDistance(Transform.Position);
    }

    protected override void OnEditorDraw(DebugDraw draw)
    {
        if (!HasPath) return;
        Vector3 lift = new(0f, 0.1f, 0f);
        Vector3 from = Transform.Position;
        for (int i = corner; i < path.CornerCount; i++)
        {
            draw.Line(from + lift, path[i] + lift, Color.Yellow);
            from = path[i];
        }
        draw.WireSphere(path[path.CornerCount - 1] + lift, MathF.Max(NonNegative(StoppingDistance), 0.1f), Color.Yellow);
    }

    NavMesh Mesh()
    {
        world ??= Scene.Navigation;
        NavMesh m = world.Mesh;
        if (!ReferenceEquals(m, mesh))
        {
            mesh = m;
            MeshChanged();
        }
        return m;
    }

    internal void MeshChanged()
    {
        placed = false;
        cell = -1;
        if (hasDestination) repathRequested = true;
    }

    /// <summary>Finds the agent's cell again whenever something else moved the object; false while off the mesh.</summary>
    bool Locate(NavMesh m)
    {
        Vector3 p = Transform.Position;
        if (placed && cell >= 0 && Vector3.DistanceSquared(p, lastPlaced) < 1e-8f) return true;
        int found = m.FindCell(p, m.Settings.AgentHeight * 0.5f);
        if (found >= 0)
        {
            cell = found;
            Place(new Vector3(p.X, m.GroundHeight(found, p.X, p.Z), p.Z));
        }
        else
        {
            found = m.NearestCell(p, SnapDistance, out Vector3 nearest);
            if (found < 0)
            {
                if (!offMeshReported) Log.Warning($"navigation: agent '{SceneObject.Path}' at {p} is more than {SnapDistance} m from the navigation mesh; it stays where it is");
                offMeshReported = true;
                cell = -1;
                velocity = Vector3.Zero;
                return false;
            }
            // Moved by a script or a teleport onto a nearby ledge is fine; placed off the mesh deserves a word.
            if (!placed && !offMeshReported)
            {
                Log.Warning($"navigation: agent '{SceneObject.Path}' at {p} is off the navigation mesh; moved to the nearest point {nearest}");
                offMeshReported = true;
            }
            cell = found;
            Place(nearest);
        }
        if (hasDestination) repathRequested = true;
        return true;
    }

    void Place(Vector3 p)
    {
        Transform.Position = p;
        lastPlaced = Transform.Position;
        placed = true;
    }

    void Replan(NavMesh m)
    {
        bool moved = Vector3.DistanceSquared(destination, plannedDestination) > RepathJump * RepathJump;
        if (path.CornerCount > 0 && repathTimer > 0f && !moved)
        {
            // A destination creeping along: aim the end of the path at it until the next re-plan.
            if (m.NearestCell(destination, 1f, out Vector3 end) >= 0) path.SetLast(end);
            return;
        }
        repathRequested = false;
        repathTimer = RepathInterval;
        plannedDestination = destination;
        m.CalculatePath(Transform.Position, destination, path);
        corner = Math.Clamp(path.CornerCount - 1, 0, 1);
    }

    Vector3 DesiredVelocity(Vector3 position)
    {
        if (!HasPath) return Vector3.Zero;
        while (corner < path.CornerCount - 1 && HorizontalDistance(position, path[corner]) < CornerReached) corner++;
        UpdateRemainingDistance(position);
        float left = RemainingDistance - NonNegative(StoppingDistance);
        if (left <= 1e-3f) return Vector3.Zero;
        Vector3 to = path[corner] - position;
        to.Y = 0f;
        float length = to.Length();
        if (length < 1e-6f) return Vector3.Zero;
        float speed = NonNegative(Speed);
        // Braking distance v^2 / 2a: slow so as to arrive at rest.
        if (AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(NonNegative(Acceleration), 0.01f) * left));
        return to / length * speed;
    }

    void UpdateRemainingDistance(Vector3 position)
    {
        if (!HasPath) { RemainingDistance = 0f; return; }
        float sum = HorizontalDistance(position, path[corner]);
        for (int i = corner + 1; i < path.CornerCount; i++) sum += Vector3.Distance(path[i - 1], path[i]);
        RemainingDistance = sum;
    }

    // Tunables set by scripts may be anything; nonsense values stop the agent rather than poison its position.
    static float NonNegative(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    Vector3 Avoidance(Vector3 position, Vector3 desired)
    {
        if (world == null) return Vector3.Zero;
        var visitor = new AvoidanceVisitor(position, NonNegative(Radius), desired);
        world.AgentsThisFrame().ForEachNear(position, Radius + 2.5f, this, ref visitor);
        return visitor.Steer;
    }

    void Turn(Vector3 step, float dt)
    {
        if (!UpdateRotation) return;
        step.Y = 0f;
        if (step.LengthSquared() < 1e-8f || velocity.LengthSquared() < 0.01f) return;
        Quaternion target = EngineMath.LookRotation(step);
        Transform.Rotation = EngineMath.RotateTowards(Transform.Rotation, target, NonNegative(AngularSpeed) * dt);
    }

    /// <summary>Pushes apart from agents that overlap and sidesteps the ones straight ahead.</summary>
    struct AvoidanceVisitor : INeighbourVisitor
    {
        const float LookAhead = 2.5f;
        readonly Vector3 position, forward, right;
        readonly float radius, speed;
        public Vector3 Steer;

        public AvoidanceVisitor(Vector3 position, float radius, Vector3 desired)
        {
            this.position = position;
            this.radius = radius;
            desired.Y = 0f;
            speed = desired.Length();
            forward = speed > 1e-4f ? desired / speed : Vector3.Zero;
            right = new Vector3(forward.Z, 0f, -forward.X);
            Steer = Vector3.Zero;
        }

        public void Visit(Vector3 other, float otherRadius)
        {
            Vector3 rel = other - position;
            rel.Y = 0f;
            float distance = rel.Length();
            float reach = radius + otherRadius;
            if (distance < reach + 0.1f && distance > 1e-4f)
                Steer -= rel / distance * ((reach + 0.1f - distance) * 4f);
            if (speed < 0.1f) return;
            float along = Vector3.Dot(rel, forward);
            float lateral = Vector3.Dot(rel, right);
            if (along <= 0f || along > LookAhead + reach || MathF.Abs(lateral) > reach + 0.2f) return;
            // Both sides of a head-on meeting turn to their own right; an agent already off-centre is passed on its far side.
            float side = lateral > 0.05f ? -1f : 1f;
            float urgency = 1f - along / (LookAhead + reach);
            Steer += right * (side * speed * urgency);
        }
    }
}

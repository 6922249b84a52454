using System.Numerics;

namespace Emberfall.Engine.Physics;

/// <summary>The project's physics settings (the "physics" section of the project settings).</summary>
public sealed class PhysicsSettings : Levels.IProjectSection
{
    /// <summary>Beyond this many m/s² on an axis the solver's numbers run out within seconds.</summary>
    public const float MaxGravity = 1000f;

    /// <summary>Gravity in m/s².</summary>
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Whether ray, line, sphere and box queries see trigger volumes unless a query says otherwise.</summary>
    public bool QueriesHitTriggers;

    /// <summary>
    /// For each layer 0..31, the mask of layers it collides with. Missing entries collide with everything.
    /// Keep it symmetric with <see cref="SetLayerCollision"/>; the world checks both directions.
    /// </summary>
    public int[] LayerCollisionMasks = CreateFullMatrix();

    /// <summary>Repeatable solving for recorded and replayed sessions (slower).</summary>
    public bool Deterministic;

    /// <summary>Whether the solver may use worker threads (it does when enough bodies are awake to pay for them).</summary>
    public bool Multithreaded = true;

    public int SolverIterations = 6;

    public int RelaxationIterations = 4;

    public int Substeps = 1;

    /// <summary>Whether resting bodies fall asleep.</summary>
    public bool AllowSleeping = true;

    /// <summary>Default friction of colliders that do not set their own.</summary>
    public float DefaultFriction = 0.6f;

    public float DefaultBounciness;

    public string? FindProblem()
    {
        if (!PhysicsWorld.IsFinite(Gravity) || MathF.Abs(Gravity.X) > MaxGravity || MathF.Abs(Gravity.Y) > MaxGravity || MathF.Abs(Gravity.Z) > MaxGravity)
            return $"field 'Gravity': {Gravity} is beyond {MaxGravity} m/s² on an axis";
        if (SolverIterations is < 1 or > 64) return $"field 'SolverIterations': {SolverIterations} is not 1 to 64";
        if (RelaxationIterations is < 0 or > 64) return $"field 'RelaxationIterations': {RelaxationIterations} is not 0 to 64";
        if (Substeps is < 1 or > 16) return $"field 'Substeps': {Substeps} is not 1 to 16";
        if (!(DefaultFriction >= 0f) || !float.IsFinite(DefaultFriction)) return $"field 'DefaultFriction': {DefaultFriction} is not a friction of 0 or more";
        if (!(DefaultBounciness >= 0f && DefaultBounciness <= 1f)) return $"field 'DefaultBounciness': {DefaultBounciness} is not 0 to 1";
        if (LayerCollisionMasks is { Length: > 32 }) return $"field 'LayerCollisionMasks': {LayerCollisionMasks.Length} entries for 32 layers";
        return null;
    }

    public bool LayersCollide(int a, int b) =>
        (MaskOf(a) & (1 << (b & 31))) != 0 && (MaskOf(b) & (1 << (a & 31))) != 0;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), $"layers {a} and {b} must be 0..31");
        if (LayerCollisionMasks == null || LayerCollisionMasks.Length < 32)
        {
            int[] full = CreateFullMatrix();
            LayerCollisionMasks?.CopyTo(full, 0);
            LayerCollisionMasks = full;
        }
        if (collide)
        {
            LayerCollisionMasks[a] |= 1 << b;
            LayerCollisionMasks[b] |= 1 << a;
        }
        else
        {
            LayerCollisionMasks[a] &= ~(1 << b);
            LayerCollisionMasks[b] &= ~(1 << a);
        }
    }

    int MaskOf(int layer)
    {
        int[]? masks = LayerCollisionMasks;
        return masks != null && (uint)layer < (uint)masks.Length ? masks[layer] : -1;
    }

    static int[] CreateFullMatrix()
    {
        var masks = new int[32];
        Array.Fill(masks, -1);
        return masks;
    }
}

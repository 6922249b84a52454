using Emberfall.Engine;

namespace Emberfall.Bench.Foundation;

/// <summary>A per-frame update that does a little work, so dispatch is what the benchmark measures.</summary>
public sealed class Ticker : Component
{
    public float Speed = 1f;
    public float Value;

    protected override void FrameUpdate() => Tick(Time.DeltaTime);

    /// <summary>The same work without the engine, for the bare loop the dispatch is compared with.</summary>
    public void Tick(float dt) => Value += Speed * dt;
}

/// <summary>A component with the kinds of fields levels set: numbers, vectors, a reference, a list.</summary>
public sealed class Crate : Component
{
    public float Health = 100f;
    public System.Numerics.Vector3 Offset;
    public Color Tint = Color.White;
    public LayerMask Mask;
    public SceneObject? Owner;
    public float[] Weights = [];

    protected override void PhysicsStep() => Health -= 0f;
}

/// <summary>Keeps one delayed call pending at all times, re-arming it whenever it fires.</summary>
public sealed class Rearmer : Component
{
    public int Fired;

    protected override void Setup() => CallLater(nameof(Fire), 0.05f);

    void Fire()
    {
        Fired++;
        CallLater(nameof(Fire), 0.05f);
    }
}

using Emberfall.Engine;

namespace Emberfall.Game;

/// <summary>
/// The gunman's target's own hit points, apart from the player's life. When they are used up a
/// ragdoll copy appears where the target stands; the target itself stays.
/// </summary>
public sealed class playerhealth1 : Component
{
    public float HitPoints = 500f;
    [Required] public SceneObject Rigdoll = null!;

    // One copy per death: shots that keep coming after the hit points ran out add no more bodies.
    bool ragdollSpawned;

    protected override void Setup() => RagdollCopy.Reserve(this, Rigdoll);

    public void TakeDamge(float Damge)
    {
        HitPoints -= Damge;
        if (HitPoints > 0f || ragdollSpawned || Rigdoll is null) return;
        ragdollSpawned = true;
        RagdollCopy.Spawn(this, Rigdoll);
    }
}

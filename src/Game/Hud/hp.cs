using Emberfall.Engine;
using Emberfall.Engine.Physics;
using Emberfall.Engine.UI;

#pragma warning disable CS8981 // the level files name this component in lower case

namespace Emberfall.Game;

/// <summary>
/// A health bar for any object with a trigger volume: each collider tagged "hand" that enters takes
/// 0.3 of it. Nothing refills it; past empty it stays empty.
/// </summary>
public sealed class hp : Component
{
    [Required] public UiImage UiHp = null!;
    public float Hp = 1f;

    const float LossPerHit = 0.3f;

    protected override void FrameUpdate() => UiHp.FillAmount = Hp;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Hand)) Hp -= LossPerHit;
    }
}

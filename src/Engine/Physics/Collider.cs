namespace Emberfall.Engine.Physics;

/// <summary>Base of every collider shape. Placeholder until the physics world lands.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}

namespace Emberfall.Engine.Physics;

/// <summary>
/// How the friction or bounciness of two touching colliders makes the contact's. When the two ask for
/// different modes the one listed later wins (Maximum over Multiply over Minimum over Average).
/// </summary>
public enum PhysicsCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

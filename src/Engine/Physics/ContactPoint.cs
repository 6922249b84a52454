using System.Numerics;

namespace Emberfall.Engine.Physics;

/// <summary>One point where two colliders touch, seen from the object that receives the callback.</summary>
public struct ContactPoint
{
    public Vector3 Point;

    /// <summary>Surface normal at the point, pointing from the other collider towards this one.</summary>
    public Vector3 Normal;

    /// <summary>How deep the shapes overlap at the point, in metres (positive when they overlap).</summary>
    public float Separation;
}

using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>A one-time push (in the body's own axes) and spin (world axes) at set-up, optionally random; for debris.</summary>
public sealed class AddForceAndAngularVelocity : Component, ILevelCheck
{
    public Vector3 Force;
    /// <summary>Radians per second.</summary>
    public Vector3 AngularVelocity;
    public bool GenerateRandomForce;
    public float RandomForceRange;
    public bool GenerateRandomAngularVelocity;
    public float RandomAngularVelocityRange;

    protected override void Setup()
    {
        RigidBody? body = GetComponent<RigidBody>();
        if (body == null)
        {
            LevelErrors.Disable(this, "no RigidBody on the object to push");
            return;
        }
        if (GenerateRandomForce) Force = RandomVector(RandomForceRange);
        if (GenerateRandomAngularVelocity) AngularVelocity = RandomVector(RandomAngularVelocityRange);
        body.AddRelativeForce(Force, ForceMode.Impulse);
        body.AngularVelocity = AngularVelocity;
    }

    /// <summary>Each component drawn from [-range, range], x first.</summary>
    Vector3 RandomVector(float range)
    {
        float x = Random.Range(-range, range);
        float y = Random.Range(-range, range);
        float z = Random.Range(-range, range);
        return new Vector3(x, y, z);
    }

    public string? FindLevelProblem() => GetComponent<RigidBody>() == null ? "no RigidBody on the object to push" : null;
}

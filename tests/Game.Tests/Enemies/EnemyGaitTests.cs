/*
 * Compares the pace of each enemy's animation with the speed of its NavAgent. The test loads one
 * enemy, switches off what would move it, plays its travelling state and records both feet for 300
 * steps. A second pass finds the lowest foot height and averages the backward speed of planted
 * feet, which must lie within 10% of agent.Speed.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Content.Characters;
using Emberfall.Engine.Navigation;

namespace Emberfall.Game.Tests.Enemies;

/// <summary>
/// No sliding feet: each enemy's travelling state, played in place, moves its planted foot backwards
/// at the speed its navigation agent walks.
/// </summary>
public class EnemyGaitTests
{
    /// <summary>
    /// Each row also holds what its enemy needs in order to load, such as a playerhealth1 for the
    /// gunman and an object named "Player" for the soldier. In the ambush the agent and the
    /// Animator sit on different objects, hence the two names.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "Zombie", "name": "Enemy", "components": [{ "type": "zombie", "target": "target" }] }""", "Enemy", "Enemy", "Walk")]
    [InlineData("""{ "template": "Gunman", "name": "Enemy", "components": [{ "type": "Enemyai", "Player": "target" }] }, { "name": "Victim", "components": [{ "type": "playerhealth1", "Rigdoll": { "template": "BloodBurst" } }] }""", "Enemy", "Enemy", "Walk")]
    [InlineData("""{ "template": "Soldier", "name": "Enemy" }, { "name": "Player", "position": [200, 0, 200] }""", "Enemy", "Enemy", "speed")]
    [InlineData("""{ "template": "AmbushZone", "name": "Ambush", "overrides": { "Enemy": { "components": [{ "type": "look", "Player": "target" }] } } }""", "Enemy", "Model", "Run")]
    public void The_planted_foot_keeps_pace_with_the_agent(string objects, string agentObject, string modelObject, string state)
    {
        using var arena = new EnemyArena(objects, new Vector3(0f, 0f, 200f));
        arena.Frames(1);
        NavAgent agent = arena.Object(agentObject).GetComponent<NavAgent>()!;
        // Everything that moves the enemy stops; only its animation plays.
        foreach (Component c in arena.Object(agentObject).GetComponents<Component>())
            if (c is not Animator and not Mannequin) c.Enabled = false;
        Animator anim = arena.Object(modelObject).GetComponent<Animator>()!;
        // The soldier's row names a float parameter instead of a state, and the agent's speed is
        // fed to it.
        if (state == "speed") anim.SetFloat("speed", agent.Speed);
        else anim.Play(state);
        arena.Frames(30);

        Transform left = anim.GetBoneTransform(HumanBone.LeftFoot)!, right = anim.GetBoneTransform(HumanBone.RightFoot)!;
        Transform root = arena.Object(modelObject).Transform;
        const int Frames = 300;
        var feet = new (Vector3 Left, Vector3 Right)[Frames];
        for (int i = 0; i < Frames; i++)
        {
            arena.Frames(1);
            // Measuring in the model's own space takes out any movement of the body; forward is
            // +Z, so a planted foot's Z falls.
            feet[i] = (root.InverseTransformPoint(left.Position), root.InverseTransformPoint(right.Position));
        }
        float ground = float.MaxValue;
        foreach (var (l, r) in feet) ground = MathF.Min(ground, MathF.Min(l.Y, r.Y));
        // While a foot is down (within 2 cm of the lowest it gets) it must travel back at the body's speed.
        float backwards = 0f, seconds = 0f;
        for (int i = 1; i < Frames; i++)
        {
            // A foot counts when both samples are low. With both feet down only the left is used,
            // so the 0.02 s step is not counted twice. A Z going from 0.10 to 0.06 adds 0.04 m,
            // which is 2 m/s.
            if (feet[i].Left.Y < ground + 0.02f && feet[i - 1].Left.Y < ground + 0.02f) { backwards -= feet[i].Left.Z - feet[i - 1].Left.Z; seconds += 0.02f; }
            else if (feet[i].Right.Y < ground + 0.02f && feet[i - 1].Right.Y < ground + 0.02f) { backwards -= feet[i].Right.Z - feet[i - 1].Right.Z; seconds += 0.02f; }
        }
        // This also keeps the division below from running on zero or on a handful of steps.
        Assert.True(seconds > 1f, "the feet are never down");
        Assert.InRange(backwards / seconds, agent.Speed * 0.9f, agent.Speed * 1.1f);
    }
}

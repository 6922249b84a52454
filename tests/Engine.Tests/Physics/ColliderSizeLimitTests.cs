/*
 * Checks that colliders beyond the physics engine's size limit are caught on two paths: by the
 * headless check when a level is loaded, and by a logged warning when a script enlarges one in a
 * running session.
 */
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Physics;

public class ColliderSizeLimitTests
{
    /// <summary>
    /// The argument is a raw JSON fragment placed among the Giant object's fields, so it must hold
    /// complete name and value pairs without a trailing comma.
    /// </summary>
    static string Level(string giant) => $$"""
        { "objects": [
            { "name": "Floor", "position": [0, -0.5, 0], "components": [{ "type": "BoxCollider", "Size": [20, 1, 20] }] },
            { "name": "Giant", "position": [0, 3, 0], {{giant}} }
        ] }
        """;

    /// <summary>
    /// The field named in the message need not be the one set: a huge capsule Height is reported
    /// under Radius, and a far Center or a huge scale under the box's Size.
    /// </summary>
    [Theory]
    [InlineData("\"scale\": [1e17, 1, 1], \"components\": [{ \"type\": \"BoxCollider\" }, { \"type\": \"RigidBody\" }]", "BoxCollider: Size")]
    [InlineData("\"components\": [{ \"type\": \"BoxCollider\", \"Size\": [1, 1e17, 1] }]", "BoxCollider: Size")]
    [InlineData("\"components\": [{ \"type\": \"SphereCollider\", \"Radius\": 1e17 }, { \"type\": \"RigidBody\" }]", "SphereCollider: Radius")]
    [InlineData("\"components\": [{ \"type\": \"CapsuleCollider\", \"Height\": 1e17 }]", "CapsuleCollider: Radius")]
    [InlineData("\"components\": [{ \"type\": \"BoxCollider\", \"Center\": [1e17, 0, 0] }]", "BoxCollider: Size")]
    public void A_collider_too_large_for_the_physics_engine_is_refused_at_load(string giant, string field)
    {
        using var content = new TestContent(("levels/giant.json", Level(giant)));
        string? problem = HeadlessRunner.Check("giant", content.Options());
        Assert.NotNull(problem);
        Assert.Contains("levels/giant.json: object 'Giant', " + field, problem);
        Assert.Contains("the physics engine holds", problem);
    }

    [Fact]
    public void A_collider_grown_too_large_by_a_script_is_skipped_with_a_warning()
    {
        using var content = new TestContent(("levels/giant.json", Level("\"components\": [{ \"type\": \"SphereCollider\" }, { \"type\": \"RigidBody\" }]")));
        using var session = HeadlessSession.Start(new HeadlessRun { Level = "giant" }, content.Options());
        session.Step(2);
        // The sphere has already been simulated at its normal size, so the load check has passed
        // and the steps that follow must cope with the new radius.
        session.Engine.Scene.Find("Giant")!.GetComponent<Emberfall.Engine.Physics.SphereCollider>()!.Radius = 1e17f;
        session.Step(5);
        Assert.True(session.Engine.Log.Contains("the physics engine holds"));
    }
}

using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game.Tests.Weapons;

/// <summary>The shipped bullet templates flown on the range, one physics step per frame.</summary>
public class BulletTests
{
    const float Step = 0.02f;

    static Bullet Fire(RangeFixture range, string template, Vector3 from, Vector3 toward, Vector3 endPoint, Vector3 normal, float? velocity = null)
    {
        SceneObject copy = range.Scene.Spawn(range.Scene.FindTemplate(template) ?? range.Scene.Engine.Levels.LoadTemplate(range.Scene, template),
            from, EngineMath.LookRotation(toward - from));
        Bullet bullet = copy.GetComponent<Bullet>()!;
        bullet.FinalPoint = endPoint;
        bullet.DestroyBulletRotation = normal;
        if (velocity is float v) bullet.BulletVelocity = v;
        return bullet;
    }

    static int Holes(RangeFixture range) => range.Scene.FindComponents<Decal>().Count;

    [Fact]
    public void A_calculated_bullet_at_100_metres_a_second_covers_ten_metres_in_five_steps()
    {
        using var range = new RangeFixture();
        var start = new Vector3(0f, 5f, -5f);
        var end = new Vector3(0f, 5f, 5f);
        Bullet bullet = Fire(range, "RifleBullet", start, end, end, -Vector3.UnitZ, velocity: 100f);
        range.World.Frames(4, Step);
        Assert.Equal(8f, Vector3.Distance(start, bullet.Transform.Position), 3);
        // The fifth step puts it on the end point, where it is sent on into whatever lies there.
        range.World.Frames(1, Step);
        Assert.True(Vector3.Distance(start, bullet.Transform.Position) >= 10f - 1e-3f);
        Assert.True(bullet.IsCallPending(nameof(Bullet.DestroyBullet)));
    }

    /// <summary>Counts the rounds that strike its object, as a receiver of hits would.</summary>
    sealed class HitCounter : Component
    {
        public int Hits;

        protected override void OnCollisionEnter(Emberfall.Engine.Physics.Collision collision)
        {
            if (collision.SceneObject.CompareTag(Tags.Bullet)) Hits++;
        }
    }

    [Theory]
    // The solver flies a pistol round; rifle rounds and pellets are flown by rays and cost it nothing on the way.
    [InlineData("PistolBullet", false, true, true)]
    // A wall nothing listens to is struck by the ray that found it: the round never joins the solver.
    [InlineData("RifleBullet", false, false, false)]
    [InlineData("ShotgunPellet", false, false, false)]
    // A wall that counts hits hears the round's contact from the solver, once.
    [InlineData("RifleBullet", true, false, true)]
    public void Only_rounds_the_solver_flies_or_that_meet_a_listener_enter_the_physics_world(string template, bool wallListens, bool inWorldInFlight, bool entersWorld)
    {
        using var range = new RangeFixture();
        SceneObject wall = range.Object("Concrete Wall");
        HitCounter? counter = wallListens ? wall.AddComponent<HitCounter>() : null;
        range.Frames(1);
        int bodies = range.Scene.Physics.BodyCount;
        // Down the clear lane to the concrete wall's face.
        var start = new Vector3(-6f, 1.2f, 3f);
        var end = new Vector3(-6f, 1.2f, 17.75f);
        Bullet bullet = Fire(range, template, start, end, end, -Vector3.UnitZ);
        var body = bullet.GetComponent<Emberfall.Engine.Physics.RigidBody>()!;
        range.World.Frames(1, Step);
        Assert.Equal(bodies + (inWorldInFlight ? 1 : 0), range.Scene.Physics.BodyCount);
        range.World.Frames(30, Step);
        Assert.True(bullet.IsRemoved);
        // Joined or not, the removed round's body stays as its last use left it.
        Assert.Equal(entersWorld, body.Enabled);
        Transform mark = Assert.Single(range.Scene.FindComponents<Decal>()).Transform.Parent!;
        Assert.Same(wall.Transform, mark.Parent);
        Assert.Equal(0f, Vector3.Distance(end, mark.Position), 2);
        if (counter != null) Assert.Equal(1, counter.Hits);
        Assert.Equal(bodies, range.Scene.Physics.BodyCount);
    }

    [Fact]
    public void A_teleport_bullet_is_on_its_end_point_before_it_is_first_drawn()
    {
        using var range = new RangeFixture();
        SceneObject wall = range.Object("Wooden Wall");
        var end = new Vector3(0f, 2f, wall.Transform.Position.Z - 0.25f);
        var muzzle = new Vector3(0f, 1.5f, 1f);
        Bullet bullet = Fire(range, "ShotgunPellet", muzzle, end, end, -Vector3.UnitZ);
        // Every frame it is drawn in, it is on the end point or already pushing on into the wall.
        for (int frame = 0; frame < 15 && !bullet.IsRemoved; frame++)
        {
            range.World.Frames(1, Step);
            Assert.True(bullet.IsRemoved || Vector3.Distance(muzzle, bullet.Transform.Position) >= Vector3.Distance(muzzle, end) - 1e-3f,
                $"seen at {bullet.Transform.Position} in frame {frame}");
        }
        Assert.True(bullet.IsRemoved);
        Assert.Equal(1, Holes(range));
    }

    [Theory]
    [InlineData("PistolBullet", "Moving Box")]
    [InlineData("RifleBullet", "Moving Box")]
    // A pellet is on the end point at once, so the box stepping in between is not what it hits.
    [InlineData("ShotgunPellet", "Wooden Wall")]
    public void The_hole_and_the_sparks_sit_on_the_end_point_and_the_hole_rides_on_what_was_hit(string template, string hit)
    {
        using var range = new RangeFixture();
        SceneObject box = range.Object("Moving Box");
        box.GetComponent<Emberfall.Content.Animation.CircleMotion>()!.Enabled = false;
        box.Transform.Position = new Vector3(0f, 1.2f, 12f);
        range.Frames(2);
        // The end point lies beyond the box (where the aim ray met the wall); the box stepped into the path since.
        var end = new Vector3(0f, 1.2f, 17.75f);
        Bullet bullet = Fire(range, template, new Vector3(0f, 1.2f, 3f), end, end, -Vector3.UnitZ);
        range.World.Frames(30, Step);
        SceneObject struck = range.Object(hit);

        Assert.True(bullet.IsRemoved);
        List<Decal> holes = range.Scene.FindComponents<Decal>();
        Decal hole = Assert.Single(holes);
        Transform mark = hole.Transform.Parent!;
        Assert.Same(struck.Transform, mark.Parent);
        Assert.Equal(0f, Vector3.Distance(end + Vector3.Transform(Vector3.UnitY, mark.Rotation) * 0.001f, mark.Position), 3);
        // The mark faces back along the normal, out of the surface.
        Assert.True(Vector3.Dot(-hole.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        SceneObject sparks = range.Scene.Find("BulletSparks")!;
        Assert.Equal(0f, Vector3.Distance(end, sparks.Transform.Position), 3);
        Assert.True(Vector3.Dot(sparks.Transform.Forward, -Vector3.UnitZ) > 0.99f);

        Vector3 before = mark.Position;
        struck.Transform.Position += new Vector3(1f, 0.5f, 0f);
        range.Frames(1);
        Assert.Equal(before + new Vector3(1f, 0.5f, 0f), mark.Position);
    }

    [Fact]
    public void A_bullet_without_an_end_point_leaves_its_hole_where_it_touched()
    {
        using var range = new RangeFixture();
        SceneObject wall = range.Object("Wooden Wall");
        Bullet bullet = Fire(range, "RifleBullet", new Vector3(0f, 2f, 10f), new Vector3(0f, 2f, 20f), Vector3.Zero, Vector3.Zero);
        range.World.Frames(20, Step);
        Assert.True(bullet.IsRemoved);
        Transform mark = Assert.Single(range.Scene.FindComponents<Decal>()).Transform.Parent!;
        Assert.Same(wall.Transform, mark.Parent);
        Assert.InRange(mark.Position.Z, wall.Transform.Position.Z - 0.25f - 4f, wall.Transform.Position.Z - 0.2f);
    }

    [Fact]
    public void Bullets_pass_by_the_player_and_each_other_without_effects()
    {
        using var range = new RangeFixture();
        Vector3 chest = range.Player.Transform.Position + new Vector3(0f, 1.2f, 0f);
        Bullet atPlayer = Fire(range, "PistolBullet", chest + new Vector3(0f, 0f, 3f), chest, Vector3.Zero, Vector3.Zero, velocity: 20f);
        Bullet a = Fire(range, "PistolBullet", new Vector3(-2f, 3f, 6f), new Vector3(2f, 3f, 6f), Vector3.Zero, Vector3.Zero, velocity: 10f);
        Bullet b = Fire(range, "PistolBullet", new Vector3(2f, 3f, 6f), new Vector3(-2f, 3f, 6f), Vector3.Zero, Vector3.Zero, velocity: 10f);
        // Both pairs meet within five steps; the bounce off the capsule is the physics engine's business.
        range.World.Frames(6, Step);
        Assert.False(atPlayer.IsRemoved);
        Assert.False(a.IsRemoved);
        Assert.False(b.IsRemoved);
        Assert.Equal(0, Holes(range));
    }
}

/*
 * Spawns copies of a template, removes them and spawns again, checking that a parked copy is
 * reused and looks freshly made. Tests build on a fresh content folder and engine, and all but the
 * body test take their template from Gun. PoolSize is read as a pair: copies made so far, then
 * copies now parked. Assert.Same and Assert.NotSame tell reuse from a new object, so the order of
 * Spawn, Remove and RunFrame within a test matters.
 */
using System.Numerics;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Scene;

/// <summary>Spawned copies going back to their template's pool and coming out again as new.</summary>
public class TemplatePoolTests
{
    /// <summary>
    /// Builds a template with one of each thing a reused copy has to get back: a tag, a child's
    /// position, a plain number, a nested record, an array and a reference to its own child. Each
    /// is set to something other than the default in Probe, so a copy reset to the defaults instead
    /// of the template's values would fail.
    /// </summary>
    static SceneObject Gun(Engine.Scene scene)
    {
        SceneObject template = scene.CreateTemplate("Gun");
        template.Tag = "Bullet";
        SceneObject muzzle = scene.CreateObject("Muzzle", template.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        Probe probe = template.AddComponent<Probe>();
        probe.Speed = 4f;
        probe.Gear = new Loadout { Ammo = 8 };
        probe.Values = [1f, 2f];
        // This points inside the template, so each copy must have it redirected to its own muzzle.
        probe.Target = muzzle;
        template.AddComponent<Recorder>().Journal = new List<string>();
        return template;
    }

    [Fact]
    public void A_removed_copy_comes_back_with_the_templates_values_and_is_set_up_again()
    {
        using var content = new TestContent();
        using GameEngine engine = content.CreateEngine();
        Engine.Scene scene = engine.Scene;
        SceneObject template = Gun(scene);

        SceneObject first = scene.Spawn(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        engine.RunFrame(0.02f);
        // Changes both plain fields and the contents of the record and the array. If the template
        // shared those two objects with its copies, the writes would reach the template and the
        // later checks for 8 and 1 would fail.
        Probe p = first.GetComponent<Probe>()!;
        p.Speed = 9f;
        p.Gear.Ammo = 0;
        p.Values[0] = 7f;
        first.Tag = "Spent";
        Transform muzzle = first.Transform.Find("Muzzle")!;
        muzzle.LocalPosition = Vector3.Zero;

        scene.Remove(first);
        // Checked before another frame runs: a removed copy must report itself removed and drop
        // out of searches at once.
        Assert.True(first.IsRemoved);
        Assert.Empty(scene.FindComponents<Probe>());
        engine.RunFrame(0.02f);

        SceneObject second = scene.Spawn(template, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        engine.RunFrame(0.02f);
        Assert.Same(first, second);
        Assert.False(second.IsRemoved);
        Assert.Equal(new Vector3(0f, 2f, 0f), second.Transform.Position);
        Assert.Equal("Bullet", second.Tag);
        // The component fetched during the first use is still valid here, because the same object
        // came back. Its values must be the template's 4, 8 and 1, not the 9, 0 and 7 written
        // above.
        Assert.Equal((4f, 8, 1f), (p.Speed, p.Gear.Ammo, p.Values[0]));
        Assert.Same(muzzle.SceneObject, p.Target);
        Assert.Equal(new Vector3(0f, 0f, 1f), muzzle.LocalPosition);
        List<string> journal = second.GetComponent<Recorder>()!.Journal!;
        // The journal spans both uses: one setup for each spawn and one deactivate for the return
        // in between. No "removed" entry may appear, since going back to the pool isn't the end of
        // the component.
        Assert.Equal(2, journal.Count(e => e == "Gun:setup"));
        Assert.Equal(1, journal.Count(e => e == "Gun:deactivate"));
        Assert.DoesNotContain("Gun:removed", journal);
        Assert.Equal((1, 0), scene.PoolSize(template));
    }

    [Theory]
    // What the rifle keeps alive on the range at ten shots a second: sparks, casings, holes.
    [InlineData(21)]
    [InlineData(51)]
    [InlineData(101)]
    public void A_burst_one_copy_above_its_last_high_takes_a_spare_instead_of_making_one(int high)
    {
        using var content = new TestContent();
        using GameEngine engine = content.CreateEngine();
        Engine.Scene scene = engine.Scene;
        SceneObject template = Gun(scene);
        var live = new List<SceneObject>();
        for (int i = 0; i < high; i++) live.Add(scene.Spawn(template, Vector3.Zero, Quaternion.Identity));
        engine.RunFrame(0.02f);
        int made = scene.PoolSize(template).Made;
        // The pool may build ahead by up to a quarter, rounded down, plus one. For a high of 21
        // that allows 21 to 27 copies, for 101 it allows 101 to 127.
        Assert.InRange(made, high, high + high / 4 + 1);
        foreach (SceneObject o in live) scene.Remove(o);
        engine.RunFrame(0.02f);

        // The loop runs to high inclusive, so it takes one copy more than the first burst had.
        for (int i = 0; i <= high; i++) scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        engine.RunFrame(0.02f);
        // The count made must not move, so the extra copy has to come from a spare. If 27 were
        // made for a high of 21, 22 are now out and 5 stay parked.
        Assert.Equal((made, made - high - 1), scene.PoolSize(template));
        // The spares wait parked: never set up, never heard.
        Assert.Equal(high + 1, scene.FindComponents<Probe>().Count);
    }

    [Fact]
    public void A_timed_removal_meant_for_one_use_spares_the_next()
    {
        using var content = new TestContent();
        using GameEngine engine = content.CreateEngine();
        Engine.Scene scene = engine.Scene;
        SceneObject template = Gun(scene);

        SceneObject first = scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // The one-second timer is still pending when the copy is removed by hand after 25 frames,
        // or 0.5 s. The 40 frames that follow take the clock to 1.3 s, past the old deadline, and
        // the second use must survive it.
        scene.Remove(first, 1f);
        for (int i = 0; i < 25; i++) engine.RunFrame(0.02f);
        scene.Remove(first);
        SceneObject second = scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, second);
        for (int i = 0; i < 40; i++) engine.RunFrame(0.02f);
        Assert.False(second.IsRemoved);
        // A timer set during the second use still has to work: 30 frames are 0.6 s, past the 0.5 s
        // asked for.
        scene.Remove(second, 0.5f);
        for (int i = 0; i < 30; i++) engine.RunFrame(0.02f);
        Assert.True(second.IsRemoved);
    }

    [Fact]
    public void A_copy_that_goes_with_the_object_it_was_attached_to_is_replaced_by_a_new_one()
    {
        using var content = new TestContent();
        using GameEngine engine = content.CreateEngine();
        Engine.Scene scene = engine.Scene;
        SceneObject template = Gun(scene);
        SceneObject wall = scene.CreateObject("Wall");

        // Parented to an ordinary object, the copy goes down with the wall and isn't returned to
        // the pool.
        SceneObject hole = scene.Spawn(template, Vector3.Zero, Quaternion.Identity, wall.Transform);
        scene.Remove(wall);
        engine.RunFrame(0.02f);
        // Removing a copy that is already gone must not park it, or the next spawn would hand out
        // a dead object.
        scene.Remove(hole);
        SceneObject next = scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(hole, next);
        Assert.True(hole.IsRemoved);
        // Two made and none parked: the lost copy still counts as made.
        Assert.Equal((2, 0), scene.PoolSize(template));
    }

    [Fact]
    public void A_body_comes_back_at_rest()
    {
        using var content = new TestContent();
        using GameEngine engine = content.CreateEngine();
        Engine.Scene scene = engine.Scene;
        SceneObject template = scene.CreateTemplate("Pellet");
        template.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
        template.AddComponent<RigidBody>().UseGravity = false;

        SceneObject first = scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        engine.RunFrame(0.02f);
        // One frame at this speed carries the body about a metre along Z, so leftover velocity or
        // a stale physics position would show in the final checks. Gravity is off, so a body at
        // rest must stay exactly where it was spawned.
        first.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 50f);
        engine.RunFrame(0.02f);
        scene.Remove(first);
        SceneObject second = scene.Spawn(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        for (int i = 0; i < 3; i++) engine.RunFrame(0.02f);
        Assert.Same(first, second);
        Assert.Equal(Vector3.Zero, second.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(new Vector3(5f, 0f, 0f), second.Transform.Position);
    }
}

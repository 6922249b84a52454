/*
 * Checks the separate collider object that a vehicle builds from its body mesh: how it is built,
 * where it stands during a physics step, and what happens to objects parented to it. Each test
 * creates and disposes its own VehicleLevel, so no state passes between them. Copies counts the
 * colliders by object name across the scene, while the pose and handover tests reach theirs
 * through the car's MeshColliderCorrect property.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game.Tests.Vehicles;

/// <summary>The car's exact collision copy: built at start, trailing the body by a step, handing over what sticks to it.</summary>
public class CollisionCopyTests
{
    /// <summary>
    /// Matches on the name alone, so it counts the copies of all vehicles in the scene; objects
    /// already marked as removed are left out.
    /// </summary>
    static List<SceneObject> Copies(VehicleLevel level)
    {
        var copies = new List<SceneObject>();
        foreach (SceneObject o in level.World.Scene.Objects)
            if (o.Name == ObjectNames.MeshColliderCorrect && !o.IsRemoved) copies.Add(o);
        return copies;
    }

    [Fact]
    public void The_car_builds_one_invisible_copy_of_its_body_and_a_second_build_only_warns()
    {
        using var level = new VehicleLevel();
        Vehicle car = level.Car;
        SceneObject copy = Assert.Single(Copies(level));
        Assert.Same(car.MeshColliderCorrect, copy.GetComponent<MeshCollider>());
        // The copy has to be a root object: as a child of the car it would move with the body and
        // could not trail it by a step.
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(Vehicle.CollisionCopyLayer, copy.Layer);
        // Not convex, so the collider keeps the hollows of the body; it also uses the very mesh
        // instance that the body draws, not a second one.
        Assert.False(car.MeshColliderCorrect!.Convex);
        Assert.Same(car.VehicleMesh!.SceneObject.GetComponent<MeshFilter>()!.Mesh, car.MeshColliderCorrect.Mesh);
        Assert.Null(copy.GetComponent<MeshRenderer>());
        Assert.Null(copy.GetComponent<MeshFilter>());
        // Two things share this name: the car's property is the plain MeshCollider, while the
        // component on the copy is the one that hands objects over and points back to the body's
        // transform.
        Assert.Same(car.VehicleMesh, copy.GetComponent<MeshColliderCorrect>()!.Mesh);

        car.GenerateMeshColliderCorrection();
        // The count is taken a frame after the second call, so a duplicate that appears only once
        // the scene has run is caught too.
        level.Frames(1);
        Assert.Single(Copies(level));
        Assert.Same(copy.GetComponent<MeshCollider>(), car.MeshColliderCorrect);
        Assert.True(level.World.Engine.Log.Contains("MeshColliderGenerate: there is already a meshcollider"));
    }

    [Fact]
    public void Without_a_body_mesh_the_build_reports_an_error_and_changes_nothing()
    {
        using var level = new VehicleLevel();
        Vehicle bike = level.Motorcycle;
        bike.GenerateMeshColliderCorrection();
        Assert.Null(bike.MeshColliderCorrect);
        Assert.True(level.World.Engine.Log.Contains("MeshColliderGenerate: need a linked mesh"));
        // The one copy left in the scene is the car's; the failed build added none for the
        // motorcycle.
        Assert.Single(Copies(level));
    }

    [Fact]
    public void The_copy_takes_the_bodys_pose_as_each_step_begins()
    {
        using var level = new VehicleLevel();
        Vehicle car = level.Car;
        // Interpolation could show a pose blended between two steps, which would spoil an exact
        // comparison with the pose read before the frame.
        car.rb!.Interpolate = false;
        car.IsOn = true;
        car.rb.Velocity = new Vector3(0f, 0f, 12f);
        level.World.Frames(2, 0.02f);
        Transform copy = car.MeshColliderCorrect!.Transform;
        for (int i = 0; i < 5; i++)
        {
            // Frames of 0.02 s run exactly one physics step each, so the pose read here is the one
            // the step begins with. The copy must end the frame on it while the body has moved on:
            // at 12 m/s a step covers 12 * 0.02 = 0.24 m, well over the 0.1 m asked for below.
            Vector3 before = car.VehicleMesh!.Position;
            Quaternion turn = car.VehicleMesh.Rotation;
            level.World.Frames(1, 0.02f);
            Assert.True(Vector3.Distance(before, copy.Position) < 1e-4f, $"copy at {copy.Position}, body was at {before}");
            Assert.True(EngineMath.Angle(turn, copy.Rotation) < 0.01f);
            Assert.True(Vector3.Distance(car.VehicleMesh.Position, copy.Position) > 0.1f, "the body moved on during the step");
        }
    }

    [Fact]
    public void What_sticks_to_the_copy_moves_to_the_body_at_its_next_contact_and_rides_along()
    {
        using var level = new VehicleLevel();
        Vehicle car = level.Car;
        Transform copy = car.MeshColliderCorrect!.Transform;
        Scene scene = level.World.Scene;
        SceneObject hole = scene.CreateObject("Bullet Hole", copy);
        hole.Transform.Position = copy.Position + new Vector3(0f, 1.37f, -0.3f);
        // A child of the hole, not of the copy, to see what the handover does with deeper levels.
        SceneObject nested = scene.CreateObject("Smoke", hole.Transform);
        nested.Transform.Position = hole.Transform.Position + Vector3.UnitY * 0.1f;
        Vector3 holeAt = hole.Transform.Position, nestedAt = nested.Transform.Position;

        // A bullet-layer ball dropped onto the roof touches the copy.
        SceneObject ball = scene.CreateObject("Ball");
        ball.Layer = 13;
        ball.Transform.Position = copy.Position + new Vector3(0.3f, 2.5f, -0.3f);
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        ball.AddComponent<RigidBody>().Mass = 0.2f;
        level.Seconds(1f);

        MeshColliderCorrect handover = copy.SceneObject.GetComponent<MeshColliderCorrect>()!;
        // The list starts with the copy's own transform and then goes down the hierarchy, parent
        // before child.
        Assert.Equal(new[] { copy, hole.Transform, nested.Transform }, handover.gameobjectschilds);
        Assert.Same(car.VehicleMesh, hole.Transform.Parent);
        // The nested object ends up directly under the body too, no longer under the hole, so the
        // handover flattens the hierarchy; the distances below show that world positions survive
        // it.
        Assert.Same(car.VehicleMesh, nested.Transform.Parent);
        Assert.True(Vector3.Distance(holeAt, hole.Transform.Position) < 0.05f);
        Assert.True(Vector3.Distance(nestedAt, nested.Transform.Position) < 0.05f);

        // A world-space offset is enough because the car is only shifted, not turned, before the
        // comparison.
        Vector3 offset = hole.Transform.Position - car.VehicleMesh!.Position;
        car.Transform.Position += new Vector3(5f, 0f, 0f);
        level.Frames(2);
        Assert.True(Vector3.Distance(car.VehicleMesh.Position + offset, hole.Transform.Position) < 0.1f);
    }
}

using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>The camera never ends a frame inside a wall, nor on the far side of one from the player.</summary>
public class CameraObstacleTests
{
    static readonly float[] Pitches = [-60f, -20f, 18f, 50f, 80f];

    // Layouts around a player at the origin facing +z: a wall touching one side, a corner, a roofed corridor.
    public static TheoryData<string> Layouts => ["wall north", "wall east", "wall south", "wall west", "corner", "corridor"];

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_camera_stays_on_the_players_side_of_every_wall(string layout)
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor();
        using (world)
        {
            Build(world, layout);
            world.Frames(30);
            CamPivotController cameraRig = rig.CameraRig;
            LayerMask obstacles = cameraRig.CameraColissionLayer;
            foreach (float pitch in Pitches)
                for (float yaw = 0f; yaw < 360f; yaw += 15f)
                {
                    cameraRig.rotX = cameraRig.rotxtarget = pitch;
                    cameraRig.rotY = yaw;
                    world.Frames(2);
                    Vector3 cam = rig.Camera.Transform.Position;
                    Vector3 inside = rig.Position + Vector3.UnitY * cameraRig.TargetHeight;
                    string at = $"{layout}, pitch {pitch}, yaw {yaw}: camera at {cam}";
                    Assert.False(world.Scene.Physics.CheckSphere(cam, 0.03f, obstacles, QueryTriggers.Ignore), "inside a wall, " + at);
                    Assert.False(world.Scene.Physics.Linecast(inside, cam, out HitRecord hit, obstacles, QueryTriggers.Ignore), $"behind {hit.SceneObject?.Name}, {at}");
                }
        }
    }

    static void Build(TestWorld world, string layout)
    {
        // Wall faces 0.3 m from the player's axis: the capsule (0.28 m) touches them.
        const float face = 0.3f;
        switch (layout)
        {
            case "wall north": world.Box("Wall", new Vector3(0f, 2f, face + 0.2f), new Vector3(8f, 4f, 0.4f)); break;
            case "wall south": world.Box("Wall", new Vector3(0f, 2f, -face - 0.2f), new Vector3(8f, 4f, 0.4f)); break;
            case "wall east": world.Box("Wall", new Vector3(face + 0.2f, 2f, 0f), new Vector3(0.4f, 4f, 8f)); break;
            case "wall west": world.Box("Wall", new Vector3(-face - 0.2f, 2f, 0f), new Vector3(0.4f, 4f, 8f)); break;
            case "corner":
                world.Box("Wall N", new Vector3(0f, 2f, face + 0.2f), new Vector3(8f, 4f, 0.4f));
                world.Box("Wall E", new Vector3(face + 0.2f, 2f, 0f), new Vector3(0.4f, 4f, 8f));
                break;
            case "corridor":
                world.Box("Wall E", new Vector3(0.9f, 1.5f, 0f), new Vector3(0.4f, 3f, 12f));
                world.Box("Wall W", new Vector3(-0.9f, 1.5f, 0f), new Vector3(0.4f, 3f, 12f));
                world.Box("Roof", new Vector3(0f, 2.6f, 0f), new Vector3(2.2f, 0.2f, 12f));
                break;
            default: throw new ArgumentException(layout);
        }
    }

    // Backed against a wall the camera comes to the player's back; the body hides instead of filling the view.
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(2.5f, false)]
    public void A_camera_pulled_close_hides_the_player(float wallBehind, bool hidden)
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor();
        using (world)
        {
            world.Box("Wall", new Vector3(0f, 2f, -wallBehind - 0.2f), new Vector3(8f, 4f, 0.4f));
            world.Frames(60);
            Assert.Equal(hidden, rig.CameraRig.IsPlayerHidden);
            Assert.Equal(hidden, !rig.Player.GetComponentInChildren<SkinnedMeshRenderer>()!.Enabled);

            // A weapon drawn while the camera is this close stays out of the view as well.
            SceneObject gun = rig.Player.Weapons[0].SceneObject;
            gun.SetActive(true);
            world.Frames(1);
            Assert.All(gun.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(hidden, !r.Enabled));
        }
    }

    // Just out of a car, the player stands against its flank: whichever way the camera looks, it
    // neither sits inside the car nor looks through it at the pivot over the player's shoulder.
    [Fact]
    public void Beside_a_car_the_camera_stays_out_of_it()
    {
        using var level = new Vehicles.VehicleLevel();
        level.StandInArea(level.Car);
        CamPivotController cameraRig = level.World.Scene.FindComponent<CamPivotController>()!;
        Camera camera = cameraRig.GetComponentInChildren<Camera>()!;
        LayerMask car = LayerMask.Of(level.Car.SceneObject.Layer);
        foreach (float pitch in Pitches)
            for (float yaw = 0f; yaw < 360f; yaw += 15f)
            {
                cameraRig.rotX = cameraRig.rotxtarget = pitch;
                cameraRig.rotY = yaw;
                level.Frames(2);
                Vector3 cam = camera.Transform.Position;
                Vector3 inside = level.Player.Transform.Position + Vector3.UnitY * cameraRig.TargetHeight;
                string at = $"pitch {pitch}, yaw {yaw}: camera at {cam}";
                Vector3 pivot = cameraRig.Transform.Position;
                Assert.False(level.World.Scene.Physics.CheckSphere(cam, 0.03f, car, QueryTriggers.Ignore), "inside the car, " + at);
                Assert.False(level.World.Scene.Physics.Linecast(inside, pivot, out _, car, QueryTriggers.Ignore), "pivot behind the car, " + at);
                Assert.False(level.World.Scene.Physics.Linecast(pivot, cam, out _, car, QueryTriggers.Ignore), "behind the car, " + at);
            }
    }

    // The driving pivot sits over the vehicle, inside its body when the roof is high: the camera must
    // still hang back at the driving distance, not collapse onto the pivot.
    [Fact]
    public void A_pivot_inside_the_vehicle_body_keeps_the_driving_distance()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(settleFrames: 10);
        using (world)
        {
            SceneObject car = world.Box("Van", new Vector3(0f, 1f, 10f), new Vector3(2f, 3f, 4.5f));
            Vehicle vehicle = car.AddComponent<Vehicle>();
            rig.Player.VehicleInArea = vehicle;
            rig.Player.IsDriving = true;
            rig.CameraRig.rotX = rig.CameraRig.rotxtarget = 10f;
            world.Frames(10);
            Transform pivot = rig.CameraRig.Transform;
            float distance = Vector3.Distance(pivot.Position, rig.Camera.Transform.Position);
            Assert.True(distance > rig.CameraRig.DistanceCarDriving - 1.5f, $"camera {distance:0.00} m from the pivot");
        }
    }
}

using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Vehicles;

/// <summary>A bare two-wheeled cart built in code that stays put, for tests of the player that only need something to sit in.</summary>
public static class CodeVehicle
{
    public static Vehicle Create(TestWorld world, Vector3 position)
    {
        Scene scene = world.Scene;
        scene.BeginBatch();
        try
        {
            SceneObject cart = scene.CreateObject("Cart");
            cart.Transform.Position = position;
            cart.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.4f, 2f);
            // Kinematic: it stays where it is put, so its driver sits still.
            RigidBody body = cart.AddComponent<RigidBody>();
            body.Mass = 300f;
            body.IsKinematic = true;
            Vehicle vehicle = cart.AddComponent<Vehicle>();
            Transform Marker(string name) => scene.CreateObject(name, cart.Transform).Transform;
            vehicle.CenterOfMassPosition = Marker("Centre Of Mass");
            vehicle.PlayerLocation = Marker("Seat");
            vehicle.LeftHandPositionIK = vehicle.RightHandPositionIK = Marker("Hands");
            vehicle.LeftFootPositionIK = vehicle.RightFootPositionIK = Marker("Feet");
            foreach (float z in new[] { 0.8f, -0.8f })
            {
                Transform wheel = Marker("Wheel");
                wheel.LocalPosition = new Vector3(0f, 0f, z);
                vehicle.WheelColliders.Add(wheel.SceneObject.AddComponent<WheelCollider>());
                vehicle.Wheels.Add(Marker("Wheel Model"));
            }
            return vehicle;
        }
        finally
        {
            scene.EndBatch();
        }
    }
}

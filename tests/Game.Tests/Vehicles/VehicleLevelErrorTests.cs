/*
 * Builds small levels from JSON text, each holding the player rig and one faulty vehicle setup,
 * and checks that loading throws with an exact message. Each row supplies the object text and the
 * part of the message after the file name; the test wraps the first in a level and puts the path
 * before the second.
 */
using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Vehicles;

/// <summary>A vehicle the level leaves without what it drives with is refused at load, naming file, object and field.</summary>
public class VehicleLevelErrorTests
{
    const string Player = """{ "template": "PlayerRig", "name": "PlayerRig" }""";

    /// <summary>
    /// The first three rows empty a required reference, which is reported as 'Vehicle.Field'; the
    /// others fail rules about the vehicle as a whole. Kart points its references at itself, so
    /// that the missing RigidBody is the fault reported. In the last row the car is sound and a
    /// stray area elsewhere stops the load.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "Car", "name": "Car", "components": [{ "type": "Vehicle", "PlayerLocation": null }] }""",
        "object 'Car', field 'Vehicle.PlayerLocation': a required reference is empty")]
    [InlineData("""{ "template": "Motorcycle", "name": "Bike", "components": [{ "type": "Vehicle", "RightFootPositionIK": null }] }""",
        "object 'Bike', field 'Vehicle.RightFootPositionIK': a required reference is empty")]
    [InlineData("""{ "template": "Car", "name": "Car", "components": [{ "type": "Vehicle", "CenterOfMassPosition": null }] }""",
        "object 'Car', field 'Vehicle.CenterOfMassPosition': a required reference is empty")]
    [InlineData("""{ "template": "Car", "name": "Car", "components": [{ "type": "Vehicle", "WheelColliders": [] }] }""",
        "object 'Car', Vehicle: field 'WheelColliders': a Car needs at least 2 wheel colliders, the level gives 0")]
    [InlineData("""{ "template": "Car", "name": "Car", "components": [{ "type": "Vehicle", "Wheels": [] }] }""",
        "object 'Car', Vehicle: field 'Wheels': 0 visible wheels for 4 wheel colliders")]
    [InlineData("""{ "template": "Motorcycle", "name": "Bike", "components": [{ "type": "Vehicle", "MotorcycleRotZ": null }] }""",
        "object 'Bike', Vehicle: field 'MotorcycleRotZ': a motorcycle needs its lean marker")]
    [InlineData("""{ "id": "m", "name": "Kart", "components": [{ "type": "Vehicle", "CenterOfMassPosition": "m", "PlayerLocation": "m", "LeftHandPositionIK": "m", "RightHandPositionIK": "m", "LeftFootPositionIK": "m", "RightFootPositionIK": "m" }] }""",
        "object 'Kart', Vehicle: no RigidBody on the vehicle's object")]
    [InlineData("""{ "template": "Car", "name": "Car" }, { "name": "Lonely Area", "tag": "VehicleArea", "components": [{ "type": "BoxCollider", "IsTrigger": true }] }""",
        "object 'Car', Vehicle: object 'Lonely Area' is tagged \"VehicleArea\" but has no Vehicle on it or above it")]
    public void A_vehicle_missing_what_it_needs_is_a_load_error(string objects, string message)
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        // With two dollar signs only double braces are filled in, so the single ones stay as JSON.
        // The inserted text may hold several objects separated by commas, as the last row does.
        string level = $$"""{ "objects": [ {{Player}}, {{objects}} ] }""";
        var e = Assert.Throws<LevelLoadException>(() => world.Engine.Levels.LoadText(level, "levels/Garage.json", "Garage"));
        // The whole text is compared, so any change of wording in the loader or in Vehicle must be
        // made in the rows too.
        Assert.Equal("levels/Garage.json: " + message, e.Message);
    }
}

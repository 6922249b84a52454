/*
 * Spoils the shipped range level in memory, one fault at a time, and checks that loading it throws
 * with an exact message. A case in Faults pairs an edit of the parsed JSON with the text expected;
 * the test applies the edit to a fresh copy and hands the result to the loader as text. The
 * expected messages repeat the loader's wording, so a change there must be matched here.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Weapons;

/// <summary>Faults in weapon data stop the range from loading, with a message that names the place.</summary>
public class WeaponLevelErrorTests
{
    /// <summary>
    /// Parses the file anew on each call, so one case's edit cannot reach another. Comments and
    /// trailing commas must be allowed explicitly, as the parser rejects them by default.
    /// </summary>
    static JsonObject Range() => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.FindDefaultRoot(), "levels", "samples", "weapons.json")),
        documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;

    /// <summary>
    /// Single throws unless exactly one object uses the PlayerRig template, so an edit cannot land
    /// on the wrong object. Objects without a template compare as null and are passed over.
    /// </summary>
    static JsonObject Rig(JsonObject level) =>
        level["objects"]!.AsArray().Select(o => o!.AsObject()).Single(o => (string?)o["template"] == "PlayerRig");

    /// <summary>
    /// Builds the shape an override takes, an object with a components array. A JSON node can have
    /// one parent, so pass newly made ones.
    /// </summary>
    static JsonObject Components(params JsonObject[] components) => new() { ["components"] = new JsonArray(components) };

    /// <summary>
    /// Holds the fault's name, the edit and the whole message. Slot 3 is the first one past the
    /// player's 0..2. Override keys are paths below the rig, while the messages put PlayerRig in
    /// front of them.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Faults => new()
    {
        {
            "a pickup for a slot the player lacks",
            level => level["objects"]!.AsArray().Add(new JsonObject
            {
                ["template"] = "ShotgunPickup", ["name"] = "Stray Pickup",
                ["components"] = new JsonArray(new JsonObject { ["type"] = "Weapon", ["WeaponID"] = 3 }),
            }),
            "levels/samples/weapons.json: object 'Stray Pickup', Weapon: field 'Weapon.WeaponID': a pickup names slot 3, but the player has slots 0..2"
        },
        {
            "an empty slot",
            level => Rig(level)["overrides"] = new JsonObject
            {
                ["Player"] = Components(new JsonObject { ["type"] = "ThirdPersonController", ["Weapons"] = new JsonArray(null, null, null) }),
            },
            "levels/samples/weapons.json: object 'PlayerRig/Player', ThirdPersonController: field 'ThirdPersonController.Weapons': entry 0 is empty; every slot needs a carried Weapon"
        },
        {
            "punches without their effect",
            level => Rig(level)["overrides"] = new JsonObject
            {
                ["Player"] = Components(new JsonObject { ["type"] = "ThirdPersonController", ["PunchCollisionParticle"] = null }),
            },
            "levels/samples/weapons.json: object 'PlayerRig/Player', ThirdPersonController: field 'ThirdPersonController.PunchCollisionParticle' is empty while EnabledPunchAttacks is set"
        },
        {
            "a carried gun without a bullet",
            level => Rig(level)["overrides"] = new JsonObject
            {
                ["Player/WeaponPivot/RiflePose/Grip/Machinegun"] = Components(new JsonObject { ["type"] = "Weapon", ["BulletPrefab"] = null }),
            },
            "levels/samples/weapons.json: object 'PlayerRig/Player/WeaponPivot/RiflePose/Grip/Machinegun', Weapon: field 'Weapon.BulletPrefab' is empty (carried in slot 1 of the player)"
        },
        {
            "a carried gun without its left-hand grip",
            level => Rig(level)["overrides"] = new JsonObject
            {
                ["Player/WeaponPivot/PistolPose/Grip/Handgun"] = Components(new JsonObject { ["type"] = "Weapon", ["IK_Position_LeftHand"] = null }),
            },
            "levels/samples/weapons.json: object 'PlayerRig/Player/WeaponPivot/PistolPose/Grip/Handgun', Weapon: field 'Weapon.IK_Position_LeftHand' is empty (carried in slot 0 of the player)"
        },
        {
            "a bullet template without a rigid body",
            level =>
            {
                // Assigning replaces any overrides the rig already has in the level, here as in
                // the cases above.
                Rig(level)["overrides"] = new JsonObject
                {
                    ["Player/WeaponPivot/PistolPose/Grip/Handgun"] = Components(new JsonObject
                    {
                        ["type"] = "Weapon", ["BulletPrefab"] = new JsonObject { ["template"] = "BrokenBullet" },
                    }),
                };
                // Has its collider, its Bullet and both effects, so the missing RigidBody is the
                // fault left to report.
                level["templates"]!["BrokenBullet"] = new JsonObject
                {
                ["tag"] = "Bullet",
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "BoxCollider" },
                    new JsonObject { ["type"] = "Bullet", ["DestroyBulletParticle"] = new JsonObject { ["template"] = "BulletSparks" }, ["BulletHole"] = new JsonObject { ["template"] = "BulletHole" } }),
                };
            },
            "levels/samples/weapons.json: object 'PlayerRig/Player/WeaponPivot/PistolPose/Grip/Handgun', Weapon: field 'Weapon.BulletPrefab': template 'BrokenBullet' has no RigidBody"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_range_with_a_fault_fails_to_load_naming_file_object_and_field(string fault, Action<JsonObject> spoil, string message)
    {
        JsonObject level = Range();
        spoil(level);
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        // The edited text is loaded under the shipped file's path, which is where the message gets
        // its file name.
        var e = Assert.Throws<LevelLoadException>(() => world.Engine.Levels.LoadText(level.ToJsonString(), "levels/samples/weapons.json", "samples/weapons"));
        // Compares by hand so that a failure shows the fault's name beside the message received.
        Assert.True(message == e.Message, $"{fault}: {e.Message}");
    }
}

/*
 * Loads levels in which an enemy lacks something it needs and compares the whole exception
 * message, so wording, path and object name are all fixed here. Some levels come from JSON texts
 * with placeholder words in capitals that each row fills or leaves empty. The last test builds a
 * zombie in code instead, where the same lack is logged and disables the component rather than
 * throwing.
 */
using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Enemies;

public class EnemyLevelErrorTests
{
    const string Zombie = """
        { "name": "Zombie", "components": [
            { "type": "Mannequin", "Variant": "Zombie" }, NAV ANIM TRIGGER
            { "type": "zombie", "target": "target" RAGDOLL } ] }
        """;

    /// <summary>
    /// The defaults give a complete zombie, so a row overrides just the part it wants missing. Each
    /// text carries its own comma, so an empty one still leaves valid JSON. Replace is
    /// case-sensitive, so "IsTrigger" is not hit by TRIGGER, but an inserted text must not contain
    /// a placeholder that is replaced after it.
    /// </summary>
    static string ZombieWith(string nav = """{ "type": "NavAgent" },""", string anim = """{ "type": "Animator", "Controller": "zombie" },""",
        string trigger = """{ "type": "CapsuleCollider", "IsTrigger": true },""", string ragdoll = """, "Rigdoll": { "template": "ZombieRagdoll" }""") =>
        Zombie.Replace("NAV", nav).Replace("ANIM", anim).Replace("TRIGGER", trigger).Replace("RAGDOLL", ragdoll);

    const string Ambush = """
        { "template": "AmbushZone", "name": "Ambush", "overrides": { "Enemy": { "components": [{ "type": "look", "Player": "target" }] } OVERRIDE } }
        """;

    /// <summary>
    /// Renaming "EnemySpwan" makes a lookup by name fail, and the row after it points ModelEnemy at
    /// the arena's "Target" marker, which has no Animator. The last two rows rely on the arena
    /// itself holding no playerhealth1 and nothing named "Player".
    /// </summary>
    public static TheoryData<string, string> Levels => new()
    {
        { ZombieWith(nav: ""), "object 'Zombie', zombie: no NavAgent on the object (field 'nav')" },
        { ZombieWith(anim: ""), "object 'Zombie', zombie: no Animator on the object (field 'anim')" },
        { ZombieWith(trigger: """{ "type": "CapsuleCollider" },"""), "object 'Zombie', zombie: no trigger volume (a Collider with IsTrigger) on the object" },
        { ZombieWith(ragdoll: ""), "object 'Zombie', field 'zombie.Rigdoll': a required reference is empty" },
        { Ambush.Replace("OVERRIDE", """, "Enemy/Model/EnemySpwan": { "name": "Spawn" }"""),
            "object 'Ambush', enemyShooter: no object named \"EnemySpwan\" in the level to fire from" },
        { Ambush.Replace("OVERRIDE", """, "Enemy/Model": { "components": [{ "type": "Animator", "enabled": true }] }""").Replace("AmbushZone\"", "AmbushZone\", \"components\": [{ \"type\": \"enemyShooter\", \"ModelEnemy\": \"target\" }]"),
            "object 'Ambush', enemyShooter: the enemy model 'Target' has no Animator (field 'ModelEnemy')" },
        { """{ "template": "Dummy", "name": "Dummy", "components": [{ "type": "EnemyHealth", "Rigdoll": null }] }""",
            "object 'Dummy', field 'EnemyHealth.Rigdoll': a required reference is empty" },
        { """{ "template": "Gunman", "name": "Gunman", "components": [{ "type": "Enemyai", "Player": "target" }] }""",
            "object 'Gunman', Enemyattack: no playerhealth1 in the level to take the shots (field 'player')" },
        { """{ "template": "Soldier", "name": "Soldier" }""", "object 'Soldier', EnemyAiTutorial: no object named \"Player\" in the level (field 'player')" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void An_enemy_missing_a_part_is_refused_naming_the_file_the_object_and_what_is_missing(string objects, string message)
    {
        var e = Assert.Throws<LevelLoadException>(() => new EnemyArena(objects).Dispose());
        // "levels/arena.json" is the path that EnemyArena passes to LoadText.
        Assert.Equal("levels/arena.json: " + message, e.Message);
    }

    [Fact]
    public void An_enemy_built_in_code_without_its_agent_says_so_once_and_stops()
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        // Everything is set inside the batch, including the target and the ragdoll template, so
        // the NavAgent is the only part missing when it ends.
        world.Scene.BeginBatch();
        var target = world.Scene.CreateObject("Target");
        var obj = world.Scene.CreateObject("Zombie");
        obj.AddComponent<Engine.Animation.Animator>();
        obj.AddComponent<Engine.Physics.CapsuleCollider>().IsTrigger = true;
        zombie z = obj.AddComponent<zombie>();
        z.target = target.Transform;
        z.Rigdoll = world.Scene.CreateTemplate("Ragdoll");
        world.Scene.EndBatch();
        world.Frames(10);
        Assert.False(z.Enabled);
        Assert.True(world.Engine.Log.Contains("object 'Zombie', zombie: no NavAgent on the object (field 'nav'); the component is disabled"));
        Assert.False(world.Engine.Log.Contains("failed in"));
    }
}

/*
 * Plays shipped levels in headless sessions at a fixed 1/60 s step and checks what the running
 * scene holds afterwards. Start joins a level name, an optional input script and the Shipped
 * options into a session; the build list test uses a bare engine instead. The scripted
 * playthroughs mostly step one frame at a time until an outcome shows or a frame budget runs out,
 * then assert the outcome, so a stalled run fails rather than looping on. Gates and deaths replace
 * the active scene, so objects fetched earlier belong to the old one, and several tests use that
 * to detect a restart.
 */
using System.Numerics;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Tests.Support;
using Emberfall.Game;

namespace Emberfall.Integration.Tests.Levels;

/// <summary>The game's levels as shipped: their gates, their rules and scripted playthroughs of them.</summary>
public class GameLevelTests
{
    /// <summary>
    /// Turns the frame counts below into game time: 60 frames are one second, so a budget of 900 is
    /// 15 seconds.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// The with expression copies the shared options and sets the game module on the copy, so
    /// CleanRoom.ShippedContent itself stays unchanged.
    /// </summary>
    static EngineOptions Shipped => CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance };

    /// <summary>
    /// Supplies the cases of the player and HUD test through Levels. FxPreview is in the build list
    /// but not here, so those checks do not run on it.
    /// </summary>
    static readonly string[] GameLevels = ["Hub", "Range", "Streets", "Base"];

    /// <summary>
    /// Climbs one folder from the content root, so the content folder has to sit beside the tests
    /// folder.
    /// </summary>
    static string Playthrough(string name) =>
        Path.Combine(ContentFolder.FindDefaultRoot(), "..", "tests", "Integration.Tests", "Levels", "Playthroughs", name + ".json");

    static HeadlessSession Start(string level, InputScript? input = null) =>
        HeadlessSession.Start(new HeadlessRun { Level = level, DeltaTime = Frame, Input = input }, Shipped);

    /// <summary>
    /// Reads the active scene at each call, so after a reload it returns the new player. A scene
    /// without a controller gives null despite the exclamation mark, and the caller fails on first
    /// use.
    /// </summary>
    static ThirdPersonController Player(HeadlessSession session) => session.Engine.Scene.FindComponent<ThirdPersonController>()!;

    [Fact]
    public void The_build_list_starts_at_the_hub_and_its_gates_count_on_the_order()
    {
        using var engine = new GameEngine(options: Shipped);
        // Compares only the first five names, in order: a level added after them passes, one
        // inserted among them fails.
        Assert.Equal(["Hub", "FxPreview", "Range", "Streets", "Base"], engine.BuildList.Names.Take(5));
    }

    [Theory]
    [InlineData("Hub", "To Range", "Range")]
    [InlineData("Hub", "To Streets", "Streets")]
    [InlineData("Hub", "To Base", "Base")]
    [InlineData("Hub", "To Effects", "FxPreview")]
    [InlineData("Range", "To Hub", "Hub")]
    [InlineData("Streets", "To Hub", "Hub")]
    [InlineData("Base", "To Hub", "Hub")]
    public void Walking_into_a_gate_loads_the_level_it_leads_to(string level, string gate, string expected)
    {
        using HeadlessSession session = Start(level);
        session.Step(5);
        // The player is put at the gate's own position, so this tests the gate and the load, not
        // the way there.
        Player(session).Transform.Position = session.Engine.Scene.Find(gate)!.Transform.Position;
        // Five frames are all the gate gets to notice the player and make the next level active.
        session.Step(5);
        Assert.Equal(expected, session.Engine.ActiveLevelName);
    }

    [Theory]
    // The key written on the button, and a click on the button in the top right corner.
    [InlineData("""{ "frames": [{ "at": 10, "tap": ["Backspace"] }] }""")]
    [InlineData("""{ "frames": [{ "at": 8, "mousePosition": [1150, 705] }, { "at": 9, "mouseDown": ["Left"] }, { "at": 10, "mouseUp": ["Left"] }] }""")]
    public void The_effect_preview_leads_back_to_the_hub(string script)
    {
        using HeadlessSession session = Start("FxPreview", InputScript.Parse(script));
        // Nine steps stop short of the script's entry at 10, so the preview must still be active.
        // Three more bring the run to twelve, past the key tap or the mouse release.
        session.Step(9);
        Assert.Equal("FxPreview", session.Engine.ActiveLevelName);
        session.Step(3);
        Assert.Equal("Hub", session.Engine.ActiveLevelName);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_has_one_player_the_hud_and_restarts_after_a_death(string level)
    {
        using HeadlessSession session = Start(level);
        session.Step(2);
        Scene scene = session.Engine.Scene;
        // Fails on no player as well as on two, which would make FindComponent's choice of
        // controller ambiguous.
        Assert.Single(scene.FindComponents<ThirdPersonController>());
        Assert.NotNull(scene.FindComponent<UIGameplayManager>());
        Assert.True(scene.FindComponent<SceneController>()!.ResetLevelWhenPlayerDie);
        // The player stands on the ground at the start, not in the air or in a wall.
        float startY = Player(session).Transform.Position.Y;
        // The start height was read after two frames, so this measures one second of standing. A
        // fall or a push upwards of more than 5 cm fails; sideways drift is not measured.
        session.Step(60);
        Assert.False(Player(session).IsDead);
        Assert.InRange(Player(session).Transform.Position.Y - startY, -0.05f, 0.05f);
    }

    /// <summary>
    /// MemberData finds this by name and needs it public and static; each name becomes one test
    /// case.
    /// </summary>
    public static TheoryData<string> Levels() => new(GameLevels);

    [Fact]
    public void A_scripted_run_from_the_hub_start_reaches_the_range_gate()
    {
        using HeadlessSession session = Start("Hub", InputScript.Load(Playthrough("hub-to-range")));
        // Adds up what Step returns. The loop ends at the level change or at 700 frames, about
        // 11.7 seconds, and the assert after it tells which.
        int frames = 0;
        while (session.Engine.ActiveLevelName == "Hub" && frames < 700) frames += session.Step(1);
        Assert.Equal("Range", session.Engine.ActiveLevelName);
    }

    [Fact]
    public void A_scripted_run_into_the_hub_pit_kills_the_player_and_the_hub_starts_again()
    {
        using HeadlessSession session = Start("Hub", InputScript.Load(Playthrough("hub-into-pit")));
        // Kept to recognise the restart: the reloaded level has the same name, so only comparing
        // the scene objects shows that a new one was loaded.
        Scene first = session.Engine.Scene;
        int frames = 0;
        while (!Player(session).IsDead && frames < 600) frames += session.Step(1);
        Assert.True(Player(session).IsDead, "the run did not end in the pit");
        Assert.True(session.Engine.Log.Contains("Killed by Dead Zone"));
        // Slow motion stretches the four seconds of game time before the reload.
        while (session.Engine.Scene == first && frames < 2000) frames += session.Step(1);
        Assert.NotSame(first, session.Engine.Scene);
        Assert.Equal("Hub", session.Engine.ActiveLevelName);
        session.Step(2);
        Assert.False(Player(session).IsDead);
        // The tolerance is a straight-line distance of 0.1, not a limit per axis.
        Assert.Equal(new Vector3(0f, 0f, -16f), Player(session).Transform.Position, new Vector3Tolerance(0.1f));
    }

    [Fact]
    public void A_scripted_run_at_the_range_picks_up_the_rifle_shoots_a_barrel_to_pieces_and_reloads()
    {
        using HeadlessSession session = Start("Range", InputScript.Load(Playthrough("range-rifle")));
        // Fetched before the shooting, because IsRemoved must still be readable once the barrel
        // has left the scene and Find no longer returns it.
        SceneObject barrel = session.Engine.Scene.Find("Barrel 2")!;
        ThirdPersonController player = Player(session);
        // Each step waits for its outcome (up to the script's next phase and some), not for a set frame.
        int frames = 0;
        while (!player.IsArmed && frames < 320) frames += session.Step(1);
        Assert.Null(session.Engine.Scene.Find("Rifle Pickup"));
        Assert.True(player.IsArmed, "the rifle was not taken in hand");
        Weapon rifle = player.WeaponInUse!;
        // A full magazine before the burst; the reload further down is measured against the same
        // 30.
        Assert.Equal(30, rifle.BulletsAmounts);
        SceneObject dummy = session.Engine.Scene.Find("Wear Dummy 1")!;
        while (!(dummy.IsRemoved && barrel.IsRemoved) && frames < 500) frames += session.Step(1);
        Assert.True(dummy.IsRemoved, "the burst did not wear away the dummy in front of the barrel");
        Assert.True(barrel.IsRemoved, "the burst did not break the barrel down the lane");
        // At least one round must be gone, or the wait for 30 below would end at once without a
        // reload. At least one must be left, so the burst did not empty the magazine.
        Assert.InRange(rifle.BulletsAmounts, 1, 29);
        int reserve = rifle.TotalBullets;
        // Runs on to frame 500 however early the targets broke: after 420 frames it steps 80 more.
        // Max keeps the count from going below zero.
        frames += session.Step(Math.Max(0, 500 - frames));
        while (rifle.BulletsAmounts < 30 && frames < 680) frames += session.Step(1);
        Assert.Equal(30, rifle.BulletsAmounts);
        // The refill has to come out of the reserve, so a magazine that filled up for free would
        // fail.
        Assert.True(rifle.TotalBullets < reserve);
    }

    [Fact]
    public void A_scripted_run_in_the_streets_gets_into_the_car_drives_up_the_avenue_and_gets_out()
    {
        using HeadlessSession session = Start("Streets", InputScript.Load(Playthrough("streets-drive")));
        SceneObject car = session.Engine.Scene.Find("Car")!;
        float startZ = car.Transform.Position.Z;
        int frames = 0;
        // The wait below needs both flags, the player driving and the vehicle on, within 160
        // frames.
        Vehicle vehicle = car.GetComponent<Vehicle>()!;
        while (!(Player(session).IsDriving && vehicle.IsOn) && frames < 160) frames += session.Step(1);
        Assert.True(Player(session).IsDriving, "the player did not get into the car");
        Assert.True(vehicle.IsOn);
        // Brings the run to frame 520 whatever the wait used: after 150 frames it steps 370. The
        // wait stops at 160, so the number stays positive.
        session.Step(520 - frames);
        // The difference is signed, so the car must have gone more than 40 towards positive z;
        // driving backwards fails.
        Assert.True(car.Transform.Position.Z - startZ > 40f, $"the car only reached z {car.Transform.Position.Z}");
        session.Step(60);
        Assert.False(Player(session).IsDriving);
        Assert.False(car.GetComponent<Vehicle>()!.IsOn);
        Assert.False(Player(session).IsDead);
    }

    [Fact]
    public void A_player_who_stands_unarmed_at_the_crossroads_is_killed_by_the_zombies_and_the_streets_start_again()
    {
        using HeadlessSession session = Start("Streets", InputScript.Load(Playthrough("streets-zombies")));
        Scene first = session.Engine.Scene;
        ThirdPersonController player = Player(session);
        int frames = session.Step(600);
        // Ten seconds in, life must still be exactly full, so the zombies need time to arrive and
        // the fall in life is seen from its start.
        Assert.Equal(100f, player.Life);
        float lowest = player.Life;
        // The 600 frames already run count towards the 3000, which leaves 40 seconds for the kill.
        while (!player.IsDead && frames < 3000)
        {
            frames += session.Step(1);
            Assert.True(player.Life <= lowest, "life came back while the zombies were at the player");
            // Follows life down frame by frame, so a rise at any point fails, even if the player
            // dies later.
            lowest = player.Life;
        }
        Assert.True(player.IsDead, $"the zombies had not killed the player after {frames} frames (life {player.Life})");
        while (session.Engine.Scene == first && frames < 5000) frames += session.Step(1);
        Assert.Equal("Streets", session.Engine.ActiveLevelName);
        Assert.NotSame(first, session.Engine.Scene);
    }

    [Fact]
    public void A_scripted_fight_in_the_streets_takes_the_shotgun_and_puts_down_the_zombies_of_the_cross_street()
    {
        using HeadlessSession session = Start("Streets", InputScript.Load(Playthrough("streets-fight")));
        Scene scene = session.Engine.Scene;
        string[] west = ["Zombie 1", "Zombie 2", "Zombie 3"];
        // The references are taken at the start so that IsRemoved can be read after the zombies
        // fall.
        SceneObject[] zombies = Array.ConvertAll(west, name => scene.Find(name)!);
        ThirdPersonController player = Player(session);

        // Armed before the first zombie reaches the pickup.
        int frames = 0;
        while (!player.IsArmed && frames < 900) frames += session.Step(1);
        Assert.True(player.IsArmed, "the player never took the shotgun in hand");
        // IsArmed is true for any weapon, so the ID makes sure that the expected one is in hand.
        Assert.Equal(2, player.WeaponID);

        // The script fires until frame 2400; the zombies should be down well before.
        while (Array.Exists(zombies, z => !z.IsRemoved) && frames < 2500) frames += session.Step(1);
        // After a death and reload the zombies held here would belong to the old scene, and their
        // removal would prove nothing about the fight.
        Assert.Same(scene, session.Engine.Scene);
        // Names the first zombie left and its hit points. In GetComponent the word in angle
        // brackets is the component type, not the loop variable of the same name.
        foreach (SceneObject zombie in zombies)
            if (!zombie.IsRemoved) Assert.Fail($"{zombie.Name} still stands after {frames} frames with {zombie.GetComponent<zombie>()!.Hp} hit points");
        // Counts bodies in the whole scene, so zombies from elsewhere may add to it; hence at
        // least three, not exactly three.
        Assert.True(CountNamed(scene, "ZombieRagdoll") >= west.Length, "the fallen zombies left no bodies");
        Assert.False(player.IsDead);
        Assert.InRange(player.Life, 50f, 100f);
    }

    [Theory]
    // Around the west barrier of the Base's yard from its north side to the start, as a soldier that
    // saw the player there once stuck at the barrier's corner.
    [InlineData(-8.9f, -27.4f, 0f, -34f)]
    [InlineData(-10.9f, -25.6f, 0f, -34f)]
    [InlineData(-2f, -26.8f, -9f, -31f)]
    [InlineData(7f, -23.3f, 2f, -27f)]
    public void A_soldier_rounds_the_corners_of_the_yard_barriers(float startX, float startZ, float goalX, float goalZ)
    {
        using HeadlessSession session = Start("Base");
        session.Step(2);
        SceneObject soldier = session.Engine.Scene.Find("Yard Soldier 1")!;
        // With its AI off, the soldier follows only the destination set below.
        soldier.GetComponent<EnemyAiTutorial>()!.Enabled = false;
        var agent = soldier.GetComponent<Emberfall.Engine.Navigation.NavAgent>()!;
        // Placed before the destination is set, so the route starts from this point and not from
        // the soldier's post.
        agent.Warp(new Vector3(startX, 0f, startZ));
        var goal = new Vector3(goalX, 0f, goalZ);
        agent.SetDestination(goal);
        // Eight seconds. The second case is the longest, 13.8 m in a straight line, so the soldier
        // must average about 1.7 m/s or more, and any detour adds to that.
        session.Step(8 * 60);
        Vector3 at = soldier.Transform.Position;
        // Height is left out: only x and z must come within half a metre of the goal.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(goal.X, goal.Z)) < 0.5f, $"the soldier stopped at {at}, short of {goal}");
    }

    /// <summary>
    /// Bodies share one name, so a lookup by name cannot count them. Objects already marked as
    /// removed are skipped.
    /// </summary>
    static int CountNamed(Scene scene, string name)
    {
        int n = 0;
        foreach (SceneObject o in scene.Objects)
            if (o.Name == name && !o.IsRemoved) n++;
        return n;
    }

    sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code, so
        /// a constant is the one answer that fits every pair.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

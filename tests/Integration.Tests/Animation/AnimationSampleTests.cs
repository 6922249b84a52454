/*
 * Plays the level samples/animation for twelve simulated seconds with the game's own module and
 * the shipped content, then inspects the scene that results. The zombie's states are gathered
 * while the frames run; the hands, the fallen body and the log are read once at the end, so those
 * checks depend on the loop having finished.
 */
using System.Numerics;
using Emberfall.Content;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Animation;

public class AnimationSampleTests
{
    [Fact]
    public void The_sample_cycles_the_controllers_pins_the_hands_and_drops_ragdolls()
    {
        using var engine = new GameEngine(options: CleanRoom.Options with
        {
            ContentRoot = CharacterContentTests.ContentRoot(),
            Module = Emberfall.App.GameModule.Instance,
        });
        engine.LoadLevelNow("samples/animation");
        Engine.Scene scene = engine.Scene;
        Animator zombie = scene.Find("Zombie")!.GetComponent<Animator>()!;
        var zombieStates = new HashSet<string>();
        for (int i = 0; i < 60 * 12; i++)
        {
            engine.RunFrame(1f / 60f);
            zombieStates.Add(zombie.GetCurrentStateName());
        }
        // Set equality works both ways: a state that was never reached fails, and so does an
        // unexpected one.
        Assert.Equal(new HashSet<string> { "Idle", "Walk", "Attack" }, zombieStates);
        Assert.True(engine.Log.Contains("Gunman: animation event AttackHitEvent"));

        // Hands on their moving targets.
        SceneObject demo = scene.Find("IK Demo")!;
        Animator demoAnimator = demo.GetComponent<Animator>()!;
        Vector3 left = demo.Transform.Find("Left Target")!.Position, right = demo.Transform.Find("Right Target")!.Position;
        // The targets move, so the positions are compared as they stand after the same last frame,
        // to within a centimetre.
        Assert.True(Vector3.Distance(left, demoAnimator.GetBoneTransform(HumanBone.LeftHand)!.Position) < 0.01f);
        Assert.True(Vector3.Distance(right, demoAnimator.GetBoneTransform(HumanBone.RightHand)!.Position) < 0.01f);

        // A dropped zombie lies on the ground, limp.
        SceneObject fallen = scene.Find("Fallen Zombie")!;
        Assert.False(fallen.GetComponent<Animator>()!.Enabled);
        Transform hips = fallen.GetComponent<Animator>()!.GetBoneTransform(HumanBone.Hips)!;
        // Hips between 3 and 60 cm are neither sunk into the ground nor held up by standing legs.
        Assert.InRange(hips.Position.Y, 0.03f, 0.6f);

        foreach (var line in engine.Log.Recent) Assert.NotEqual(LogLevel.Error, line.Level);
    }
}

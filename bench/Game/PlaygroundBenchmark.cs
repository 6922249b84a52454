using System.Numerics;
using Emberfall.Bench.Harness;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Game;

namespace Emberfall.Bench.Game;

/// <summary>
/// The playground level with the player walking and running in circles (the mouse turns the camera
/// steadily), jumping every two seconds and rolling every four: one whole simulated frame (physics,
/// game code, animation, camera) with no window, against 0.3 ms and no managed allocation.
/// </summary>
public sealed class PlaygroundWalkJumpRoll : IBenchmark
{
    public string Name => "game.playground-walk-jump-roll";

    public void Run(BenchContext bench)
    {
        var backend = ScriptedPlayer();
        using var engine = new GameEngine(backend, BenchOptions.Shipped);
        engine.LoadLevelNow("Playground");
        ThirdPersonController player = engine.Scene.FindComponent<ThirdPersonController>()
            ?? throw new InvalidOperationException("the playground has no player");
        // The open north-east of the yard: the circles (about 1 m walking, 3.7 m running) touch only the ground.
        player.Transform.Position = new Vector3(18f, 0f, 22f);

        bool jumped = false, rolled = false;
        for (int i = 0; i < Cycle; i++)
        {
            engine.RunFrame(1f / 60f);
            jumped |= player.IsJumping;
            rolled |= player.IsRolling;
        }
        if (!jumped || !rolled || player.IsDead) throw new InvalidOperationException($"the scripted player did not play (jumped {jumped}, rolled {rolled}, dead {player.IsDead})");

        bench.Measure("playground frame: walk, run, jump, roll", 6_000, () => engine.RunFrame(1f / 60f), limitMicroseconds: 300, limitBytesPerIteration: 0);
        Console.WriteLine($"  player at {player.Transform.Position}, alive {!player.IsDead}, level {engine.ActiveLevelName}");
    }

    const int Cycle = 240;

    /// <summary>Every frame holds W and turns the camera; on a fixed cycle it runs, jumps and rolls.</summary>
    static NullBackend ScriptedPlayer()
    {
        int frame = 0;
        return new NullBackend
        {
            ScriptedInput = input =>
            {
                int t = frame++ % Cycle;
                input.PressKey(Key.W);
                if (t < Cycle / 2) input.PressKey(Key.LeftShift);
                else input.ReleaseKey(Key.LeftShift);
                // 1.3 turns per cycle, so the jumps and rolls do not all carry the player the same way.
                input.AddMouseDelta(new Vector2(13f, 0f));
                if (t == 60 || t == 180) input.TapKey(Key.Space);
                if (t == 120) input.TapKey(Key.LeftControl);
            },
        };
    }
}

/*
 * Checks that a recorded session with a pause in it plays back to the same player positions in an
 * engine that has no menus. Run does the work for both halves: it builds an engine, plays 120
 * frames from a script and collects the player's position after each one. The first run writes the
 * recording and the second takes it as its script, so their order matters.
 */
using System.Numerics;
using Emberfall.Content;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Game.Shell;

namespace Emberfall.Game.Tests.Shell;

public sealed class PausedReplayTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "emberfall-replay-tests", Guid.NewGuid().ToString("N"));

    public PausedReplayTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_session_paused_under_the_menu_replays_without_it_to_the_same_positions()
    {
        string recording = Path.Combine(folder, "session.json");
        // The pause lasts from the Escape at frame 40 to the one at 71, with W held throughout.
        // List indexes match frame numbers from 0, so entries 45 and 65 both lie inside it.
        List<Vector3> played = Run(withMenus: true, InputScript.Parse("""
            { "frames": [
              { "at": 5, "down": ["W"] },
              { "at": 40, "tap": ["Escape"] },
              { "at": [41, 70], "mouseMove": [6, 0] },
              { "at": 71, "tap": ["Escape"] },
              { "at": 100, "up": ["W"] }
            ] }
            """), recording);
        // Run disposes its engine before it returns, so the recording is loaded only after the
        // engine that wrote it has ended.
        List<Vector3> replayed = Run(withMenus: false, InputScript.Load(recording), null);

        // Vectors are compared exactly, with no tolerance, which is why Run asks for deterministic
        // physics and a fixed frame time.
        Assert.Equal(played, replayed);
        // The pause really held the player still.
        Assert.Equal(played[45], played[65]);
    }

    List<Vector3> Run(bool withMenus, InputScript script, string? recordTo)
    {
        var engine = new GameEngine(null, new EngineOptions
        {
            ContentRoot = ContentFolder.FindDefaultRoot(),
            SettingsFile = Path.Combine(folder, withMenus ? "menus.json" : "replay.json"),
            LogToConsole = false,
            Module = Emberfall.App.GameModule.Instance,
            RecordInputTo = recordTo,
            DeterministicPhysics = true,
        });
        try
        {
            // Without the overlay nothing in the replay run can open a menu, so an Escape in its
            // input would not pause it that way.
            if (withMenus) engine.Overlay = new GameShell(engine, startAtTitle: false, firstStartHelp: false);
            engine.InputScript = script;
            engine.LoadLevelNow("Playground");
            var positions = new List<Vector3>();
            for (int i = 0; i < 120; i++)
            {
                engine.RunFrame(1f / 60f);
                positions.Add(engine.Scene.FindComponent<ThirdPersonController>()!.Transform.Position);
            }
            return positions;
        }
        finally
        {
            engine.Dispose();
        }
    }
}

/*
 * Checks that a removed ragdoll can be garbage collected and that repeated drops do not pile up in
 * the scene. The sample level runs headless until the first ragdoll appears, which is then held
 * only through a weak reference while later ones drop.
 */
using System.Runtime.CompilerServices;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;

namespace Emberfall.Game.Tests.Faults;

public class RagdollRemovalTests
{
    [Fact]
    public void A_dropped_ragdoll_leaves_nothing_behind_once_removed()
    {
        string room = Directory.CreateTempSubdirectory("emberfall-ragdolls").FullName;
        try
        {
            var options = new EngineOptions
            {
                ContentRoot = ContentFolder.FindDefaultRoot(), LogToConsole = false, SettingsFile = Path.Combine(room, "settings.json"),
                Module = Emberfall.App.GameModule.Instance,
            };
            using var session = HeadlessSession.Start(new HeadlessRun { Level = "samples/animation" }, options);
            WeakReference first = FirstDrop(session);
            // Each ragdoll lies for five seconds; the next drops meanwhile.
            session.Step(400);
            // The second collection frees what was kept only until its finalizer had run.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Assert.False(first.IsAlive, "the first ragdoll is still reachable after its removal");
            Assert.True(session.Engine.Scene.Objects.Count < 400, $"{session.Engine.Scene.Objects.Count} objects in the scene");
        }
        finally { Directory.Delete(room, true); }
    }

    /// <summary>
    /// Must stay a separate method that is not inlined: a local left in the test's own frame could
    /// keep the ragdoll reachable and fail the check.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference FirstDrop(HeadlessSession session)
    {
        for (int i = 0; i < 600; i++)
        {
            session.Step(1);
            if (session.Engine.Scene.Find("Fallen Zombie") is SceneObject dropped) return new WeakReference(dropped);
        }
        throw new Xunit.Sdk.XunitException("no ragdoll dropped in ten seconds");
    }
}

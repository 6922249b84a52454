/*
 * Loads each level in the build list, lets it run briefly and checks that no visible mesh's
 * bounding box cuts the line from the player's head to the main camera. One engine supplies the
 * level names, and CheckArrival opens a fresh one per level so that no state carries over.
 * SegmentCrossesBox does the geometry in each mesh's own space.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Support;
using Emberfall.Game;

namespace Emberfall.Integration.Tests.Levels;

/// <summary>A level's first look: nothing drawn stands between the camera and the player it follows.</summary>
public class ArrivalViewTests
{
    [Fact]
    public void The_camera_starts_with_a_clear_view_of_the_player_in_every_level_of_the_build_list()
    {
        using var list = new GameEngine(options: CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance });
        foreach (string level in list.BuildList.Names) CheckArrival(level);
    }

    static void CheckArrival(string level)
    {
        using var engine = new GameEngine(options: CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance });
        engine.LoadLevelNow(level);
        for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);
        ThirdPersonController? player = engine.Scene.FindComponent<ThirdPersonController>();
        if (player == null) return; // the effect preview has none
        Vector3 head = player.Transform.Position + Vector3.UnitY * 1.6f;
        Vector3 eye = engine.Scene.Rendering.Main!.Transform.Position;
        Transform rig = player.Transform.Root;
        foreach (MeshRenderer renderer in engine.Scene.FindComponents<MeshRenderer>())
        {
            // Hidden renderers block nothing, and those under the player's root belong to the
            // player being looked at.
            if (!renderer.Enabled || !renderer.SceneObject.ActiveInHierarchy || renderer.Transform.IsChildOf(rig)) continue;
            Mesh? mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
            if (mesh == null) continue;
            // Taking the line into the mesh's space lets its bounds be tested as an upright box
            // however the object is turned or scaled. The box stands for the whole mesh, so empty
            // corners inside it block too.
            Matrix4x4 toLocal = renderer.Transform.WorldToLocalMatrix;
            Assert.False(SegmentCrossesBox(Vector3.Transform(head, toLocal), Vector3.Transform(eye, toLocal), mesh.Bounds),
                $"{level}: '{renderer.SceneObject.Name}' stands between the camera at {eye} and the player at {player.Transform.Position}");
        }
    }

    static bool SegmentCrossesBox(Vector3 from, Vector3 to, Bounds box)
    {
        Vector3 d = to - from;
        // Keeps the stretch of the line, from 0 at its start to 1 at its end, that is inside the
        // box on the axes seen so far. For x from 0 to 10 and a box from 4 to 6, that is 0.4 to
        // 0.6; a box from 12 to 14 gives an entry of 1.2, past the exit of 1, so it misses.
        float enter = 0f, exit = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = from[axis], delta = d[axis], min = box.Min[axis], max = box.Max[axis];
            // A line that hardly moves along this axis would divide by almost zero; it misses if
            // it starts outside the box's range, and otherwise the axis sets no limit.
            if (MathF.Abs(delta) < 1e-6f)
            {
                if (start < min || start > max) return false;
                continue;
            }
            float t0 = (min - start) / delta, t1 = (max - start) / delta;
            // A line running towards lower values meets the max side first, so the two are swapped
            // to keep entry before exit.
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        return true;
    }
}

/*
 * Opens the shipped FxPreview level and works its ConGUI component through simulated mouse input,
 * then reads the component's fields to see what happened. Start hands over a running world, which
 * the calling test has to dispose. Click turns a point on the screen into a press and a release in
 * separate frames, and the named button helpers are clicks at fixed points. The tests therefore
 * depend on the layout of the screen as well as on its behaviour.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>The shipped effect preview screen, clicked and dragged with the mouse.</summary>
public class EffectPreviewTests
{
    /// <summary>
    /// Used to turn the controls' y, which counts down from the top, into the mouse's y, which
    /// counts up from the bottom: a control at y = 15 is clicked at 705. It has to agree with the
    /// screen height the test world uses.
    /// </summary>
    const float ScreenHeight = 720f;

    /// <summary>
    /// Runs against the shipped content folder, not a test level. Two frames pass before the
    /// component is handed out, and the caller owns the world.
    /// </summary>
    static (TestWorld World, ConGUI Gui) Start()
    {
        var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.LoadLevelNow("FxPreview");
        world.Frames(2, WorldLevel.Frame);
        return (world, world.Scene.FindComponent<ConGUI>()!);
    }

    /// <summary>The mouse at a point of the screen in the controls' top-left pixels.</summary>
    static Vector2 At(float x, float y) => new(x, ScreenHeight - y);

    /// <summary>
    /// Queued input takes effect in the next frame, so the press and the release each get a frame
    /// of their own. Put into one frame, the button would never be seen held down.
    /// </summary>
    static void Click(TestWorld world, float x, float y)
    {
        world.Backend.NextFrame(i => { i.SetMousePosition(At(x, y)); i.SetMouseButton(MouseButton.Left, true); });
        world.Frames(1, WorldLevel.Frame);
        world.Backend.NextFrame(i => i.SetMouseButton(MouseButton.Left, false));
        world.Frames(1, WorldLevel.Frame);
    }

    /// <summary>
    /// These three points lie inside the previous, name and next buttons in the top row. If the
    /// layout of the screen moves, they have to move with it.
    /// </summary>
    static void Previous(TestWorld world) => Click(world, 35, 15);
    static void NameButton(TestWorld world) => Click(world, 150, 15);
    static void Next(TestWorld world) => Click(world, 265, 15);

    [Fact]
    public void The_arrows_wrap_around_and_spawn_the_selected_effect()
    {
        (TestWorld world, ConGUI gui) = Start();
        using (world)
        {
            int last = gui.effectObj.Length - 1;
            // Nothing is spawned until a button is used. Stepping back from the first entry then
            // lands on the last, and one step forward from there returns to index 0.
            Assert.Null(gui.nowEffectObj);
            Previous(world);
            Assert.Equal(last, gui.arrayNo);
            Assert.Equal(gui.effectObj[last].Name, gui.nowEffectObj!.Name);
            Next(world);
            Assert.Equal(0, gui.arrayNo);
            Assert.Equal(gui.effectObj[0].Name, gui.nowEffectObj!.Name);
        }
    }

    [Fact]
    public void The_name_button_replaces_the_running_effect_with_a_new_copy()
    {
        (TestWorld world, ConGUI gui) = Start();
        using (world)
        {
            NameButton(world);
            SceneObject first = gui.nowEffectObj!;
            NameButton(world);
            // Both copies carry the same name, so only a comparison by reference shows that a new
            // one was made. The old one must be gone too, which leaves exactly one in the scene.
            Assert.NotSame(first, gui.nowEffectObj);
            Assert.True(first.IsRemoved);
            Assert.Equal(1, world.CountNamed(first.Name));
        }
    }

    [Fact]
    public void The_variant_button_shows_only_for_an_effect_with_a_same_named_variant()
    {
        (TestWorld world, ConGUI gui) = Start();
        using (world)
        {
            // The first effect, the break dust, has its heavy variant.
            Assert.True(gui.haveProFlg);
            Click(world, 200, 65);
            // The variant is matched to the plain effect by name, and for the first effect it is
            // entry 0 of effectObProj. The same reference is expected here, not a copy.
            Assert.Same(gui.nonProFX, gui.effectObProj[0]);
            Assert.True(gui.nowEffectObj!.Transform.ChildCount > 0);

            Next(world);
            // The next effect has no variant, so the same point on the screen must now do nothing.
            // The running effect staying the same object proves that the click was not taken.
            Assert.False(gui.haveProFlg);
            SceneObject glint = gui.nowEffectObj!;
            Click(world, 200, 65);
            Assert.Same(glint, gui.nowEffectObj);
        }
    }

    [Fact]
    public void The_camera_button_stops_and_starts_the_turn()
    {
        (TestWorld world, ConGUI gui) = Start();
        using (world)
        {
            Transform pivot = gui.cameraTrs.Transform;
            float before = pivot.EulerAngles.Y;
            world.Seconds(1f, WorldLevel.Frame);
            // The turn is 20 degrees a second. With a precision of 0 the values are compared in
            // whole degrees, which absorbs the rounding of many small frame steps.
            Assert.Equal(20f, pivot.EulerAngles.Y - before, 0);
            Click(world, 400, 15);
            Assert.Equal(0, gui.cameraRotCon);
            // Taken after the click has finished, since the camera may still turn during the
            // frames the click itself needs. From here on the rotation must be exactly the same.
            Quaternion stopped = pivot.Rotation;
            world.Seconds(0.5f, WorldLevel.Frame);
            Assert.Equal(stopped, pivot.Rotation);
            Click(world, 400, 15);
            Assert.Equal(1, gui.cameraRotCon);
        }
    }

    [Fact]
    public void Each_change_of_the_slider_moves_the_camera_one_step_and_the_top_brings_it_back()
    {
        (TestWorld world, ConGUI gui) = Start();
        using (world)
        {
            Transform camera = gui.mainCamera.Transform;
            Vector3 start = camera.LocalPosition;
            // Press at the top of the slider and drag to the bottom in one frame.
            world.Backend.NextFrame(i => { i.SetMousePosition(At(40, 105)); i.SetMouseButton(MouseButton.Left, true); });
            world.Frames(1, WorldLevel.Frame);
            // The value leaps from one end to the other in a single change and then holds still
            // for two more frames. The camera must react to the change, not to its size or to the
            // time the button is held.
            world.Backend.NextFrame(i => i.SetMousePosition(At(40, 300)));
            world.Frames(3, WorldLevel.Frame);
            Assert.Equal(20f, gui.num);
            // One step is 0.05 up and 0.3 back along z. A slider that moved the camera once per
            // unit would have gone twenty times as far.
            Assert.Equal(start.Y + 0.05f, camera.LocalPosition.Y, 4);
            Assert.Equal(start.Z - 0.3f, camera.LocalPosition.Z, 4);

            // Dragging back up, slightly above where the press began, gives the value 0. That
            // restores the starting position exactly instead of undoing a single step.
            world.Backend.NextFrame(i => i.SetMousePosition(At(40, 100)));
            world.Frames(2, WorldLevel.Frame);
            world.Backend.NextFrame(i => i.SetMouseButton(MouseButton.Left, false));
            world.Frames(2, WorldLevel.Frame);
            Assert.Equal(0f, gui.num);
            Assert.Equal(start, camera.LocalPosition);
        }
    }
}

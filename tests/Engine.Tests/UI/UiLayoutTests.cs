/*
 * Checks where anchors, pivots, canvas scale, rotation and bad input put UI elements. Tests build
 * elements through UiFixture, run a frame and then compare sizes, which are in canvas units, and
 * positions, which ScreenOf gets by passing a local point through the element's LocalToCanvas
 * matrix. A local point of zero is the pivot, and Rect.Min and Rect.Max are the bottom-left and
 * top-right corners. Two tests also draw, to see that empty or inactive elements leave no
 * commands.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.UI;

namespace Emberfall.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>Where an element's local point lands on the screen (bottom-left, y up), found by converting back.</summary>
    static Vector2 ScreenOf(UiRect rect, Vector2 local) => Vector2.Transform(local, rect.LocalToCanvas);

    [Theory]
    [InlineData(800f, 600f, 1f)]
    [InlineData(1600f, 1200f, 2f)]
    public void Anchors_and_pivots_follow_the_screen(float width, float height, float scale)
    {
        using var ui = new UiFixture(width, height);
        ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        ui.Canvas.ReferenceResolution = new Vector2(800f, 600f);
        // Bottom-right corner, 10 units in from both edges.
        UiRect corner = ui.Element("Corner", null, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(100f, 50f));
        // Stretched over the top half, with a 20 unit margin; a child centred in it.
        UiRect panel = ui.Element("Panel", null, new Vector2(0f, 0.5f), Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-40f, -40f));
        UiRect child = ui.Element("Child", panel.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 1f), new Vector2(5f, -5f), new Vector2(30f, 30f));
        ui.Frame();

        // Both screens have the reference's 4:3 shape, so the scale is simply 1600 / 800 = 2 for
        // the larger one. Offsets in units are multiplied by it below, while sizes stay the same.
        Assert.Equal(scale, ui.Canvas.Scale, 4);
        UiFixture.Near(new Vector2(width - 10f * scale, 10f * scale), ScreenOf(corner, Vector2.Zero));
        UiFixture.Near(new Vector2(100f, 50f), corner.Size);
        // The pivot is the bottom-right corner, so Rect.Min lies 100 units left of it, and with
        // the 10 unit inset 110 from the screen's edge.
        UiFixture.Near(new Vector2(width - 110f * scale, 10f * scale), ScreenOf(corner, corner.Rect.Min));

        // The anchors span 800 x 300 units, the top half, and the size of -40 is added to each:
        // 760 x 260.
        UiFixture.Near(new Vector2(760f, 260f), panel.Size);
        // The centred pivot shares the 40 units out evenly, which leaves 20 on each side.
        UiFixture.Near(new Vector2(20f * scale, height * 0.5f + 20f * scale), ScreenOf(panel, panel.Rect.Min));
        UiFixture.Near(new Vector2(width - 20f * scale, height - 20f * scale), ScreenOf(panel, panel.Rect.Max));

        // The child's top-left pivot sits 5 right and 5 down from the panel's centre.
        UiFixture.Near(new Vector2(width * 0.5f + 5f * scale, height * 0.75f - 5f * scale), ScreenOf(child, Vector2.Zero));
        // A pivot at the top-left puts the element's body to the right of and below zero, hence
        // the rectangle from (0, -30) to (30, 0).
        Assert.Equal(new Rect(0f, -30f, 30f, 30f), child.Rect);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 1.41421f)]
    public void Match_width_or_height_blends_the_scale(float match, float expected)
    {
        using var ui = new UiFixture(800f, 1200f);
        ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        ui.Canvas.ReferenceResolution = new Vector2(800f, 600f);
        ui.Canvas.MatchWidthOrHeight = match;
        ui.Frame();
        // The width ratio is 800 / 800 = 1 and the height ratio 1200 / 600 = 2. Halfway between
        // them the blend is 2 to the power 0.5, about 1.414, and not the plain average of 1.5.
        Assert.Equal(expected, ui.Canvas.Scale, 3);
        // The canvas size is the screen divided by the scale, about 566 x 849 units at the halfway
        // setting.
        UiFixture.Near(new Vector2(800f, 1200f) / expected, ui.Canvas.Size, 0.05f);
    }

    [Fact]
    public void Scale_and_rotation_turn_children_about_the_pivot()
    {
        using var ui = new UiFixture();
        UiRect parent = ui.Element("Parent", null, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(100f, 100f), new Vector2(40f, 40f));
        // Anchored at the parent's top-right with no offset, the child has its pivot exactly on
        // that corner and so shows where the corner goes.
        UiRect child = ui.Element("Child", parent.Transform, Vector2.One, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        // As a level file's "rotation": [0, 0, 90] and "scale": [2, 2, 1] set them.
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        ui.Frame();
        // The parent's top-right corner (20, 20 from its pivot) turns a quarter to the top-left and doubles.
        UiFixture.Near(new Vector2(100f - 40f, 100f + 40f), ScreenOf(child, Vector2.Zero));
        // The element's Rotation has to follow an angle that was set on the transform.
        Assert.Equal(90f, parent.Rotation, 3);
    }

    [Fact]
    public void Bad_values_are_clamped_or_ignored_without_breaking_the_layout()
    {
        using var ui = new UiFixture();
        // NaN goes into the anchor, the pivot and the x position, and the width is negative. The y
        // position and the height are good values, and the height must come through unchanged.
        UiRect bad = ui.Element("Bad", null, new Vector2(float.NaN, 0f), Vector2.Zero, new Vector2(float.NaN), new Vector2(float.NaN, 50f), new Vector2(-30f, 20f));
        UiRect sibling = ui.Box("Sibling", new Vector2(200f, 200f), new Vector2(50f, 50f));
        UiImage image = bad.GetComponent<UiImage>()!;
        image.FillMethod = UiFillMethod.Horizontal;
        image.FillAmount = 0.4f;
        // This frame runs with the good value of 0.4, which is what the NaN set next must fall
        // back to.
        ui.Frame();
        image.FillAmount = float.NaN;
        ui.Frame();
        Assert.Equal(0.4f, image.FillAmount);
        // Finite values out of range are clamped to the nearer end instead: 3 becomes 1, and -2
        // further down becomes 0.
        image.FillAmount = 3f;
        ui.Frame();
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -2f;
        bad.Transform.LocalScale = new Vector3(float.NaN, 1f, 1f);
        ui.Frame();
        ui.Draw();

        Assert.Equal(0f, image.FillAmount);
        // The width only has to be non-negative, but the valid height must still be exactly 20.
        Assert.True(bad.Size.X >= 0f && bad.Size.Y == 20f);
        Assert.True(float.IsFinite(bad.Rect.X) && float.IsFinite(bad.Rect.Y));
        foreach (ScreenDrawCommand c in ui.DrawList.Commands)
            Assert.True(float.IsFinite(c.Rect.X) && float.IsFinite(c.Rect.Y) && float.IsFinite(c.Rect.Width), $"{c.Kind} has a bad rectangle");
        // An empty fill draws nothing; the sibling is unaffected.
        Assert.Single(ui.DrawList.Commands.ToArray(), c => c.Kind == ScreenDrawKind.Rectangle);
        UiFixture.Near(new Vector2(200f, 200f), ScreenOf(sibling, Vector2.Zero));
    }

    [Fact]
    public void Inactive_elements_and_their_children_are_not_laid_out_or_drawn()
    {
        using var ui = new UiFixture();
        UiRect panel = ui.Box("Panel", new Vector2(10f, 10f), new Vector2(100f, 100f));
        ui.Box("Inside", new Vector2(0f, 0f), new Vector2(10f, 10f), panel.Transform);
        ui.Frame();
        ui.Draw();
        // One command for each of the two images proves that both are drawn before the panel is
        // switched off.
        Assert.Equal(2, ui.DrawList.Count);
        // Only the panel is switched off; the child must disappear with it although its own state
        // is not touched.
        panel.SceneObject.SetActive(false);
        ui.Frame();
        ui.Draw();
        Assert.Equal(0, ui.DrawList.Count);
    }
}

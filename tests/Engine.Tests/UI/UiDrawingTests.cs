/*
 * Checks the draw commands that images, texts and icons leave in the screen draw list. DrawOne
 * does the shared work: it places one 200 x 40 box, lets the test change it, runs a frame and a
 * draw, and returns the commands. Layout counts from the bottom-left with y up, while the commands
 * count from the top-left with y down, so expected heights are 600 minus the layout's. Angles
 * change sign or direction for the same reason.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.UI;

namespace Emberfall.Engine.Tests.UI;

public class UiDrawingTests
{
    /// <summary>
    /// The callback runs before the frame, so its changes are in place when the box is laid out and
    /// drawn. The commands are copied to an array because the fixture, and the engine that holds
    /// the list, is disposed on return.
    /// </summary>
    static ScreenDrawCommand[] DrawOne(Action<UiFixture, UiRect> setUp)
    {
        using var ui = new UiFixture();
        // 200 x 40 at (100, 100) from the bottom-left: on a 600 pixel screen its top is at y 460.
        UiRect rect = ui.Box("Element", new Vector2(100f, 100f), new Vector2(200f, 40f));
        setUp(ui, rect);
        ui.Frame();
        ui.Draw();
        return ui.DrawList.Commands.ToArray();
    }

    [Theory]
    [InlineData(UiFillMethod.Horizontal, false, 100f, 460f, 50f, 40f)]
    [InlineData(UiFillMethod.Horizontal, true, 250f, 460f, 50f, 40f)]
    [InlineData(UiFillMethod.Vertical, false, 100f, 490f, 200f, 10f)]
    [InlineData(UiFillMethod.Vertical, true, 100f, 460f, 200f, 10f)]
    public void A_linear_fill_cuts_the_rectangle_from_its_start_edge(UiFillMethod method, bool reverse, float x, float y, float w, float h)
    {
        ScreenDrawCommand[] commands = DrawOne((_, r) =>
        {
            UiImage image = r.GetComponent<UiImage>()!;
            image.FillMethod = method;
            image.FillReverse = reverse;
            image.FillAmount = 0.25f;
        });
        // A quarter of the 200 width is 50 and a quarter of the 40 height is 10. The box spans x
        // 100 to 300 and y 460 to 500 on the screen, so a reversed horizontal fill starts at 300 -
        // 50 = 250 and a plain vertical one, growing from the bottom, at 500 - 10 = 490.
        ScreenDrawCommand c = Assert.Single(commands);
        Assert.Equal(ScreenDrawKind.Rectangle, c.Kind);
        Assert.Equal(new Rect(x, y, w, h), c.Rect);
    }

    [Theory]
    [InlineData(true, -90f, 0f)]
    [InlineData(false, -180f, -90f)]
    public void A_radial_fill_sweeps_from_the_top(bool clockwise, float start, float end)
    {
        ScreenDrawCommand[] commands = DrawOne((_, r) =>
        {
            // The pivot stays at (100, 100), so an 80 x 80 box has its centre at (140, 140) from
            // the bottom, which is y 460 on the screen. Its radius is 40, less the thickness of 10
            // for the inner edge.
            r.SizeDelta = new Vector2(80f, 80f);
            UiImage image = r.GetComponent<UiImage>()!;
            image.Shape = UiShape.Ring;
            image.Thickness = 10f;
            image.FillMethod = UiFillMethod.Radial;
            image.FillClockwise = clockwise;
            image.FillAmount = 0.25f;
        });
        ScreenDrawCommand c = Assert.Single(commands);
        Assert.Equal(ScreenDrawKind.Ring, c.Kind);
        Assert.Equal(new Vector2(140f, 460f), c.A);
        Assert.Equal(40f, c.Radius, 3);
        Assert.Equal(30f, c.InnerRadius, 3);
        // With y down, -90 degrees is the top and angles grow clockwise. A quarter is 90 degrees:
        // clockwise it ends at 0, counter-clockwise it reaches back to -180, and the start stays
        // below the end in both cases.
        Assert.Equal(start, c.StartAngle, 3);
        Assert.Equal(end, c.EndAngle, 3);
    }

    [Theory]
    [InlineData(UiTextAlign.UpperLeft, 100f, 460f)]
    [InlineData(UiTextAlign.MiddleCenter, 175f, 470f)]
    [InlineData(UiTextAlign.LowerRight, 250f, 480f)]
    public void Texts_align_in_their_rectangle_with_a_shadow(UiTextAlign align, float x, float y)
    {
        ScreenDrawCommand[] commands = DrawOne((_, r) =>
        {
            // The box's own image is switched off so that the text is the one command in the list.
            r.GetComponent<UiImage>()!.Enabled = false;
            UiText text = r.SceneObject.AddComponent<UiText>();
            text.Text = "12/48";
            text.FontSize = 20f;
            text.Alignment = align;
        });
        // The approximate font: five characters of half the size are 50 wide, 20 high.
        ScreenDrawCommand c = Assert.Single(commands);
        Assert.Equal(ScreenDrawKind.Text, c.Kind);
        // The 50 x 20 text leaves 150 free across and 20 down. Centring adds half of each, giving
        // 175 and 470; the lower right adds all of it, giving 250 and 480.
        Assert.Equal(new Vector2(x, y), c.A);
        Assert.Equal(TextEffect.Shadow, c.Effect);
        Assert.True(c.EffectOffset.X > 0f && c.EffectOffset.Y > 0f, "the shadow falls right and down");
    }

    [Fact]
    public void A_counter_clockwise_rotation_turns_about_the_pivot_and_reaches_the_screen_as_negative_degrees()
    {
        ScreenDrawCommand[] commands = DrawOne((_, r) => r.Rotation = 30f);
        ScreenDrawCommand c = Assert.Single(commands);
        Assert.Equal(-30f, c.Rotation, 3);
        // It turns about its bottom-left pivot at (100, 100): the centre (100, 20) from it swings up and left.
        Vector2 center = new(100f + 100f * MathF.Cos(MathF.PI / 6f) - 20f * 0.5f, 600f - (100f + 100f * 0.5f + 20f * MathF.Cos(MathF.PI / 6f)));
        // With cos 30° = 0.866 the centre comes to about (176.6, 432.7).
        Assert.True(Vector2.Distance(center, c.Rect.Center) < 1e-3f, $"centre {c.Rect.Center}");
        // The rectangle keeps its unrotated size, as the turn is carried by the command's
        // Rotation.
        Assert.Equal(new Vector2(200f, 40f), c.Rect.Size);
    }

    [Fact]
    public void Every_icon_draws_inside_its_square_and_children_draw_after_parents()
    {
        // Each icon is drawn in a fixture of its own, so an added enum value is tested without a
        // change here.
        foreach (UiIcon icon in Enum.GetValues<UiIcon>())
        {
            if (icon == UiIcon.None) continue;
            ScreenDrawCommand[] commands = DrawOne((ui, r) =>
            {
                UiImage image = r.GetComponent<UiImage>()!;
                image.Shape = UiShape.Icon;
                image.Icon = icon;
                ui.Box("Child", Vector2.Zero, new Vector2(5f, 5f), r.Transform);
            });
            // The child accounts for one command, so at least one more must come from the icon.
            Assert.True(commands.Length >= 2, $"{icon} draws nothing");
            // The child's 5 x 5 box sits on its parent's bottom-left corner, at y 600 - 105 = 495.
            // Being last, it is left out of the point check below, which skips points at zero and
            // allows half a pixel beyond the 20 from the centre.
            ScreenDrawCommand last = commands[^1];
            Assert.Equal(new Rect(100f, 495f, 5f, 5f), last.Rect);
            // The icon square is 40 x 40 centred at (200, 480).
            foreach (ScreenDrawCommand c in commands[..^1])
                foreach (Vector2 p in new[] { c.A, c.B, c.C })
                    if (p != Vector2.Zero) Assert.True(MathF.Abs(p.X - 200f) <= 20.5f && MathF.Abs(p.Y - 480f) <= 20.5f, $"{icon} {c.Kind} point {p} is outside");
        }
    }
}

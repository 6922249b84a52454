/*
 * Draws a built-in icon as discs, arcs, lines and triangles added to the screen draw list. Paint
 * wraps the list, rectangle, matrix and colour in a Pen, then picks the strokes for the icon. The
 * pen turns each point by its quarter turns, scales it to the square, moves it to the rectangle's
 * centre and applies the matrix. Lengths and arc angles take separate paths, since they cannot go
 * through the matrix as points do.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.UI;

/// <summary>
/// The built-in icons as vector shapes. Each is drawn in the rectangle's largest centred square, in
/// units of that square (-0.5..0.5, y up), so the icons turn and scale with their element.
/// </summary>
internal static class UiIconPainter
{
    /// <summary>
    /// An icon with no case here, such as None, adds nothing to the list.
    /// </summary>
    public static void Paint(ScreenDrawList list, UiIcon icon, Rect local, Matrix3x2 m, Color color)
    {
        var pen = new Pen(list, local, m, color);
        switch (icon)
        {
            case UiIcon.JoystickBase:
                pen.Circle(0f, 0f, 0.5f, color.WithAlpha(color.A * 0.25f));
                pen.Ring(0f, 0f, 0.46f, 0.5f, 0f, 360f);
                // One arrowhead at the top edge, repeated at 0, 90, 180 and 270 degrees, gives the
                // four direction marks.
                for (int q = 0; q < 4; q++) pen.Turned(q).Triangle(0f, 0.43f, -0.06f, 0.35f, 0.06f, 0.35f);
                break;
            case UiIcon.JoystickKnob:
                pen.Circle(0f, 0f, 0.5f);
                pen.Ring(0f, 0f, 0.34f, 0.4f, 0f, 360f, Darker(color));
                break;
            case UiIcon.Fire:
                pen.Ring(0f, 0f, 0.25f, 0.31f, 0f, 360f);
                for (int q = 0; q < 4; q++) pen.Turned(q).Line(0f, 0.14f, 0f, 0.44f, 0.07f);
                pen.Circle(0f, 0f, 0.06f);
                break;
            case UiIcon.Crosshair:
                for (int q = 0; q < 4; q++) pen.Turned(q).Line(0f, 0.14f, 0f, 0.46f, 0.08f);
                pen.Circle(0f, 0f, 0.045f);
                break;
            case UiIcon.Jump:
                pen.Triangle(0f, 0.44f, -0.3f, 0.1f, 0.3f, 0.1f);
                pen.Box(-0.1f, -0.2f, 0.1f, 0.1f);
                pen.Box(-0.34f, -0.42f, 0.34f, -0.32f);
                break;
            case UiIcon.Crouch:
                pen.Triangle(0f, -0.18f, -0.3f, 0.14f, 0.3f, 0.14f);
                pen.Box(-0.1f, 0.14f, 0.1f, 0.44f);
                pen.Box(-0.34f, -0.42f, 0.34f, -0.32f);
                break;
            case UiIcon.Run:
                // Two strokes meeting at (-0.06, 0) make a chevron pointing right; the second pair
                // is the same shape moved 0.38 to the right.
                pen.Line(-0.36f, 0.3f, -0.06f, 0f, 0.1f);
                pen.Line(-0.06f, 0f, -0.36f, -0.3f, 0.1f);
                pen.Line(0.02f, 0.3f, 0.32f, 0f, 0.1f);
                pen.Line(0.32f, 0f, 0.02f, -0.3f, 0.1f);
                break;
            case UiIcon.Roll:
                pen.Circle(0f, -0.12f, 0.17f);
                // Angles run clockwise from +x, so 270 is up: 190 to 350 passes over the top from
                // left to right, and the arrowhead below sits at the right end, pointing down.
                pen.Ring(0f, -0.12f, 0.27f, 0.34f, 190f, 350f);
                pen.Triangle(0.42f, -0.08f, 0.2f, -0.08f, 0.31f, -0.26f);
                break;
            case UiIcon.Reload:
                // The upper arc ends at the right and the lower one at the left, so the two
                // arrowheads point down and up and the whole reads as a clockwise turn.
                pen.Ring(0f, 0f, 0.26f, 0.34f, 200f, 340f);
                pen.Ring(0f, 0f, 0.26f, 0.34f, 20f, 160f);
                pen.Triangle(0.42f, 0.02f, 0.18f, 0.02f, 0.3f, -0.16f);
                pen.Triangle(-0.42f, -0.02f, -0.18f, -0.02f, -0.3f, 0.16f);
                break;
            case UiIcon.Weapon:
                // A pistol pointing left: slide, grip, trigger guard.
                pen.Box(-0.42f, 0.06f, 0.36f, 0.24f);
                pen.Quad(0.08f, 0.06f, 0.34f, 0.06f, 0.24f, -0.38f, -0.02f, -0.38f);
                // 0 to 180 clockwise from +x is the lower half, which hangs beneath the slide.
                pen.Ring(-0.02f, 0.0f, 0.06f, 0.1f, 0f, 180f);
                break;
            case UiIcon.Vehicle:
                pen.Box(-0.46f, -0.14f, 0.46f, 0.08f);
                pen.Quad(-0.26f, 0.08f, 0.26f, 0.08f, 0.16f, 0.3f, -0.16f, 0.3f);
                pen.Circle(-0.26f, -0.17f, 0.12f);
                pen.Circle(0.26f, -0.17f, 0.12f);
                break;
            case UiIcon.Brake:
                pen.Ring(0f, 0f, 0.33f, 0.44f, 0f, 360f);
                pen.Box(-0.22f, -0.07f, 0.22f, 0.07f);
                break;
            case UiIcon.ArrowRight: Arrow(pen, 0); break;
            case UiIcon.ArrowUp: Arrow(pen, 1); break;
            case UiIcon.ArrowLeft: Arrow(pen, 2); break;
            case UiIcon.ArrowDown: Arrow(pen, 3); break;
        }
    }

    /// <summary>
    /// The shape is defined pointing right; counter-clockwise turns of 1, 2 and 3 make it point up,
    /// left and down. The shaft ends at 0.06, just past the head's base at 0.04, so the two join
    /// without a gap.
    /// </summary>
    static void Arrow(Pen pen, int quarterTurns)
    {
        Pen turned = pen.Turned(quarterTurns);
        turned.Triangle(0.42f, 0f, 0.04f, 0.34f, 0.04f, -0.34f);
        turned.Quad(-0.38f, -0.1f, 0.06f, -0.1f, 0.06f, 0.1f, -0.38f, 0.1f);
    }

    /// <summary>
    /// Alpha is kept, so the knob's inner ring fades together with its disc.
    /// </summary>
    static Color Darker(Color c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);

    /// <summary>Draws in icon units; a turned pen rotates its input by quarter turns counter-clockwise first.</summary>
    readonly struct Pen
    {
        readonly ScreenDrawList list;
        readonly Matrix3x2 m;
        readonly Vector2 center;
        /// <summary>
        /// Side of the centred square in element units, before the matrix: a 100 by 60 rectangle
        /// gives 60.
        /// </summary>
        readonly float side;
        readonly Color color;
        readonly int quarterTurns;

        public Pen(ScreenDrawList list, Rect local, Matrix3x2 m, Color color, int quarterTurns = 0)
        {
            this.list = list;
            this.m = m;
            center = local.Center;
            side = MathF.Min(local.Width, local.Height);
            this.color = color;
            this.quarterTurns = quarterTurns;
        }

        Pen(in Pen other, int quarterTurns)
        {
            list = other.list;
            m = other.m;
            center = other.center;
            side = other.side;
            color = other.color;
            // Wraps to 0..3, so four turns equal none and the loop in P runs at most three times.
            this.quarterTurns = quarterTurns & 3;
        }

        /// <summary>
        /// Returns a new pen and leaves this one as it was; turns add to those already held.
        /// </summary>
        public Pen Turned(int turns) => new(this, quarterTurns + turns);

        Vector2 P(float u, float v)
        {
            // Each pass is one counter-clockwise quarter turn with y up: (0.4, 0) becomes (0,
            // 0.4), then (-0.4, 0).
            for (int i = 0; i < quarterTurns; i++) (u, v) = (-v, u);
            return Vector2.Transform(center + new Vector2(u, v) * side, m);
        }

        /// <summary>
        /// Uses the smaller axis scale, so under uneven scaling circles stay round and inside the
        /// square while triangles and boxes stretch.
        /// </summary>
        float Length(float units) => units * side * UiPainter.AxisScale(m);

        // Screen angle of the icon's +x, so arcs turn with the element.
        float AngleOffset => MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI) - quarterTurns * 90f;

        public void Circle(float u, float v, float r) => Circle(u, v, r, color);

        public void Circle(float u, float v, float r, Color c) => list.Circle(P(u, v), Length(r), c);

        /// <summary>An arc between two angles in degrees clockwise from the icon's +x.</summary>
        public void Ring(float u, float v, float inner, float outer, float start, float end) => Ring(u, v, inner, outer, start, end, color);

        public void Ring(float u, float v, float inner, float outer, float start, float end, Color c)
        {
            // Points are turned by P, but angles must be turned here. Screen angles grow
            // clockwise, so each counter-clockwise quarter turn of the pen takes 90 degrees off.
            float offset = AngleOffset;
            list.Ring(P(u, v), Length(inner), Length(outer), c, start + offset, end + offset);
        }

        public void Triangle(float u0, float v0, float u1, float v1, float u2, float v2) =>
            list.Triangle(P(u0, v0), P(u1, v1), P(u2, v2), color);

        /// <summary>
        /// Splits into two triangles sharing the diagonal from the first to the third corner, so
        /// the corners must be given in order around a convex outline.
        /// </summary>
        public void Quad(float u0, float v0, float u1, float v1, float u2, float v2, float u3, float v3)
        {
            Vector2 a = P(u0, v0), b = P(u1, v1), c = P(u2, v2), d = P(u3, v3);
            list.Triangle(a, b, c, color);
            list.Triangle(a, c, d, color);
        }

        public void Box(float u0, float v0, float u1, float v1) => Quad(u0, v0, u1, v0, u1, v1, u0, v1);

        public void Line(float u0, float v0, float u1, float v1, float width) =>
            list.Line(P(u0, v0), P(u1, v1), Length(width), color);
    }
}

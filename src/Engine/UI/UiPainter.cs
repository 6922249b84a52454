/*
 * Draws one laid-out element: its image first, then its text on top. PaintImage settles how much
 * of the image the fill shows and either shrinks it, clips it or sweeps it by angle, while Shape
 * draws a whole outline and hands icons to UiIconPainter. The helpers work out pixel sizes and
 * angles from the matrix rows, the first being the element's x axis on screen and the second its y
 * axis. UiSystem lays out the canvases just before painting, which is what limits the fill amounts
 * read here.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.UI;

/// <summary>Turns one laid-out element's image and text into screen draw commands.</summary>
internal static class UiPainter
{
    const float Degrees = 180f / MathF.PI;

    /// <param name="toScreen">From the element's units (relative to its pivot, y up) to window pixels (top-left, y down).</param>
    public static void Paint(ScreenDrawList list, ref UiNode node, Matrix3x2 toScreen, ITextMeasurer measurer)
    {
        if (node.Image != null) PaintImage(list, node.Image, node.Local, toScreen);
        // Text is drawn even in an empty rectangle, which it uses just for alignment; the size
        // check is in PaintImage.
        if (node.Text != null) PaintText(list, node.Text, node.Local, toScreen, measurer);
    }

    static void PaintImage(ScreenDrawList list, UiImage image, Rect local, Matrix3x2 m)
    {
        Color color = image.Color;
        // Written as a negated comparison so that a NaN alpha also draws nothing.
        if (!(color.A > 0f) || local.Width <= 0f || local.Height <= 0f) return;
        float amount = image.FillAmount;
        UiFillMethod fill = image.FillMethod;
        if (fill != UiFillMethod.None && amount <= 0f) return;
        // A full fill takes the plain path, with no clip or sector.
        if (amount >= 1f) fill = UiFillMethod.None;

        if (fill is UiFillMethod.Horizontal or UiFillMethod.Vertical)
        {
            Rect cut = Cut(local, fill, image.FillReverse, amount);
            // Part of a rectangle is itself a rectangle, so it is drawn directly, at the element's
            // angle and without a clip.
            if (image.Shape == UiShape.Rectangle) { Shape(list, image, cut, m, color); return; }
            // Other shapes keep their outline and show only the part inside the cut.
            list.PushClip(ScreenBounds(cut, m));
            Shape(list, image, local, m, color);
            list.PopClip();
            return;
        }
        if (fill == UiFillMethod.Radial)
        {
            RadialAngles(image, amount, m, out float start, out float end);
            Vector2 center = Vector2.Transform(local.Center, m);
            float radius = Radius(local, m);
            switch (image.Shape)
            {
                case UiShape.Circle: list.Circle(center, radius, color, start, end); return;
                case UiShape.Ring: list.Ring(center, radius - RingWidth(image, local, m), radius, color, start, end); return;
                // An icon is drawn whole for any radial amount above 0.
                case UiShape.Icon: Shape(list, image, local, m, color); return;
                default:
                    // A sector large enough to cover the corners, cut to the rectangle.
                    list.PushClip(ScreenBounds(local, m));
                    // The radius is the distance in pixels from centre to corner plus one, so the
                    // sector's curved edge falls outside the clip.
                    list.Circle(center, Vector2.Distance(Vector2.Transform(local.Min, m), center) + 1f, color, start, end);
                    list.PopClip();
                    return;
            }
        }
        Shape(list, image, local, m, color);
    }

    static void Shape(ScreenDrawList list, UiImage image, Rect local, Matrix3x2 m, Color color)
    {
        switch (image.Shape)
        {
            case UiShape.Rectangle:
            {
                ScreenRect(local, m, out Rect rect, out float rotation);
                // The rectangle is built around the transformed centre, so turning it about its
                // own centre puts it in place.
                list.FillRect(rect, color, rotation, rect.Center);
                break;
            }
            case UiShape.RoundedRectangle:
            {
                ScreenRect(local, m, out Rect rect, out _);
                // A radius that is not finite gives square corners; otherwise it is scaled to
                // pixels, so 12 at scale 2 becomes 24.
                float corner = float.IsFinite(image.CornerRadius) ? image.CornerRadius * AxisScale(m) : 0f;
                list.FillRoundedRect(rect, color, corner);
                break;
            }
            case UiShape.Circle:
                list.Circle(Vector2.Transform(local.Center, m), Radius(local, m), color);
                break;
            case UiShape.Ring:
            {
                float radius = Radius(local, m);
                // The outer edge touches the rectangle's nearer sides, and the thickness grows
                // inwards from it.
                list.Ring(Vector2.Transform(local.Center, m), radius - RingWidth(image, local, m), radius, color);
                break;
            }
            default:
                UiIconPainter.Paint(list, image.Icon, local, m, color);
                break;
        }
    }

    static void PaintText(ScreenDrawList list, UiText text, Rect local, Matrix3x2 m, ITextMeasurer measurer)
    {
        ReadOnlySpan<char> s = text.Characters;
        // The negated comparisons also reject NaN; an infinite font size needs its own test.
        if (s.IsEmpty || !(text.Color.A > 0f) || !(text.FontSize > 0f) || !float.IsFinite(text.FontSize)) return;
        float scaleX = new Vector2(m.M11, m.M12).Length(), scaleY = new Vector2(m.M21, m.M22).Length();
        if (scaleX <= 0f || scaleY <= 0f) return;
        float pixelSize = text.FontSize * scaleY;
        Vector2 measured = measurer.Measure(s, pixelSize);
        // The text is measured in pixels and brought back to element units so it can be aligned in
        // the rectangle. Font size 20 at scale 2 is measured at 40 pixels; a result 120 pixels
        // wide is 60 units.
        float width = measured.X / scaleX, height = measured.Y / scaleY;

        // The alignment value counts along rows of three from the top left: 5 gives column 2 and
        // row 1, which is right and middle.
        int column = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float left = column switch
        {
            0 => local.X,
            1 => local.Center.X - width * 0.5f,
            _ => local.XMax - width,
        };
        // Finds the text's top edge with y up, so bottom alignment adds the height to the lower
        // edge.
        float top = row switch
        {
            0 => local.YMax,
            1 => local.Center.Y + height * 0.5f,
            _ => local.Y + height,
        };
        Vector2 position = Vector2.Transform(new Vector2(left, top), m);
        Vector2 effect = Finite(text.EffectDistance);
        // An outline uses just the size of X, as a width in pixels. Other effects are a shift
        // whose y is negated because window y runs down: (2, -2) at scale 1 moves 2 pixels right
        // and 2 down.
        Vector2 offset = text.Effect == TextEffect.Outline
            ? new Vector2(MathF.Abs(effect.X) * scaleX, 0f)
            : new Vector2(effect.X * scaleX, -effect.Y * scaleY);
        Color effectColor = text.EffectColor;
        // Multiplying the alphas makes the effect fade with its text: 0.5 and 0.5 give 0.25.
        effectColor.A *= text.Color.A;
        list.Text(s, position, pixelSize, text.Color, text.Effect, effectColor, offset);
    }

    /// <summary>
    /// Keeps the given share of the rectangle against the starting edge. A width of 200 at 0.25
    /// leaves 50 units, beginning at X, or at XMax - 50 when reversed.
    /// </summary>
    static Rect Cut(Rect r, UiFillMethod fill, bool reverse, float amount)
    {
        if (fill == UiFillMethod.Horizontal)
        {
            float w = r.Width * amount;
            return new Rect(reverse ? r.XMax - w : r.X, r.Y, w, r.Height);
        }
        float h = r.Height * amount;
        return new Rect(r.X, reverse ? r.YMax - h : r.Y, r.Width, h);
    }

    /// <summary>The sweep in screen angles, starting from the element's own top, which turns with it.</summary>
    static void RadialAngles(UiImage image, float amount, Matrix3x2 m, out float start, out float end)
    {
        // For an upright element this is -90, which is up when angles grow clockwise from +x. A
        // quarter fill from there covers -90 to 0 clockwise, or -180 to -90 counter-clockwise, so
        // start stays below end both ways.
        float top = MathF.Atan2(m.M22, m.M21) * Degrees;
        float from = top + (float.IsFinite(image.FillStartAngle) ? image.FillStartAngle : 0f);
        float sweep = 360f * amount;
        if (image.FillClockwise) { start = from; end = from + sweep; }
        else { start = from - sweep; end = from; }
    }

    /// <summary>The unrotated screen rectangle with the element's centre and scaled size, and its clockwise turn.</summary>
    static void ScreenRect(Rect local, Matrix3x2 m, out Rect rect, out float rotation)
    {
        Vector2 center = Vector2.Transform(local.Center, m);
        Vector2 size = new(local.Width * new Vector2(m.M11, m.M12).Length(), local.Height * new Vector2(m.M21, m.M22).Length());
        rect = new Rect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
        // A level x axis counts as no turn even when a negative scale points it left, where Atan2
        // would give 180; a half turn about the centre leaves a rectangle looking the same.
        rotation = m.M12 == 0f ? 0f : MathF.Atan2(m.M12, m.M11) * Degrees;
    }

    /// <summary>The screen box around the transformed corners, for clipping.</summary>
    static Rect ScreenBounds(Rect local, Matrix3x2 m)
    {
        // All four corners are needed, because a turn or the y flip changes which of them is
        // outermost.
        Vector2 a = Vector2.Transform(local.Min, m), b = Vector2.Transform(local.Max, m);
        Vector2 c = Vector2.Transform(new Vector2(local.X, local.YMax), m), d = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>
    /// Half the shorter side in pixels: 100 by 60 at scale 2 gives 60.
    /// </summary>
    static float Radius(Rect local, Matrix3x2 m) =>
        MathF.Min(local.Width * new Vector2(m.M11, m.M12).Length(), local.Height * new Vector2(m.M21, m.M22).Length()) * 0.5f;

    static float RingWidth(UiImage image, Rect local, Matrix3x2 m)
    {
        float width = float.IsFinite(image.Thickness) ? image.Thickness * AxisScale(m) : 0f;
        // Keeps the inner radius between 0 and the outer one; a thickness at or above the radius
        // gives a full disc.
        return Math.Clamp(width, 0f, Radius(local, m));
    }

    /// <summary>
    /// The smaller of the two axis scales, for lengths that have no direction of their own, such as
    /// radii and line widths.
    /// </summary>
    internal static float AxisScale(Matrix3x2 m) =>
        MathF.Min(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);
}

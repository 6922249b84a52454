/*
 * Plays back a frame's list of 2D commands through raylib in list order, so later commands paint
 * over earlier ones. Each command's kind picks the raylib call, with small helpers turning its
 * rectangle, corner radius and arc into the values raylib takes. Text goes to the shared font
 * renderer, after any shadow or outline. A clip command affects the commands after it until
 * another clip, a clip-off or the end of the list.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Engine.Raylib;

/// <summary>Draws the frame's screen draw list (top-left origin, y down, as raylib draws).</summary>
sealed class ScreenRenderer
{
    readonly FontRenderer font;

    public ScreenRenderer(FontRenderer font) => this.font = font;

    public void Draw(ScreenDrawList list)
    {
        bool clipping = false;
        ReadOnlySpan<ScreenDrawCommand> commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly ScreenDrawCommand c = ref commands[i];
            Raylib_cs.Color color = RaylibFrame.Color(c.Color);
            switch (c.Kind)
            {
                case ScreenDrawKind.Rectangle:
                    // raylib puts the origin point of the rectangle at the given position and
                    // turns around it, so the pivot is the position and its offset from the corner
                    // the origin: corner (10, 10) with pivot (20, 15) gives origin (10, 5).
                    if (c.Rotation == 0f) RL.DrawRectangleRec(Rect(c.Rect), color);
                    else RL.DrawRectanglePro(new Rectangle(c.Pivot.X, c.Pivot.Y, c.Rect.Width, c.Rect.Height), c.Pivot - c.Rect.Min, c.Rotation, color);
                    break;
                case ScreenDrawKind.RectangleOutline:
                    RL.DrawRectangleLinesEx(Rect(c.Rect), c.Thickness, color);
                    break;
                case ScreenDrawKind.RoundedRectangle:
                    RL.DrawRectangleRounded(Rect(c.Rect), Roundness(c), 8, color);
                    break;
                case ScreenDrawKind.RoundedRectangleOutline:
                    RL.DrawRectangleRoundedLinesEx(Rect(c.Rect), Roundness(c), 8, c.Thickness, color);
                    break;
                case ScreenDrawKind.Circle:
                    RL.DrawCircleSector(c.A, c.Radius, c.StartAngle, c.EndAngle, Segments(c), color);
                    break;
                case ScreenDrawKind.Ring:
                    RL.DrawRing(c.A, c.InnerRadius, c.Radius, c.StartAngle, c.EndAngle, Segments(c), color);
                    break;
                case ScreenDrawKind.Triangle:
                    // The points keep their given order; raylib expects them counter-clockwise.
                    RL.DrawTriangle(c.A, c.B, c.C, color);
                    break;
                case ScreenDrawKind.Line:
                    RL.DrawLineEx(c.A, c.B, c.Thickness, color);
                    break;
                case ScreenDrawKind.Text:
                    DrawText(c, list.TextOf(c), color);
                    break;
                case ScreenDrawKind.Clip:
                    // Scissor areas do not nest: a new clip replaces the open one rather than
                    // intersecting with it.
                    if (clipping) RL.EndScissorMode();
                    RL.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)MathF.Ceiling(c.Rect.Width), (int)MathF.Ceiling(c.Rect.Height));
                    clipping = true;
                    break;
                case ScreenDrawKind.ClipOff:
                    if (clipping) RL.EndScissorMode();
                    clipping = false;
                    break;
            }
        }
        // A clip the list leaves open would otherwise cut whatever is drawn next.
        if (clipping) RL.EndScissorMode();
    }

    void DrawText(in ScreenDrawCommand c, ReadOnlySpan<char> text, Raylib_cs.Color color)
    {
        if (text.IsEmpty) return;
        Raylib_cs.Color effect = RaylibFrame.Color(c.EffectColor);
        // Effect copies come first so that the text itself lies on top.
        if (c.Effect == TextEffect.Shadow) font.Draw(text, c.A + c.EffectOffset, c.FontSize, effect);
        else if (c.Effect == TextEffect.Outline)
        {
            // Only the X offset sets the outline's width, at least 1; eight copies are then
            // shifted by it, 45 degrees apart.
            float w = MathF.Max(1f, c.EffectOffset.X);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                font.Draw(text, c.A + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, c.FontSize, effect);
            }
        }
        font.Draw(text, c.A, c.FontSize, color);
    }

    static Rectangle Rect(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// raylib wants roundness as a share of half the shorter side: radius 10 on 100 by 40 gives 10
    /// / 20 = 0.5. An empty rectangle gives 0 instead of dividing by zero.
    /// </summary>
    static float Roundness(in ScreenDrawCommand c)
    {
        float half = MathF.Min(c.Rect.Width, c.Rect.Height) * 0.5f;
        return half > 0f ? Math.Clamp(c.CornerRadius / half, 0f, 1f) : 0f;
    }

    /// <summary>
    /// One segment per unit of radius for a full turn, scaled by the sweep: radius 50 gives 50, its
    /// quarter arc 12.
    /// </summary>
    static int Segments(in ScreenDrawCommand c) => Math.Clamp((int)(c.Radius * (c.EndAngle - c.StartAngle) / 360f), 12, 96);
}

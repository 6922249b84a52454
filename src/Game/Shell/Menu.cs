/*
 * Lays out, draws and reads a list of rows in one call per frame. Draw moves Focus, draws the rows
 * and reports what was picked or stepped, but changes no value itself: the caller acts on the
 * Result. Only Focus lasts from one frame to the next; the shell's Open sets it to 0, and the
 * controls page uses it with rows of its own.
 */
using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game.Shell;

/// <summary>
/// A column of rows with one focused: arrows, the stick or the mouse move the focus; Enter, the pad's
/// South or a click picks a row. Rows may carry a value that Left and Right (or its arrows) step.
/// </summary>
public sealed class Menu
{
    public int Focus;

    /// <summary>What happened to the rows this frame.</summary>
    public readonly record struct Result(int Picked, int Stepped, int Direction);

    public Result Draw(ShellPainter p, MenuInput input, IReadOnlyList<string> rows, Func<int, string?>? valueOf, Rect area, float rowHeight)
    {
        // With no rows the % below would divide by zero.
        if (rows.Count == 0) return new Result(-1, -1, 0);
        // Wraps at the ends: Up from row 0 of 6 gives (0 - 1 + 6) % 6 = 5.
        if (input.Up) Focus = (Focus - 1 + rows.Count) % rows.Count;
        if (input.Down) Focus = (Focus + 1) % rows.Count;
        Focus = Math.Clamp(Focus, 0, rows.Count - 1);

        int picked = -1, stepped = -1, direction = 0;
        // rowHeight comes in units and is scaled here. DrawSettings counts the same 6-unit gap
        // when it fits its rows, so change both together.
        float u = p.Unit, h = rowHeight * u, gap = 6f * u;
        for (int i = 0; i < rows.Count; i++)
        {
            var rect = new Rect(area.X, area.Y + i * (h + gap), area.Width, h);
            bool focused = i == Focus;
            bool hover = p.RowBackground(rect, focused);
            if (hover && p.MouseMoved) Focus = i;
            float textSize = MathF.Min(20f, rowHeight * 0.6f);
            float textTop = rect.Y + (h - textSize * u) * 0.5f;
            p.Label(rows[i], new Vector2(rect.X + 16f * u, textTop), textSize, focused ? ShellPainter.Text : ShellPainter.Dim);
            string? value = valueOf?.Invoke(i);
            if (value != null)
            {
                float right = rect.XMax - 20f * u;
                Vector2 size = p.Measure(value, textSize);
                float valueX = right - 16f * u - size.X;
                p.Label(value, new Vector2(valueX, textTop), textSize, focused ? ShellPainter.Text : ShellPainter.Dim);
                float arrowY = rect.Y + h * 0.5f;
                p.Arrow(new Vector2(right, arrowY), true, focused ? ShellPainter.Accent : ShellPainter.Dim);
                p.Arrow(new Vector2(valueX - 16f * u, arrowY), false, focused ? ShellPainter.Accent : ShellPainter.Dim);
                if (hover && p.Clicked)
                {
                    stepped = i;
                    // A click left of the value text, even on the row's label, steps down; one on
                    // the value or to its right steps up.
                    direction = p.Mouse.X < valueX - 4f * u ? -1 : 1;
                }
            }
            else if (hover && p.Clicked) picked = i;
        }
        if (input.Accept)
        {
            if (valueOf?.Invoke(Focus) != null) (stepped, direction) = (Focus, 1);
            else picked = Focus;
        }
        // Comes last, so Left or Right overrides a step from a click or Accept.
        if ((input.Left || input.Right) && valueOf?.Invoke(Focus) != null) (stepped, direction) = (Focus, input.Left ? -1 : 1);
        return new Result(picked, stepped, direction);
    }
}

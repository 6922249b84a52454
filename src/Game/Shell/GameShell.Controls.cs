/*
 * Draws and runs the key binding page in one pass per frame. A pick at the end of DrawControls
 * stores a control in capturing; from the next frame Capture looks for a press ahead of the
 * navigation, until it binds or cancels. Both methods read controlColumn to know which of the two
 * bindings is meant. The row focus is menu.Focus, though the page lays out its own rows instead of
 * calling menu.Draw.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.UI;

namespace Emberfall.Game.Shell;

// The controls page: each control's key-or-mouse binding and gamepad binding; picking one waits for
// the next key or button, and a binding that another control shares is shown in red.
public sealed partial class GameShell
{
    /// <summary>
    /// 0 is keyboard and mouse, 1 the gamepad. Open resets only the row focus, so the column stays
    /// as it was left.
    /// </summary>
    int controlColumn;
    InputControl? capturing;

    void DrawControls()
    {
        painter.Darken(0.6f);
        Vector2 s = painter.Screen;
        float u = painter.Unit;
        float width = MathF.Min(760f * u, s.X - 40f * u);
        float left = (s.X - width) * 0.5f;
        painter.Centered("Controls", s.X * 0.5f, 20f * u, 36f, ShellPainter.Text);
        IReadOnlyList<InputControl> controls = Bindings.Controls;
        int rows = controls.Count + 2;
        // Shrinks the rows to fit, with 170 units kept for the heading and the notes: at 720 units
        // high, 16 rows still get the full 30, while 20 rows get 550 / 20 - 4 = 23.5.
        float rowHeight = MathF.Min(30f, (s.Y / u - 170f) / rows - 4f) * u;
        float gap = 4f * u, top = 76f * u, textSize = rowHeight / u * 0.5f;
        float keyColumn = left + width * 0.42f, padColumn = left + width * 0.71f;
        painter.Label("Keyboard and mouse", new Vector2(keyColumn, top - 22f * u), 15f, ShellPainter.Dim);
        painter.Label("Gamepad", new Vector2(padColumn, top - 22f * u), 15f, ShellPainter.Dim);

        if (capturing != null)
        {
            Capture();
            // Clears the navigation flags even when the capture just ended, so a bound arrow key
            // does not also move the focus and the cancelling Escape does not also leave the page.
            input.Consume();
        }
        if (input.Up) menu.Focus = (menu.Focus - 1 + rows) % rows;
        if (input.Down) menu.Focus = (menu.Focus + 1) % rows;
        if (input.Left || input.Right) controlColumn = 1 - controlColumn;

        int picked = -1;
        for (int i = 0; i < rows; i++)
        {
            var rect = new Rect(left, top + i * (rowHeight + gap), width, rowHeight);
            bool focused = i == menu.Focus;
            bool hover = painter.RowBackground(rect, focused);
            // Only a moving mouse takes the focus; a resting pointer would otherwise undo the
            // arrow keys.
            if (hover && painter.MouseMoved) menu.Focus = i;
            float textTop = rect.Y + (rowHeight - textSize * u) * 0.5f;
            if (i >= controls.Count)
            {
                painter.Label(i == controls.Count ? "Reset to defaults" : "Back", new Vector2(rect.X + 16f * u, textTop), textSize, focused ? ShellPainter.Text : ShellPainter.Dim);
                if (hover && painter.Clicked) picked = i;
                continue;
            }
            InputControl control = controls[i];
            painter.Label(control.Name, new Vector2(rect.X + 16f * u, textTop), textSize, focused ? ShellPainter.Text : ShellPainter.Dim);
            for (int column = 0; column < 2; column++)
            {
                float x = column == 0 ? keyColumn : padColumn;
                var cell = new Rect(x - 8f * u, rect.Y + 2f * u, width * 0.27f, rowHeight - 4f * u);
                bool cellFocused = focused && column == controlColumn;
                if (cell.Contains(painter.Mouse) && painter.MouseMoved) controlColumn = column;
                InputSource source = ControlBindings.SourceOf(control, gamepad: column == 1);
                InputControl? other = Bindings.ConflictOf(control, source);
                string text = capturing == control && cellFocused ? "press a key or button..." : source.DisplayName;
                if (other != null) text += $"  (also {other.Name})";
                painter.Label(text, new Vector2(x, textTop), textSize * 0.92f,
                    other != null ? ShellPainter.Warning : cellFocused ? ShellPainter.Accent : ShellPainter.Dim);
                if (cell.Contains(painter.Mouse) && painter.Clicked) picked = i;
            }
        }
        float notesTop = top + rows * (rowHeight + gap) + 10f * u;
        painter.Label("Move: W A S D or the left stick.   Look: the mouse or the right stick.   Switch weapons: also the mouse wheel.", new Vector2(left, notesTop), 14f, ShellPainter.Dim);
        painter.Label("Enter or (A) on a binding, then press the new key or button; Escape cancels.", new Vector2(left, notesTop + 20f * u), 14f, ShellPainter.Dim);

        if (input.Accept) picked = menu.Focus;
        // With 18 controls, 0 to 17 start a capture, 18 resets, 19 goes back and -1 does nothing.
        // Capture has had its turn by now, so the press that picks a row is not tested as its new
        // binding in this frame.
        if (picked == controls.Count) Bindings.ResetToDefaults();
        else if (picked == controls.Count + 1 || (input.Back && capturing == null)) Open(returnTo);
        else if (picked >= 0) capturing = controls[picked];
    }

    /// <summary>The next key or button pressed binds the focused slot; one of the other kind, or Escape, is refused or cancels.</summary>
    void Capture()
    {
        InputState state = engine.Input;
        // Tested before a source is read, so Escape and Start cancel and cannot be bound here.
        if (state.GetKeyDownRaw(Key.Escape) || state.GetGamepadButtonDown(GamepadButton.Start))
        {
            capturing = null;
            return;
        }
        // A press of the other kind leaves capturing set, and the page goes on waiting.
        if (!state.TryGetPressedSource(out InputSource source) || source.IsGamepad != (controlColumn == 1)) return;
        Bindings.Bind(capturing!, source);
        capturing = null;
    }
}

/*
 * Draws a fixed table of actions and keys in a centred box over the paused level. OnLevelStarted
 * opens it while the HelpSeenKey setting is 0; the first press seen here sets that to 1 and
 * resumes the game.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.UI;

namespace Emberfall.Game.Shell;

// The controls help of the first level start: shown once, dismissed by any key or button.
public sealed partial class GameShell
{
    /// <summary>
    /// The keys are written out here rather than read from Bindings, so a changed control needs its
    /// line edited by hand.
    /// </summary>
    static readonly (string Action, string Keys)[] HelpLines =
    [
        ("Move", "W A S D  /  left stick"),
        ("Look", "mouse  /  right stick"),
        ("Run", "hold Left Shift  /  left stick click"),
        ("Jump", "Space  /  (A)"),
        ("Crouch", "C  /  right stick click"),
        ("Roll", "Left Ctrl  /  (B)"),
        ("Fire, punch", "left mouse button  /  right trigger"),
        ("Reload", "R  /  (X)"),
        ("Switch weapon", "E, Q, mouse wheel  /  shoulder buttons"),
        ("Pick up, enter or leave a vehicle", "F  /  (Y)"),
        ("Pause", "Escape  /  Start"),
    ];

    void DrawHelp()
    {
        painter.Darken(0.55f);
        Vector2 s = painter.Screen;
        float u = painter.Unit;
        // 30 units a line plus 130 for the heading and footer: the 11 lines make 460, and an added
        // line makes the box grow by itself.
        float width = MathF.Min(640f * u, s.X - 40f * u), height = (HelpLines.Length * 30f + 130f) * u;
        var box = new Rect((s.X - width) * 0.5f, (s.Y - height) * 0.5f, width, height);
        painter.Box(box);
        painter.Centered("How to play", s.X * 0.5f, box.Y + 18f * u, 30f, ShellPainter.Accent);
        for (int i = 0; i < HelpLines.Length; i++)
        {
            float y = box.Y + (70f + i * 30f) * u;
            painter.Label(HelpLines[i].Action, new Vector2(box.X + 28f * u, y), 18f, ShellPainter.Text);
            painter.Label(HelpLines[i].Keys, new Vector2(box.X + width * 0.48f, y), 18f, ShellPainter.Dim);
        }
        painter.Centered("Press any key or button to play. Controls can be changed from the pause menu.", s.X * 0.5f, box.YMax - 36f * u, 15f, ShellPainter.Dim);
        InputState state = engine.Input;
        if (!state.TryGetPressedSource(out _) && !input.Accept) return;
        // Set before Resume, because Resume is what saves the unsaved settings.
        engine.Settings.SetInt(HelpSeenKey, 1);
        Resume();
    }
}

/*
 * Draws the pause rows through menu.Draw and acts on the picked index in the same frame. Settings
 * and Controls come back here through returnTo, while the other rows leave the pause menu.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.UI;

namespace Emberfall.Game.Shell;

// The pause menu: the level stands still behind it.
public sealed partial class GameShell
{
    static readonly string[] PauseRows = ["Resume", "Settings", "Controls", "Restart level", "Quit to title", "Quit game"];

    void DrawPause()
    {
        painter.Darken(0.5f);
        Vector2 s = painter.Screen;
        float u = painter.Unit;
        float width = 320f * u;
        float left = (s.X - width) * 0.5f;
        painter.Centered("Paused", s.X * 0.5f, s.Y * 0.18f, 44f, ShellPainter.Text);
        var area = new Rect(left, s.Y * 0.32f, width, 0f);
        int picked = menu.Draw(painter, input, PauseRows, null, area, 44f).Picked;
        if (input.Back) picked = 0;
        // The cases are indexes into PauseRows, so the two must change together; -1, nothing
        // picked, matches no case.
        switch (picked)
        {
            case 0: Resume(); break;
            case 1: OpenPage(ShellScreen.Settings, ShellScreen.Pause); break;
            case 2: OpenPage(ShellScreen.Controls, ShellScreen.Pause); break;
            case 3: StartLevel(engine.ActiveLevelName); break;
            // Loads no level: the current one stays paused as the backdrop, its canvases switched
            // off by Open.
            case 4: Open(ShellScreen.Title); break;
            case 5: engine.Quit(); break;
        }
    }
}

/*
 * Draws the two screens that come before play. DrawTitle offers the last level played, the first
 * of the build list and the other menu pages; DrawLevelSelect offers the whole build list. Both
 * start a level through StartLevel, which closes the menu before loading, so OnLevelStarted no
 * longer sees the title and records the level for ContinueLevel. OpenPage stores the screen to
 * return to, then opens the page.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.UI;

namespace Emberfall.Game.Shell;

// The title screen over the paused first level, and the level select over the build list.
public sealed partial class GameShell
{
    static readonly string[] TitleRowsWithContinue = ["Continue", "New game", "Select level", "Settings", "Controls", "Quit"];
    static readonly string[] TitleRows = ["New game", "Select level", "Settings", "Controls", "Quit"];

    /// <summary>The level Continue goes to: the last one played, while it is still in the build list.</summary>
    string? ContinueLevel
    {
        get
        {
            string last = engine.Settings.GetString(LastLevelKey);
            // IndexOf is negative for a name the build list no longer has, and then the Continue
            // row is not offered.
            return last.Length > 0 && engine.BuildList.IndexOf(last) >= 0 ? last : null;
        }
    }

    void DrawTitle()
    {
        painter.Darken(0.45f);
        Vector2 s = painter.Screen;
        float u = painter.Unit;
        float left = MathF.Max(40f * u, s.X * 0.08f);
        painter.Label("EMBERFALL", new Vector2(left, s.Y * 0.16f), 64f, ShellPainter.Accent);
        painter.Label("a small action game", new Vector2(left + 4f * u, s.Y * 0.16f + 70f * u), 20f, ShellPainter.Dim);
        string? continueLevel = ContinueLevel;
        string[] rows = continueLevel != null ? TitleRowsWithContinue : TitleRows;
        var area = new Rect(left, s.Y * 0.38f, 300f * u, 0f);
        int picked = menu.Draw(painter, input, rows, null, area, 46f).Picked;
        painter.Label("Arrows or stick to choose, Enter or (A) to pick", new Vector2(left, s.Y - 40f * u), 15f, ShellPainter.Dim);
        // Compares the row's text because its index shifts: 0 is Continue in one array and New
        // game in the other. A renamed row needs its case renamed too.
        switch (picked < 0 ? null : rows[picked])
        {
            // Not null here, as this row is shown only when continueLevel was found.
            case "Continue": StartLevel(continueLevel!); break;
            case "New game": StartLevel(engine.BuildList.NameAt(0) ?? engine.ActiveLevelName); break;
            case "Select level": Open(ShellScreen.LevelSelect); break;
            case "Settings": OpenPage(ShellScreen.Settings, ShellScreen.Title); break;
            case "Controls": OpenPage(ShellScreen.Controls, ShellScreen.Title); break;
            case "Quit": engine.Quit(); break;
        }
    }

    void DrawLevelSelect()
    {
        painter.Darken(0.55f);
        Vector2 s = painter.Screen;
        float u = painter.Unit;
        float left = MathF.Max(40f * u, s.X * 0.08f);
        painter.Label("Select level", new Vector2(left, s.Y * 0.12f), 40f, ShellPainter.Text);
        var rows = new List<string>();
        for (int i = 0; i < engine.BuildList.Count; i++) rows.Add($"{i + 1}.  {LevelTitle(engine.BuildList.NameAt(i)!)}");
        rows.Add("Back");
        var area = new Rect(left, s.Y * 0.26f, MathF.Min(420f * u, s.X - 2f * left), 0f);
        int picked = menu.Draw(painter, input, rows, null, area, 42f).Picked;
        // The level rows share their indexes with the build list and Back follows them: with 3
        // levels it is row 3, with none it is row 0.
        if (input.Back || picked == rows.Count - 1) Open(ShellScreen.Title);
        else if (picked >= 0) StartLevel(engine.BuildList.NameAt(picked)!);
    }

    /// <summary>Settings and controls return to the screen they were opened from.</summary>
    void OpenPage(ShellScreen page, ShellScreen from)
    {
        returnTo = from;
        Open(page);
    }
}

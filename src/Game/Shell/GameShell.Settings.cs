/*
 * Shows one row per entry of PlayerSettings.All, in that order, then two command rows. menu.Draw
 * only reports a step or a pick; DrawSettings applies it, and Open saves unsaved changes when the
 * page closes.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.UI;

namespace Emberfall.Game.Shell;

// The settings page: every change is applied and kept at once.
public sealed partial class GameShell
{
    static readonly string[] SettingRows = BuildSettingRows();

    static string[] BuildSettingRows()
    {
        var rows = new List<string>();
        foreach (PlayerSetting s in PlayerSettings.All) rows.Add(s.Label);
        rows.Add("Reset to defaults");
        rows.Add("Back");
        return rows.ToArray();
    }

    void DrawSettings()
    {
        painter.Darken(0.6f);
        Vector2 s = painter.Screen;
        float u = painter.Unit;
        float width = MathF.Min(560f * u, s.X - 40f * u);
        float left = (s.X - width) * 0.5f;
        painter.Centered("Settings", s.X * 0.5f, 24f * u, 36f, ShellPainter.Text);
        // Twenty-one rows fit a 720-pixel screen at this height.
        float rowHeight = MathF.Min(26f, (s.Y / u - 120f) / SettingRows.Length - 6f);
        var area = new Rect(left, 76f * u, width, 0f);
        Menu.Result r = menu.Draw(painter, input, SettingRows, SettingValue, area, rowHeight);
        if (r.Stepped >= 0)
        {
            PlayerSetting setting = PlayerSettings.All[r.Stepped];
            // Stepped keeps the result in range: a slider stops at its ends, while a choice wraps,
            // so one step up from the last of 3 gives (2 + 1 + 3) % 3 = 0.
            Settings.Set(setting, setting.Stepped(Settings.Get(setting), r.Direction));
        }
        if (r.Picked == SettingRows.Length - 2) Settings.Reset();
        if (input.Back || r.Picked == SettingRows.Length - 1) Open(returnTo);
    }

    /// <summary>
    /// Null for the last two rows makes the menu pick them instead of stepping them.
    /// </summary>
    string? SettingValue(int row) =>
        row < PlayerSettings.All.Length ? PlayerSettings.All[row].Describe(Settings.Get(PlayerSettings.All[row])) : null;
}

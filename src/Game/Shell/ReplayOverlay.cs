using System.Globalization;
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.UI;

namespace Emberfall.Game.Shell;

/// <summary>
/// The replay's screen: a timeline bar to click and drag along, the speed, time and frame, the
/// controls, and an overlay of the keys, buttons and sticks the recording holds in each frame. The
/// player's settings and bindings apply as in play, so the game reads the recording as it read the devices.
/// </summary>
public sealed class ReplayOverlay : IAppOverlay
{
    const string Hints = "Space pause   Right step   Up/Down speed   Home restart   C free camera   click the bar to seek";
    static readonly string[] KeyNames = Enum.GetNames<Key>();
    static readonly string[] PadNames = Enum.GetNames<GamepadButton>();
    static readonly Color KeyCap = new(0.16f, 0.17f, 0.2f, 0.85f);
    static readonly Color StickBack = new(0.1f, 0.11f, 0.13f, 0.7f);

    readonly ReplayViewer viewer;
    readonly ShellPainter painter = new();
    readonly PlayerSettings settings;
    string status = "";
    (int Frame, int Speed, bool Paused, bool Free) shown = (-1, -1, false, false);

    public ReplayOverlay(ReplayViewer viewer, GameEngine engine)
    {
        this.viewer = viewer;
        settings = ReplayedSettings.Apply(engine);
    }

    public void Update(GameEngine engine)
    {
        settings.ApplyFrame();
        // Where the recorded game stood under a menu, the replay stands still too.
        engine.Paused = engine.InputScript?.PausedAt(engine.Time.FrameCount) ?? false;
        engine.Input.CursorLocked = false;
    }

    public void DrawScreen(GameEngine engine)
    {
        painter.Begin(engine, viewer.Viewer);
        ReplayPlayer player = viewer.Player;
        float u = painter.Unit;
        Vector2 s = painter.Screen;
        // At the top: the level's HUD keeps the bottom of the screen.
        var panel = new Rect(16f * u, 16f * u, s.X - 32f * u, 76f * u);
        painter.Box(panel);
        var bar = new Rect(panel.X + 16f * u, panel.Y + 42f * u, panel.Width - 32f * u, 10f * u);
        painter.Bar(bar, player.Length > 0 ? player.Frame / (float)player.Length : 1f);
        var hit = new Rect(bar.X, bar.Y - 10f * u, bar.Width, bar.Height + 20f * u);
        // Held on the bar, the replay shows the frame under the pointer and stands there until let go.
        if (viewer.Viewer.GetMouseButtonRaw(MouseButton.Left) && hit.Contains(painter.Mouse) && !viewer.FreeCamera.Active)
            viewer.RequestSeek((int)MathF.Round(EngineMath.Clamp01((painter.Mouse.X - bar.X) / bar.Width) * player.Length));
        painter.Label(Status(player), new Vector2(panel.X + 16f * u, panel.Y + 10f * u), 20f, ShellPainter.Text);
        painter.Label(Hints, new Vector2(panel.X + 16f * u, panel.Y + 56f * u), 13f, ShellPainter.Dim);
        if (engine.Paused) painter.Centered("The recorded game stood under a menu here", s.X * 0.5f, panel.YMax + 50f * u, 18f, ShellPainter.Accent);
        DrawInput(engine.Input, new Vector2(panel.X, panel.YMax + 10f * u));
    }

    public void DrawLoading(GameEngine engine, string level, float progress) { }

    /// <summary>The status line, made again only when what it says changes.</summary>
    string Status(ReplayPlayer player)
    {
        var now = (player.Frame, player.SpeedIndex, player.Paused || player.AtEnd, viewer.FreeCamera.Active);
        if (now == shown) return status;
        shown = now;
        string state = player.AtEnd ? "End" : player.Paused ? "Paused" : "Playing";
        status = string.Create(CultureInfo.InvariantCulture,
            $"REPLAY  {state}  {player.Speed:0.##}x   {Clock(player.SecondsAt(player.Frame))} / {Clock(player.SecondsAt(player.Length))}   frame {player.Frame} / {player.Length}{(now.Item4 ? "   FREE CAMERA (right mouse look, WASD QE fly)" : "")}");
        return status;
    }

    static string Clock(double seconds) => string.Create(CultureInfo.InvariantCulture, $"{(int)(seconds / 60)}:{seconds % 60:00.0}");

    /// <summary>Keys and buttons held as caps in a row under the bar, the mouse and the sticks at its end; topLeft in pixels, y down.</summary>
    void DrawInput(InputState input, Vector2 topLeft)
    {
        float u = painter.Unit, x = topLeft.X, size = 15f;
        float top = topLeft.Y;
        for (int k = 1; k < (int)Key.Count; k++)
            if (input.GetKeyRaw((Key)k) || input.GetKeyDownRaw((Key)k)) x = Cap(KeyNames[k], x, top, size);
        if (input.GetMouseButtonRaw(MouseButton.Left)) x = Cap("Mouse L", x, top, size);
        if (input.GetMouseButtonRaw(MouseButton.Right)) x = Cap("Mouse R", x, top, size);
        if (input.GetMouseButtonRaw(MouseButton.Middle)) x = Cap("Mouse M", x, top, size);
        for (int b = 0; b < (int)GamepadButton.Count; b++)
            if (input.GetGamepadButton((GamepadButton)b)) x = Cap(PadNames[b], x, top, size);
        float r = 22f * u;
        var mouse = new Vector2(painter.Screen.X - r - 32f * u, top + r + 4f * u);
        DrawStick(mouse, r, input.MouseDelta / 20f, ShellPainter.Text);
        painter.Centered("mouse", mouse.X, mouse.Y + r + 2f * u, 11f, ShellPainter.Dim);
        if (!input.GamepadConnected && !Moved(input)) return;
        var rightStick = new Vector2(mouse.X - 2.6f * r, mouse.Y);
        DrawStick(rightStick - new Vector2(2.6f * r, 0f), r, new Vector2(input.GetGamepadAxis(GamepadAxis.LeftX), input.GetGamepadAxis(GamepadAxis.LeftY)), ShellPainter.Accent);
        DrawStick(rightStick, r, new Vector2(input.GetGamepadAxis(GamepadAxis.RightX), input.GetGamepadAxis(GamepadAxis.RightY)), ShellPainter.Accent);
    }

    ScreenDrawList List => viewer.Player.Engine.ScreenDrawList;

    static bool Moved(InputState input)
    {
        for (int a = 0; a < (int)GamepadAxis.Count; a++) if (input.GetGamepadAxis((GamepadAxis)a) != 0f) return true;
        return false;
    }

    /// <summary>A circle with a dot where the stick (or the mouse's movement) points, -1..1 with y up.</summary>
    void DrawStick(Vector2 center, float radius, Vector2 value, Color color)
    {
        if (value.LengthSquared() > 1f) value = Vector2.Normalize(value);
        ScreenDrawList list = List;
        list.Circle(center, radius, StickBack);
        list.Ring(center, radius - 1.5f * painter.Unit, radius, ShellPainter.Dim);
        list.Circle(center + new Vector2(value.X, -value.Y) * (radius - 6f * painter.Unit), 5f * painter.Unit, color);
    }

    float Cap(string name, float x, float top, float size)
    {
        float u = painter.Unit;
        Vector2 m = painter.Measure(name, size);
        var rect = new Rect(x, top, m.X + 14f * u, 24f * u);
        List.FillRoundedRect(rect, KeyCap, 5f * u);
        painter.Label(name, new Vector2(x + 7f * u, top + (24f * u - m.Y) * 0.5f), size, ShellPainter.Text);
        return x + rect.Width + 6f * u;
    }
}

using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.UI;

namespace Emberfall.Game.Shell;

/// <summary>
/// Draws the menus: white text with a soft shadow on dark panels, one warm accent for the focused
/// row, sized from the screen's height so 720p, 1080p and narrow windows read alike.
/// </summary>
public sealed class ShellPainter
{
    public static readonly Color Accent = new(1f, 0.56f, 0.18f, 1f);
    public static readonly Color Text = new(0.96f, 0.95f, 0.92f, 1f);
    public static readonly Color Dim = new(0.72f, 0.72f, 0.75f, 1f);
    public static readonly Color Warning = new(1f, 0.36f, 0.3f, 1f);
    static readonly Color Shadow = new(0f, 0f, 0f, 0.65f);
    static readonly Color Panel = new(0.05f, 0.06f, 0.08f, 0.82f);
    static readonly Color Row = new(0.14f, 0.15f, 0.18f, 0.75f);
    static readonly Color FocusRow = new(0.28f, 0.2f, 0.12f, 0.9f);

    GameEngine engine = null!;
    ScreenDrawList list = null!;

    /// <summary>Pixels per design unit: the menus are laid out for a 720-pixel-high screen.</summary>
    public float Unit { get; private set; } = 1f;

    public Vector2 Screen { get; private set; }

    /// <summary>The mouse in screen pixels from the top-left, y down.</summary>
    public Vector2 Mouse { get; private set; }

    public bool Clicked { get; private set; }

    public bool MouseMoved { get; private set; }

    public void Begin(GameEngine engine) => Begin(engine, engine.Input);

    /// <summary>Pointer from another input than the game's (a replay's viewer).</summary>
    public void Begin(GameEngine engine, InputState input)
    {
        this.engine = engine;
        list = engine.ScreenDrawList;
        Screen = input.ScreenSize;
        Unit = MathF.Max(0.6f, MathF.Min(Screen.Y / 720f, Screen.X / 1000f));
        Mouse = new Vector2(input.MousePosition.X, Screen.Y - input.MousePosition.Y);
        Clicked = input.GetMouseButtonDownRaw(MouseButton.Left);
        MouseMoved = input.MouseDelta != Vector2.Zero;
    }

    public void Darken(float alpha) => list.FillRect(new Rect(0f, 0f, Screen.X, Screen.Y), new Color(0.02f, 0.02f, 0.04f, alpha));

    public void Box(Rect rect) => list.FillRoundedRect(rect, Panel, 10f * Unit);

    public Vector2 Measure(string text, float size) => engine.Gui.TextMeasurer.Measure(text, size * Unit);

    public void Label(string text, Vector2 topLeft, float size, Color color)
    {
        float s = size * Unit;
        list.Text(text, topLeft, s, color, TextEffect.Shadow, Shadow, new Vector2(1.5f, 1.5f) * Unit);
    }

    public void Centered(string text, float centerX, float top, float size, Color color)
    {
        Vector2 m = Measure(text, size);
        Label(text, new Vector2(centerX - m.X * 0.5f, top), size, color);
    }

    /// <summary>A menu row; true when the mouse is over it (the caller moves the focus there).</summary>
    public bool RowBackground(Rect rect, bool focused)
    {
        list.FillRoundedRect(rect, focused ? FocusRow : Row, 6f * Unit);
        if (focused) list.FillRect(new Rect(rect.X, rect.Y + 4f * Unit, 4f * Unit, rect.Height - 8f * Unit), Accent);
        return rect.Contains(Mouse);
    }

    /// <summary>A small arrow pointing left or right, for values that step.</summary>
    public void Arrow(Vector2 center, bool right, Color color)
    {
        float s = 7f * Unit;
        Vector2 tip = center + new Vector2(right ? s : -s, 0f);
        Vector2 back = center + new Vector2(right ? -s * 0.6f : s * 0.6f, 0f);
        list.Triangle(tip, back + new Vector2(0f, -s), back + new Vector2(0f, s), color);
    }

    public void Bar(Rect rect, float fraction)
    {
        list.FillRoundedRect(rect, Row, rect.Height * 0.5f);
        var fill = new Rect(rect.X, rect.Y, rect.Width * EngineMath.Clamp01(fraction), rect.Height);
        if (fill.Width > 1f) list.FillRoundedRect(fill, Accent, rect.Height * 0.5f);
    }
}

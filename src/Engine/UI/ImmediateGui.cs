using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.UI;

/// <summary>
/// Immediate-mode controls for components' <c>OnScreenGui</c>: each pass declares its controls again,
/// and a control's result is what the mouse did to it. Rectangles are screen pixels from the TOP-LEFT
/// corner, y down. Controls are told apart by the order in which a pass declares them.
/// </summary>
public sealed class ImmediateGui
{
    InputState? input;
    ScreenDrawList? list;
    Vector2 mouse;
    int nextId;
    int activeId = -1;

    /// <summary>Measures texts for the canvases and the controls; the desktop backend puts the real font here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    public float FontSize = 16f;
    public Color TextColor = Color.White;
    public Color BoxColor = new(0.06f, 0.07f, 0.09f, 0.72f);
    public Color ButtonColor = new(0.12f, 0.13f, 0.16f, 0.8f);
    public Color HoverColor = new(0.2f, 0.21f, 0.25f, 0.85f);
    /// <summary>The one accent colour: pressed controls and the slider's thumb.</summary>
    public Color AccentColor = new(1f, 0.56f, 0.18f, 0.95f);

    /// <summary>Whether the mouse is over a control declared in this pass, or holds one.</summary>
    public bool MouseOverControl { get; private set; }

    /// <summary>Opens this frame's pass: controls draw into list and read the mouse from input.</summary>
    internal void BeginPass(InputState input, ScreenDrawList list)
    {
        this.input = input;
        this.list = list;
        Vector2 m = input.MousePosition;
        mouse = new Vector2(m.X, input.ScreenSize.Y - m.Y);
        nextId = 0;
        MouseOverControl = activeId >= 0;
        // A control that was held when its pass stopped declaring it must not stay held.
        if (!input.GetMouseButtonRaw(MouseButton.Left) && !input.GetMouseButtonUpRaw(MouseButton.Left)) activeId = -1;
    }

    /// <summary>A push button; true in the pass in which a press that began on it ends on it.</summary>
    public bool Button(Rect rect, string text)
    {
        if (!Interact(rect, out int id, out bool hover)) return false;
        bool clicked = false;
        if (activeId == id && input!.GetMouseButtonUpRaw(MouseButton.Left))
        {
            activeId = -1;
            clicked = hover;
        }
        Color back = activeId == id ? AccentColor : hover ? HoverColor : ButtonColor;
        list!.FillRoundedRect(rect, back, 4f);
        CenteredText(rect, text);
        return clicked;
    }

    /// <summary>A vertical slider from top (value at the top end) to bottom; returns the value after this pass's dragging.</summary>
    public float VerticalSlider(Rect rect, float value, float top, float bottom)
    {
        if (!float.IsFinite(value)) value = top;
        if (!Interact(rect, out int id, out _)) return value;
        float thumb = MathF.Min(MathF.Max(rect.Width, 8f), rect.Height);
        float travel = rect.Height - thumb;
        if (activeId == id)
        {
            float t = travel > 0f ? EngineMath.Clamp01((mouse.Y - rect.Y - thumb * 0.5f) / travel) : 0f;
            value = top + (bottom - top) * t;
            if (input!.GetMouseButtonUpRaw(MouseButton.Left)) activeId = -1;
        }
        float at = top == bottom ? 0f : EngineMath.Clamp01((value - top) / (bottom - top));
        float trackWidth = MathF.Max(rect.Width * 0.3f, 2f);
        list!.FillRoundedRect(new Rect(rect.Center.X - trackWidth * 0.5f, rect.Y, trackWidth, rect.Height), BoxColor, trackWidth * 0.5f);
        list.FillRoundedRect(new Rect(rect.X, rect.Y + travel * at, rect.Width, thumb), activeId == id ? AccentColor : TextColor, 4f);
        return value;
    }

    /// <summary>A text at the rectangle's top-left, with a shadow.</summary>
    public void Label(Rect rect, string text)
    {
        if (list == null || string.IsNullOrEmpty(text)) return;
        DrawText(new Vector2(rect.X, rect.Y), text);
    }

    /// <summary>A dark panel with an optional title centred at its top.</summary>
    public void Box(Rect rect, string text = "")
    {
        if (list == null) return;
        list.FillRoundedRect(rect, BoxColor, 6f);
        if (string.IsNullOrEmpty(text)) return;
        Vector2 size = TextMeasurer.Measure(text, FontSize);
        DrawText(new Vector2(rect.Center.X - size.X * 0.5f, rect.Y + 4f), text);
    }

    bool Interact(Rect rect, out int id, out bool hover)
    {
        id = nextId++;
        hover = false;
        if (list == null || input == null) return false;
        hover = rect.Contains(mouse);
        if (hover) MouseOverControl = true;
        if (hover && input.GetMouseButtonDownRaw(MouseButton.Left) && activeId < 0) activeId = id;
        return true;
    }

    void CenteredText(Rect rect, string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        Vector2 size = TextMeasurer.Measure(text, FontSize);
        DrawText(rect.Center - size * 0.5f, text);
    }

    void DrawText(Vector2 topLeft, string text) =>
        list!.Text(text, topLeft, FontSize, TextColor, TextEffect.Shadow, new Color(0f, 0f, 0f, 0.6f), new Vector2(1f, 1f));
}

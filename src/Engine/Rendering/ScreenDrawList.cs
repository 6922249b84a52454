using System.Numerics;

namespace Emberfall.Engine.Rendering;

/// <summary>What one screen draw command draws.</summary>
public enum ScreenDrawKind
{
    /// <summary>A filled <see cref="ScreenDrawCommand.Rect"/>, turned by <see cref="ScreenDrawCommand.Rotation"/> about <see cref="ScreenDrawCommand.Pivot"/>.</summary>
    Rectangle,
    /// <summary>The border of <see cref="ScreenDrawCommand.Rect"/>, <see cref="ScreenDrawCommand.Thickness"/> pixels wide, drawn inside it.</summary>
    RectangleOutline,
    /// <summary>A filled <see cref="ScreenDrawCommand.Rect"/> with corners of <see cref="ScreenDrawCommand.CornerRadius"/> pixels.</summary>
    RoundedRectangle,
    /// <summary>The border of a rounded rectangle, <see cref="ScreenDrawCommand.Thickness"/> pixels wide.</summary>
    RoundedRectangleOutline,
    /// <summary>A filled circle or a sector of it: <see cref="ScreenDrawCommand.A"/> the centre, <see cref="ScreenDrawCommand.Radius"/>, from StartAngle to EndAngle.</summary>
    Circle,
    /// <summary>A ring or an arc of it between <see cref="ScreenDrawCommand.InnerRadius"/> and <see cref="ScreenDrawCommand.Radius"/> around A, from StartAngle to EndAngle.</summary>
    Ring,
    /// <summary>A filled triangle A, B, C, always counter-clockwise as seen on the screen.</summary>
    Triangle,
    /// <summary>A line from A to B, <see cref="ScreenDrawCommand.Thickness"/> pixels wide.</summary>
    Line,
    /// <summary>The command's text (<see cref="ScreenDrawList.TextOf"/>) with its top-left corner at A, <see cref="ScreenDrawCommand.FontSize"/> pixels high, with an optional shadow or outline.</summary>
    Text,
    /// <summary>From here on nothing is drawn outside <see cref="ScreenDrawCommand.Rect"/> (already intersected with any enclosing clip).</summary>
    Clip,
    /// <summary>Drawing is no longer clipped.</summary>
    ClipOff,
}

/// <summary>How a text is made legible over the scene.</summary>
public enum TextEffect { None, Shadow, Outline }

/// <summary>
/// One screen draw command. Coordinates are pixels from the top-left corner of the window, y down,
/// as the backend draws. Angles are degrees, 0 along +x, growing clockwise on the screen.
/// </summary>
public struct ScreenDrawCommand
{
    public ScreenDrawKind Kind;
    public Color Color;
    public Rect Rect;
    /// <summary>Clockwise degrees about <see cref="Pivot"/> (rectangles only; 0 for everything else).</summary>
    public float Rotation;
    public Vector2 Pivot;
    public Vector2 A, B, C;
    public float Radius, InnerRadius;
    public float StartAngle, EndAngle;
    public float Thickness;
    public float CornerRadius;
    /// <summary>Where the text's characters sit in the list's character buffer (<see cref="ScreenDrawList.TextOf"/>).</summary>
    public int TextStart, TextLength;
    public float FontSize;
    public TextEffect Effect;
    public Color EffectColor;
    /// <summary>Shadow offset, or outline width in its X, in pixels (y down).</summary>
    public Vector2 EffectOffset;
}

/// <summary>
/// The frame's screen-space drawing (HUD canvases, then immediate-mode controls), in painting order.
/// A flat list of structs that keeps its storage between frames, so steady frames allocate nothing.
/// </summary>
public sealed class ScreenDrawList
{
    const int MaxClipDepth = 16;
    ScreenDrawCommand[] commands = new ScreenDrawCommand[256];
    // Texts are copied in, so a command never holds a string and a text's owner may reuse its buffer.
    char[] characters = new char[2048];
    int characterCount;
    readonly Rect[] clipStack = new Rect[MaxClipDepth];
    int count;
    int clipDepth;

    public int Count => count;

    public ReadOnlySpan<ScreenDrawCommand> Commands => new(commands, 0, count);

    public ref readonly ScreenDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref commands[index];
        }
    }

    /// <summary>The characters of a text command of this list (empty for any other kind).</summary>
    public ReadOnlySpan<char> TextOf(in ScreenDrawCommand command) =>
        command.Kind == ScreenDrawKind.Text ? new ReadOnlySpan<char>(characters, command.TextStart, command.TextLength) : default;

    public void Clear()
    {
        count = 0;
        characterCount = 0;
        clipDepth = 0;
    }

    public void Add(in ScreenDrawCommand command)
    {
        if (count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[count++] = command;
    }

    public void FillRect(Rect rect, Color color) => FillRect(rect, color, 0f, rect.Center);

    /// <summary>A filled rectangle turned clockwise by rotation degrees about a pivot in screen pixels.</summary>
    public void FillRect(Rect rect, Color color, float rotation, Vector2 pivot)
    {
        if (!Visible(color)) return;
        Add(new ScreenDrawCommand { Kind = ScreenDrawKind.Rectangle, Rect = rect, Color = color, Rotation = rotation, Pivot = pivot });
    }

    public void OutlineRect(Rect rect, Color color, float thickness)
    {
        if (!Visible(color) || !(thickness > 0f)) return;
        Add(new ScreenDrawCommand { Kind = ScreenDrawKind.RectangleOutline, Rect = rect, Color = color, Thickness = thickness, Pivot = rect.Center });
    }

    public void FillRoundedRect(Rect rect, Color color, float cornerRadius)
    {
        if (!Visible(color)) return;
        Add(new ScreenDrawCommand { Kind = ScreenDrawKind.RoundedRectangle, Rect = rect, Color = color, CornerRadius = ClampCorner(rect, cornerRadius), Pivot = rect.Center });
    }

    public void OutlineRoundedRect(Rect rect, Color color, float cornerRadius, float thickness)
    {
        if (!Visible(color) || !(thickness > 0f)) return;
        Add(new ScreenDrawCommand
        {
            Kind = ScreenDrawKind.RoundedRectangleOutline, Rect = rect, Color = color,
            CornerRadius = ClampCorner(rect, cornerRadius), Thickness = thickness, Pivot = rect.Center,
        });
    }

    /// <summary>A filled circle, or the sector from startAngle to endAngle (clockwise degrees from +x).</summary>
    public void Circle(Vector2 center, float radius, Color color, float startAngle = 0f, float endAngle = 360f)
    {
        if (!Visible(color) || !(radius > 0f) || !(endAngle > startAngle)) return;
        Add(new ScreenDrawCommand { Kind = ScreenDrawKind.Circle, A = center, Radius = radius, Color = color, StartAngle = startAngle, EndAngle = endAngle });
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, Color color, float startAngle = 0f, float endAngle = 360f)
    {
        if (!Visible(color) || !(outerRadius > 0f) || !(endAngle > startAngle)) return;
        Add(new ScreenDrawCommand
        {
            Kind = ScreenDrawKind.Ring, A = center, InnerRadius = Math.Clamp(innerRadius, 0f, outerRadius), Radius = outerRadius,
            Color = color, StartAngle = startAngle, EndAngle = endAngle,
        });
    }

    /// <summary>A filled triangle in any winding; it is stored counter-clockwise on the screen.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (!Visible(color)) return;
        // With y down, a positive cross product means clockwise on the screen.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        Add(new ScreenDrawCommand { Kind = ScreenDrawKind.Triangle, A = a, B = b, C = c, Color = color });
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (!Visible(color) || !(thickness > 0f)) return;
        Add(new ScreenDrawCommand { Kind = ScreenDrawKind.Line, A = from, B = to, Thickness = thickness, Color = color });
    }

    /// <summary>A text with its top-left corner at position; effectOffset is the shadow offset or, for an outline, its width in X.</summary>
    public void Text(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color,
        TextEffect effect = TextEffect.None, Color effectColor = default, Vector2 effectOffset = default)
    {
        if (text.IsEmpty || !Visible(color) || !(fontSize > 0f)) return;
        if (characterCount + text.Length > characters.Length)
            Array.Resize(ref characters, Math.Max(characters.Length * 2, characterCount + text.Length));
        text.CopyTo(characters.AsSpan(characterCount));
        Add(new ScreenDrawCommand
        {
            Kind = ScreenDrawKind.Text, TextStart = characterCount, TextLength = text.Length, A = position, FontSize = fontSize, Color = color,
            Effect = effect, EffectColor = effectColor, EffectOffset = effectOffset,
        });
        characterCount += text.Length;
    }

    /// <summary>Clips what follows to rect (within any enclosing clip) until the matching <see cref="PopClip"/>.</summary>
    public void PushClip(Rect rect)
    {
        Rect effective = clipDepth > 0 ? Rect.Intersect(clipStack[clipDepth - 1], rect) : rect;
        if (clipDepth < MaxClipDepth) clipStack[clipDepth] = effective;
        clipDepth++;
        Add(new ScreenDrawCommand { Kind = ScreenDrawKind.Clip, Rect = effective });
    }

    public void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth == 0) Add(new ScreenDrawCommand { Kind = ScreenDrawKind.ClipOff });
        else Add(new ScreenDrawCommand { Kind = ScreenDrawKind.Clip, Rect = clipStack[Math.Min(clipDepth, MaxClipDepth) - 1] });
    }

    static bool Visible(Color c) => c.A > 0f;

    static float ClampCorner(Rect r, float radius) =>
        float.IsFinite(radius) ? Math.Clamp(radius, 0f, MathF.Min(MathF.Abs(r.Width), MathF.Abs(r.Height)) * 0.5f) : 0f;
}

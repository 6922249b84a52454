using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.UI;

/// <summary>The level's canvases: layout, pointer routing and drawing preparation. Placeholder.</summary>
public sealed class UiSystem
{
    internal UiSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Routes this frame's pointers to the elements under them, before the frame updates.</summary>
    internal void ProcessPointers() { }

    /// <summary>Lays out the canvases and writes their drawing into the frame's screen list.</summary>
    internal void Draw(ScreenDrawList list) { }
}

namespace Emberfall.Engine.UI;

/// <summary>Something a UI element draws in its rectangle: an image or a text.</summary>
public abstract class UiGraphic : Component
{
    /// <summary>Colour and opacity.</summary>
    public Color Color = Color.White;

    /// <summary>Whether the element takes pointer events here (also when fully transparent, for touch areas).</summary>
    public bool RaycastTarget = true;
}

namespace Emberfall.Engine.UI;

/// <summary>Something a UI element draws in its rectangle: an image or a text.</summary>
public abstract class UiGraphic : Component
{
    /// <summary>Colour and opacity.</summary>
    public Color Color = Color.White;

    /// <summary>Whether the element takes pointer events here (also when fully transparent, for touch areas).</summary>
    public bool RaycastTarget = true;

    /// <summary>
    /// Drawn only while the level's own camera shows the view: an aim marker points at nothing from
    /// another one (a replay's free camera).
    /// </summary>
    public bool OnlyInLevelView { get; set; }
}

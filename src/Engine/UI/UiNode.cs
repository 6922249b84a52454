using System.Numerics;

namespace Emberfall.Engine.UI;

/// <summary>One laid-out element of a canvas, as the last layout left it: where it is and what it draws.</summary>
internal struct UiNode
{
    public SceneObject Object;
    public Canvas Canvas;
    public UiRect? RectComponent;
    public UiImage? Image;
    public UiText? Text;
    /// <summary>The element's rectangle relative to its pivot.</summary>
    public Rect Local;
    public Matrix3x2 ToCanvas;
    public Matrix3x2 FromCanvas;
    /// <summary>Zero scale leaves no inverse: such an element cannot be hit.</summary>
    public bool Invertible;

    public readonly bool OnlyInLevelView => (Image != null && Image.OnlyInLevelView) || (Text != null && Text.OnlyInLevelView);

    public readonly bool TakesPointers =>
        Invertible && ((Image != null && Image.RaycastTarget) || (Text != null && Text.RaycastTarget));
}

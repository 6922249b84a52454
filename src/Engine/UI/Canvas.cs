using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.UI;

/// <summary>Where a canvas is shown.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole screen, in screen pixels.</summary>
    ScreenOverlay,
    /// <summary>On the plane of its object's transform (local x right, y up, one unit per canvas unit), seen by <see cref="Canvas.WorldCamera"/>.</summary>
    WorldSpace,
}

/// <summary>How a screen canvas turns its units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>Laid out for <see cref="Canvas.ReferenceResolution"/> and scaled to the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a tree of UI elements: the scene objects under it with a <see cref="UiRect"/> are laid
/// out inside it and drawn in hierarchy order (later siblings on top). A screen canvas covers the
/// screen; its units are pixels at the reference resolution.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenOverlay;

    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout was made for.</summary>
    public Vector2 ReferenceResolution = new(800f, 600f);

    /// <summary>0 follows the screen's width, 1 its height, between them a blend.</summary>
    public float MatchWidthOrHeight;

    /// <summary>Pixels per canvas unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>Canvases with a higher order are drawn later and take pointers first.</summary>
    public int SortOrder;

    /// <summary>For a world-space canvas: the camera that shows it; without one, the level's main camera.</summary>
    public Camera? WorldCamera;

    /// <summary>Pixels per canvas unit in the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The canvas's size in canvas units in the last layout.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>The camera of a world-space canvas; null for a screen overlay.</summary>
    public Camera? Camera => RenderMode == CanvasRenderMode.WorldSpace ? WorldCamera ?? Scene.Rendering.Main : null;

    /// <summary>Pixels per canvas unit for a screen of this size.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return float.IsFinite(ScaleFactor) && ScaleFactor > 0f ? ScaleFactor : 1f;
        Vector2 reference = ReferenceResolution;
        if (!(reference.X > 0f) || !(reference.Y > 0f) || !float.IsFinite(reference.X) || !float.IsFinite(reference.Y)) return 1f;
        // Blending in log space keeps a screen twice as wide and half as high at scale 1 when matched halfway.
        float match = float.IsFinite(MatchWidthOrHeight) ? EngineMath.Clamp01(MatchWidthOrHeight) : 0f;
        float logWidth = MathF.Log2(screenSize.X / reference.X);
        float logHeight = MathF.Log2(screenSize.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}

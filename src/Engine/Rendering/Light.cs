namespace Emberfall.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light source on its object: a directional light shines along the object's forward axis, point and
/// spot lights from its position (a spot along forward). Switch it with <see cref="Component.Enabled"/>.
/// </summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Point;

    public Color Color = Color.White;

    /// <summary>Brightness multiplier; 0 is dark.</summary>
    public float Intensity = 1f;

    /// <summary>Distance in metres at which a point or spot light has faded out.</summary>
    public float Range = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle = 30f;

    /// <summary>Casts shadows (the renderer gives shadows to one directional light).</summary>
    public bool Shadows;

    /// <summary>Enabled, on an active object, with some light to give.</summary>
    public bool IsLit => IsActiveAndEnabled && Intensity > 0f;
}

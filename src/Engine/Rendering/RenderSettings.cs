namespace Emberfall.Engine.Rendering;

/// <summary>
/// A level's sky, ambient light and fog. Put one on any object of the level; without one the
/// renderer uses these defaults.
/// </summary>
public sealed class RenderSettings : Component
{
    /// <summary>Sky colour straight up and at the horizon; the gradient runs between them.</summary>
    public Color SkyTop = new(0.36f, 0.56f, 0.84f);

    public Color SkyHorizon = new(0.78f, 0.86f, 0.92f);

    /// <summary>Below the horizon, and the ambient light from below.</summary>
    public Color GroundColor = new(0.33f, 0.30f, 0.27f);

    /// <summary>Ambient light from above (cool sky) and from below (darker ground bounce).</summary>
    public Color AmbientSky = new(0.62f, 0.68f, 0.78f);

    public Color AmbientGround = new(0.40f, 0.37f, 0.34f);

    public float AmbientIntensity = 1f;

    public bool Fog = true;

    public Color FogColor = new(0.74f, 0.81f, 0.88f);

    /// <summary>Linear fog from this distance...</summary>
    public float FogStart = 30f;

    /// <summary>...to full fog at this one.</summary>
    public float FogEnd = 180f;

    /// <summary>Width of the sun's shadow map area in metres around the camera.</summary>
    public float ShadowDistance = 60f;
}

namespace Emberfall.Engine.Rendering;

/// <summary>
/// A flat mark on a surface (a bullet hole, a scorch): a quad in the object's x/y plane facing back
/// along its forward axis, so an object turned to look into the surface lays it on the surface.
/// It is drawn as a soft round spot in its colour.
/// </summary>
public sealed class Decal : Component
{
    /// <summary>Width and height in metres.</summary>
    public float Width = 0.12f;

    public float Height = 0.12f;

    public Color Color = new(0.08f, 0.07f, 0.06f, 0.9f);

    /// <summary>Lift off the surface in metres, against depth fighting.</summary>
    public float Offset = 0.005f;
}

namespace Emberfall.Engine.Raylib;

/// <summary>
/// What a lit program's light loop handles: no point or spot lights at all, point lights only (no
/// cone to work out per pixel), or spots among them.
/// </summary>
enum LightLoop
{
    None,
    Points,
    Spots,
}

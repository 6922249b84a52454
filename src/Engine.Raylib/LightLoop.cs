namespace Emberfall.Engine.Raylib;

/// <summary>
/// What a lit program's light loop handles: how many point or spot lights, fixed in the program, and
/// whether spots are among them (else no cone is worked out per pixel). On the software rasteriser a
/// loop over a count given at draw time cost as much as its longest run whatever the count, so each
/// count is its own program and a draw that one lamp reaches pays for one.
/// </summary>
readonly record struct LightLoop(int Count, bool Spots)
{
    public static readonly LightLoop None = new(0, false);
}

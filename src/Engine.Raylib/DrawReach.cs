namespace Emberfall.Engine.Raylib;

/// <summary>
/// Which of the frame's far-reaching effects a draw's bounds touch: the fog (anything beyond where it
/// starts) and the sun's shadow square. A draw wholly nearer than the fog or wholly outside the square
/// takes a program without that work: it would come to nothing for every pixel anyway.
/// </summary>
[Flags]
enum DrawReach
{
    None = 0,
    Fog = 1,
    Shadow = 2,
    All = Fog | Shadow,
}

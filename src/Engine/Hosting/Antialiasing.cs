namespace Emberfall.Engine.Hosting;

/// <summary>How the 3D scene's edges are smoothed.</summary>
public enum Antialiasing
{
    /// <summary>Four samples a pixel where the graphics card draws, none where the processor rasterises (there it would halve the frame rate).</summary>
    Auto,
    Off,
    Multisample4x,
}

namespace Emberfall.Engine.Raylib;

/// <summary>What the last frame drew, for the debug overlay and the benchmark.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Objects;
    public int Culled;
    public int ShadowCasters;
    public int Particles;
    public int Lights;

    /// <summary>Meshes held on the GPU; flat across reloads of a level.</summary>
    public int UploadedMeshes;
}

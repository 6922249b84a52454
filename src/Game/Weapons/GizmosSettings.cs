using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>Colours and meshes with which editor tooling shows hand positions and steps; the game only stores them.</summary>
public sealed class GizmosSettings
{
    public string? ResourcesPath;
    public Color GizmosColor = new(0f, 0f, 0f, 0.5f);
    public Color WireGizmosColor = new(0.9f, 0.4f, 0.2f, 0.5f);
    public Mesh? StepVisualizerMesh;
    public Mesh? StepVisualizerWireMesh;
    public Mesh? HandVisualizerMesh;
    public Mesh? HandVisualizerWireMesh;
}

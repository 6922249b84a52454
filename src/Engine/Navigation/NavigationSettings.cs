namespace Emberfall.Engine.Navigation;

/// <summary>
/// How the walkable mesh is baked: the size of the agent it is baked for, how steep and how high a
/// step it may take, which layers count as walkable ground, and the grid resolution.
/// </summary>
public sealed class NavigationSettings : Levels.IProjectSection
{
    /// <summary>Metres kept clear of walls and ledges; gaps narrower than twice this are closed.</summary>
    public float AgentRadius = 0.5f;

    /// <summary>Metres of headroom an agent needs; lower ceilings are not walkable.</summary>
    public float AgentHeight = 2f;

    /// <summary>Steepest walkable surface, in degrees.</summary>
    public float MaxSlope = 45f;

    /// <summary>Highest kerb or stair step an agent walks up, in metres.</summary>
    public float StepHeight = 0.4f;

    /// <summary>Layers whose static colliders are walkable ground (and obstacles).</summary>
    public LayerMask WalkableLayers = LayerMask.Everything;

    /// <summary>Horizontal size of one grid cell in metres; smaller is more exact and slower to bake.</summary>
    public float CellSize = 0.25f;

    /// <summary>The bake refuses grids larger than this many cells and coarsens the cells instead.</summary>
    public int MaxCells = 2_000_000;

    public string? FindProblem()
    {
        static bool Sized(float v, bool zeroAllowed) => float.IsFinite(v) && (v > 0f || (zeroAllowed && v == 0f));
        if (!Sized(AgentRadius, true)) return $"field 'AgentRadius': {AgentRadius} is not a size of 0 m or more";
        if (!Sized(AgentHeight, false)) return $"field 'AgentHeight': {AgentHeight} is not a size above 0 m";
        if (!(MaxSlope >= 0f && MaxSlope < 90f)) return $"field 'MaxSlope': {MaxSlope} is not 0 to 90 degrees";
        if (!Sized(StepHeight, true)) return $"field 'StepHeight': {StepHeight} is not a size of 0 m or more";
        if (!(CellSize >= 0.02f) || !float.IsFinite(CellSize)) return $"field 'CellSize': {CellSize} is not a size of 0.02 m or more";
        if (MaxCells < 1024) return $"field 'MaxCells': {MaxCells} is fewer than 1024 cells";
        return null;
    }

    internal NavigationSettings Sanitised()
    {
        static float Pos(float v, float fallback) => float.IsFinite(v) && v > 0f ? v : fallback;
        return new NavigationSettings
        {
            AgentRadius = float.IsFinite(AgentRadius) && AgentRadius >= 0f ? AgentRadius : 0.5f,
            AgentHeight = Pos(AgentHeight, 2f),
            MaxSlope = float.IsFinite(MaxSlope) ? Math.Clamp(MaxSlope, 0f, 89.9f) : 45f,
            StepHeight = float.IsFinite(StepHeight) && StepHeight >= 0f ? StepHeight : 0.4f,
            WalkableLayers = WalkableLayers,
            CellSize = Math.Max(Pos(CellSize, 0.25f), 0.02f),
            MaxCells = Math.Max(MaxCells, 1024),
        };
    }
}

using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.Navigation;

/// <summary>
/// The level's walkable mesh and its agents. The mesh is baked from the level's walkable geometry on
/// first use (a query or an agent's first update) and again after <see cref="Invalidate"/>.
/// </summary>
public sealed class NavigationWorld
{
    NavMesh? mesh;
    NavigationSettings? settings;
    readonly AgentGrid agents = new();

    internal NavigationWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Agent size, slope, step height and walkable layers of the bake; the project's
    /// "navigation" section unless set in code. Setting them bakes again on next use.</summary>
    public NavigationSettings Settings
    {
        get => settings ??= ProjectSettings();
        set
        {
            settings = value ?? new NavigationSettings();
            Invalidate();
        }
    }

    // The project file's sections were checked when it loaded; a broken one left the defaults.
    NavigationSettings ProjectSettings() => Scene.Engine.Project.Section<NavigationSettings>("navigation");

    /// <summary>The baked mesh, baking it first if needed.</summary>
    public NavMesh Mesh => mesh ??= BakeFromScene();

    public bool IsBaked => mesh != null;

    /// <summary>Seconds the last bake took.</summary>
    public double LastBakeSeconds { get; private set; }

    /// <summary>Agents active in the level.</summary>
    public int AgentCount => agents.Count;

    /// <summary>Whether the current mesh came from the cache of an earlier load of the same level.</summary>
    public bool LastBakeCached { get; private set; }

    /// <summary>
    /// Bakes from the given geometry (the scene's colliders, or what tools and tests pass). A level
    /// loaded from a file reuses its previous bake while geometry and settings are unchanged.
    /// </summary>
    public NavMesh Bake(NavGeometry geometry)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        NavigationSettings current = Settings;
        string? cacheKey = Scene.SourceFile;
        ulong hash = geometry.ContentHash(current);
        BakedNavMesh? cached = cacheKey != null ? Scene.Engine.Assets.Get<BakedNavMesh>(cacheKey) : null;
        LastBakeCached = cached != null && cached.Hash == hash;
        if (LastBakeCached) mesh = cached!.Mesh;
        else
        {
            mesh = NavMeshBuilder.Build(geometry, current, out string? warning);
            if (warning != null) Scene.Engine.Log.Warning(warning);
            if (cacheKey != null) Scene.Engine.Assets.Register(cacheKey, new BakedNavMesh(hash, mesh));
        }
        LastBakeSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
        agents.MeshChanged();
        return mesh;
    }

    /// <summary>Bakes again from the scene's geometry on next use (after level geometry changed).</summary>
    public void Invalidate() => mesh = null;

    NavMesh BakeFromScene() => Bake(SceneGeometry.Collect(Scene, Settings.WalkableLayers));

    // ---- queries ----

    /// <inheritdoc cref="NavMesh.CalculatePath"/>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path) => Mesh.CalculatePath(from, to, path);

    /// <inheritdoc cref="NavMesh.SamplePosition"/>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit) => Mesh.SamplePosition(point, maxDistance, out hit);

    /// <inheritdoc cref="NavMesh.IsOnMesh"/>
    public bool IsOnMesh(Vector3 point, float verticalTolerance = 0.5f) => Mesh.IsOnMesh(point, verticalTolerance);

    /// <inheritdoc cref="NavMesh.Raycast"/>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit) => Mesh.Raycast(from, to, out hit);

    // ---- agents ----

    internal void Register(NavAgent agent) => agents.Add(agent);

    internal void Unregister(NavAgent agent) => agents.Remove(agent);

    /// <summary>The agents near a point as they stood at the start of this frame's agent updates.</summary>
    internal AgentGrid AgentsThisFrame()
    {
        agents.Refresh(Scene.Engine.Time.FrameCount);
        return agents;
    }

    // ---- debug drawing ----

    static readonly Color MeshColor = new(0.2f, 0.8f, 1f);

    /// <summary>The outline of every rectangle of the mesh, slightly above the ground.</summary>
    public void DrawMesh(DebugDraw draw)
    {
        if (mesh == null) return;
        NavMesh m = mesh;
        Vector3 lift = new(0f, 0.05f, 0f);
        foreach (NavRect r in m.Rects)
        {
            float x0 = m.OriginX + r.X * m.CellSize, z0 = m.OriginZ + r.Z * m.CellSize;
            float x1 = x0 + r.W * m.CellSize, z1 = z0 + r.H * m.CellSize;
            float y00 = m.CellY[m.RectCells[r.FirstCell]] , y10 = m.CellY[m.RectCells[r.FirstCell + r.W - 1]];
            float y01 = m.CellY[m.RectCells[r.FirstCell + (r.H - 1) * r.W]], y11 = m.CellY[m.RectCells[r.FirstCell + r.CellCount - 1]];
            Vector3 a = new Vector3(x0, y00, z0) + lift, b = new Vector3(x1, y10, z0) + lift;
            Vector3 c = new Vector3(x1, y11, z1) + lift, d = new Vector3(x0, y01, z1) + lift;
            draw.Line(a, b, MeshColor);
            draw.Line(b, c, MeshColor);
            draw.Line(c, d, MeshColor);
            draw.Line(d, a, MeshColor);
        }
    }
}

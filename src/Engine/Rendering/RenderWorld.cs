namespace Emberfall.Engine.Rendering;

/// <summary>
/// The level's renderers, cameras, lights, particle effects, decals and render settings, indexed as
/// components join and leave the scene, so the backend never searches the scene while drawing.
/// </summary>
public sealed class RenderWorld
{
    readonly List<MeshRenderer> renderers = new();
    readonly List<SkinnedMeshRenderer> skinned = new();
    readonly List<Camera> allCameras = new();
    readonly List<Camera> cameras = new();
    readonly List<Light> lights = new();
    readonly List<ParticleEffect> particles = new();
    readonly List<Decal> decals = new();
    readonly List<RenderSettings> settings = new();
    readonly RenderSettings defaults = new();
    int effectSeed;

    internal RenderWorld(Scene scene)
    {
        Scene = scene;
        scene.ComponentAdded += Added;
        scene.ComponentRemoved += Removed;
    }

    public Scene Scene { get; }

    /// <summary>Every mesh renderer of the level, active or not; check IsActiveAndEnabled before drawing.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Every skinned renderer of the level, active or not.</summary>
    public IReadOnlyList<SkinnedMeshRenderer> SkinnedRenderers => skinned;

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<ParticleEffect> ParticleEffects => particles;

    public IReadOnlyList<Decal> Decals => decals;

    /// <summary>The enabled cameras on active objects, by depth (ties keep the order they were added in).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            cameras.Clear();
            foreach (Camera c in allCameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                int i = cameras.Count;
                while (i > 0 && cameras[i - 1].Depth > c.Depth) i--;
                cameras.Insert(i, c);
            }
            return cameras;
        }
    }

    /// <summary>The first enabled camera, or null.</summary>
    public Camera? Main
    {
        get
        {
            IReadOnlyList<Camera> list = Cameras;
            return list.Count > 0 ? list[0] : null;
        }
    }

    /// <summary>The level's sky, ambient and fog: the first active settings component, or the defaults.</summary>
    public RenderSettings Settings
    {
        get
        {
            foreach (RenderSettings s in settings)
                if (s.IsActiveAndEnabled) return s;
            return defaults;
        }
    }

    /// <summary>Live particles over all effects.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            foreach (ParticleEffect p in particles) n += p.ParticleCount;
            return n;
        }
    }

    internal int NextEffectSeed() => ++effectSeed;

    void Added(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: renderers.Add(r); break;
            case SkinnedMeshRenderer k: skinned.Add(k); break;
            case Camera cam: allCameras.Add(cam); break;
            case Light l: lights.Add(l); break;
            case ParticleEffect p: particles.Add(p); break;
            case Decal d: decals.Add(d); break;
            case RenderSettings s: settings.Add(s); break;
        }
    }

    void Removed(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: renderers.Remove(r); break;
            case SkinnedMeshRenderer k: skinned.Remove(k); break;
            case Camera cam: allCameras.Remove(cam); break;
            case Light l: lights.Remove(l); break;
            case ParticleEffect p: particles.Remove(p); break;
            case Decal d: decals.Remove(d); break;
            case RenderSettings s: settings.Remove(s); break;
        }
    }
}

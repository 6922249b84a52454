using Emberfall.Engine.Levels;

namespace Emberfall.Engine.Animation;

/// <summary>
/// The level's animation: each frame, after the per-frame updates, every active animator poses its
/// character, then the IK pass runs the IK callbacks of each animator's IK layers and solves the goals.
/// </summary>
public sealed class AnimationSystem
{
    readonly List<Animator?> animators = new();
    int holes;
    readonly HashSet<string> failedControllers = new(StringComparer.Ordinal);

    internal AnimationSystem(Scene scene)
    {
        Scene = scene;
        RegisterControllerFiles();
    }

    public Scene Scene { get; }

    /// <summary>Animators currently playing.</summary>
    public int Count => animators.Count - holes;

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        int i = animators.IndexOf(animator);
        if (i < 0) return;
        animators[i] = null;
        holes++;
    }

    internal void Update(float dt)
    {
        if (holes > 0)
        {
            animators.RemoveAll(static a => a == null);
            holes = 0;
        }
        // Events may add or remove animators; those added now start next frame.
        int count = animators.Count;
        for (int i = 0; i < count; i++)
        {
            Animator? a = animators[i];
            if (a == null || !a.IsActivated) continue;
            try { a.Evaluate(dt); }
            catch (Exception e) { Scene.ReportFailure(a, "animation", e); }
        }
        for (int i = 0; i < count; i++)
        {
            Animator? a = animators[i];
            if (a == null || !a.IsActivated) continue;
            try { a.RunIK(); }
            catch (Exception e) { Scene.ReportFailure(a, "IK", e); }
        }
    }

    /// <summary>
    /// Registers every controller of content/animation that is not registered yet, so levels name them
    /// like any asset (an unknown name is a load error). A file that cannot be read is reported as an
    /// error naming the file and the entry. Controllers are made of registered clips; without any clips
    /// (a bare engine) there is nothing to read them against.
    /// </summary>
    void RegisterControllerFiles()
    {
        AssetRegistry assets = Scene.Engine.Assets;
        if (!assets.NamesOf(typeof(AnimationClip)).Any()) return;
        string? folder = Scene.Engine.Content.Resolve("animation");
        if (folder == null || !Directory.Exists(folder)) return;
        foreach (string path in Directory.GetFiles(folder, "*.json"))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (assets.Get<AnimatorController>(name) == null) LoadController(name);
        }
    }

    /// <summary>
    /// A controller by name: a registered asset, else content/animation/NAME.json, read and registered.
    /// A controller that cannot be loaded is reported once as an error naming the file and the entry.
    /// </summary>
    public AnimatorController? LoadController(string name)
    {
        AssetRegistry assets = Scene.Engine.Assets;
        try
        {
            AnimatorController? registered = assets.Get<AnimatorController>(name);
            if (registered != null)
            {
                registered.Validate();
                return registered;
            }
            if (failedControllers.Contains(name)) return null;
            string relative = "animation/" + name + ".json";
            string? path = Scene.Engine.Content.Resolve(relative);
            if (path == null || !File.Exists(path))
                throw new AnimationDataException($"no animation controller '{name}' (looked for content/{relative})");
            AnimatorController loaded = AnimatorControllerFile.Load("content/" + relative, BoundedFile.ReadText(path), assets);
            assets.Register(name, loaded);
            return loaded;
        }
        catch (Exception e) when (e is AnimationDataException or IOException or UnauthorizedAccessException)
        {
            if (failedControllers.Add(name)) Scene.Engine.Log.ErrorOnce("controller:" + name, e.Message);
            return null;
        }
    }
}

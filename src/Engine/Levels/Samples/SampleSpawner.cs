using System.Numerics;

namespace Emberfall.Engine.Levels.Samples;

/// <summary>
/// Takes a copy of a template from its pool above itself every Interval game seconds, with a little
/// random spread, and removes it after Lifetime seconds, back to the pool: the way bullets, effects
/// and debris come and go.
/// </summary>
public sealed class SampleSpawner : Component
{
    public SceneObject? Template;
    public float Interval = 0.5f;
    public float Lifetime = 3f;
    public float Spread = 0.5f;

    public int Spawned;

    protected override void Setup()
    {
        if (Template == null)
        {
            Log.Warning($"{SceneObject.Path}: SampleSpawner has no Template; nothing to copy");
            return;
        }
        CallLater(nameof(Spawn), Interval);
    }

    void Spawn()
    {
        Vector3 offset = new(Random.Range(-Spread, Spread), 0f, Random.Range(-Spread, Spread));
        SceneObject copy = Scene.Spawn(Template!, Transform.Position + offset, Random.Rotation());
        Scene.Remove(copy, Lifetime);
        Spawned++;
        CallLater(nameof(Spawn), Interval);
    }
}

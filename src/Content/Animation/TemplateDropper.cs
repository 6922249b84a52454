using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Content.Animation;

/// <summary>Copies a template at its own place every few seconds, tipped a little at random, and removes each copy later.</summary>
public sealed class TemplateDropper : Component
{
    public SceneObject? Template;
    public float Interval = 5f;
    public float Lifetime = 5f;

    float wait;

    protected override void FrameUpdate()
    {
        if (Template == null) return;
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        wait = Interval;
        Quaternion tilt = EngineMath.Euler(Random.Range(-25f, 25f), Random.Range(0f, 360f), Random.Range(-25f, 25f));
        SceneObject copy = Scene.Instantiate(Template, Transform.Position, tilt);
        Scene.Remove(copy, Lifetime);
    }
}

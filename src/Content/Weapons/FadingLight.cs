using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Weapons;

/// <summary>A flash of light that dies away in a moment (muzzle flashes, sparks); it relights each time its object comes back.</summary>
public sealed class FadingLight : Component
{
    public float Seconds = 0.06f;

    Light? lamp;
    float peak;
    float age;

    protected override void Setup()
    {
        lamp = GetComponent<Light>();
        if (lamp != null) peak = lamp.Intensity;
    }

    protected override void OnActivate()
    {
        age = 0f;
        if (lamp != null) lamp.Intensity = peak;
    }

    protected override void FrameUpdate()
    {
        if (lamp == null) return;
        age += Time.DeltaTime;
        lamp.Intensity = peak * EngineMath.Clamp01(1f - age / Seconds);
    }
}

using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>
/// Makes a lamp's glowing mesh follow the light on the same object: as the light flickers, fades or
/// goes out, the bulb dims with it. The renderer gets its own copy of its first material at set-up.
/// </summary>
public sealed class LightGlow : Component, ILevelCheck
{
    /// <summary>The light intensity at which the bulb glows fully.</summary>
    public float FullIntensity = 3f;
    /// <summary>The bulb's colour when the light is out.</summary>
    public Color DarkColor = new(0.18f, 0.17f, 0.15f);

    Light light = null!;
    Material glow = null!;
    Color litColor, litEmission;

    protected override void Setup()
    {
        light = GetComponent<Light>()!;
        MeshRenderer renderer = GetComponent<MeshRenderer>()!;
        glow = renderer.Materials[0].Copy();
        litColor = glow.Color;
        litEmission = glow.Emission;
        Material[] materials = (Material[])renderer.Materials.Clone();
        materials[0] = glow;
        renderer.Materials = materials;
    }

    protected override void FrameUpdate()
    {
        float share = light.IsLit && FullIntensity > 0f ? EngineMath.Clamp01(light.Intensity / FullIntensity) : 0f;
        glow.Color = EngineMath.Lerp(DarkColor, litColor, share);
        glow.Emission = EngineMath.Lerp(Color.Black, litEmission, share);
    }

    public string? FindLevelProblem() =>
        GetComponent<Light>() == null ? "no Light on the object for the glow to follow" :
        GetComponent<MeshRenderer>() is not { Materials.Length: > 0 } ? "no MeshRenderer with a material on the object to glow" :
        null;
}

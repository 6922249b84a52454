using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Materials;

/// <summary>The named materials: muted bases per kind of place, and a few saturated accents for what matters to play.</summary>
public static class Palette
{
    public static IEnumerable<Material> All()
    {
        yield return Make("default", 0.80f, 0.78f, 0.74f);
        yield return Make("ground", 0.56f, 0.60f, 0.50f, grid: 1f);
        yield return Make("concrete", 0.58f, 0.58f, 0.57f);
        yield return Make("sand", 0.86f, 0.76f, 0.58f);
        yield return Make("terracotta", 0.76f, 0.42f, 0.30f);
        yield return Make("teal", 0.22f, 0.54f, 0.56f);
        yield return Make("grass", 0.42f, 0.60f, 0.32f);
        yield return Make("bark", 0.42f, 0.30f, 0.22f);
        yield return Make("wood", 0.62f, 0.45f, 0.28f);
        yield return Make("metal", 0.45f, 0.48f, 0.52f);
        yield return Make("dark", 0.16f, 0.16f, 0.18f);
        yield return Make("skin", 0.86f, 0.68f, 0.55f);
        yield return Make("accent", 0.98f, 0.62f, 0.10f);
        yield return Make("hazard", 0.92f, 0.18f, 0.14f);
        yield return Make("pickup", 0.20f, 0.85f, 0.45f, emission: 0.25f);
        yield return Make("lamp", 1.00f, 0.88f, 0.62f, emission: 1f);
        // A way on: bright enough to read across the level.
        yield return Make("portal", 0.22f, 0.76f, 1.00f, emission: 0.9f);
        // The floor of a deadly drop: hot, so it reads as danger from the rim.
        yield return Make("danger", 1.00f, 0.32f, 0.10f, emission: 0.8f);
        yield return Make("glass", 0.70f, 0.85f, 0.95f, alpha: 0.35f);
    }

    static Material Make(string name, float r, float g, float b, float emission = 0f, float alpha = 1f, float grid = 0f) => new()
    {
        Grid = grid,
        Name = name,
        Color = new Color(r, g, b, alpha),
        Emission = new Color(r * emission, g * emission, b * emission),
        Transparent = alpha < 1f,
    };
}

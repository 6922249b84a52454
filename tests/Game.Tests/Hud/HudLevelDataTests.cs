/*
 * Writes a level that overrides one field of the shipped HUD template, loads it and checks that
 * the LevelLoadException names the file, the HUD and the reason.
 */
using Emberfall.Engine;
using Emberfall.Engine.Levels;

namespace Emberfall.Game.Tests.Hud;

/// <summary>A HUD whose level data cannot work is refused at load, with the file, the object and the reason.</summary>
public sealed class HudLevelDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every case has its own folder, deleted after
    /// the engine is disposed.
    /// </summary>
    readonly ScratchContent content = new();

    public void Dispose() => content.Dispose();

    [Theory]
    [InlineData("""{ "type": "UIGameplayManager", "Crosshair": null }""", "ScaleCrosshairWithPrecision is on but Crosshair is empty")]
    [InlineData("""{ "type": "UIGameplayManager", "HealthBar": null }""", "DisplayHeatlhBar is on but HealthBar is empty")]
    [InlineData("""{ "type": "UIGameplayManager", "BulletsCount": null }""", "DisplayWeaponInformation is on but WeaponName or BulletsCount is empty")]
    [InlineData("""{ "type": "UIGameplayManager", "InteractText": null }""", "ShowInteractText is on but InteractText is empty")]
    [InlineData("""{ "type": "UIGameplayManager", "All_UI": "hud" }""", "F2 could hide the HUD but never show it again")]
    public void A_display_without_its_element_is_refused(string change, string reason)
    {
        // The leading comma continues the object list WriteLevel has begun. The id "hud" is what
        // the last case points All_UI at, making the HUD its own display.
        content.WriteLevel("bad-hud", $$""", { "template": "Hud", "id": "hud", "components": [{{change}}] }""");
        using GameEngine engine = content.Engine();
        var e = Assert.Throws<LevelLoadException>(() => engine.LoadLevelNow("bad-hud"));
        Assert.Contains("bad-hud.json", e.Message);
        Assert.Contains("HUD", e.Message);
        Assert.Contains(reason, e.Message);
    }
}

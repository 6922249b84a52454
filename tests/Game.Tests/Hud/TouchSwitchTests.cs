/*
 * Loads small written levels with touch mode forced or not, and checks which side ends up in
 * control. The constructor writes two levels that differ in the HUD entry, Start loads one and
 * runs three frames, and the tests then read flags, cursor state and log. xUnit creates the class
 * anew for each case, so no case sees another's content.
 */
using Emberfall.Engine;

namespace Emberfall.Game.Tests.Hud;

/// <summary>Touch controls forced on for levels that do not ask for them, as the --touch switch does.</summary>
public sealed class TouchSwitchTests : IDisposable
{
    readonly ScratchContent content = new();

    public TouchSwitchTests()
    {
        // The leading comma makes this a further entry in a list, so it must be spliced in behind
        // an existing one.
        content.WriteLevel("with-hud", """, { "template": "Hud" }""");
        content.WriteLevel("without-hud", "");
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The caller owns the returned engine and has to dispose it.
    /// </summary>
    GameEngine Start(string level, bool forced)
    {
        GameEngine engine = content.Engine(forced);
        engine.LoadLevelNow(level);
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
        return engine;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_switch_turns_touch_mode_on_in_a_level_that_leaves_it_off(bool forced)
    {
        using GameEngine engine = Start("with-hud", forced);
        Scene scene = engine.Scene;
        Assert.Equal(forced, scene.FindComponent<ThirdPersonController>()!.IsMobile);
        Assert.Equal(forced, scene.FindComponent<CamPivotController>()!.IsMobile);
        Assert.Equal(forced, scene.FindComponent<UIGameplayManager>()!.IsMobile);
        // The search includes inactive objects because the controls are hidden when the switch is
        // off.
        Assert.Equal(forced, scene.Find("TouchControls", includeInactive: true)!.ActiveInHierarchy);
        Assert.Equal(!forced, engine.Input.CursorLocked);
    }

    [Fact]
    public void Without_the_HUD_the_switch_leaves_the_keyboard_and_mouse_in_charge_and_says_why()
    {
        using GameEngine engine = Start("without-hud", forced: true);
        Scene scene = engine.Scene;
        Assert.False(scene.FindComponent<ThirdPersonController>()!.IsMobile);
        Assert.False(scene.FindComponent<CamPivotController>()!.IsMobile);
        Assert.True(engine.Input.CursorLocked);
        string log = string.Join("\n", engine.Log.Recent.Select(l => l.Message));
        Assert.Contains("touch mode needs the joystick", log);
        Assert.Contains("the camera turns with the mouse", log);
    }
}

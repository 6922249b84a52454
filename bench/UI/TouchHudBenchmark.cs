using System.Numerics;
using Emberfall.Bench.Harness;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Game;

namespace Emberfall.Bench.UI;

/// <summary>
/// The shipped HUD in the touch sample at 1920 x 1080 with both button panels shown, one finger
/// walking the stick and one dragging the look area: pointer routing, layout and drawing preparation
/// per frame against 0.15 ms and no allocation; then whole headless frames of the level, HUD included.
/// </summary>
public sealed class TouchHudBenchmark : IBenchmark
{
    public string Name => "ui.touch-hud";

    public void Run(BenchContext bench)
    {
        using var engine = new GameEngine(options: BenchOptions.Shipped);
        engine.LoadLevelNow("samples/touch");
        Scene scene = engine.Scene;
        InputState input = engine.Input;
        for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);

        // Both panels stay up: the HUD's switch is held off and the driving buttons shown.
        UIGameplayManager hud = scene.FindComponent<UIGameplayManager>() ?? throw new InvalidOperationException("the touch sample has no HUD");
        hud._controllmobilepanels = false;
        hud.MobileButtonsDrivingPanel!.SetActive(true);
        JoystickVirtual stick = scene.FindComponent<JoystickVirtual>()!;

        int frame = 0;
        var stickCentre = new Vector2(315f, 390f);
        var lookStart = new Vector2(1100f, 800f);
        void Fingers()
        {
            float wobble = (frame++ & 31) * 3f;
            input.SetScreenSize(new Vector2(1920f, 1080f));
            input.SetTouch(0, stickCentre + new Vector2(wobble, 60f), frame == 1 ? TouchPhase.Began : TouchPhase.Moved);
            input.SetTouch(1, lookStart + new Vector2(wobble, wobble * 0.5f), frame == 1 ? TouchPhase.Began : TouchPhase.Moved);
        }
        void UiFrame()
        {
            input.BeginFrame();
            Fingers();
            scene.Ui.ProcessPointers();
            engine.ScreenDrawList.Clear();
            scene.Ui.Draw(engine.ScreenDrawList);
        }

        for (int i = 0; i < 200; i++) UiFrame();
        Touchfield look = scene.Find(ObjectNames.Touchfield)!.GetComponent<Touchfield>()!;
        if (!stick.IsPressed || !look.Pressed) throw new InvalidOperationException("the fingers did not take the stick and the look area");

        bench.Measure("touch HUD, both panels, 2 fingers: routing + layout + drawing", 20_000, UiFrame, limitMicroseconds: 150, limitBytesPerIteration: 0);
        Console.WriteLine($"  {engine.ScreenDrawList.Count} draw commands per frame");

        void LevelFrame()
        {
            Fingers();
            engine.RunFrame(1f / 60f);
        }
        bench.Measure("touch sample frame with the HUD (headless, physics and animation included)", 3_000, LevelFrame, limitBytesPerIteration: 0);
        if (!stick.IsPressed) throw new InvalidOperationException("the stick was let go");
    }
}

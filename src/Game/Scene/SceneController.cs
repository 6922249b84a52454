using Emberfall.Engine;

namespace Emberfall.Game;

/// <summary>Reloads the level after the player's death or on P, and quits on Escape.</summary>
public sealed class SceneController : Component
{
    public ThirdPersonController? pl;
    public bool ResetLevelWhenPlayerDie;
    public float SecondsToReset = 4f;
    public bool ExitGameWhenPressEsc;
    public bool ResetLevelWhenPressP;

    protected override void Setup() => pl = Scene.FindComponent<ThirdPersonController>();

    protected override void FrameUpdate()
    {
        if (Input.GetKeyDown(Key.Escape) && ExitGameWhenPressEsc) Scene.Engine.Quit();
        if (Input.GetKeyDown(Key.P) && ResetLevelWhenPressP) ResetLevel();
        if (pl != null && pl.IsDead && !IsCallPending(nameof(ResetLevel)) && ResetLevelWhenPlayerDie)
            CallLater(nameof(ResetLevel), SecondsToReset);
    }

    public void ResetLevel() => Scene.Engine.LoadLevel(Scene.Engine.ActiveLevelName);
}

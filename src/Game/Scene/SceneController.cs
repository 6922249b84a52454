using Emberfall.Engine;
using Emberfall.Engine.Audio;

namespace Emberfall.Game;

/// <summary>
/// Reloads the level after the player's death or on P, and quits on Escape. It also sets the level's
/// mood: the screen fades in on arrival and out before a death reload, and the ambience loops quietly.
/// </summary>
public sealed class SceneController : Component
{
    public ThirdPersonController? pl;
    public bool ResetLevelWhenPlayerDie;
    public float SecondsToReset = 4f;
    public bool ExitGameWhenPressEsc;
    public bool ResetLevelWhenPressP;
    /// <summary>A quiet loop under the level; none when empty.</summary>
    public AudioClip? Ambience;
    public float AmbienceVolume = 0.25f;
    /// <summary>Real seconds of fading to black that end at the death reload.</summary>
    public float FadeOutSeconds = 0.8f;

    ScreenFade? fade;

    protected override void Setup()
    {
        pl = Scene.FindComponent<ThirdPersonController>();
        fade = GetComponent<ScreenFade>() ?? SceneObject.AddComponent<ScreenFade>();
        AudioSource sound = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        sound.PlayOneShot(Scene.Engine.Assets.Get<AudioClip>("arrive"), 0.6f);
        if (Ambience == null) return;
        AudioSource loop = SceneObject.AddComponent<AudioSource>();
        loop.Clip = Ambience;
        loop.Loop = true;
        loop.IsMusic = true;
        loop.Volume = AmbienceVolume;
        loop.Play();
    }

    protected override void FrameUpdate()
    {
        if (Input.GetKeyDown(Key.Escape) && ExitGameWhenPressEsc) Scene.Engine.Quit();
        if (Input.GetKeyDown(Key.P) && ResetLevelWhenPressP) ResetLevel();
        if (pl != null && pl.IsDead && !IsCallPending(nameof(ResetLevel)) && ResetLevelWhenPlayerDie)
        {
            CallLater(nameof(ResetLevel), SecondsToReset);
            // The slow motion is over by then: game time runs at about real time at the end.
            CallLater(nameof(FadeOut), MathF.Max(0f, SecondsToReset - FadeOutSeconds));
        }
    }

    public void ResetLevel() => Scene.Engine.LoadLevel(Scene.Engine.ActiveLevelName);

    public void FadeOut() => fade?.FadeTo(1f, FadeOutSeconds);
}

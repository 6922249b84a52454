using Emberfall.Engine;

namespace Emberfall.Game;

// Slow motion drops the global time scale at once and lets it climb back; shake kicks the pitch,
// which the orbit eases back to its target.
public sealed partial class CamPivotController
{
    public bool CameraShakeWhenShooting = true;
    public float CameraShakeSensibility = 0.5f;
    public bool EnableSlowmotion = true;
    /// <summary>The last slow motion's time scale; not read by any routine.</summary>
    public float SlowDownFactor = 0.05f;
    public float SlowDownLenght = 1f;

    const float NormalFixedStep = 0.02f;
    const float DisableAfterFraction = 0.4f;

    public void DoSlowMotion(float timeScale, float duration)
    {
        // The player's comfort setting takes the slowing toward none.
        timeScale += (1f - timeScale) * (1f - Shell.PlayerSettings.SlowMotionStrength(Scene.Engine));
        SlowDownFactor = timeScale;
        SlowDownLenght = duration;
        Time.TimeScale = timeScale;
        // Physics keeps stepping 50 times per real second.
        Time.FixedDeltaTime = Time.TimeScale * NormalFixedStep;
        CallLater(nameof(DisableSlowmotion), DisableAfterFraction * duration);
    }

    public void DisableSlowmotion()
    {
        SlowDownFactor = 1f;
        SlowDownLenght = 1f;
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = Time.TimeScale * NormalFixedStep;
    }

    public void Shake(float Strenght) => rotX += Strenght * Shell.PlayerSettings.ShakeStrength(Scene.Engine);

    void RecoverTimeScale()
    {
        if (!EnableSlowmotion) return;
        Time.TimeScale = EngineMath.Clamp(Time.TimeScale + 1f / SlowDownLenght * Time.UnscaledDeltaTime, 0f, 1f);
    }
}

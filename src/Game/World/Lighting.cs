using System.Collections;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>
/// Animates the intensity of the light on its object: a blackout at start, a flicker between two
/// intensities, a steady fade, a hold of the fade, a reversal of the rate and an end of the flicker,
/// each switched on by a flag or a delay. The delays run as timed routines started at set-up.
/// </summary>
public sealed class Lighting : Component, ILevelCheck
{
    public float lighting = 1f;
    public Light? lightPower;
    public bool flashFlg;
    public float flashTimer = 0.3f;
    bool lightKeepFlg;
    public float revOnTime;
    public float keepOnTime;
    public float keepTime;
    public bool flashingFlg;
    public float minLight;
    public float maxLight = 1f;
    bool lightOffFlg;
    public float flashingOff;
    public float flashingOffPower;
    public float flashingOffIntensity = 1f;

    protected override void Setup()
    {
        lightPower = GetComponent<Light>();
        if (lightPower == null)
        {
            LevelErrors.Disable(this, "no Light on the object for 'lightPower'");
            return;
        }
        StartRoutine(flash());
        StartRoutine(setRev());
        StartRoutine(keepOn());
        StartRoutine(setFlashingOff());
    }

    protected override void FrameUpdate()
    {
        Light light = lightPower!;
        float step = lighting * Time.DeltaTime;
        if (flashingFlg)
        {
            if (lightOffFlg)
            {
                light.Intensity -= step;
                if (light.Intensity <= minLight) lightOffFlg = false;
            }
            else
            {
                light.Intensity += step;
                if (light.Intensity > maxLight) lightOffFlg = true;
            }
        }
        else if (light.Intensity > 0f && light.Enabled && !lightKeepFlg)
        {
            light.Intensity -= step;
        }

        if (lightKeepFlg && keepTime > 0f)
        {
            keepTime -= Time.DeltaTime;
            if (keepTime <= 0f) lightKeepFlg = false;
        }
    }

    IEnumerator flash()
    {
        if (!flashFlg) yield break;
        lightPower!.Enabled = false;
        yield return new WaitSeconds(flashTimer);
        lightPower.Enabled = true;
    }

    IEnumerator setRev()
    {
        if (revOnTime <= 0f) yield break;
        yield return new WaitSeconds(revOnTime);
        lighting = -lighting;
    }

    IEnumerator keepOn()
    {
        if (keepOnTime <= 0f) yield break;
        yield return new WaitSeconds(keepOnTime);
        lightKeepFlg = true;
    }

    IEnumerator setFlashingOff()
    {
        if (flashingOff <= 0f) yield break;
        yield return new WaitSeconds(flashingOff);
        flashingFlg = false;
        if (flashingOffPower > 0f)
        {
            lightPower!.Intensity = flashingOffIntensity;
            lighting = flashingOffPower;
        }
    }

    public string? FindLevelProblem() => GetComponent<Light>() == null ? "no Light on the object for 'lightPower'" : null;
}

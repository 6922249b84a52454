/*
 * Plays one-shot clips for jumping, rolling, landing, dying and gaining life. ActionSounds
 * compares the current state with the copies saved by its previous call, plays what changed, then
 * saves the state again. Its first call with an audio source also fills the empty clip fields.
 */
using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Levels;

namespace Emberfall.Game;

// Every action answers with a sound: the frame watches the state flags change and plays the
// action's clip once, so the routines that change them need not know about sound.
public sealed partial class ThirdPersonController
{
    const float LandingMinFall = 0.35f;
    const float HeavyLandingFall = 2f;

    public AudioClip? JumpSound;
    public AudioClip? LandSound;
    public AudioClip? HeavyLandSound;
    public AudioClip? RollSound;
    public AudioClip? DeathSound;
    public AudioClip? BottleSound;

    bool wasGrounded = true, wasJumping, wasRolling, wasDead;
    /// <summary>
    /// NaN marks that the clips are not looked up yet. Comparisons with it are false, so the
    /// starting Life plays no bottle sound.
    /// </summary>
    float lastLife = float.NaN;
    float airPeak;

    /// <summary>The shipped clips for whatever the level left empty.</summary>
    void FindActionSounds()
    {
        AssetRegistry assets = Scene.Engine.Assets;
        JumpSound ??= assets.Get<AudioClip>("jump");
        LandSound ??= assets.Get<AudioClip>("land");
        HeavyLandSound ??= assets.Get<AudioClip>("land-heavy");
        RollSound ??= assets.Get<AudioClip>("roll");
        DeathSound ??= assets.Get<AudioClip>("death");
        BottleSound ??= assets.Get<AudioClip>("bottle");
        if (SoftFootstepAudioClips.Length == 0) SoftFootstepAudioClips = ShippedSteps(assets, "soft");
        if (WoodFootstepAudioClips.Length == 0) WoodFootstepAudioClips = ShippedSteps(assets, "wood");
        if (MetalFootstepAudioClips.Length == 0) MetalFootstepAudioClips = ShippedSteps(assets, "metal");
    }

    static AudioClip[] ShippedSteps(AssetRegistry assets, string surface)
    {
        var clips = new List<AudioClip>(4);
        // Tries names such as footstep-soft1 to footstep-soft4 and skips missing ones, so the
        // array may be shorter or empty.
        for (int i = 1; i <= 4; i++)
            if (assets.Get<AudioClip>($"footstep-{surface}{i}") is AudioClip clip) clips.Add(clip);
        return clips.ToArray();
    }

    void ActionSounds()
    {
        if (AudioS == null) return;
        if (float.IsNaN(lastLife)) FindActionSounds();
        float y = Transform.Position.Y;
        if (IsDead && !wasDead) AudioS.PlayOneShot(DeathSound);
        else if (!IsDead)
        {
            if (IsJumping && !wasJumping) AudioS.PlayOneShot(JumpSound, 0.8f);
            if (IsRolling && !wasRolling) AudioS.PlayOneShot(RollSound);
            // The first airborne frame restarts the peak; later ones only raise it, so a fall is
            // measured from the top of a jump.
            if (!IsGrounded) airPeak = wasGrounded ? y : MathF.Max(airPeak, y);
            else if (!wasGrounded && !IsDriving)
            {
                // A fall of 1 plays the light clip at volume 0.5, 2.5 the heavy one at 1, and 0.4
                // is raised from 0.2 to 0.35.
                float fall = airPeak - y;
                if (fall > LandingMinFall)
                    AudioS.PlayOneShot(fall > HeavyLandingFall ? HeavyLandSound : LandSound, EngineMath.Clamp(fall / HeavyLandingFall, 0.35f, 1f));
            }
            if (Life > lastLife) AudioS.PlayOneShot(BottleSound);
        }
        // Saved last, and also while dead, so each change is heard in one frame only.
        wasDead = IsDead;
        wasJumping = IsJumping;
        wasRolling = IsRolling;
        wasGrounded = IsGrounded;
        lastLife = Life;
    }
}

using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.App.Soak;

/// <summary>
/// A player who knows nothing: it holds and taps the game's own controls at random, in spells of a
/// fraction of a second to a few seconds, the way a restless human would. It walks and runs mostly
/// forward so it gets around, turns the camera, fires in bursts, and now and then jumps, rolls,
/// crouches, reloads, switches weapons, picks up, gets into and out of vehicles, hides the HUD,
/// resets the level and opens the pause menu. Its own seeded generator keeps a run repeatable.
/// </summary>
internal sealed class SoakBot
{
    // Taps per second of play, each a key the game reads.
    static readonly (Key Key, float PerSecond)[] Taps =
    [
        (Key.Space, 0.4f),       // jump, and the brake while driving
        (Key.LeftControl, 0.2f), // roll
        (Key.C, 0.1f),           // crouch
        (Key.R, 0.2f),           // reload
        (Key.E, 0.15f),          // next weapon
        (Key.Q, 0.1f),           // previous weapon
        (Key.F, 0.35f),          // pick up, get in or out of a vehicle
        (Key.F2, 0.02f),         // hide or show the HUD
        (Key.P, 0.004f),         // reset the level
    ];

    const float PausePerSecond = 0.01f;

    readonly Random random;
    int spellFramesLeft, pausedFramesLeft, burstFramesLeft;
    bool forward, back, left, right, run;
    Vector2 look;

    public SoakBot(int seed) => random = new Random(seed);

    /// <summary>Presses and taps on the frame's input; paused under the menu, it lets go and resumes after a while.</summary>
    public void Play(InputState input, bool paused, float dt)
    {
        if (paused)
        {
            if (pausedFramesLeft <= 0) pausedFramesLeft = Frames(0.3f, 2f, dt);
            if (--pausedFramesLeft == 0) input.TapKey(Key.Escape);
            return;
        }
        if (--spellFramesLeft <= 0) NewSpell(dt);
        Hold(input, Key.W, forward);
        Hold(input, Key.S, back);
        Hold(input, Key.A, left);
        Hold(input, Key.D, right);
        Hold(input, Key.LeftShift, run);
        input.AddMouseDelta(look);

        if (burstFramesLeft > 0) burstFramesLeft--;
        else if (Chance(0.6f, dt)) burstFramesLeft = Frames(0.1f, 1.5f, dt);
        input.SetMouseButton(MouseButton.Left, burstFramesLeft > 0);
        if (Chance(0.05f, dt)) input.AddMouseWheel(random.Next(2) == 0 ? -1f : 1f);

        foreach ((Key key, float perSecond) in Taps)
            if (Chance(perSecond, dt)) input.TapKey(key);
        if (Chance(PausePerSecond, dt))
        {
            // The menu sees held keys as a player's hands left on them; let go first, as a player would.
            input.ReleaseAll();
            input.TapKey(Key.Escape);
        }
    }

    void NewSpell(float dt)
    {
        spellFramesLeft = Frames(0.3f, 2.5f, dt);
        float roll = random.NextSingle();
        // Mostly ahead, sometimes aslant, back, sideways or standing.
        forward = roll < 0.7f;
        back = roll is >= 0.8f and < 0.9f;
        bool sideways = roll is >= 0.5f and < 0.8f || roll >= 0.9f && roll < 0.95f;
        left = sideways && random.Next(2) == 0;
        right = sideways && !left;
        run = random.NextSingle() < 0.45f;
        // Turning pixels per frame; the pitch drifts both ways so it stays inside its limits.
        look = random.NextSingle() < 0.3f ? Vector2.Zero : new Vector2(Between(-8f, 8f), Between(-2f, 2f));
    }

    static void Hold(InputState input, Key key, bool down)
    {
        if (down) input.PressKey(key);
        else if (input.GetKeyRaw(key)) input.ReleaseKey(key);
    }

    bool Chance(float perSecond, float dt) => random.NextSingle() < perSecond * dt;

    int Frames(float minSeconds, float maxSeconds, float dt) => Math.Max(1, (int)(Between(minSeconds, maxSeconds) / dt));

    float Between(float min, float max) => min + random.NextSingle() * (max - min);
}

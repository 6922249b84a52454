/*
 * Gathers the strings and the layer index that address the animation controller, grouped by
 * parameter kind; a mismatch with the controller still compiles.
 */
namespace Emberfall.Game;

/// <summary>Parameter names of the player's animation controller.</summary>
public static class AnimatorParams
{
    // floats
    public const string Vertical = "vertical";
    /// <summary>
    /// Differs only in case from InputNames.Horizontal, which names an input axis; both are plain
    /// strings, so the compiler accepts either one.
    /// </summary>
    public const string Horizontal = "horizontal";
    public const string Velocity = "velocity";
    public const string BodyRotation = "bodyrotation";

    // bools
    public const string Armed = "armed";
    public const string Crouched = "crouched";
    public const string IsGrounded = "isgrounded";
    public const string Jumping = "jumping";
    public const string Running = "running";
    public const string Driving = "driving";

    // triggers
    public const string Die = "die";
    public const string Roll = "roll";
    public const string Reload = "reload";
    public const string Punch = "punch";

    /// <summary>The armed upper-body layer.</summary>
    public const int ArmedLayer = 1;
}

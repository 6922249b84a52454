/*
 * Holds the exact strings for finding scene objects by name, so renaming an object in a level
 * means changing its constant too.
 */
namespace Emberfall.Game;

/// <summary>Scene-object names that components look up in a level.</summary>
public static class ObjectNames
{
    /// <summary>
    /// EnemyAiTutorial finds the player by this name, CamPivotController by the equal-valued
    /// Tags.Player, so the object needs both.
    /// </summary>
    public const string Player = "Player";
    public const string ShotButton = "ShotButton";
    public const string JumpButton = "JumpButton";
    public const string RunButton = "RunButton";
    public const string RollButton = "RollButton";
    public const string CrouchButton = "CrouchButton";
    public const string ReloadButton = "ReloadButton";
    public const string WeaponButton = "WeaponButton";
    public const string VehicleButton = "VehicleButton";
    public const string PreviousWeaponButton = "PreviousWeaponButton";
    public const string NextWeaponButton = "NextWeaponButton";
    /// <summary>
    /// In touch mode, CamPivotController falls back to the mouse when neither this object nor
    /// ShotButton yields a Touchfield.
    /// </summary>
    public const string Touchfield = "Touchfield";
    public const string LeftButton = "LeftButton";
    public const string RightButton = "RightButton";
    public const string BackButton = "BackButton";
    public const string ForwardButton = "ForwardButton";
    public const string BreakButton = "BreakButton";
    public const string MeshColliderCorrect = "[Mesh Collider Correct]";
    public const string EnemySpwan = "EnemySpwan";
}

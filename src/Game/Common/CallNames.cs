namespace Emberfall.Game;

/// <summary>Operations reached by delayed calls, by the names the calls use.</summary>
public static class CallNames
{
    public const string DisableJump = "_disablejump";
    public const string DisableRoll = "_disableroll";
    public const string WeaponRecoil = "WeaponRecoil";
    public const string DisableSlowmotion = "DisableSlowmotion";
    public const string ResetLevel = "ResetLevel";
}

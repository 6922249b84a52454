namespace Emberfall.Game;

/// <summary>Trigger names of the enemies' animation controllers.</summary>
public static class EnemyTriggers
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Attack = "Attack";
    public const string Shoot = "Shoot";
    public const string Shooting = "Shooting";
    public const string Run = "Run";
}

namespace Emberfall.Game;

/// <summary>The tags that components and levels agree on.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Bullet = "Bullet";
    public const string VehicleArea = "VehicleArea";
    public const string DeadZone = "DeadZone";
    public const string Bottle = "Bottle";
    public const string Hand = "hand";
    public const string Loop = "Loop";
}

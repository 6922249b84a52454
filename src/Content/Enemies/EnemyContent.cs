using Emberfall.Engine.Levels;

namespace Emberfall.Content.Enemies;

/// <summary>Registers the enemies' own sounds and clips beside the characters' shared ones.</summary>
public static class EnemyContent
{
    public static void Register(AssetRegistry assets)
    {
        EnemySounds.Register(assets);
        assets.Register("soldier/throw", SoldierThrow.Clip());
    }
}

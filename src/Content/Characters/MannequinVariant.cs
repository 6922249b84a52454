namespace Emberfall.Content.Characters;

/// <summary>Which character a mannequin dresses as.</summary>
public enum MannequinVariant
{
    Player,
    Zombie,
    Soldier,
    Gunman,
    Ambush,
}

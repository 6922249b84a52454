using Emberfall.Engine;

#pragma warning disable CS8981 // the level files name this component in lower case

namespace Emberfall.Game;

/// <summary>Keeps its object facing <see cref="Player"/>, pitching too when the player stands higher or lower.</summary>
public sealed class look : Component
{
    [Required] public Transform Player = null!;

    protected override void LateFrameUpdate()
    {
        if (Player != null) Transform.LookAt(Player.Position);
    }
}

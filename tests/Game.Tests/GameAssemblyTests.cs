/*
 * Checks that the game's assembly can be reached through GameAssembly.
 */
namespace Emberfall.Game.Tests;

public class GameAssemblyTests
{
    [Fact]
    public void Game_assembly_is_reachable() => Assert.NotNull(GameAssembly.Assembly);
}

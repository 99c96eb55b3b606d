/*
 * Checks that the game assembly is reachable and its title filled.
 */
using Xunit;

namespace Game.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void Game_assembly_loads() => Assert.False(string.IsNullOrEmpty(Halvorn.GameInfo.Title));
}

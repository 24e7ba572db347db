/*
 * Passes as soon as the test project compiles and loads.
 */
namespace Herdfield.Game.Tests;

public class Smoke
{
    [Fact]
    public void Builds() => Assert.True(true);
}

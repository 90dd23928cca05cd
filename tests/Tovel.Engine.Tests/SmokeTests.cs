/*
 * Passes whenever the test project compiles and the runner can start it.
 */
namespace Tovel.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void Solution_builds() => Assert.True(true);
}

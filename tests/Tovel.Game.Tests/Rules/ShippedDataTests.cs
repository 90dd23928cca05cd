using Tovel.Rules;

namespace Tovel.Game.Tests.Rules;

[Collection("Static")]
public sealed class ShippedDataTests
{
    [Fact]
    public void The_shipped_data_loads_fills_every_registry_and_has_no_problem()
    {
        var output = new StringWriter();
        var code = DataCheck.Run(output);
        TestContext.Current.TestOutputHelper?.WriteLine(output.ToString());
        Assert.True(code == 0, output.ToString());
        Assert.Contains("No problem found.", output.ToString(), StringComparison.Ordinal);
    }
}

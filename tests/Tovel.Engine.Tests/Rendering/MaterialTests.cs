/*
 * Checks that writing a material's colours or its Lit and Transparent flags moves Version to a new
 * number.
 */
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;

namespace Tovel.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class MaterialTests
{
    [Fact]
    public void Changing_a_materials_colours_or_flags_changes_its_version()
    {
        var m = new Material();
        var versions = new List<int> { m.Version };
        m.BaseColor = Color.Red;
        versions.Add(m.Version);
        m.EmissionColor = Color.Blue;
        versions.Add(m.Version);
        m.Lit = false;
        versions.Add(m.Version);
        m.Transparent = true;
        versions.Add(m.Version);
        // Comparing the whole list also catches a version that returns to an earlier value.
        Assert.Equal(versions.Count, versions.Distinct().Count());
    }
}

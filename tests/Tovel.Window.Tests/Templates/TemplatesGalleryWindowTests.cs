namespace Tovel.Window.Tests.Templates;

/// <summary>
/// The templates gallery in the real window: a small hex world on the dark sea, its grass, forest,
/// water, snow and tribe colours all drawn, and the water on the side of the terrain row where the
/// gallery puts it (a mirrored picture puts it on the other side).
/// </summary>
[Collection("Window")]
public sealed class TemplatesGalleryWindowTests
{
    [Fact]
    public void The_gallery_shows_a_coherent_hex_world_with_its_terrains_units_and_buildings()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var shot = run.PathOf("templates.png");
        var (code, output) = run.Run("--scene", "templates", "--frames", "30", "--screenshot", shot);
        if (code != 0 && output.Contains("--scene", StringComparison.Ordinal) && !File.Exists(shot))
        {
            Assert.Skip("the command line does not open a scene by name yet (--scene): " + output.Split('\n')[0]);
        }
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        var png = Png.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // The sea around the world: the gallery's background in every corner.
        foreach (var (x, y) in new[] { (3, 3), (png.Width - 4, 3), (3, png.Height - 4), (png.Width - 4, png.Height - 4) })
        {
            var (r, g, b) = png[x, y];
            Assert.True(r < 40 && g < 50 && b < 60 && b > r, $"the dark sea at ({x}, {y}), got {r} {g} {b}");
        }

        int grass = 0, forest = 0, water = 0, waterTop = 0, snow = 0, tribe = 0;
        long waterX = 0;
        for (var y = 0; y < png.Height; y += 2)
        {
            for (var x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png[x, y];
                if (g > r + 25 && g > b + 45 && g > 120)
                {
                    grass++;
                }
                if (g > r + 25 && g > b + 15 && g < 110 && g > 50)
                {
                    forest++;
                }
                if (b > r + 70 && b > g + 20 && b > 150)
                {
                    water++;
                    if (y < png.Height * 0.45)
                    {
                        waterX += x;
                        waterTop++;
                    }
                }
                if (r > 225 && g > 225 && b > 225)
                {
                    snow++;
                }
                if (r > 150 && g < 100 && b < 100)
                {
                    tribe++;
                }
            }
        }
        var total = (png.Width / 2) * (png.Height / 2);
        Assert.True(grass > total / 8, $"grass covers much of the world, {grass} of {total}");
        Assert.True(forest > 200, $"forests and trees in darker green, {forest}");
        Assert.True(water > 200, $"lakes in blue, {water}");
        Assert.True(snow > 20, $"snow on the peaks and ice, {snow}");
        Assert.True(tribe > 10, $"red tribe colours and fruits, {tribe}");
        Assert.True(waterTop > 100 && waterX / waterTop > png.Width / 2, "the lakes of the terrain row lie right of the middle");
    }
}

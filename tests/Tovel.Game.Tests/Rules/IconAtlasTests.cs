/*
 * Checks the icon sheet in three independent ways, on the assets folder beside the test assembly:
 * by scanning the pixels under each sprite, by looking up the picture names used by trait and halt
 * data, and by regenerating the files in memory and comparing them. A change to the drawing code
 * therefore needs the committed picture, index and bank data regenerated together.
 */
using System.Security.Cryptography;
using Tovel.Engine.UI;
using Tovel.Tools.Icons;

namespace Tovel.Game.Tests.Rules;

/// <summary>The shipped icon atlas: readable without a window, and exactly what the icon tool draws.</summary>
public sealed class IconAtlasTests
{
    private static string Shipped(string name) => Path.Combine(AppContext.BaseDirectory, "assets", name);

    [Fact]
    public void The_shipped_atlas_reads_headless_with_every_sprite_inside_its_picture_and_drawn()
    {
        var atlas = SpriteAtlas.LoadFile(Shipped("sprites/icons/icons.json"));

        var px = atlas.Texture.Pixels!;
        // Four bytes a pixel, row after row without padding; the index arithmetic below depends on
        // it.
        Assert.Equal(atlas.Texture.Width * atlas.Texture.Height * 4, px.Length);
        Assert.True(atlas.Sprites.Count > 200);
        // Faults are collected and asserted once after the loop, so a failure lists all the bad
        // sprites and not just the first.
        var faults = new List<string>();
        foreach (var sprite in atlas.Sprites.Values)
        {
            // Sprites count rows from the bottom; the pixels from the top.
            var (x0, top) = ((int)sprite.Rect.X, atlas.Texture.Height - (int)sprite.Rect.YMax);
            // opaque counts the pixels with alpha above 128; edge keeps the highest alpha found on
            // the outermost ring.
            int opaque = 0, edge = 0;
            for (var y = 0; y < sprite.Rect.Height; y++)
            {
                for (var x = 0; x < sprite.Rect.Width; x++)
                {
                    var a = px[((top + y) * atlas.Texture.Width + x0 + x) * 4 + 3];
                    opaque += a > 128 ? 1 : 0;
                    if (x == 0 || y == 0 || x == sprite.Rect.Width - 1 || y == sprite.Rect.Height - 1)
                    {
                        edge = Math.Max(edge, (int)a);
                    }
                }
            }
            // At least a twentieth of the cell must be opaque: for a 64 by 64 sprite, about 205 of
            // 4096 pixels.
            if (opaque < sprite.Rect.Width * sprite.Rect.Height / 20)
            {
                faults.Add(sprite.Name + " is nearly empty");
            }
            // A clear rim keeps filtering from bleeding the neighbours in.
            if (edge > 64)
            {
                faults.Add(sprite.Name + " touches its cell's border");
            }
        }
        Assert.Empty(faults);
        // With rows counted from the bottom, y = height - 64 puts this 64 by 64 cell in the
        // picture's top left corner.
        Assert.Equal(new Rect(0, atlas.Texture.Height - 64, 64, 64), atlas.Sprites["icon_pupil"].Rect);
    }

    [Fact]
    public void Every_trait_and_every_look_of_a_halt_type_in_the_shipped_data_has_its_picture_in_the_atlas()
    {
        var atlas = SpriteAtlas.LoadFile(Shipped("sprites/icons/icons.json"));
        var data = Tovel.Rules.DataLoader.Load(Tovel.Rules.DataLoader.DefaultDataDir(), []);
        var traits = data.All<Tovel.Rules.TraitSO>().ToList();
        // A floor on the count keeps the next check from passing on an empty list.
        Assert.True(traits.Count > 50);
        // The null test has to come first, because ContainsKey throws on a null key.
        Assert.Empty(traits.Where(t => t.icon is null || !atlas.Sprites.ContainsKey(t.icon)).Select(static t => t.name));
        var halts = data.All<Tovel.Rules.HaltTypeSO>().ToList();
        Assert.NotEmpty(halts);
        var unknown = halts.SelectMany(static h => h.spriteToUse.SelectMany(static s => s.sprites)).Where(n => !atlas.Sprites.ContainsKey(n)).ToList();
        Assert.True(unknown.Count == 0, "halt looks not in the atlas: " + string.Join(", ", unknown));
        // A halt left behind shows its land, not another kind of mark.
        Assert.All(halts, static h => Assert.Equal(h.spriteToUse[0].sprites, h.spriteToUse[2].sprites));
    }

    [Fact]
    public void The_icon_tool_redraws_the_committed_atlas_and_bank_data_byte_for_byte()
    {
        // The committed files were drawn by an earlier run, so matching them is the repeatability check.
        var (png, index) = IconSheet.BuildAtlas();

        // Comparing digests keeps a failure message short whatever the size of the picture; the
        // two text files are compared directly, so a mismatch shows where they differ.
        Assert.Equal(SHA256.HashData(File.ReadAllBytes(Shipped("sprites/icons/icons.png"))), SHA256.HashData(png));
        Assert.Equal(File.ReadAllText(Shipped("sprites/icons/icons.json")), index);
        Assert.Equal(File.ReadAllText(Shipped("data/banks/icons.json")), IconSheet.BankData());
    }
}

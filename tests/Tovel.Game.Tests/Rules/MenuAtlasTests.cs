/*
 * Redraws the menu sheet in memory, compares it with the committed files beside the test assembly,
 * and then checks the names the menu asks for against the sprites in the sheet.
 */
using System.Security.Cryptography;
using Tovel.Engine.UI;
using Tovel.Scenes;
using Tovel.Tools.Icons;

namespace Tovel.Game.Tests.Rules;

/// <summary>The menu's pictures: exactly what the icon tool draws, and every one the menu asks for found by name.</summary>
public sealed class MenuAtlasTests
{
    private static string Shipped(string name) => Path.Combine(AppContext.BaseDirectory, "assets", name);

    [Fact]
    public void The_icon_tool_redraws_the_committed_menu_atlas_byte_for_byte_and_the_menu_finds_every_picture()
    {
        var (png, index) = MenuSheet.BuildAtlas();

        Assert.Equal(SHA256.HashData(File.ReadAllBytes(Shipped("sprites/menu/menu.png"))), SHA256.HashData(png));
        Assert.Equal(File.ReadAllText(Shipped("sprites/menu/menu.json")), index);
        var atlas = SpriteAtlas.LoadFile(Shipped("sprites/menu/menu.json"));
        // Tribes and regions are numbered 0 to 3, and there is one picture for each campaign
        // chapter, so raising the chapter count calls for a new picture.
        string[] asked = ["menu_logo", "menu_background", "menu_path_short", "menu_path_long",
            .. Enumerable.Range(0, 4).SelectMany(static t => new[] { "menu_tribe_" + t, "menu_region_" + t }),
            .. Enumerable.Range(0, Tovel.Rules.Constants.CAMPAIGN_CHAPTER_COUNT).Select(CampaignWidgets.PictureName)];
        Assert.All(asked, name => Assert.NotNull(MenuWidgets.Picture(name)));
        // Comparing the sorted lists works in both directions: a sprite that is not in the list
        // fails the test just as a missing one does.
        Assert.Equal(asked.Order(), atlas.Sprites.Keys.Order());
    }
}

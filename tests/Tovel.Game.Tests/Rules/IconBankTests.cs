/*
 * Builds the preload scene from the shipped data and checks that the static icon lookups then hold
 * a usable sprite for the enum values the game can show. LoadPreload has to run first in each
 * test, as it clears the statics and fills them again; AssertDrawn then judges one sprite at a
 * time by its pixels and rectangle.
 */
using Tovel.Engine.Core;
using Tovel.Engine.Scenes;
using Tovel.Engine.UI;
using Tovel.Rules;

namespace Tovel.Game.Tests.Rules;

[Collection("Static")]
public sealed class IconBankTests
{
    /// <summary>
    /// The value named length is left out by its text, so an enum that spells it otherwise would
    /// have it checked as a real key.
    /// </summary>
    private static List<T> Keys<T>() where T : struct, Enum =>
        [.. Enum.GetValues<T>().Where(v => v.ToString() != "length")];

    private static void LoadPreload()
    {
        RulesFixture.Reset();
        SceneManager.Register(Tovel.Scenes.PreloadScene.Name, scene => Tovel.Scenes.PreloadScene.Build(scene, DataLoader.DefaultDataDir()));
        var scene = SceneManager.LoadNow(Tovel.Scenes.PreloadScene.Name);
        // Removal from the scene is deferred, so the icon bank is gone only after the pending
        // destroys have run.
        SceneObjects.ProcessDestroys();
        Assert.Null(scene.Find<IconBank>());
    }

    private static void AssertDrawn(Sprite? sprite, string key)
    {
        // The null check comes first because the lines after it read through the sprite; the key
        // in the message tells which entry failed.
        Assert.True(sprite is not null, key + " has no sprite");
        Assert.NotNull(sprite.Texture.Pixels);
        Assert.True(sprite.Rect.Width > 0 && sprite.Rect.XMax <= sprite.Texture.Width && sprite.Rect.YMax <= sprite.Texture.Height, key);
    }

    [Fact]
    public void After_the_preload_scene_every_key_the_game_can_show_has_a_sprite_from_the_atlas()
    {
        LoadPreload();

        foreach (var t in Keys<IconType>())
        {
            // GetValueOrDefault turns an absent key into null, which AssertDrawn reports by name;
            // the indexer would throw before the key could be named.
            AssertDrawn(SIconBank.genericIconByType.GetValueOrDefault(t), "IconType." + t);
        }
        foreach (var r in Keys<ResourceType>())
        {
            AssertDrawn(SIconBank.resourceIconByType.GetValueOrDefault(r), "resource " + r);
            AssertDrawn(SIconBank.gatherIconByType.GetValueOrDefault(r), "gather " + r);
            AssertDrawn(SIconBank.trapIconByResource.GetValueOrDefault(r), "trap " + r);
        }
        foreach (var b in Keys<BuildingType>())
        {
            AssertDrawn(SIconBank.buildingIconByType.GetValueOrDefault(b), "BuildingType." + b);
        }
        foreach (var c in Keys<CellType>())
        {
            AssertDrawn(SIconBank.terrainIconByType.GetValueOrDefault(c), "CellType." + c);
        }
        foreach (var j in Keys<Job>())
        {
            Assert.True(SIconBank.jobIconByJob.TryGetValue(j, out var icon), "Job." + j);
            AssertDrawn(icon.icon, "job " + j);
            AssertDrawn(icon.smallIcon, "small job " + j);
            AssertDrawn(icon.bg, "job background " + j);
            AssertDrawn(icon.deco, "job decoration " + j);
            Assert.Equal(1f, icon.color.A);
        }
        foreach (var n in Keys<InTextIconName>())
        {
            // 0xE000 is the first code point of Unicode's private use area, and the enum value is
            // the offset from it.
            Assert.True(SIconBank.inTextIconByCode.TryGetValue((int)n + 0xE000, out var icon), "InTextIconName." + n);
            AssertDrawn(icon.icon, "in-text " + n);
        }
        // Distinct things get distinct pictures.
        Assert.NotSame(SIconBank.resourceIconByType[ResourceType.wood], SIconBank.resourceIconByType[ResourceType.stone]);
        Assert.NotSame(SIconBank.resourceIconByType[ResourceType.wood], SIconBank.gatherIconByType[ResourceType.wood]);
    }

    [Fact]
    public void The_in_text_wood_icon_sits_under_its_glyph_code_and_leaves_its_tooltip_to_its_name()
    {
        LoadPreload();

        // 57345 is 0xE000 + 1, so this also pins the numeric value of InTextIconName.wood at 1;
        // renumbering the enum would move the glyph.
        var wood = SIconBank.inTextIconByCode[57345];

        Assert.Equal(InTextIconName.wood, wood.name);
        Assert.True(string.IsNullOrEmpty(wood.tooltipKey));
        Assert.Equal("txt_wood", wood.icon.Name);
    }
}

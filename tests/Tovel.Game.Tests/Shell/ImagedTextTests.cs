/*
 * Tests text with inline icons, where a mark such as [img:fish] becomes a transparent glyph with a
 * gap after it and an image is laid over that gap. The constructor registers two icons in the
 * static SIconBank, Make builds a label on a fresh canvas, and Dispose empties the bank again.
 * Expand is tested on bare strings, while image tests need a layout first and then either
 * ForceRebuild or a frame, since images are placed after the layout and not during it.
 */
using BrixTools;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.UI;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

/// <summary>
/// The icon bank, the current language and the timer queue are static, and xUnit does not run
/// classes of one collection in parallel.
/// </summary>
[Collection("Static")]
public sealed class ImagedTextTests : IDisposable
{
    private readonly ShellFixture _fixture = new();
    private readonly Sprite _fish = new("txt_fish", UITexture.Solid("fish", 8, 8, Color.Blue));
    private readonly Sprite _wood = new("txt_wood", UITexture.Solid("wood", 8, 8, Color.Green));

    public ImagedTextTests()
    {
        // Fish has no tooltip key, so it tests the fallback to the icon's name; wood has one. Ore
        // must stay unregistered, as a test below relies on its absence.
        Register(InTextIconName.fish, _fish, "");
        Register(InTextIconName.wood, _wood, "ICON_WOOD");
    }

    public void Dispose()
    {
        SIconBank.inTextIconByCode.Clear();
        _fixture.Dispose();
    }

    /// <summary>
    /// The bank is keyed by character code, the first custom code plus the icon's number: wood is 1
    /// and gives U+E001, fish is 3 and gives U+E003.
    /// </summary>
    private static void Register(InTextIconName name, Sprite sprite, string tooltip)
        => SIconBank.inTextIconByCode[Constants.FIRST_UTF_CUSTOM_CODE + (int)name] = new IconBank.InTextIcon { name = name, icon = sprite, tooltipKey = tooltip };

    private static ImagedTextScript Make(string textOrKey, float width = 600f, int size = 30)
    {
        var canvas = ShellWidgets.Canvas("Canvas");
        var holder = ShellWidgets.TopLeft(canvas.Transform, "Holder", new Vector2(100f, -100f), new Vector2(width, 60f));
        return ShellWidgets.Label(holder, textOrKey, size);
    }

    [Theory]
    [InlineData("[img:3]")]
    [InlineData("[img:fish]")]
    public void A_number_and_a_name_give_the_same_hidden_glyph_and_gap(string token)
    {
        var shown = ImagedTextScript.Expand("a " + token + " b", out var bad);
        Assert.False(bad);
        // The length of 32 is 17 for the opening tag, 1 for the glyph, 6 for the spaces and 8 for
        // the closing tag. The colour's alpha of 00 hides the glyph, and U+202F is a no-break
        // space, so a line cannot wrap inside the gap.
        Assert.Equal("a <color=#FFFFFF00>\uE003\u202F\u202F\u202F\u202F\u202F\u202F</color> b", shown);
        Assert.Equal(32, ImagedTextScript.Hidden(3).Length);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(48)]
    public void An_icon_s_room_is_its_own_width_so_a_bracket_after_it_follows_at_once(int size)
    {
        var text = Make("(2 [img:wood])", size: size);
        var chars = text.Layout.Characters;
        var icon = chars.First(static c => c.Codepoint >= Constants.FIRST_UTF_CUSTOM_CODE && c.Codepoint < Constants.FIRST_UTF_CUSTOM_CODE + Constants.CUSTOM_CHARS.Length);
        var bracket = chars.Last(static c => c.Codepoint == ')');
        // Distance from the start of the glyph to the start of the bracket, so it takes in the
        // glyph and all its spaces.
        var room = bracket.Cursor.X - icon.Cursor.X;
        var edge = size * ImagedTextScript.TextImageSizeMultiplier;
        // The room may not be narrower than the icon, and may exceed it by at most 0.15 of the
        // font size, which is 4.5 at size 30.
        Assert.InRange(room - edge, 0f, 0.15f * size);
    }

    /// <summary>
    /// A mark is good only if it is closed and holds exactly one known number or name in its exact
    /// case. Anything else is left untouched and flagged through the out parameter.
    /// </summary>
    [Theory]
    [InlineData("[img:-1]")]
    [InlineData("[img:]")]
    [InlineData("[img:Fish]")]
    [InlineData("[img:trout]")]
    [InlineData("[img:3 extra]")]
    [InlineData("cost [img:3")]
    [InlineData("[img:1,2]")]
    public void Bad_marks_stay_as_written(string text)
    {
        Assert.Equal(text, ImagedTextScript.Expand(text, out var bad));
        Assert.True(bad);
    }

    [Fact]
    public void The_same_token_twice_gives_two_icons_and_a_code_past_the_alphabet_keeps_only_its_gap()
    {
        var text = Make("[img:fish] and [img:fish], [img:200]");
        text.ForceRebuild();
        // All three marks are expanded, 3 x 32 + 2 + 5 = 103 characters, although code 200 has no
        // glyph in the alphabet and so yields no sprite.
        Assert.Equal(3 * 32 + ", ".Length + " and ".Length, text.Content.Length);
        Assert.Equal(2, text.sprites.Count);
        Assert.All(text.images.Take(2), i => Assert.True(i.GameObject.ActiveSelf));
        Assert.Same(_fish, text.images[0].img!.OverrideSprite);
        // No tooltip key registered: the icon's name is its tooltip.
        Assert.Equal("fish", text.images[0].tooltip!.tooltipKey);
    }

    [Fact]
    public void Icons_are_sized_by_the_font_size_the_layout_used_and_laid_over_their_gaps()
    {
        var text = Make("Wood [img:wood] here");
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 10;
        text.ResizeTextMaxSize = 60;
        text.ForceRebuild();
        var used = text.FontSizeUsed;
        // Guards the test itself: if best fit had settled on the nominal 30, an icon sized from
        // the wrong font size would still pass.
        Assert.NotEqual(30f, used);
        var img = (RectTransform)text.images[0].Transform;
        Assert.Equal(used * 1.1f, img.Size.X, 3);
        var glyph = text.Layout.Characters.Select((c, i) => (c, i)).First(p => p.c.Codepoint == 0xE001);
        // The image starts one unit to the right of the glyph's own position.
        Assert.Equal(glyph.c.Cursor.X + 1f, img.AnchoredPosition.X, 3);
        Assert.Equal("ICON_WOOD", text.images[0].tooltip!.tooltipKey);
        // The image lies inside the gap: before the next visible letter.
        var next = text.Layout.Characters.First(c => c.Codepoint == 'h');
        Assert.True(img.AnchoredPosition.X + img.Size.X <= next.Cursor.X, "the icon fits its gap");
    }

    [Fact]
    public void A_registered_icon_missing_from_the_bank_shows_no_image_and_surplus_images_hide()
    {
        var text = Make("[img:wood] [img:fish] [img:ore]");
        text.ForceRebuild();
        Assert.Equal(3, text.images.Count);
        // Ore has a valid mark but no entry in the bank, so its image exists and stays inactive.
        Assert.False(text.images[2].GameObject.ActiveSelf);

        text.SetTextOrKey("only [img:fish]");
        text.ForceRebuild();
        // Images are kept for reuse: the shorter text takes the first, and the other two are
        // hidden, not removed.
        Assert.Equal(3, text.images.Count);
        Assert.True(text.images[0].GameObject.ActiveSelf);
        Assert.False(text.images[1].GameObject.ActiveSelf);
        Assert.False(text.images[2].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_glyph_cut_off_by_the_layout_gets_no_image()
    {
        var canvas = ShellWidgets.Canvas("Canvas");
        // At 200 by 40 units the holder is too low for the wrapped text at size 30, so the line
        // with the icon is never laid out.
        var holder = ShellWidgets.TopLeft(canvas.Transform, "Holder", new Vector2(100f, -100f), new Vector2(200f, 40f));
        var text = ShellWidgets.Label(holder, "first line words that wrap and then [img:fish] far below", 30);
        text.ForceRebuild();
        Assert.Empty(text.sprites);
    }

    [Fact]
    public void Icons_are_placed_on_the_next_frame_after_the_layout_changes_and_a_destroyed_text_withdraws_its_call()
    {
        var text = Make("[img:fish]");
        // Reading Layout forces the layout now, but the images wait for the next frame, so the
        // list is still empty here.
        _ = text.Layout;
        Assert.Empty(text.images);
        ShellFixture.Frame();
        Assert.Single(text.images);

        text.SetTextOrKey("[img:wood]");
        _ = text.Layout;
        // Destroyed between the new layout and the frame that would place its icon, the text must
        // leave no call in the queue that targets it.
        EngineObject.Destroy(text.GameObject);
        ShellFixture.Frame();
        Assert.DoesNotContain(TimerManager.nextU, a => ReferenceEquals(a.Target, text));
    }

    [Fact]
    public void Bad_markup_is_reported_once_per_distinct_text_and_never_throws()
    {
        var text = Make("cost [img:3");
        ShellFixture.Frame();
        Assert.Equal("cost [img:3", text.Content);
        text.SetTextOrKey("cost [img:3");
        text.SetTextOrKey("cost [img:3");
        text.SetTextOrKey("[img:nope]");
        var warnings = _fixture.Lang.Log.Entries.Count(e => e.Message.Contains("icon mark", StringComparison.Ordinal));
        // The first text is set three times, once in Make, and counts once; the second text adds
        // the other warning.
        Assert.Equal(2, warnings);
    }

    [Fact]
    public void A_key_with_an_icon_is_translated_then_expanded_and_follows_a_language_change()
    {
        var text = Make("ORDER_WOOD_DESC");
        ShellFixture.Frame();
        Assert.StartsWith("The pupil gathers <color=#FFFFFF00>\uE001", text.Content, StringComparison.Ordinal);
        Lang.Current = ShellFixture.French;
        // Changing the language updates the label with no frame in between. French lacks this key,
        // so the missing text appears.
        Assert.Equal(Lang.MISSING, text.Content);
    }

    [Fact]
    public void A_composed_text_joins_translations_and_literals_each_with_a_space_once()
    {
        var label = Make("");
        var format = label.GameObject.AddComponent<BrixTextFormat>();
        format.text = label;
        // The first entry is a key and is translated to "Day"; the second is no key and goes in as
        // written.
        format.format = ["GENERIC_TURN", "seven"];
        ShellFixture.Frame();
        Assert.Equal("Day seven ", label.Content);
        Lang.Current = ShellFixture.French;
        // The text is composed afresh on a language change; adding to the old content would give
        // "Day seven Day seven ".
        Assert.Equal("Day seven ", label.Content);
    }
}

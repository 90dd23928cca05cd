/*
 * Drives the build menu of a real new game and checks the panel, cards, tabs, selection, raised
 * events and placements that result. The menu, the builder, the Events log and helpers such as
 * Pack, Shown and Event come from BuildMenuFixture. Most tests open the menu, clear Events so that
 * just the next action is recorded, act, and compare the log in order. Much of the state touched
 * is static (camera controls, world selection, prevention lists, campaign flags, stock), so the
 * class belongs to the "Static" collection. Arrangements that a refresh reads must be made before
 * the opening or category change that triggers it.
 */
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Rules;
using Tovel.Shell;
using Tovel.World;
using static Tovel.Hud.BuildPanel;
using Selectable = Tovel.World.Selectable;

namespace Tovel.Game.Tests.Hud;

/// <summary>
/// The build menu on a real new game: its categories and their cards, the order of an opening and
/// its events, what it leaves alone (it is not a modal window), the tabs and the card row's
/// navigation, the packed category's blocking text, the edge cases of a refresh, and the X and Y
/// shortcuts, which refuse an option shown unavailable.
/// </summary>
[Collection("Static")]
public sealed class BuildMenuTests : BuildMenuFixture
{
    /// <summary>
    /// Each row gives a category and its cards from left to right, so a reordering fails as surely
    /// as a missing building. The packed row is not a fixed list: it mirrors the three buildings
    /// that Pack(3) makes, which is why sawmill comes twice.
    /// </summary>
    public static TheoryData<BuildCat, BuildingType[]> CategoryRows => new()
    {
        { BuildCat.material, [BuildingType.sawmill, BuildingType.quarry, BuildingType.mine, BuildingType.pasture] },
        {
            BuildCat.food, [BuildingType.gathererHut, BuildingType.hunterLodge, BuildingType.fishery, BuildingType.farm,
                BuildingType.cookhouse, BuildingType.bakery, BuildingType.dispensary]
        },
        { BuildCat.appendix, [BuildingType.camp, BuildingType.workshop, BuildingType.market, BuildingType.council] },
        { BuildCat.packed, [BuildingType.sawmill, BuildingType.quarry, BuildingType.sawmill] },
    };

    [Theory]
    [MemberData(nameof(CategoryRows))]
    public void Each_category_shows_its_buildings_in_order_and_hides_the_cards_left_over(BuildCat cat, BuildingType[] expected)
    {
        // Packing happens for every row, not just the packed one. The other rows thereby also show
        // that packed buildings do not leak into their categories.
        Pack(3);
        Menu.Open(Builder);
        Menu.ChangeCategory((int)cat);

        Assert.Equal(cat, Menu.lastOpen);
        Assert.Equal(expected, Shown());
        // The menu keeps a fixed set of cards and hides those it does not need. With four material
        // buildings, the cards from index 4 on must be inactive.
        Assert.All(Menu.buttons.Skip(expected.Length), static b => Assert.False(b.mainIcon!.GameObject.ActiveSelf));
        Assert.Same(Menu.buttons[0].mainIcon!.GameObject, EventSystem.CurrentSelected);
        Assert.Same(Menu.buttons[0], Menu.selectedButton);
    }

    [Fact]
    public void Opening_shows_the_panel_turns_off_the_camera_and_map_clicks_only_and_raises_open_then_the_category()
    {
        var wheelClosed = 0;
        ModalStack.onWheelClose += () => wheelClosed++;
        // The controls are switched on first, so that finding them off after the opening is the
        // menu's doing.
        CameraControlsScript.Set(true);

        Menu.Open(Builder);

        Assert.True(Menu.isOpen);
        Assert.True(Menu.panel!.ActiveSelf);
        Assert.Same(Builder, Menu.lastBuilder);
        Assert.False(CameraControlsScript.IsOn);
        Assert.False(Selectable.Enabled);
        // Not a modal window: the game runs on, the world keeps its input, the wheel stays.
        Assert.False(BrixTools.TimerManager.paused);
        Assert.True(InputSystem.on);
        Assert.Equal(0, ModalStack.Count);
        Assert.Equal(0, wheelClosed);
        // The first card is opened by becoming the selection, then once more by the refresh itself.
        Assert.Equal(["card sawmill", "card sawmill", "open", "cat material"], Events);
        Assert.Equal(BuildingType.sawmill, Menu.selectedButton!.currentType);

        Menu.Close();

        Assert.False(Menu.isOpen);
        Assert.False(Menu.panel.ActiveSelf);
        Assert.True(CameraControlsScript.IsOn);
        Assert.True(Selectable.Enabled);
        // A second close, with the menu already shut, must leave the camera controls on.
        Menu.Close();
        Assert.True(CameraControlsScript.IsOn);
    }

    /// <summary>
    /// The test first undoes what the first opening did, then opens again. Whatever is still undone
    /// was left alone by the second opening, and whatever is restored belongs to the refresh.
    /// </summary>
    [Fact]
    public void Opening_while_open_refreshes_the_cards_and_raises_the_events_again_without_touching_camera_clicks_or_tabs()
    {
        Menu.Open(Builder);
        // Something else changed them meanwhile; a second opening must leave that alone.
        CameraControlsScript.Set(true);
        Selectable.Enabled = true;
        Menu.categories[1].GameObject.SetActive(false);
        // The hidden third card must come back, since cards belong to the refresh, while the tab
        // hidden one line earlier must stay hidden.
        Menu.buttons[2].Hide();
        Events.Clear();

        Menu.Open(Builder);

        Assert.True(CameraControlsScript.IsOn);
        Assert.True(Selectable.Enabled);
        Assert.False(Menu.categories[1].GameObject.ActiveSelf);
        Assert.Equal([BuildingType.sawmill, BuildingType.quarry, BuildingType.mine, BuildingType.pasture], Shown());
        // There is one card event here instead of the two of a first opening, because the first
        // card is still the selection and just the refresh opens it.
        Assert.Equal(["card sawmill", "open", "cat material"], Events);
    }

    [Fact]
    public void A_category_change_raises_only_the_fill_events_and_the_next_opening_reports_the_category_kept_over_a_close()
    {
        Menu.Open(Builder);
        Events.Clear();

        Menu.ChangeCategory((int)BuildCat.appendix);
        Menu.ChangeCategory((int)BuildCat.packed);
        // Nothing is packed in this test, so the last change fills no card and raises "packed"
        // without a card event. Camp appears once, as the first card was selected before the
        // change.
        Assert.Equal(["append", "card camp", "packed"], Events);

        Menu.ChangeCategory((int)BuildCat.food);
        Menu.Close();
        Events.Clear();
        Menu.Open(Builder);

        Assert.Equal(BuildCat.food, Menu.lastOpen);
        Assert.Equal(BuildingType.gathererHut, Shown()[0]);
        // The card event comes twice again, which shows that the first card had to be selected
        // anew after the close.
        Assert.Equal(["card gathererHut", "card gathererHut", "open", "cat food"], Events);
    }

    /// <summary>
    /// There are four categories, so index 4 wraps to 0 (material) and -1 wraps to 3 (packed).
    /// Index 2 is in range and stands as the plain case.
    /// </summary>
    [Theory]
    [InlineData(4, BuildCat.material)]
    [InlineData(-1, BuildCat.packed)]
    [InlineData(2, BuildCat.appendix)]
    public void Changing_to_an_index_past_the_ends_wraps_and_raises_no_category_event(int index, BuildCat expected)
    {
        Menu.Open(Builder);
        Events.Clear();

        Menu.ChangeCategory(index);

        Assert.Equal(expected, Menu.lastOpen);
        Assert.DoesNotContain(Events, static e => e.StartsWith("cat", StringComparison.Ordinal));
        // Exactly one tab may be raised. The loop checks the others for 0 too, so a tab left up
        // from the earlier category would fail.
        for (var i = 0; i < Menu.categories.Length; i++)
        {
            Assert.Equal(i == (int)expected ? SelectedTabY : 0f, Menu.categories[i].RectTransform.AnchoredPosition.Y);
        }
    }

    [Fact]
    public void The_card_row_wraps_left_and_right_over_the_cards_shown()
    {
        Menu.Open(Builder);
        // The material category shows four cards, so the row ends at index 3. The cast spells out
        // the interface's Selectable because the alias at the top gives the short name to the
        // world's class.
        var mains = Menu.buttons.Take(4).Select(static b => (Tovel.Engine.UI.Selectable)b.mainIcon!).ToList();

        Assert.Same(mains[3], mains[0].Navigation.SelectOnLeft);
        Assert.Same(mains[1], mains[0].Navigation.SelectOnRight);
        Assert.Same(mains[0], mains[3].Navigation.SelectOnRight);
        Assert.Null(mains[0].Navigation.SelectOnUp);
    }

    /// <summary>
    /// Mine is the third material card, hence index 2. Council belongs to the appendix category and
    /// is not on show, so the fallback answers with card 0; a caller cannot tell that from a real
    /// match on the first card.
    /// </summary>
    [Fact]
    public void GetButton_finds_the_card_showing_a_type_else_the_first_card()
    {
        Menu.Open(Builder);

        Assert.Same(Menu.buttons[2], Menu.GetButton(BuildingType.mine));
        Assert.Same(Menu.buttons[0], Menu.GetButton(BuildingType.council));
        Assert.Same(Menu.categories, Menu.Categories);
    }

    public static TheoryData<string, int, bool, bool> PackedRows => new()
    {
        // name, preventions, the builder always builds, text expected empty
        { "nothing forbids deploying", 0, false, true },
        { "one event forbids it", 1, false, false },
        { "two events forbid it", 2, false, false },
        { "the builder always builds and deploys", 2, true, true },
    };

    [Theory]
    [MemberData(nameof(PackedRows))]
    public void The_packed_cards_carry_the_blocking_text_and_are_unavailable_while_it_is_not_empty(string name, int preventions, bool always, bool empty)
    {
        _ = name;
        var packed = Pack(2);
        for (var i = 0; i < preventions; i++)
        {
            BuildingManager.mobileBuildPreventionSources.Add(Event(i));
        }
        if (always)
        {
            // This is set after the preventions are in place, so the row proves that the builder's
            // exemption outweighs them, even with two sources active.
            AlwaysBuilds(Builder);
        }
        Menu.Open(Builder);
        Menu.ChangeCategory((int)BuildCat.packed);

        // With two sources the text is a line break, CantBuild and a space, then each title on a
        // line of its own, in the order of the source list. An exempt builder gets an empty text
        // although the sources remain.
        var expected = empty ? string.Empty
            : "\n" + CantBuild + " " + string.Concat(BuildingManager.mobileBuildPreventionSources.Select(static m => "\n" + Title(m)));
        for (var i = 0; i < 2; i++)
        {
            var card = Menu.buttons[i];
            // The blocking text is appended to the building's own tooltip, so an unblocked card
            // must show that tooltip and nothing after it.
            Assert.Equal(BuildingManager.GetTooltipData(packed[i]) + expected, card.mainIcon!.tooltipKey);
            Assert.Equal(empty, card.mainIcon.available);
            // Showing a building as a card must not unpack it. The cost rows stay hidden as well,
            // whether or not deploying is blocked.
            Assert.True(packed[i].packed);
            Assert.False(card.permaCost!.GameObject.ActiveSelf);
            Assert.False(card.mobileCost!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_packed_card_deploys_its_building_and_closes_the_menu()
    {
        var packed = Pack(1)[0];
        SelectionManager.Select(Builder);
        Menu.Open(Builder);
        Menu.ChangeCategory((int)BuildCat.packed);

        Menu.buttons[0].mainIcon!.Click();

        Assert.True(BuildingManager.IsPlacing);
        Assert.Equal(packed.type, BuildingManager.PreviewGhosts[0].type);
        Assert.False(Menu.isOpen);
    }

    /// <summary>
    /// Each row holds its name, an arrangement, the category, the number of cards shown and the
    /// events. The arrangement receives the test instance because static data cannot reach the
    /// fixture's instance members by itself.
    /// </summary>
    public static TheoryData<string, Action<BuildMenuTests>, BuildCat, int, string[]> EdgeRows => new()
    {
        {
            "no packed building: no card, the event, the first card still selected",
            static t => { }, BuildCat.packed, 0, ["packed"]
        },
        {
            "more packed buildings than cards: the first seven",
            static t => Pack(9), BuildCat.packed, 7, ["packed"]
        },
        {
            "a campaign with every material building restricted",
            static t =>
            {
                CampaignManager.currentGameIsCampaign = true;
                CampaignManager.buildWdwRestriction = static (c, _) => c != BuildCat.material;
            },
            BuildCat.material, 0, []
        },
        {
            "the first card not selected yet: opened by its selection, then once more",
            static t => EventSystem.SetSelected(null), BuildCat.food, 7, ["card gathererHut", "card gathererHut"]
        },
        {
            "the first card selected already: opened once",
            static t => { }, BuildCat.food, 7, ["card gathererHut"]
        },
    };

    [Theory]
    [MemberData(nameof(EdgeRows))]
    public void A_refresh_handles_its_edge_cases_with_the_events_it_raises(string name, Action<BuildMenuTests> arrange, BuildCat cat, int cards, string[] events)
    {
        _ = name;
        // Tabs are set up by the first opening, not by later refreshes, so the material row must
        // arrange its restriction while the menu is closed. The other rows open first and then
        // measure a category change alone.
        if (cat != BuildCat.material)
        {
            Menu.Open(Builder);
        }
        arrange(this);
        Events.Clear();

        if (cat == BuildCat.material)
        {
            Menu.Open(Builder);
            Assert.False(Menu.categories[0].GameObject.ActiveSelf, "the material tab is hidden");
            Assert.True(Menu.categories[1].GameObject.ActiveSelf);
            // This row is measured on a full opening, so the empty list from the data is replaced.
            // No card event appears because no material card is left, yet the category is still
            // reported.
            events = ["open", "cat material"];
        }
        else
        {
            Menu.ChangeCategory((int)cat);
        }

        Assert.Equal(cat, Menu.lastOpen);
        Assert.Equal(cards, Shown().Count);
        Assert.Equal(events, Events);
        // This holds even with no card on show: the selection rests on the first card's object in
        // each row.
        Assert.Same(Menu.buttons[0].mainIcon!.GameObject, EventSystem.CurrentSelected);
    }

    [Fact]
    public void X_starts_the_permanent_placement_of_the_opened_card_and_closes_the_menu()
    {
        Menu.Open(Builder);
        // The second card is selected so that the shortcut must follow the opened card. Had it
        // used the first one, the ghost would be a sawmill.
        Select(Menu.buttons[1]);

        Menu.OnClickXButton();

        Assert.True(BuildingManager.IsPlacing);
        Assert.Equal(BuildingType.quarry, BuildingManager.PreviewGhosts[0].type);
        Assert.True(BuildingManager._currentPreviewPermanent);
        Assert.False(Menu.isOpen);
    }

    public static TheoryData<string, BuildCat, bool, bool> RefusedShortcutRows => new()
    {
        // name, category, X (else Y), a mobile prevention
        { "Y under an event forbidding mobile buildings", BuildCat.material, false, true },
        { "Y for an appendix building under an event forbidding it", BuildCat.appendix, false, true },
        { "X for an appendix building, whose permanent option is hidden", BuildCat.appendix, true, false },
        { "X in the packed category", BuildCat.packed, true, false },
        { "Y in the packed category", BuildCat.packed, false, false },
    };

    [Theory]
    [MemberData(nameof(RefusedShortcutRows))]
    public void A_shortcut_on_an_option_not_shown_available_does_nothing(string name, BuildCat cat, bool x, bool prevented)
    {
        _ = name;
        // One building is packed for every row, so in the packed category the shortcuts meet a
        // real card and are refused for its lack of options, not for lack of a card.
        Pack(1);
        if (prevented)
        {
            // Both lists are filled, because the mobile option of a material building and that of
            // an appendix building are to be refused by the same row flag.
            BuildingManager.mobileBuildPreventionSources.Add(Event());
            BuildingManager.appendBuildPreventionSources.Add(Event());
        }
        Menu.Open(Builder);
        Menu.ChangeCategory((int)cat);

        if (x)
        {
            Menu.OnClickXButton();
        }
        else
        {
            Menu.OnClickYButton();
        }

        Assert.False(BuildingManager.IsPlacing);
        // A shortcut that works closes the menu, so a menu still open is the second sign that
        // nothing was started.
        Assert.True(Menu.isOpen);
    }

    [Fact]
    public void Y_starts_the_mobile_placement_of_an_appendix_building_next_to_the_caravan()
    {
        Menu.Open(Builder);
        Menu.ChangeCategory((int)BuildCat.appendix);

        // No card is selected by hand: the category change has already opened camp, the first
        // appendix card.
        Menu.OnClickYButton();

        Assert.True(BuildingManager.IsPlacing);
        Assert.Equal(BuildingType.camp, BuildingManager.PreviewGhosts[0].type);
        Assert.False(BuildingManager._currentPreviewPermanent);
        Assert.False(Menu.isOpen);
    }

    [Fact]
    public void A_shortcut_the_stock_cannot_pay_does_nothing()
    {
        // The stock is emptied before the opening, so the cards are filled from it. Both shortcuts
        // are then tried on the same first card.
        ResourceManager.stockByResource.Clear();
        Menu.Open(Builder);

        Menu.OnClickXButton();
        Menu.OnClickYButton();

        Assert.False(BuildingManager.IsPlacing);
        Assert.True(Menu.isOpen);
    }
}

/*
 * Drives the building cards through the menu as a player would, by opening it, changing category,
 * selecting and clicking, and then reads slots, labels, tooltips and placement state. The base
 * fixture builds a new game for each test and resets it afterwards; the second class asks for one
 * without a settled caravan. Stock, prevention lists and the pupil's bonus live outside the menu
 * and are set before Menu.Open, which fills the cards and selects the first one. The cost test
 * opens the menu again after changing the stock for the same reason.
 */
using BrixTools;
using Tovel.Buildings;
using Tovel.Engine.UI;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Rules;
using Tovel.Shell;
using static Tovel.Hud.BuildPanel;

namespace Tovel.Game.Tests.Hud;

/// <summary>
/// The building card on a real new game: its resource slots and their colours, the cost text
/// against the stock alone, the options' descriptions and availability under each prevention list,
/// an appendix card with no free place, and a card selected in the packed category.
/// </summary>
[Collection("Static")]
public sealed class BuildCardTests : BuildMenuFixture
{
    /// <summary>
    /// Position matters: bakery and cookhouse hide the first two slots and use the third. The
    /// colour flag of a hidden slot is not read.
    /// </summary>
    public static TheoryData<BuildingType, ResourceType?[], bool[]> SlotRows => new()
    {
        // type, the resource of each slot (none: hidden), whether it turns orange once opened
        { BuildingType.sawmill, [ResourceType.wood, null, null], [true, false, false] },
        { BuildingType.fishery, [ResourceType.fish, ResourceType.fish2, null], [true, true, false] },
        { BuildingType.dispensary, [ResourceType.spice, ResourceType.potion, null], [true, false, false] },
        { BuildingType.bakery, [null, null, ResourceType.ration], [false, false, false] },
        { BuildingType.cookhouse, [null, null, ResourceType.ration], [false, false, false] },
        { BuildingType.pasture, [ResourceType.wool, ResourceType.beast, null], [true, true, false] },
    };

    [Theory]
    [MemberData(nameof(SlotRows))]
    public void The_slots_show_the_produced_resources_blue_when_set_and_orange_once_opened_but_potion_and_ration(
        BuildingType type, ResourceType?[] slots, bool[] orange)
    {
        Menu.Open(Builder);
        // Opening the menu already selects card 0, so card 1 is taken to see the slots before the
        // card is opened.
        var card = Menu.buttons[1];

        card.Set(type, new UActionInfo { nameKey = "BUILDINGTYPE_" + type.ToString().ToUpperInvariant() }, Builder);
        // An array of three false values expects blue in every slot that shows.
        AssertSlots(card, slots, new bool[3]);

        card.Open();
        AssertSlots(card, slots, orange);
    }

    private static void AssertSlots(BuildWindow card, ResourceType?[] slots, bool[] orange)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = card.resources[i];
            // A null entry means the slot must be hidden; its tooltip and colour are then not
            // looked at.
            Assert.Equal(slots[i] is not null, slot.GameObject.ActiveSelf);
            if (slots[i] is { } r)
            {
                Assert.Equal("RESOURCETYPE_" + r.ToString().ToUpperInvariant(), slot.tooltipKey);
                Assert.False(slot.available);
                Assert.Equal(orange[i] ? Constants.orange : Constants.blue, slot.buttonBg!.Color);
            }
        }
    }

    [Fact]
    public void The_cost_text_is_white_for_a_stock_that_covers_an_entry_exactly_and_red_one_short_pending_costs_not_counted()
    {
        var cost = SBuildingsAssetBank.GetBuildCost(BuildingType.sawmill, Builder, true);
        Assert.NotEmpty(cost);
        foreach (var q in cost)
        {
            // Cost quantities are negative, so the sign is turned: an entry of -20 gets a stock of
            // 20, which covers it with nothing to spare.
            ResourceManager.stockByResource[q.resource] = -q.quantity;
        }
        // Promised elsewhere already: the card looks at the stock alone.
        foreach (var q in cost)
        {
            // If the card counted these pending costs, the stock would fall short and the text
            // would turn red.
            ResourceManager.ModCost(q.resource, q.quantity, true);
        }
        Menu.Open(Builder);
        var label = Menu.buttons[0].permaCost!.buttonLabel!.Content;
        Assert.Equal(Shown(string.Join(" ", cost.Select(static q => "<color=white>" + q.MinusImagedDesc + "</color>"))), label);

        // One unit less than the first entry needs: for -20 this gives 19.
        ResourceManager.stockByResource[cost[0].resource] = -cost[0].quantity - 1;
        Menu.Open(Builder);

        label = Menu.buttons[0].permaCost!.buttonLabel!.Content;
        // Only the start is compared, because the stock of the first entry alone was changed.
        Assert.StartsWith(Shown("<color=red>" + cost[0].MinusImagedDesc + "</color>"), label, StringComparison.Ordinal);
    }

    // The label as drawn: each icon mark becomes its hidden gap.
    private static string Shown(string text) => ImagedTextScript.Expand(text, out _);

    public static TheoryData<string, bool, bool, bool, bool, bool> OptionRows => new()
    {
        // name, permanent prevention, mobile prevention, always builds, permanent available, mobile available
        { "nothing forbids either", false, false, false, true, true },
        { "a permanent prevention leaves the mobile option alone", true, false, false, false, true },
        { "a mobile prevention leaves the permanent option alone", false, true, false, true, false },
        { "the always-build bonus lifts the mobile prevention", false, true, true, true, true },
        { "the always-build bonus does not lift the permanent one", true, true, true, false, true },
    };

    [Theory]
    [MemberData(nameof(OptionRows))]
    public void Each_option_follows_its_own_prevention_list_with_its_invitation_or_its_reasons(
        string name, bool perma, bool mobile, bool always, bool permaAvailable, bool mobileAvailable)
    {
        // The name only labels the row in the test results; the discard marks the parameter as
        // used.
        _ = name;
        if (perma)
        {
            BuildingManager.permaBuildPreventionSources.Add(Event(0));
        }
        if (mobile)
        {
            // Two sources here show that the tooltip lists every title, one per line, in the order
            // they were added.
            BuildingManager.mobileBuildPreventionSources.Add(Event(1));
            BuildingManager.mobileBuildPreventionSources.Add(Event(2));
        }
        if (always)
        {
            // The bonus works on the mobile list only: in the last row both lists are filled, and
            // the mobile option is open while the permanent one stays shut.
            AlwaysBuilds(Builder);
        }
        Menu.Open(Builder);
        var card = Menu.buttons[0];
        var shown = Lang.GetText("BUILDINGTYPE_SAWMILL");

        Assert.Equal(permaAvailable, card.permaCost!.available);
        Assert.Equal(mobileAvailable, card.mobileCost!.available);
        // An available option invites the player by the building's name; otherwise the refusal
        // text is followed by a space, a line break and the event titles. Title goes by the
        // event's id, so a fresh Event(0) gives the same text as the one in the list.
        Assert.Equal(permaAvailable ? Helper.CFormat(Lang.GetText(nameof(LangKeys.GAMEPLAY_BUILD_PERMA)), shown)
            : CantBuild + " \n" + Title(Event(0)), card.permaCost.tooltipKey);
        Assert.Equal(mobileAvailable ? Helper.CFormat(Lang.GetText(nameof(LangKeys.GAMEPLAY_BUILD_MOBILE)), shown)
            : CantBuild + " \n" + Title(Event(1)) + "\n" + Title(Event(2)), card.mobileCost.tooltipKey);
        // A remaining [0] would mean the building's name was not put into the text.
        Assert.DoesNotContain("[0]", card.permaCost.tooltipKey, StringComparison.Ordinal);
        Assert.Same(card, Menu.selectedButton);
        Assert.Equal(BuildingType.sawmill, Menu.buildingType);
        // The menu takes over both costs of the selected card, permanent with true and mobile with
        // false.
        Assert.Equal(SBuildingsAssetBank.GetBuildCost(BuildingType.sawmill, Builder, true), Menu.pCost);
        Assert.Equal(SBuildingsAssetBank.GetBuildCost(BuildingType.sawmill, Builder, false), Menu.mCost);
    }

    [Fact]
    public void An_option_shown_unavailable_refuses_its_click_and_an_available_one_starts_the_placement()
    {
        BuildingManager.permaBuildPreventionSources.Add(Event());
        Menu.Open(Builder);
        var card = Menu.buttons[0];

        // The permanent option is barred, so the click must leave the menu open and start nothing.
        card.permaCost!.Click();
        Assert.False(BuildingManager.IsPlacing);
        Assert.True(Menu.isOpen);

        var closed = new List<object>();
        // Replaces the static close handler with one that records which objects are asked to close
        // their tooltip.
        TooltipScript.close = closed.Add;
        card.mobileCost!.Click();
        Assert.True(BuildingManager.IsPlacing);
        Assert.Contains(card.mobileCost.GameObject, closed);
        // The mobile option was clicked, so the preview must not be permanent.
        Assert.False(BuildingManager._currentPreviewPermanent);
        Assert.Equal(BuildingType.sawmill, BuildingManager.PreviewGhosts[0].type);
        Assert.False(Menu.isOpen);
        Assert.False(card.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_appendix_card_under_a_prevention_with_the_always_build_bonus_stays_unavailable_with_only_its_mobile_option()
    {
        BuildingManager.appendBuildPreventionSources.Add(Event());
        AlwaysBuilds(Builder);
        Menu.Open(Builder);
        Menu.ChangeCategory((int)BuildCat.appendix);
        var card = Menu.buttons[0];

        Assert.Equal(BuildingType.camp, card.currentType);
        Assert.False(card.permaCost!.GameObject.ActiveSelf);
        Assert.True(card.mobileCost!.GameObject.ActiveSelf);
        // The always-build bonus lifts a mobile prevention but not one in the appendix list.
        Assert.False(card.mobileCost.available);
        Assert.Equal(CantBuild + " \n" + Title(Event()), card.mobileCost.tooltipKey);
        Assert.All(card.resources, static s => Assert.False(s.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_card_selected_in_the_packed_category_only_grows_and_becomes_the_selected_card()
    {
        // Pack alternates the types, giving sawmill, quarry, sawmill, so card 1 is the quarry and
        // has a neighbour to compare its size with.
        Pack(3);
        Menu.Open(Builder);
        Menu.ChangeCategory((int)BuildCat.packed);
        // Opening the menu and changing category have already recorded events; clearing them
        // leaves only what the selection raises.
        Events.Clear();
        var card = Menu.buttons[1];

        Select(card);

        Assert.Equal(BuildWindow.SelectedScale, card.Transform.LocalScale.X);
        Assert.Equal(1f, Menu.buttons[0].Transform.LocalScale.X);
        Assert.Same(card, Menu.selectedButton);
        // In this category a selection does not raise the card-opened event.
        Assert.Empty(Events);
        Assert.False(card.permaCost!.GameObject.ActiveSelf);
        Assert.False(card.mobileCost!.GameObject.ActiveSelf);
    }
}

/// <summary>An appendix card on a map whose caravan is not settled: no place can take it.</summary>
[Collection("Static")]
public sealed class BuildCardWithoutPlaceTests() : BuildMenuFixture(settle: false)
{
    [Fact]
    public void An_appendix_card_with_no_free_place_and_a_prevention_shows_the_no_space_text_then_the_event_titles()
    {
        BuildingManager.appendBuildPreventionSources.Add(Event(0));
        BuildingManager.appendBuildPreventionSources.Add(Event(1));
        Menu.Open(Builder);
        Menu.ChangeCategory((int)BuildCat.appendix);
        var card = Menu.buttons[0];

        // With no free place the reason comes straight after the refusal text, and the titles
        // follow on lines of their own.
        Assert.Equal(CantBuild + " " + Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_NOSPACEFORAPPENDIX)) + "\n" + Title(Event(0)) + "\n" + Title(Event(1)),
            card.mobileCost!.tooltipKey);
        Assert.False(card.mobileCost.available);
        Assert.False(card.permaCost!.GameObject.ActiveSelf);
        Assert.All(card.resources, static s => Assert.False(s.GameObject.ActiveSelf));

        // Neither the menu's Y button nor a click on the option may start a placement while the
        // option is unavailable.
        Menu.OnClickYButton();
        card.mobileCost.Click();
        Assert.False(BuildingManager.IsPlacing);
    }
}

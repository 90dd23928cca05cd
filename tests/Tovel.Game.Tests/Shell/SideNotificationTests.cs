/*
 * Follows side notification cards from posting to removal. NotificationManager.Content works out
 * the text, icon and click of a kind; NewSideNotif shows a card in activeSideNotif, reusing one
 * from availableSideNotif when it can, and RemoveSideNotif or Clear puts it back there. A card
 * also goes by itself when its time runs out, or when it is clicked. Tests move time on with
 * NotificationFixture's Seconds and Frame and send clicks as queued input, while the fixture
 * records sounds and errors.
 */
using System.Numerics;
using BrixTools;
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Foundation;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

/// <summary>The side notification cards on the game screen's column: what each kind shows, the stack, the pool, the card's life and its clicks.</summary>
[Collection("Static")]
public sealed class SideNotificationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with its own
    /// manager and an empty column.
    /// </summary>
    private readonly NotificationFixture _f = new();

    public void Dispose() => _f.Dispose();

    private NotificationManager Manager => _f.Manager;

    /// <summary>
    /// Each row gives the kind, the text on the card, its icon and whether it can be clicked. The
    /// row with neither text nor icon is goalMet, which the later tests use as a plain card.
    /// </summary>
    public static TheoryData<SideNotifType, string, IconType?, bool> Kinds => new()
    {
        { SideNotifType.newJobBonus, "Ada can choose a Gatherer bonus (level 0)", IconType.levelUp, true },
        { SideNotifType.resourceDepleted, "No Wood left on this Forest", IconType.resourceDepleted, true },
        { SideNotifType.poiDiscovered, "Found: Remains", IconType.poi, true },
        { SideNotifType.poiExplored, "Cy, Bo and Ada explored the Remains", IconType.pupil, true },
        { SideNotifType.buildingBuilt, "Ada finished the Caravan", IconType.build, true },
        { SideNotifType.caravanSettled, "The caravan has settled", IconType.caravan, true },
        { SideNotifType.newAlea, "Coming: Great storm", IconType.newMajorAlea, false },
        { SideNotifType.caravanSeen, "A caravan is in sight", IconType.newCaravan, true },
        { SideNotifType.pupilDeath, "Ada died: old age", IconType.pupilDeath, false },
        { SideNotifType.newPupil, "A new pupil joined the tribe", IconType.newPupil, true },
        { SideNotifType.goalMet, "", null, false },
        { SideNotifType.buildingDestroyed, "Destroyed: Sawmill", IconType.buildingDestroyed, true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_shows_its_text_with_its_subjects_its_icon_and_has_a_click_when_it_has_a_subject(SideNotifType type, string shown, IconType? icon, bool click)
    {
        // Each kind is handed the same full set of subjects and must pick out its own: a one-pupil
        // text names Ada, the first, while the exploring text names all three.
        var units = new List<UnitData> { NotificationFixture.Unit(1, "Ada"), NotificationFixture.Unit(2, "Bo"), NotificationFixture.Unit(3, "Cy") };
        var poi = new GameObject("Poi").AddComponent<PointOfInterestData>();
        poi.type = PoIType.remains;
        var building = new GameObject("Camp").AddComponent<BuildingData>();
        building.type = BuildingType.caravan;
        var storm = new AleaSO { id = 5, nameKey = "STORM" };
        // The description is used in two ways: a death passes the finished sentence, while a
        // destroyed building passes only the name that goes into "Destroyed: Sawmill".
        var desc = type switch
        {
            SideNotifType.pupilDeath => "Ada died: old age",
            SideNotifType.buildingDestroyed => "Sawmill",
            _ => string.Empty,
        };
        var card = Manager.NewSideNotif(type, units, [NotificationFixture.Cell(2, 3)], [building], [poi], [ResourceType.wood], [Job.gatherer], [storm], desc, null)!;
        // Asked for a second time with the same subjects, because the icon and the click are
        // checked on this result and not on the card.
        var content = NotificationManager.Content(type, units, [NotificationFixture.Cell(2, 3)], [building], [poi], [ResourceType.wood], [Job.gatherer], [storm], desc);

        Assert.Equal(shown, NotificationFixture.Text(card));
        Assert.Equal(icon, content.Icon);
        Assert.Equal(click, content.Click is not null);
        Assert.Equal(type, card.data!.type);
        Assert.Equal(UISound.notif, Assert.Single(_f.Sounds));
    }

    [Fact]
    public void A_minor_event_has_the_minor_icon_and_empty_lists_count_as_no_subject()
    {
        // An event with id 150 gets the minor icon, where the storm with id 5 in the table's test
        // gets the major one.
        Assert.Equal(IconType.newMinorAlea, NotificationManager.Content(SideNotifType.newAlea, null, null, null, null, null, null, [new AleaSO { id = 150 }], null).Icon);
        foreach (var type in new[] { SideNotifType.newPupil, SideNotifType.resourceDepleted, SideNotifType.buildingBuilt, SideNotifType.poiDiscovered })
        {
            // An empty list must act like null: there is no first subject to go to, so there is no
            // click, and nothing may be read from the list.
            Assert.Null(NotificationManager.Content(type, [], [], [], [], [], [], [], null).Click);
        }
    }

    /// <summary>
    /// Names run from last to first with "and" only before the final one, so A, B, C gives "C, B
    /// and A". One name stands alone and no names give an empty text.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A" }, "A")]
    [InlineData(new[] { "A", "B" }, "B and A")]
    [InlineData(new[] { "A", "B", "C" }, "C, B and A")]
    [InlineData(new string[0], "")]
    public void Explorers_are_named_from_the_last_to_the_first(string[] names, string joined)
    {
        var units = names.Select((n, i) => NotificationFixture.Unit(i + 1, n)).ToList();
        Assert.Equal(joined, NotificationManager.JoinNames(units));
    }

    [Fact]
    public void Cards_stack_newest_at_the_bottom_and_close_the_gap_of_a_removed_one()
    {
        // One card's height is the step of the stack, so the places below are whole multiples of
        // it.
        var h = Manager.notifHeight;
        Assert.Equal(Tovel.Scenes.NotificationWidgets.CardSize.Y, h);
        var cards = Enumerable.Range(0, 3).Select(_ => Manager.NewSideNotif(SideNotifType.goalMet, null, null, null, null, null, null, null, null, null)!).ToList();
        // The newest card sits at 0 and each older one is a step higher; the container is as tall
        // as all its cards together.
        Assert.Equal([2 * h, h, 0f], cards.Select(static c => c.tr!.AnchoredPosition.Y));
        Assert.Equal(3 * h, Manager.sideNotifContainer!.SizeDelta.Y);

        Manager.RemoveSideNotif(cards[1]);
        // Only the card above the gap moves, from two steps down to one. The newest was below it
        // and keeps its place.
        Assert.Equal([h, 0f], new[] { cards[0], cards[2] }.Select(static c => c.tr!.AnchoredPosition.Y));
        Assert.Equal(2 * h, Manager.sideNotifContainer.SizeDelta.Y);
        // A removed card is hidden and not destroyed, since the pool will hand it out again.
        Assert.False(cards[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_first_pooled_card_is_reused_first_and_clear_takes_the_newest_first()
    {
        var cards = Enumerable.Range(0, 3).Select(_ => Manager.NewSideNotif(SideNotifType.goalMet, null, null, null, null, null, null, null, null, null)!).ToList();
        // Card 2 goes into the pool before card 0, so the pool reads 2, 0 and the next post must
        // take card 2 from its front.
        Manager.RemoveSideNotif(cards[2]);
        Manager.RemoveSideNotif(cards[0]);
        Assert.Same(cards[2], Manager.NewSideNotif(SideNotifType.goalMet, null, null, null, null, null, null, null, null, null));

        Manager.Clear();
        Assert.Empty(Manager.activeSideNotif);
        // Cleared newest (cards[2], cards[1] after it) to oldest, each appended to the pool after card 0.
        Assert.Equal([cards[0], cards[2], cards[1]], Manager.availableSideNotif);
    }

    [Fact]
    public void Without_an_interface_root_nothing_is_posted()
    {
        // The static entry finds the manager through the current game. With none it has to return
        // quietly, without a card or a sound.
        GameManager.currentGame = null;
        NotificationManager.StaticNewSideNotif(SideNotifType.newPupil);
        Assert.Empty(Manager.activeSideNotif);
        Assert.Empty(_f.Sounds);
    }

    [Fact]
    public void A_key_follows_the_language_and_a_plain_text_stays_as_it_is()
    {
        var keyed = Manager.NewSideNotif(SideNotifType.newPupil, null, null, null, null, null, null, null, null, null)!;
        // The [0] looks like a placeholder, but a ready-made text must be shown untouched.
        var plain = Manager.NewSideNotif(SideNotifType.pupilDeath, null, null, null, null, null, null, null, "Ada died: [0]", null)!;
        Assert.Equal(nameof(LangKeys.GAMEPLAY_NOTIF_NEWPUPIL), keyed.description!.locKey);
        // The dynamic key marks a text that belongs to no language entry, so a language change has
        // nothing to look up for it.
        Assert.Equal(Lang.KEY_DYNAMIC, plain.description!.locKey);

        // The labels are read a frame later, once the loop has had a chance to refresh them.
        Lang.Current = ShellFixture.French;
        NotificationFixture.Frame();
        Assert.Equal("Un nouvel élève", NotificationFixture.Text(keyed));
        Assert.Equal("Ada died: [0]", NotificationFixture.Text(plain));
    }

    [Fact]
    public void Opening_shows_the_tooltip_and_the_card_closes_on_the_real_clock_after_five_seconds_even_paused()
    {
        var opened = new List<(object Owner, string Key)>();
        var closed = new List<object>();
        // Both tooltip hooks are replaced before the post, because the tooltip is opened during
        // it.
        TooltipScript.openTooltip = (o, k) => opened.Add((o, k));
        TooltipScript.close = closed.Add;
        // With the game's timers stopped, only the real clock can close the card.
        TimerManager.paused = true;
        var card = Manager.NewSideNotif(SideNotifType.newPupil, null, null, null, null, null, null, null, null, null)!;
        Assert.Equal([(card.GameObject, nameof(LangKeys.TOOLTIP_NOTIF))], opened);

        // 4.9 and then 0.12 make 5.02 seconds, so the two checks stand just before and just after
        // the five-second limit.
        NotificationFixture.Seconds(4.9f);
        Assert.True(card.GameObject.ActiveSelf);
        Assert.False(card.isClosing);
        NotificationFixture.Seconds(0.12f);
        // The close clip plays: still on screen, no longer opened.
        Assert.True(card.isClosing);
        // The tooltip is closed when the closing starts, while the card stays in the active list
        // until its clip has ended.
        Assert.Contains(card.GameObject, closed);
        Assert.Contains(card, Manager.activeSideNotif);
        // The length of the clip plus a small margin, after which the card must be hidden and out
        // of the list.
        NotificationFixture.Seconds(Tovel.Scenes.NotificationWidgets.SlideTime + 0.04f);
        Assert.False(card.GameObject.ActiveSelf);
        Assert.Empty(Manager.activeSideNotif);
    }

    [Fact]
    public void A_card_removed_early_and_reused_keeps_its_new_five_seconds()
    {
        var first = Manager.NewSideNotif(SideNotifType.newPupil, null, null, null, null, null, null, null, null, null)!;
        NotificationFixture.Seconds(2f);
        // Removing the card has to cancel its running timer, because the same object is about to
        // be used again.
        Manager.RemoveSideNotif(first);
        NotificationFixture.Seconds(1f);
        var again = Manager.NewSideNotif(SideNotifType.caravanSeen, null, null, null, null, null, null, null, null, null)!;
        // The test depends on this reuse: with another object, the old timer could not reach the
        // new notification.
        Assert.Same(first, again);

        // The first notification's five seconds end here: they must not close the newer one.
        NotificationFixture.Seconds(2.5f);
        Assert.False(again.isClosing);
        Assert.Contains(again, Manager.activeSideNotif);
        // Now at 8.1 seconds, past the second deadline. The clip may be playing or already over,
        // so either state is accepted.
        NotificationFixture.Seconds(2.6f);
        Assert.True(again.isClosing || !again.GameObject.ActiveSelf);
    }

    /// <summary>
    /// For each button, whether the card's action runs and whether the card goes.
    /// </summary>
    public static TheoryData<MouseButton, bool, bool> Buttons => new()
    {
        { MouseButton.Left, true, true },
        { MouseButton.Right, false, true },
        { MouseButton.Middle, false, false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_left_click_acts_and_removes_a_right_click_only_removes_another_button_does_nothing(MouseButton button, bool acts, bool removed)
    {
        var card = Manager.NewSideNotif(SideNotifType.goalMet, null, null, null, null, null, null, null, null, null)!;
        var ran = 0;
        // A goalMet card has no click of its own, so the test gives it one that counts its runs.
        card.onClick = () => ran++;
        // Gives the card time to come to rest before the pointer aims at its middle.
        NotificationFixture.Frame(30);
        ClickOn(card, button);

        Assert.Equal(acts ? 1 : 0, ran);
        Assert.Equal(removed, !Manager.activeSideNotif.Contains(card));
        Assert.Equal(removed, !card.GameObject.ActiveSelf);
        // A removed card must hold no timer, or it could close a later notification on the same
        // object; an untouched card keeps its countdown.
        Assert.Equal(!removed, card.closeTimer is not null);
    }

    [Fact]
    public void A_click_action_that_throws_is_logged_once_and_the_card_still_goes()
    {
        var card = Manager.NewSideNotif(SideNotifType.goalMet, null, null, null, null, null, null, null, null, null)!;
        // Stands for an action whose subject can no longer be used when the player clicks.
        card.onClick = static () => throw new InvalidOperationException("broken subject");
        NotificationFixture.Frame(30);
        ClickOn(card, MouseButton.Left);

        // The exception must reach the log exactly once and must not stop the removal, or the card
        // would stay stuck in the column.
        Assert.Single(_f.Errors, static e => e.Contains("broken subject", StringComparison.Ordinal));
        Assert.Empty(Manager.activeSideNotif);
    }

    // The pointer onto the card's middle, then the button down and up, through the input path.
    private static void ClickOn(SideNotifDisplay card, MouseButton button)
    {
        // The place is read at the moment of the click, because cards move as others come and go.
        var r = card.tr!.WorldRect;
        InputState.Queue(InputEvent.Move(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f))));
        // The move gets a frame of its own, so the pointer is already over the card when the
        // button goes down.
        NotificationFixture.Frame();
        InputState.Queue(InputEvent.Down(button));
        NotificationFixture.Frame();
        InputState.Queue(InputEvent.Up(button));
        NotificationFixture.Frame();
    }
}

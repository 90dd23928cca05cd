/*
 * Checks that notification cards survive the save file, first as single records and then in a
 * running game. The record tests turn a card into its saved form with Record and back with
 * Payload, and feed Deserialize damaged entries that must be dropped without losing the ones after
 * them. The game tests describe their work as steps that RunSteps carries out, which is why locals
 * start as null and are filled inside an earlier step before a later one reads them. Payload
 * depends on the static Loader.version, so the tests that call it directly set it first.
 */
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Scenes;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

/// <summary>The cards in the save file: the record of each kind and back, the untrusted records, and a run saved and loaded with its cards.</summary>
[Collection("Static")]
public sealed class NotificationSaveTests() : SceneStepTest(ownDataFolder: true)
{
    /// <summary>
    /// The arguments after the kind are units, buildings, cells, points of interest, jobs,
    /// resources, aleas and the text. Each row fills just the subjects its kind has to save;
    /// goalMet has none, and poiExplored is the one row with several units.
    /// </summary>
    public static TheoryData<SideNotifData> Payloads => new()
    {
        new SideNotifData(SideNotifType.newJobBonus, [4], null, null, null, [Job.builder], null, null, ""),
        new SideNotifData(SideNotifType.resourceDepleted, null, null, [new Vector2Int(3, 7)], null, null, [ResourceType.fruits], null, ""),
        new SideNotifData(SideNotifType.poiDiscovered, null, null, null, [9], null, null, null, ""),
        new SideNotifData(SideNotifType.poiExplored, [3, 1, 2], null, null, [9], null, null, null, ""),
        new SideNotifData(SideNotifType.buildingBuilt, [4], [12], null, null, null, null, null, ""),
        new SideNotifData(SideNotifType.caravanSettled, null, [12], null, null, null, null, null, ""),
        new SideNotifData(SideNotifType.newAlea, null, null, null, null, null, null, [104], ""),
        new SideNotifData(SideNotifType.caravanSeen, [6], null, null, null, null, null, null, ""),
        new SideNotifData(SideNotifType.pupilDeath, null, null, null, null, null, null, null, "Ada died: Sickness"),
        new SideNotifData(SideNotifType.newPupil, [6], null, null, null, null, null, null, ""),
        new SideNotifData(SideNotifType.goalMet, null, null, null, null, null, null, null, ""),
        new SideNotifData(SideNotifType.buildingDestroyed, null, null, [new Vector2Int(0, 2)], null, null, null, null, "Sawmill"),
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void Each_kind_comes_back_from_its_record_with_its_subjects(SideNotifData data)
    {
        // Payload reads old records differently, so the current version has to be set: under
        // version 0 the caravanSeen row would lose its unit 6.
        Loader.version = Constants.SAVEV;
        var back = NotificationManager.Payload(NotificationManager.Record(data), out var why);
        Assert.NotNull(back);
        Assert.Equal(string.Empty, why);
        Assert.Equal(data.type, back.type);
        Assert.Equal(data.desc, back.desc);
        Assert.Equal(data.units, back.units);
        Assert.Equal(data.buildings, back.buildings);
        Assert.Equal(data.cells, back.cells);
        Assert.Equal(data.pois, back.pois);
        Assert.Equal(data.jobs, back.jobs);
        Assert.Equal(data.resources, back.resources);
        Assert.Equal(data.aleas, back.aleas);
    }

    /// <summary>
    /// In a version 0 record the unit number of this kind is not taken over, so 6 comes back as no
    /// units at all. Without a unit the card has nothing to lead to, hence no click, and saving it
    /// again writes 0 instead of the old number.
    /// </summary>
    [Fact]
    public void A_caravan_seen_from_a_version_0_save_has_no_unit_no_click_and_saves_no_unit()
    {
        Loader.version = 0;
        var back = NotificationManager.Payload(new NotifSaveData { type = (int)SideNotifType.caravanSeen, unit = 6 }, out _)!;
        Assert.Null(back.units);
        Assert.Null(NotificationManager.Content(back.type, null, null, null, null, null, null, null, back.desc).Click);
        Assert.Equal(0, NotificationManager.Record(back).unit);
    }

    /// <summary>
    /// A stored unit count must lie between zero and the length of the array beside it: -1 is
    /// refused, and so are 2 with one unit present and 1 with no array. The kinds 12 and -1 lie
    /// just outside the known range, and the two kinds that point at a place are refused without a
    /// cell.
    /// </summary>
    public static TheoryData<NotifSaveData?, string> Broken => new()
    {
        { null, "empty" },
        { new NotifSaveData { type = 12 }, "unknown kind 12" },
        { new NotifSaveData { type = -1 }, "unknown kind -1" },
        { new NotifSaveData { type = (int)SideNotifType.poiExplored, unitsCount = -1, units = [1] }, "unit count -1" },
        { new NotifSaveData { type = (int)SideNotifType.poiExplored, unitsCount = 2, units = [1] }, "unit count 2" },
        { new NotifSaveData { type = (int)SideNotifType.poiExplored, unitsCount = 1, units = null }, "unit count 1" },
        { new NotifSaveData { type = (int)SideNotifType.resourceDepleted }, "without its cell" },
        { new NotifSaveData { type = (int)SideNotifType.buildingDestroyed }, "without its cell" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_record_that_is_no_card_is_dropped_with_one_warning_and_the_next_comes_back(NotifSaveData? record, string reason)
    {
        using var f = new NotificationFixture();
        var save = new GameSaveData
        {
            notifSaveData = [record!, new NotifSaveData { type = (int)SideNotifType.pupilDeath, desc = "Bo left the tribe: Sickness" }],
        };
        NotificationManager.Deserialize(save);

        // Single requires exactly one notification warning, so the good record that follows must
        // load without adding another.
        Assert.Contains(reason, Assert.Single(f.Warnings, static w => w.Contains("[NOTIF]", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Equal("Bo left the tribe: Sickness", NotificationFixture.Text(Assert.Single(f.Manager.activeSideNotif)));
    }

    /// <summary>
    /// Five cards are up when the run is saved: the four posted here and the one that LeaveTribe
    /// adds. The newPupil card of the departed pupil cannot find its subject after the load and is
    /// dropped, which leaves four; the departure card stays because it carries only text.
    /// </summary>
    [Fact]
    public void A_run_saved_and_loaded_shows_its_cards_again_for_five_new_seconds_and_drops_those_whose_subject_is_gone()
    {
        var sounds = new List<UISound>();
        NotificationManager manager = null!;
        UnitData stays = null!;
        UnitData leaves = null!;
        CellInfo cell = null!;
        Task<bool>? load = null;
        NewGame(seed: 4, pupils: 3);
        Step("the game screen's notifications, and four cards", () =>
        {
            manager = NotificationWidgets.Attach(GameManager.currentGame!.gameUI!);
            var pupils = UnitManager.units.Values.Where(static u => u.type == UnitType.pupil && u.owned).ToList();
            (stays, leaves) = (pupils[0], pupils[1]);
            // The cell array can have empty places, so null is ruled out before explored is read.
            cell = GameManager.currentGame.map!.cells!.First(static c => c != null && c.explored);
            NotificationManager.StaticNewSideNotif(SideNotifType.newPupil, [stays]);
            NotificationManager.StaticNewSideNotif(SideNotifType.resourceDepleted, cells: [cell], resources: [ResourceType.wood]);
            NotificationManager.StaticNewSideNotif(SideNotifType.newPupil, [leaves]);
            NotificationManager.StaticNewSideNotif(SideNotifType.pupilDeath, desc: "Cy died: Sickness");
        });
        Step("four seconds, and a pupil leaves", () =>
        {
            // Uses up most of the cards' five seconds before the save, so cards that resumed their
            // old timers would be gone soon after the load.
            NotificationFixture.Seconds(4f);
            UnitManager.LeaveTribe(leaves, "the long road");
        });
        Step("the save and the load", () =>
        {
            // The card of the pupil who left stays until the save; its click finds nobody and does nothing.
            manager.activeSideNotif[2].onClick();
            Assert.NotSame(leaves, SelectionManager.selectedUnit);
            Loader.Save(Constants.saveName);
            // Hooked up only now, so the sounds of the cards posted earlier are not counted and
            // the four heard later belong to the restored ones.
            UI_SoundPlayer.onPlay = sounds.Add;
            load = TestGame.System!.LoadGame(Constants.saveName);
        });
        // LoadGame returns a task that finishes while the game goes on running, so the test waits
        // for it within a limit instead of blocking.
        Until("the load is done", () => load!.IsCompleted, 300);
        Check("the cards are back in their order, with one sound each, the departed pupil's dropped", () =>
        {
            Assert.True(load!.Result);
            Assert.Equal([SideNotifType.newPupil, SideNotifType.resourceDepleted, SideNotifType.pupilDeath, SideNotifType.pupilDeath], manager.activeSideNotif.Select(static c => c.data!.type));
            Assert.Equal(4, sounds.Count(static s => s == UISound.notif));
            Assert.Equal([stays.id], manager.activeSideNotif[0].data!.units);
            Assert.Equal("Cy died: Sickness", NotificationFixture.Text(manager.activeSideNotif[2]));
        });
        // Four seconds before the save and four after make eight, more than a card's five, so the
        // cards can still be up only if their time began again at the load. Two more make six
        // since then, and they must be gone.
        Step("four seconds more", () => NotificationFixture.Seconds(4f));
        Check("the restored cards are still up", () => Assert.Equal(4, manager.activeSideNotif.Count));
        Step("two seconds more", () => NotificationFixture.Seconds(2f));
        Check("their five seconds are over", () => Assert.Empty(manager.activeSideNotif));
        RunSteps();
    }

    /// <summary>
    /// A departure is posted under the kind pupilDeath too, so the filter below catches both cards.
    /// LeaveTribe's reason is shown as passed in, while ModHealth is given a language key that
    /// appears as its text, Sickness.
    /// </summary>
    [Fact]
    public void A_death_and_a_departure_post_their_cards_with_the_name_and_the_reason()
    {
        NotificationManager manager = null!;
        UnitData dies = null!;
        UnitData leaves = null!;
        NewGame(seed: 4, pupils: 3);
        Step("the game screen's notifications, a fatal sickness and a departure", () =>
        {
            manager = NotificationWidgets.Attach(GameManager.currentGame!.gameUI!);
            var pupils = UnitManager.units.Values.Where(static u => u.type == UnitType.pupil && u.owned).ToList();
            (dies, leaves) = (pupils[0], pupils[1]);
            UnitManager.LeaveTribe(leaves, "the long road");
            // The loss is far beyond any health the pupil could have, so one call is fatal
            // whatever the starting value.
            UnitManager.ModHealth(dies, -10_000, nameof(LangKeys.GAMEPLAY_SICKNESS));
        });
        // The pupil is not taken out of UnitManager.units at once, so the check waits until the id
        // is gone.
        Until("the death is carried out", () => !UnitManager.units.ContainsKey(dies.id), 10);
        Check("two cards: the departure with its text as given, the death with the reason's text", () =>
        {
            Assert.Equal([leaves.GameObject.Name + " left the tribe: the long road", dies.GameObject.Name + " died: Sickness"],
                manager.activeSideNotif.Where(static c => c.data!.type == SideNotifType.pupilDeath).Select(NotificationFixture.Text));
        });
        RunSteps();
    }
}

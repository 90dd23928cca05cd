/*
 * Runs the unit window headless and reads its widgets back: the constructor fills the static
 * sprite, look and icon tables, then builds the UI object and the window. A test places units with
 * Owned or Caravan, sets their fields, and passes them to DisplayUnitInfo or selects them; it then
 * compares sprite names, loc keys, sizes and active flags. Several tests also call the window's
 * static routines, such as GetHealthStatus or GetJobEntries, so a rule and its drawing are checked
 * together. Since the tables, managers and restrictions are static, the tests share one xUnit
 * collection, whose tests do not run in parallel.
 */
using System.Numerics;
using BrixTools;
using Tovel.Buildings;
using Tovel.Effects;
using Tovel.Campaign;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Buildings;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Game.Tests.Hud;

/// <summary>
/// The unit window drawn by its scene builder over a small running game: what it shows of a pupil,
/// the caravan and a foreign caravan's unit, the jobs it lists, its life with the selection and
/// the phases, its entries, the settling of the caravan and the campaign's restrictions. Sprites
/// are stand-ins named after what they show, so a row can say which picture is drawn.
/// </summary>
[Collection("Static")]
public sealed class UnitWindowTests : BuildingsFixture, IDisposable
{
    /// <summary>
    /// The window under test, built once per test; xUnit makes a new instance of the class for each
    /// test case, so no widget state passes from one row to the next.
    /// </summary>
    private readonly UnitWindowScript _w;
    private readonly GameUIScript _ui;
    /// <summary>
    /// A field initializer runs before the base constructor, so the capture is already open while
    /// the fixture sets itself up. It has to be closed again in Dispose.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();

    /// <summary>
    /// The order matters. The sprite finder is replaced first because the icon table below is
    /// filled through it, and the build panel must exist before the window is built because it is
    /// handed to the builder.
    /// </summary>
    public UnitWindowTests()
    {
        // Each requested name yields a one-pixel sprite carrying that name, so no lookup fails
        // here and a wrong name shows up as a wrong string in an assertion.
        ShellSprites.find = static name => new Sprite(name, UITexture.FromPixels(name, 1, 1, new byte[4]));
        foreach (var type in Enum.GetValues<BuildingType>())
        {
            // Two different names per building type let a test tell the background (bg_) from the
            // workplace picture (wp_) of the same look.
            SJobsAssetBank.materialByBuilding[type] = new WorkerData { building = type, background = "bg_" + type, workplace = "wp_" + type };
        }
        foreach (var icon in Enum.GetValues<IconType>())
        {
            SIconBank.genericIconByType[icon] = ShellSprites.Find("icon_" + icon)!;
        }
        _ui = new GameObject("UI").AddComponent<GameUIScript>();
        _ui.buildPanel = _ui.GameObject.AddComponent<BuildPanel>();
        _ui.jobsWindow = _ui.GameObject.AddComponent<JobsWindow>();
        // The entries open their panels through the static game UI, so it has to point at this
        // test's object before any entry is clicked.
        Game.gameUI = _ui;
        _w = UnitWindowWidgets.Build(ShellWidgets.Canvas("Canvas").Transform, _ui.buildPanel);
        _ui.unitWindowScript = _w;
        // The tribe button becomes a sibling of the window under the same canvas; it is stored on
        // the UI because the settling test expects the game to unlock it there.
        _ui.tribeButton = UnitWindowWidgets.TribeButton(_w.Transform.Parent!, _ui);
    }

    /// <summary>
    /// The class names IDisposable again, so a call through the interface, as xUnit makes it, lands
    /// here rather than in the fixture. The log capture ends first, then the inherited Dispose
    /// cleans up; leaving out that second call would skip the fixture's own cleanup.
    /// </summary>
    void IDisposable.Dispose()
    {
        _log.Dispose();
        Dispose();
    }

    /// <summary>
    /// Gives null both for a missing image and for an image without an override sprite, so a null
    /// result means that no picture was set.
    /// </summary>
    private static string? SpriteOf(Image? image) => image?.OverrideSprite?.Name;

    /// <summary>
    /// Takes a pupil from the fixture and gives it known values: two movement points and zero
    /// experience in each real job. With a cell the link is made both ways, from unit to cell and
    /// from cell to unit; without one the unit stays unplaced, which the settling tests use for
    /// pupils that are not yet on the map.
    /// </summary>
    private static UnitData Owned(string name = "Mira", CellInfo? cell = null)
    {
        var u = Pupil();
        u.GameObject.Name = name;
        u.maxMP = 2;
        // none and length are markers of the enum rather than jobs, so they get no experience
        // entry.
        foreach (var j in Enum.GetValues<Job>().Where(static j => j is not Job.none and not Job.length))
        {
            u.xpByJob[j] = 0;
        }
        if (cell is not null)
        {
            u.currentCell = cell;
            cell.units.Add(u);
        }
        return u;
    }

    /// <summary>
    /// Stores the total experience at which the level is reached, not the level itself. Level 0 is
    /// written as 0 directly, without asking the experience table.
    /// </summary>
    private static void Level(UnitData u, Job job, int level) => u.xpByJob[job] = level == 0 ? 0 : SJobsAssetBank.GetTotalXpNeeded(job, level);

    /// <summary>
    /// Only the type is changed after Owned has run, so the caravan keeps the name, the two
    /// movement points and the zeroed jobs given there.
    /// </summary>
    private UnitData Caravan(CellInfo cell)
    {
        var c = Owned("Caravan", cell);
        c.type = UnitType.caravan;
        return c;
    }

    // ---- What a pupil shows -------------------------------------------------------------------

    [Theory]
    [InlineData(2, 0, "2/2")]
    [InlineData(2, 2, "0/2")]
    [InlineData(3, 1, "2/3")]
    public void Movement_points_read_what_is_left_over_the_days_budget(int max, int spent, string shown)
    {
        // The text is the budget less what is spent, over the budget: with 3 points and 1 spent, 3
        // - 1 = 2 gives "2/3". maxMP is set again here because Owned has put it at 2.
        var u = Owned(cell: Cell(3, 3));
        u.maxMP = max;
        u.MPSpent = spent;
        _w.DisplayUnitInfo(u);
        Assert.Equal(shown, _w.stats[0].text!.Content);
        Assert.Equal("icon_mp", SpriteOf(_w.stats[0].icon));
        Assert.Equal(nameof(LangKeys.GAMEPLAY_MP), _w.stats[0].tooltip!.tooltipKey);
        Assert.Equal("Mira", _w.title!.Content);
        Assert.True(_w.IsShown);
    }

    /// <summary>
    /// Combines the three facts that choose the background: whether the building is permanent,
    /// whether it is still under construction, and whether the pupil works on the repair recipe.
    /// </summary>
    public enum Work { None, Finished, FinishedRepair, SitePermanent, SiteMobile, RepairMobile }

    /// <summary>
    /// A finished sawmill lends its own background only to ordinary work. Building or repairing a
    /// permanent one gives the caravan's background, and doing either on a non-permanent one gives
    /// the virtual engineer's. The last row repeats the permanent site with a background on the job
    /// icon itself, which then wins over the caravan's.
    /// </summary>
    [Theory]
    [InlineData(Work.None, false, "bg_none")]
    [InlineData(Work.Finished, false, "bg_sawmill")]
    [InlineData(Work.FinishedRepair, false, "bg_caravan")]
    [InlineData(Work.SitePermanent, false, "bg_caravan")]
    [InlineData(Work.SiteMobile, false, "bg_virtualEngineer")]
    [InlineData(Work.RepairMobile, false, "bg_virtualEngineer")]
    [InlineData(Work.SitePermanent, true, "job_bg_lumberjack")]
    public void The_job_icon_sits_on_the_jobs_own_background_else_on_the_worker_background_of_the_work(Work work, bool jobBackground, string shown)
    {
        // The job's own background is left null in all rows but the last, which is what makes the
        // window fall back to the worker background.
        SIconBank.jobIconByJob[Job.lumberjack] = new IconBank.JobIcon
        {
            job = Job.lumberjack,
            icon = ShellSprites.Find("job_lumberjack")!,
            bg = jobBackground ? ShellSprites.Find("job_bg_lumberjack")! : null!,
        };
        var u = Owned(cell: Cell(3, 3));
        u.currentJob = Job.lumberjack;
        if (work != Work.None)
        {
            var b = BuildingManager.NewBuilding(BuildingType.sawmill, Cell(4, 4));
            b.permanent = work is not (Work.SiteMobile or Work.RepairMobile);
            b.constructing = work is Work.SitePermanent or Work.SiteMobile;
            // Sites are left unbuilt, while the finished and the repair cases go through Build.
            // RepairMobile, for example, ends up built, not permanent and with the repair recipe,
            // and so shows bg_virtualEngineer.
            if (work is Work.Finished or Work.FinishedRepair or Work.RepairMobile)
            {
                BuildingManager.Build(b);
            }
            u.workingBuilding = b;
            u.currentRecipeKey = work is Work.FinishedRepair or Work.RepairMobile ? Constants.REPAIR_RECIPEKEY : string.Empty;
        }
        _w.DisplayUnitInfo(u);
        Assert.Equal(shown, SpriteOf(_w.maskedMainIcon!.buttonBg));
        Assert.Equal("job_lumberjack", SpriteOf(_w.maskedMainIcon.buttonIcon));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(UnitManager.MAX_TRAITS)]
    [InlineData(UnitManager.MAX_TRAITS + 2)]
    public void The_trait_frame_is_as_wide_as_its_traits_and_more_traits_than_entries_are_cut(int count)
    {
        // The active modifier carries only an id, so each trait also has to be registered in
        // traitById for the window to find its icon and its text.
        var u = Owned(cell: Cell(3, 3));
        for (var i = 0; i < count; i++)
        {
            var t = new TraitSO { id = 500 + i, name = "t" + i, icon = "trait_" + i };
            SJobsAssetBank.traitById[t.id] = t;
            u.activeMods.Add(new ModifierData { type = ModifierType.trait, id = t.id });
        }
        _w.DisplayUnitInfo(u);
        // With MAX_TRAITS + 2 traits the expected count stops at MAX_TRAITS, so the last two must
        // neither widen the frame nor run past the array of entries.
        var shown = Math.Min(count, UnitManager.MAX_TRAITS);
        var entry = _w.traits[0].RectTransform.Size.X;
        Assert.Equal(36f, entry);
        // Each entry takes its 36 units plus a gap of 1, and the frame adds 8 in all: three traits
        // give 37 * 3 + 8 = 119, and none leaves a frame of 8.
        Assert.Equal(((entry + 1f) * shown) + 8f, _w.traitFrame!.Size.X);
        Assert.Equal(40f, _w.traitFrame.Size.Y);
        Assert.Equal(UnitManager.MAX_TRAITS, _w.traits.Length);
        Assert.Equal(shown, _w.traits.Count(static t => t.GameObject.ActiveSelf));
        for (var i = 0; i < shown; i++)
        {
            Assert.Equal("trait_" + i, SpriteOf(_w.traits[i].buttonIcon));
            Assert.Equal(SJobsAssetBank.GetTraitsInfo(SJobsAssetBank.traitById[500 + i]), _w.traits[i].tooltipKey);
        }
    }

    /// <summary>
    /// SickOnFire and SickLastDay put the pupil on a burning cell as well, so these two cases test
    /// which danger comes first.
    /// </summary>
    public enum Danger { None, Sick, SickLastDay, CellFire, BuildingFire, SickOnFire }

    [Theory]
    [InlineData(Danger.None, null, 0, "")]
    [InlineData(Danger.Sick, "icon_sick", 2, nameof(LangKeys.GAMEPLAY_SICK))]
    // One day of sickness left is still sick, above a burning cell too.
    [InlineData(Danger.SickLastDay, "icon_sick", 1, nameof(LangKeys.GAMEPLAY_SICK))]
    [InlineData(Danger.CellFire, "icon_fire", 5, nameof(LangKeys.ALEA_DESC_FIRE))]
    [InlineData(Danger.BuildingFire, "icon_fire", 4, nameof(LangKeys.ALEA_DESC_FIRE))]
    [InlineData(Danger.SickOnFire, "icon_sick", 2, nameof(LangKeys.GAMEPLAY_SICK))]
    public void The_health_bar_shows_the_first_danger_sick_then_a_burning_cell_then_a_burning_building(Danger danger, string? icon, int count, string tooltip)
    {
        var cell = Cell(3, 3);
        var u = Owned(cell: cell);
        // Health is the maximum less the damage, 100 - 30 = 70. The bar's mask must then be 0.7 of
        // its 280 width, which is 196, and the tooltip must read "70 / 100".
        u.maxHealth = 100;
        u.damage = 30;
        if (danger is Danger.Sick or Danger.SickOnFire)
        {
            u.sick = 2;
        }
        if (danger == Danger.SickLastDay)
        {
            u.sick = 1;
        }
        if (danger is Danger.CellFire or Danger.SickOnFire or Danger.SickLastDay)
        {
            // The longest fire is in the middle, so the expected count of 5 can come only from the
            // largest duration, not from the first (2), the last (3) or the sum (10).
            cell.burning.AddRange([new ModifierData { id = 1, duration = 2 }, new ModifierData { id = 2, duration = 5 }, new ModifierData { id = 3, duration = 3 }]);
        }
        if (danger == Danger.BuildingFire)
        {
            Built(BuildingType.sawmill, cell).burning = 4;
        }
        // The status is tested on its own first, then the bar is drawn for the same unit and
        // compared with it, so a failure shows whether the rule or the drawing is wrong.
        var status = UnitWindowScript.GetHealthStatus(u);
        // The icon is null when there is no danger; otherwise its enum name is prefixed to match
        // the sprite names given in the constructor.
        Assert.Equal(icon, status.icon is { } i ? "icon_" + i : null);
        Assert.Equal(count, status.count);
        Assert.Equal(tooltip, status.tooltip);
        Assert.Equal(danger switch { Danger.None => Constants.normal, Danger.Sick or Danger.SickLastDay or Danger.SickOnFire => Constants.sick, _ => Constants.fire }, status.color);

        _w.DisplayUnitInfo(u);
        var bar = _w.health!;
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Equal(280f, bar.width);
        Assert.Equal(0.7f * bar.width, bar.mask!.Size.X, 3);
        Assert.Equal("70 / 100", bar.barTooltip!.tooltipKey);
        Assert.Equal(status.color, bar.bar!.Color);
        // Without a danger the bar itself stays visible and only the icon beside it is hidden, so
        // the icon's sprite and count are read only when one is expected.
        Assert.Equal(icon is not null, bar.icon!.GameObject.ActiveSelf);
        if (icon is not null)
        {
            Assert.Equal(icon, SpriteOf(bar.icon.icon));
            Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.icon.text!.Content);
        }
    }

    /// <summary>
    /// The rows cross a translatable key and a plain text with and without remaining days. Three
    /// days left turn the key into its translated text followed by "(3 [img:nextday])", while the
    /// key with no days comes back untouched.
    /// </summary>
    [Theory]
    [InlineData(nameof(LangKeys.GAMEPLAY_ACTION_NOTHING), 0, nameof(LangKeys.GAMEPLAY_ACTION_NOTHING))]
    [InlineData(nameof(LangKeys.GAMEPLAY_ACTION_NOTHING), 3, "{text} (3 [img:nextday])")]
    [InlineData("Resting by the fire", 0, "Resting by the fire")]
    [InlineData("Resting by the fire", 2, "Resting by the fire (2 [img:nextday])")]
    public void The_activity_is_a_key_while_no_work_time_remains_else_a_text_with_the_days_left(string action, int workingTime, string subtitle)
    {
        // Attribute arguments must be constants, so the translated text is filled in here. Rows
        // without {text} pass through Replace unchanged.
        var text = Lang.GetText(nameof(LangKeys.GAMEPLAY_ACTION_NOTHING));
        Assert.Equal(subtitle.Replace("{text}", text, StringComparison.Ordinal), UnitWindowScript.Subtitle(action, workingTime));

        var u = Owned(cell: Cell(3, 3));
        u.currentActionKey = action;
        u.workingTime = workingTime;
        _w.DisplayUnitInfo(u);
        // The label may hold the key itself only if the key is valid and no days are appended. In
        // the other three rows the text is already composed, so the label carries the dynamic
        // marker instead.
        var keyed = Lang.IsKeyValid(action) && workingTime == 0;
        Assert.Equal(keyed ? action : Lang.KEY_DYNAMIC, _w.subtitle!.locKey);
        Assert.True(_w.subtitle.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Two windows are needed because each shows one unit: the first holds a label bound to a key,
    /// the second a composed text with 3 days left.
    /// </summary>
    [Fact]
    public void An_activity_shown_by_its_key_follows_a_language_change_and_one_with_days_left_keeps_its_text()
    {
        var u = Owned(cell: Cell(3, 3));
        _w.DisplayUnitInfo(u);
        var english = _w.subtitle!.Content;
        var other = Owned("Tam", Cell(3, 3));
        other.workingTime = 3;
        var second = UnitWindowWidgets.Build(ShellWidgets.Canvas("Second").Transform);
        second.DisplayUnitInfo(other);
        var frozen = second.subtitle!.Content;
        // Texts follow the language from their first frame on.
        EngineLoop.RunFrames(1);

        var shipped = Lang.ReadResource;
        // Only the French resource is replaced, with a single entry; requests for other languages
        // still go to the previous reader. This must be in place before Lang.Current changes, so
        // that the switch finds the test's text.
        Lang.ReadResource = code => code == "fr_FR" ? "{ \"GAMEPLAY_ACTION_NOTHING\": \"Au repos\" }" : shipped(code);
        // The language is set by its index in LangNames, not by its code, hence the lookup.
        Lang.Current = Array.IndexOf(LangDatas.LangNames, "fr_FR");

        Assert.Equal("Idle", english);
        Assert.Equal("Au repos", _w.subtitle.Content);
        Assert.Equal(frozen, second.subtitle.Content);
    }

    /// <summary>
    /// CampaignLoad and QuickLoad give the pupil the same load of fish and differ only in the
    /// campaign flag, so that flag alone decides whether the load is shown.
    /// </summary>
    public enum Carry { GatheringBuilding, CampaignLoad, QuickLoad, Nothing }

    /// <summary>
    /// A gathering building shows its resource together with the transported amount. A load shown
    /// in a campaign has an icon but an empty text, and in the last two cases the entry is hidden.
    /// </summary>
    [Theory]
    [InlineData(Carry.GatheringBuilding, "res_wood", "3")]
    [InlineData(Carry.CampaignLoad, "res_fish", "")]
    [InlineData(Carry.QuickLoad, null, null)]
    [InlineData(Carry.Nothing, null, null)]
    public void Transport_shows_a_gathering_buildings_first_resource_or_in_a_campaign_the_load_without_a_value(Carry carry, string? icon, string? value)
    {
        // The icon table is filled only for the two resources the rows can show, under a prefix of
        // their own.
        foreach (var r in new[] { ResourceType.wood, ResourceType.fish })
        {
            SIconBank.resourceIconByType[r] = ShellSprites.Find("res_" + r)!;
        }
        var u = Owned(cell: Cell(3, 3));
        CampaignManager.currentGameIsCampaign = carry == Carry.CampaignLoad;
        if (carry == Carry.GatheringBuilding)
        {
            // The pupil gets an amount but no resource type here; the expected res_wood must
            // therefore come from the sawmill it works in.
            u.workingBuilding = Built(BuildingType.sawmill, Cell(4, 4));
            u.resourceTransported = 3;
        }
        if (carry is Carry.CampaignLoad or Carry.QuickLoad)
        {
            u.resourceTransportedType = ResourceType.fish;
        }
        _w.DisplayUnitInfo(u);
        var stat = _w.stats[1];
        Assert.Equal(icon is not null, stat.GameObject.ActiveSelf);
        if (icon is not null)
        {
            Assert.Equal(icon, SpriteOf(stat.icon));
            Assert.Equal(value, stat.text!.Content);
            Assert.Equal(nameof(LangKeys.GAMEPLAY_TRANSPORT), stat.tooltip!.tooltipKey);
        }
    }

    // ---- The caravan and a foreign caravan's unit ------------------------------------------------

    [Fact]
    public void The_caravan_shows_its_icon_on_its_worker_background_its_name_and_its_settle_entry_and_no_pupil_parts()
    {
        // A pupil with a listed job is drawn first, so its health bar, traits, actions and job
        // entries are switched on. The caravan drawn next has to switch them off; on a fresh
        // window a forgotten reset could go unnoticed.
        var pupil = Owned(cell: Cell(2, 2));
        Level(pupil, Job.builder, 1);
        _w.DisplayUnitInfo(pupil);
        var caravan = Caravan(Cell(3, 3));
        _w.DisplayUnitInfo(caravan);

        Assert.Equal("icon_caravan", SpriteOf(_w.overMainIcon!.buttonIcon));
        Assert.Equal("bg_caravan", SpriteOf(_w.overMainIcon.buttonBg));
        Assert.False(_w.overMainIcon.Interactable);
        Assert.Equal(nameof(LangKeys.BUILDINGTYPE_CARAVAN), _w.title!.locKey);
        Assert.False(_w.subtitle!.GameObject.ActiveSelf);
        Assert.True(_w.statPanel!.GameObject.ActiveSelf);
        // The stat panel is shared with pupils, and the caravan's own budget of 2, with nothing
        // spent, fills it.
        Assert.Equal("2/2", _w.stats[0].text!.Content);
        Assert.True(_w.settle!.GameObject.ActiveSelf);
        Assert.Equal("wp_caravan", SpriteOf(_w.settle.buttonIcon));
        Assert.All(_w.actions, static a => Assert.False(a.GameObject.ActiveSelf));
        Assert.False(_w.maskedMainIcon!.GameObject.ActiveSelf);
        Assert.False(_w.health!.GameObject.ActiveSelf);
        Assert.False(_w.traitFrame!.GameObject.ActiveSelf);
        Assert.All(_w.jobs, static j => Assert.False(j.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(true, "icon_met", nameof(LangKeys.GAMEPLAY_ENCOUNTER_MET))]
    [InlineData(false, "icon_notMet", nameof(LangKeys.GAMEPLAY_ENCOUNTER_NOTMET))]
    public void A_foreign_caravans_unit_shows_its_met_state_and_no_health_traits_or_jobs(bool met, string icon, string tooltip)
    {
        // As with the caravan, a pupil is shown first so that leftovers of its health, traits and
        // jobs would be seen.
        var pupil = Owned(cell: Cell(2, 2));
        Level(pupil, Job.builder, 1);
        _w.DisplayUnitInfo(pupil);
        var cell = Cell(3, 3);
        var unit = Owned("Strangers", cell);
        // Three things make this a foreign unit: the encounter type, not being owned, and an
        // encounter that names the unit and is reachable from its cell.
        unit.type = UnitType.encounter;
        unit.owned = false;
        var encounter = new GameObject("Encounter").AddComponent<EncounterData>();
        encounter.unit = unit;
        encounter.met = met;
        cell.encounter = encounter;
        _w.DisplayUnitInfo(unit);

        Assert.Equal("icon_friendlyCaravan", SpriteOf(_w.overMainIcon!.buttonIcon));
        Assert.Equal("bg_caravan", SpriteOf(_w.overMainIcon.buttonBg));
        Assert.Equal(nameof(LangKeys.MEET_FRIENDLYCARAVAN), _w.subtitle!.locKey);
        // The second stat entry, which shows transport for a pupil, carries the met state here; it
        // has an icon and a tooltip but no number.
        Assert.Equal(icon, SpriteOf(_w.stats[1].icon));
        Assert.Equal(string.Empty, _w.stats[1].text!.Content);
        Assert.Equal(tooltip, _w.stats[1].tooltip!.tooltipKey);
        Assert.False(_w.health!.GameObject.ActiveSelf);
        Assert.False(_w.traitFrame!.GameObject.ActiveSelf);
        Assert.False(_w.jobPanel!.GameObject.ActiveSelf);
        Assert.False(_w.settle!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_building_type_without_a_worker_look_shows_no_picture_and_says_so_once()
    {
        // Takes away the look the constructor registered. The caravan needs it twice, for its
        // background and for the settle entry's picture, and it is drawn twice, yet a single
        // warning may be logged.
        SJobsAssetBank.materialByBuilding.Remove(BuildingType.caravan);
        var caravan = Caravan(Cell(3, 3));
        _w.DisplayUnitInfo(caravan);
        _w.DisplayUnitInfo(caravan);
        Assert.Null(SpriteOf(_w.overMainIcon!.buttonBg));
        Assert.Null(SpriteOf(_w.settle!.buttonIcon));
        Assert.Single(_log.Warnings, static w => w.Contains("No worker look for the building type caravan", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_building_type_has_a_shipped_worker_look_whose_pictures_are_in_the_atlas()
    {
        // The looks registered by the constructor would satisfy the lookups below by themselves,
        // so the state is reset first. DataCheck then has to return 0 before the looks are
        // inspected.
        GameState.Reset();
        Assert.Equal(0, DataCheck.Run(TextWriter.Null));
        Assert.All(Enum.GetValues<BuildingType>(), type =>
        {
            Assert.True(SJobsAssetBank.materialByBuilding.TryGetValue(type, out var look), $"no worker look for {type}");
            Assert.NotNull(ShellSprites.Find(look.workplace));
            Assert.NotNull(ShellSprites.Find(look.background));
        });
    }

    // ---- The jobs listed --------------------------------------------------------------------------

    [Fact]
    public void Jobs_list_specialisations_over_their_base_job_best_first_then_specialisations_then_base_jobs_by_level_ties_in_table_order()
    {
        // A second pupil is needed because the third field of an entry says whether the job is
        // marked as best, which depends on what the other pupils can do.
        var u = Owned(cell: Cell(3, 3));
        var rival = Owned("Rival", Cell(3, 3));
        // builder: a specialisation at level 1 hides the base job, whatever its level.
        Level(u, Job.builder, 3);
        Level(u, Job.architect, 1);
        Level(u, Job.engineer, 2);
        // cook: only the base job.
        Level(u, Job.cook, 2);
        // herbalist's druid and trapper's hunter tie at 2, the rival does better in the hunter.
        Level(u, Job.druid, 2);
        Level(u, Job.hunter, 2);
        Level(rival, Job.hunter, 3);
        // gatherer: the base job at 1, beaten by the rival.
        Level(u, Job.gatherer, 1);
        Level(rival, Job.gatherer, 2);
        // stone gatherer: a base job at 0 is not listed.
        Level(rival, Job.architect, 2);

        // Levels fall from 2 to 1 down the list, and cook, a base job, stands among
        // specialisations of the same level. Hunter is not best because the rival has 3 against 2,
        // nor architect with 2 against 1; engineer, cook and druid are unmatched. Builder is
        // missing in spite of its level 3, since its specialisations replace it.
        var entries = UnitWindowScript.GetJobEntries(u);
        Assert.Equal(
            [
                new UnitWindowScript.JobEntry(Job.engineer, 2, true),
                new UnitWindowScript.JobEntry(Job.cook, 2, true),
                new UnitWindowScript.JobEntry(Job.druid, 2, true),
                new UnitWindowScript.JobEntry(Job.hunter, 2, false),
                new UnitWindowScript.JobEntry(Job.architect, 1, false),
                new UnitWindowScript.JobEntry(Job.gatherer, 1, false),
            ], entries);

        _w.DisplayUnitInfo(u);
        Assert.Equal(UnitWindowWidgets.JobEntries, _w.jobs.Length);
        Assert.Equal(entries.Count, _w.jobs.Count(static j => j.GameObject.ActiveSelf));
        // Position 2 is the druid and position 3 the hunter: same level, but only the first
        // carries the best mark. The hunter's level is drawn as two active level markers.
        Assert.True(_w.jobs[2].best!.ActiveSelf);
        Assert.False(_w.jobs[3].best!.ActiveSelf);
        Assert.Equal(2, _w.jobs[3].levels.Count(static l => l.ActiveSelf));
        Assert.True(_w.jobPanel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void More_jobs_than_entries_are_cut_at_the_entries()
    {
        var u = Owned(cell: Cell(3, 3));
        // The keys of childrenByJob are the base jobs; each at level 1 with no specialisation
        // learnt yields one entry, seven in all.
        foreach (var parent in SJobsAssetBank.childrenByJob.Keys)
        {
            Level(u, parent, 1);
        }
        // The window is left with its first three entries. The list itself still has seven, so the
        // cut has to happen while drawing; going on to a fourth entry would run past the array.
        _w.jobs = _w.jobs[..3];
        _w.DisplayUnitInfo(u);
        Assert.Equal(7, UnitWindowScript.GetJobEntries(u).Count);
        Assert.All(_w.jobs, static j => Assert.True(j.GameObject.ActiveSelf));
    }

    // ---- Life of the window -------------------------------------------------------------------

    [Fact]
    public void The_window_follows_the_selection_from_the_game_start_refills_at_a_phase_change_and_stays_on_the_last_unit()
    {
        // The steps build on one another: the window's kept unit, the open build panel and the
        // registry carry over from one block to the next, so their order cannot be changed freely.
        var pupil = Owned(cell: Cell(3, 3));
        var other = Owned("Tam", Cell(3, 3));
        Assert.False(_w.IsShown);
        SelectionManager.Select(pupil);
        Assert.False(_w.IsShown);

        // Before this point selecting the pupil left the window hidden. Init is then called twice,
        // and the remaining steps have to hold all the same.
        GameManager.onGameStart();
        _w.Init();
        _w.Init();
        SelectionManager.Select(pupil);
        Assert.True(_w.IsShown);
        Assert.Same(pupil, _w.u);

        // Clearing the selection keeps the unit: the window shows it again.
        SelectionManager.Unselect();
        Assert.True(_w.IsShown);
        Assert.Equal("Mira", _w.title!.Content);

        // Changing the unit does not redraw anything by itself. The phase change makes the window
        // read it again, and 2 - 1 gives "1/2".
        pupil.MPSpent = 1;
        TurnManager.onPhaseChange(TurnPhase.action);
        Assert.Equal("1/2", _w.stats[0].text!.Content);

        _ui.buildPanel!.Open(pupil);
        SelectionManager.Select(other);
        Assert.Equal("Tam", _w.title.Content);
        // Clear closes the build panel, hides the window and empties the title, but leaves u on
        // the last unit, so a later Refresh still knows whom to show.
        _w.Clear();
        Assert.False(_ui.buildPanel.isOpen);
        Assert.False(_w.IsShown);
        Assert.Same(other, _w.u);
        Assert.Equal(string.Empty, _w.title.Content);

        // A unit gone from the registry is not shown again.
        UnitManager.units.Remove(other.id);
        // The window is already hidden by Clear, but it still holds this unit, so Refresh could
        // bring it back. The missing id in the registry has to prevent that.
        _w.Refresh();
        Assert.False(_w.IsShown);
    }

    // ---- The entries ----------------------------------------------------------------------------

    public enum Ground { Plain, Forest, Hill, PlainWithPoI }

    /// <summary>
    /// A forest is settleable just like a plain, because settling turns the cell into a plain. A
    /// hill is refused, and so is a plain that holds a point of interest.
    /// </summary>
    [Theory]
    [InlineData(Ground.Plain, true)]
    [InlineData(Ground.Forest, true)]
    [InlineData(Ground.Hill, false)]
    [InlineData(Ground.PlainWithPoI, false)]
    public void The_settle_entry_is_offered_on_a_settleable_cell_and_a_refused_one_never_acts(Ground ground, bool settleable)
    {
        var cell = Cell(3, 3);
        if (ground == Ground.Forest)
        {
            Forest(cell);
        }
        if (ground == Ground.Hill)
        {
            cell.type = CellType.hill;
        }
        if (ground == Ground.PlainWithPoI)
        {
            cell.poi = new GameObject("Remains").AddComponent<PointOfInterestData>();
        }
        var caravan = Caravan(cell);
        _w.DisplayUnitInfo(caravan);
        Assert.Equal(settleable, UnitWindowScript.IsSettleable(cell));
        Assert.Equal(settleable, _w.settle!.available);
        Assert.Equal(settleable ? nameof(LangKeys.GAMEPLAY_SETTLE) : nameof(LangKeys.GAMEPLAY_ERROR_CANTSETTLE), _w.settle.tooltipKey);
        // Type and point of interest are noted before the click, since a successful settling
        // overwrites the type and a refused one must leave both as they were.
        var type = cell.type;
        var poi = cell.poi;

        // The entry is clicked in the refused rows too: its unavailable state must block the
        // action and not merely change the tooltip.
        _w.settle.Click();

        Assert.Equal(settleable, BuildingManager.buildings.Values.Any(static b => b.type == BuildingType.caravan));
        Assert.Equal(settleable ? CellType.plain : type, cell.type);
        if (!settleable)
        {
            Assert.Same(poi, cell.poi);
            Assert.True(UnitManager.units.ContainsKey(caravan.id));
            // The settling routine itself tests the cell again.
            Assert.Null(UnitWindowScript.OnClickCaravan(caravan));
        }
    }

    /// <summary>
    /// Follows a settling from the click to its last effect: cell, building, event, pupils,
    /// selection, focus, tribe button and sound.
    /// </summary>
    [Fact]
    public void Settling_makes_the_cell_plain_puts_up_the_caravan_deploys_the_pupils_selects_one_and_frees_the_tribe_button()
    {
        var cell = Cell(3, 3);
        Forest(cell);
        var pupils = new[] { Owned("Mira"), Owned("Tam"), Owned("Ilo") };
        // The pupils are inactive and have no cell, so being active and standing on the caravan's
        // cell afterwards can only come from the settling.
        foreach (var p in pupils)
        {
            p.GameObject.SetActive(false);
        }
        var caravan = Caravan(cell);
        var settled = new List<BuildingData>();
        // The handler collects each building the event reports, so the later comparison also
        // catches an event raised twice.
        BuildingManager.onCaravanSettled += settled.Add;
        GameManager.onGameStart();
        _w.Init();
        Assert.False(_ui.tribeButton!.Interactable);
        _w.DisplayUnitInfo(caravan);
        // Focus is taken before the click in order to check that settling gives it up again, as
        // the focused entry belongs to a caravan that is about to disappear.
        _w.SetFocusOnButtons();
        Assert.True(_w.isFocused);

        _w.settle!.Click();

        Assert.Equal(CellType.plain, cell.type);
        Assert.DoesNotContain(cell.quantityByResource, static q => q.Value > 0);
        Assert.False(UnitManager.units.ContainsKey(caravan.id));
        var building = Assert.Single(BuildingManager.buildings.Values);
        Assert.Equal(BuildingType.caravan, building.type);
        Assert.Same(building, cell.building);
        Assert.Equal([building], settled);
        Assert.All(pupils, p =>
        {
            Assert.True(p.GameObject.ActiveSelf);
            Assert.Same(cell, p.currentCell);
        });
        // The test does not fix which pupil is selected, only that it is one of the three and that
        // the window shows that same one.
        Assert.Contains(SelectionManager.selectedUnit, pupils);
        Assert.Same(SelectionManager.selectedUnit, _w.u);
        Assert.Equal(SelectionManager.selectedUnit!.GameObject.Name, _w.title!.Content);
        Assert.False(_w.isFocused);
        Assert.True(_ui.tribeButton.Interactable);
        Assert.Contains(UISound.caravanInstall, Sounds);

        // A second press on a stale entry, or the caravan asked again, settles nothing.
        Assert.Null(UnitWindowScript.OnClickCaravan(caravan));
        Assert.Single(BuildingManager.buildings.Values);

        _ui.tribeButton.Click();
        Assert.True(_ui.jobsWindow!.isOpen);
    }

    /// <summary>
    /// The cell, the caravan and the pupil are set up so that settling would work in the planning
    /// phase; the phase is the only obstacle.
    /// </summary>
    [Theory]
    [InlineData(TurnPhase.action)]
    [InlineData(TurnPhase.cleanup)]
    public void Outside_planning_settling_does_nothing_at_all(TurnPhase phase)
    {
        var cell = Cell(3, 3);
        Forest(cell);
        var pupil = Owned();
        pupil.GameObject.SetActive(false);
        var caravan = Caravan(cell);
        TurnManager.currentPhase = (int)phase;
        // The routine is called directly, past the window's entry, so its own phase test is what
        // refuses. The cell must still be forest, which shows that the refusal comes before the
        // first change to the map.
        Assert.Null(UnitWindowScript.OnClickCaravan(caravan));
        Assert.Equal(CellType.forest, cell.type);
        Assert.True(UnitManager.units.ContainsKey(caravan.id));
        Assert.Empty(BuildingManager.buildings);
        Assert.False(pupil.GameObject.ActiveSelf);
        Assert.DoesNotContain(UISound.caravanInstall, Sounds);
    }

    /// <summary>
    /// TraitForbids also leaves the pupil in need of a roof, so both grounds for refusal apply at
    /// once.
    /// </summary>
    public enum Builder { Free, NoRoof, TraitForbids }

    /// <summary>
    /// When both refusals apply, the tooltip must name the trait and not the missing housing; this
    /// is how the order of the two tests is shown.
    /// </summary>
    [Theory]
    [InlineData(Builder.Free, true, nameof(LangKeys.GAMEPLAY_BUILD))]
    [InlineData(Builder.NoRoof, false, nameof(LangKeys.GAMEPLAY_ERROR_NOHOUSING))]
    [InlineData(Builder.TraitForbids, false, "{cantbuild}")]
    public void The_build_entry_is_refused_for_a_trait_before_any_housing_test_and_a_refused_one_opens_no_menu(Builder builder, bool available, string tooltip)
    {
        var u = Owned(cell: Cell(3, 3));
        // No building gives housing here: a pupil that needs a roof would lack one once it works.
        u.needsRoof = builder != Builder.Free;
        TraitSO? trait = null;
        if (builder == Builder.TraitForbids)
        {
            trait = new TraitSO { id = 1, name = "lazy", cannotBuild = true };
            SJobsAssetBank.traitById[1] = trait;
            u.activeMods.Add(new ModifierData { type = ModifierType.trait, id = 1 });
        }
        // The trait's message joins a translated sentence and the trait's name, which an attribute
        // cannot hold, so "{cantbuild}" in the row is only a mark and the text is composed here.
        var expected = trait is null ? tooltip : Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_CANTBUILD)) + "\n" + SJobsAssetBank.GetTraitName(trait);
        Assert.Equal((available, expected), UnitWindowScript.BuildState(u));

        _w.DisplayUnitInfo(u);
        var build = _w.actions[0];
        Assert.True(build.GameObject.ActiveSelf);
        Assert.Equal("icon_build", SpriteOf(build.buttonIcon));
        Assert.Equal(expected, build.tooltipKey);
        build.Click();
        Assert.Equal(available, _ui.buildPanel!.isOpen);
        // A refused click must not hand the pupil to the panel either, so builder stays null as
        // well.
        Assert.Equal(available ? u : null, _ui.buildPanel.builder);
    }

    /// <summary>
    /// The pupil is drawn twice: first without a workplace, where the entry is hidden, then with
    /// one, where the same entry must appear.
    /// </summary>
    [Fact]
    public void The_workplace_entry_selects_the_root_building_and_a_pupil_without_a_workplace_has_none()
    {
        var u = Owned(cell: Cell(3, 3));
        _w.DisplayUnitInfo(u);
        Assert.False(_w.actions[1].GameObject.ActiveSelf);

        var root = Built(BuildingType.sawmill, Cell(4, 4));
        // The pupil works in a part whose type differs from its root's, so wp_sawmill instead of
        // wp_smallSawmill proves that the picture, like the click, goes to the root.
        var part = Built(BuildingType.smallSawmill, Cell(4, 3));
        part.parentBuilding = root;
        u.workingBuilding = part;
        _w.DisplayUnitInfo(u);
        var entry = _w.actions[1];
        Assert.True(entry.GameObject.ActiveSelf);
        Assert.Equal("wp_sawmill", SpriteOf(entry.buttonIcon));
        Assert.Equal(nameof(LangKeys.GAMEPLAY_WORKING_BUILDING), entry.tooltipKey);
        entry.Click();
        Assert.Same(root, SelectionManager.selectedBuilding);
    }

    /// <summary>
    /// The same icon opens the jobs window on the first click and closes it on the second.
    /// </summary>
    [Fact]
    public void The_job_icon_toggles_the_jobs_window_on_the_pupil()
    {
        var u = Owned(cell: Cell(3, 3));
        _w.DisplayUnitInfo(u);
        _w.maskedMainIcon!.Click();
        Assert.True(_ui.jobsWindow!.isOpen);
        Assert.Same(u, _ui.jobsWindow.LastOpened);
        _w.maskedMainIcon.Click();
        Assert.False(_ui.jobsWindow.isOpen);
    }

    /// <summary>
    /// While the slot is false the build entry is shown without any name being listed. Once it is
    /// true, a pupil missing from the table counts like one listed as false, and only an entry of
    /// true brings the entry back.
    /// </summary>
    [Theory]
    [InlineData(false, null, true)]
    [InlineData(true, null, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void With_the_build_slot_set_only_pupils_named_true_see_the_build_entry(bool slot, bool? named, bool shown)
    {
        // A new array is assigned so that the build slot is the only restriction that can be set,
        // whatever the static field held before.
        UnitWindowScript.hiddenElements = new bool[UnitWindowScript.HiddenSlots];
        UnitWindowScript.hiddenElements[UnitWindowScript.BuildSlot] = slot;
        if (named is { } n)
        {
            // The table is keyed by the name of the unit's game object; "Mira" is the name Owned
            // gives by default and has to match it.
            InfoWindowScript.showBuildButtonByPupill["Mira"] = n;
        }
        var u = Owned(cell: Cell(3, 3));
        u.needsRoof = false;
        _w.DisplayUnitInfo(u);
        Assert.Equal(shown, _w.actions[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_settle_slot_hides_the_settle_entry_and_the_restrictions_start_all_false()
    {
        var caravan = Caravan(Cell(3, 3));
        _w.DisplayUnitInfo(caravan);
        Assert.Equal(new bool[UnitWindowScript.HiddenSlots], UnitWindowScript.hiddenElements);
        Assert.True(_w.settle!.GameObject.ActiveSelf);
        // Writing the slot changes nothing on screen until the restrictions are applied again,
        // which the next call does without drawing the unit anew.
        UnitWindowScript.hiddenElements![UnitWindowScript.SettleSlot] = true;
        _w.RefreshDynamicButtonsRestrictions();
        Assert.False(_w.settle.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_focus_goes_to_the_first_entry_and_back_and_without_an_entry_it_is_given_up()
    {
        // A caravan has only the settle entry, so this is where the focus goes. The second call to
        // SetFocusOnButtons works as a toggle: it clears the event system's selection and
        // deactivates settleParent again.
        var caravan = Caravan(Cell(3, 3));
        _w.DisplayUnitInfo(caravan);
        _w.SetFocusOnButtons();
        Assert.True(_w.isFocused);
        Assert.Same(_w.settle!.GameObject, EventSystem.CurrentSelected);
        Assert.True(_w.settleParent!.ActiveSelf);
        _w.SetFocusOnButtons();
        Assert.False(_w.isFocused);
        Assert.Null(EventSystem.CurrentSelected);
        Assert.False(_w.settleParent.ActiveSelf);

        // For a pupil the settle entry is hidden, so the build entry becomes the first one that
        // can take the focus.
        var u = Owned(cell: Cell(2, 2));
        _w.DisplayUnitInfo(u);
        _w.SetFocusOnButtons();
        Assert.Same(_w.actions[0].GameObject, EventSystem.CurrentSelected);
        _w.CancelFocus();
        Assert.False(_w.isFocused);

        // With its only entry hidden the caravan offers nothing to focus, so the request must
        // leave both the flag and the event system's selection empty. The array exists by now
        // because units have already been displayed.
        UnitWindowScript.hiddenElements![UnitWindowScript.SettleSlot] = true;
        _w.DisplayUnitInfo(caravan);
        _w.SetFocusOnButtons();
        Assert.False(_w.isFocused);
        Assert.Null(EventSystem.CurrentSelected);
    }
}

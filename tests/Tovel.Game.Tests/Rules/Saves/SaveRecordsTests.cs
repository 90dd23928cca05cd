/*
 * Pins down the save format and shows that records survive writing, reading and copying. Sample
 * records from SaveSamples go through SaveRecords, and the results are compared as graphs with
 * GraphAssert, byte by byte, or by object identity where sharing matters. The layout test decodes
 * the written bytes with the System.Formats.Nrbf decoder instead of the project's own reader, so a
 * mistake made alike in writer and reader cannot hide. The last tests cover the small value
 * records and the defaults of the settings records.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Numerics;
using System.Reflection;
using Tovel.Engine.Core;
using Tovel.Engine.Serialization;
using Tovel.Foundation;
using Tovel.Rules.Saves;

namespace Tovel.Game.Tests.Rules.Saves;

public class SaveRecordsTests
{
    // The file layout: record names and members in order. A change here breaks every save and
    // profile already on a player's disk.
    public static TheoryData<string, string> Layout => new()
    {
        { "GameSaveData", "tribeId setId numberOfPupil addPositiveTraitsOnEach addNegativeTraitsOnEach addRandomTraitsOnEach noFood noAlea seed rng currentPhase maxTurn currentMapTurnCount unitIndex globalUnitMods foodConsumptionMods tribeShield tribeDoubleDamage caravanName buildingIndex permaBuildPreventionSources mobileBuildPreventionSources appendBuildPreventionSources disabledResourceTypes globalBuildingMods settleableMods poiIndex globalPoIMods camCenterY camOrthoSize camCenterPos stockByResourceKey stockByResourceValue costPreviewByResourceKey costPreviewByResourceValue haltStartResourcesKey haltStartResourcesValue packedBuildingCount packedBuildings indicesX indicesY haltLenght firstHaltLenght halts currentGoal nextCostMult nextCostMod permanentCostMult permanentCostMod globalJourneyMods effectMods boughtKnowledge mapHeight mapWidth cells eventAleaId eventTurn eventKnown ongoingEventsId ongoingEventsTurn globalEventMods currentMajorId currentMajorTurn encounters windowsActive windowsId stepsByTriggerKey stepsByTriggerValue delayedSteps notifSaveData inventoryCells stackSizeByResourceKey stackSizeByResourceValue stackLengthByResourceKey stackLengthByResourceValue tmpStackMultByResourceKey tmpStackMultByResourceValue canTakeBuildings stats" },
        { "GameStats", "karma deaths mobileBuilt permaBuild appendBuilt remainsAnalyzed remainsExplored sacredSitesAnalyzed sacredSitesExplored auraSoothed caravanMet mapExplored aleaSurvived permAndAppenBuilt potionCount highestDispensary highestWorkshop highestProxy maxInMajorAlea dmgTaken buildingsDestroyedByLight knowledgeSpent hasPlundered hasOffered hasTraded aleaOnWorking overworkedResolved fireDamageTaken moskitoDamageTaken wentBySacredLakes leftLastTurn jobPathTaken" },
        { "CellSaveData", "path yAngle mpCost explored units building poi encounter quantityByResourceKey quantityByResourceValue exploitingBuildingId burned pregatheredResourcesKey pregatheredResourcesValue unexploitable infected burning frozen" },
        { "UnitSaveData", "id type pos isActive jobKey jobValue unitName color owned sick MPSpent damage shield doubleDamage workingTime resourceTransported cellMorphingId currentRecipeKey currentJob targetPos targetCell currentActionKey targetUnitId cannotChangeJob activeMods" },
        { "BuildingSaveData", "id type yAngle proximityBonus owned damage tier permanent deployedThisHalt constructing packed forcedExploitingCell exploitedCellCoord workers subBuildings cost activeMods stopped burning" },
        { "POISaveData", "id type variation shape range effectIdList curseId blessingId prayer plunder offering analyzerId explorerId converterId analystName calmed analyzed explored activeMods" },
        { "EncounterSaveData", "effectsId spawnTurn met scripted campaignCoord unitId" },
        { "HaltSaveData", "isActive connectionsId connectionsPosX connectionsPosY x y id type" },
        { "InventorySaveData", "type cellsLenght firstCellLenght cellOccupied canContainBuilding canContainResource expanded isActive" },
        { "NotifSaveData", "type unit building alea job cellPos resources poi unitsCount units desc" },
        { "SavedColor", "r g b" },
        { "SavedVector3", "x y z" },
        { "SavedVector2Int", "x y" },
        { "SavedVector4", "x y z w" },
        { "ModifierData", "type id duration" },
        { "ResourceQuantity", "resource quantity" },
        { "System.CustomRandom", "inext inextp SeedArray" },
        { "ModifierType", "value__" },
        { "BuildingType", "value__" },
        { "ProfileSaveData", "gameWon winStreak highScore totalPupilSaved totalPupilDeath harmony statsByTribeIdCount gameWonPerTribe winStreakPerTribe highScorePerTribe totalPupilSavedPerTribe totalPupilDeathPerTribe harmonyPerTribe mobileBuilt permaBuild appendBuilt remainsAnalyzed remainsExplored sacredSitesAnalyzed sacredSitesExplored auraSoothed caravanMet mapExplored aleaSurvived unlockedTribes unlockedTraits chapterDone bonusesSaved currentGameTravelCount lastGameTravelCount" },
    };

    /// <summary>
    /// Each row needs at least one such record in the sample save or the sample profile, so a new
    /// record type has to be added to SaveSamples as well as to the table. The enums appear as
    /// records too, with value__, the runtime's name for an enum's underlying field, as their one
    /// member.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layout))]
    public void Sample_files_hold_each_record_under_its_name_with_its_members_in_order(string record, string members)
    {
        var classes = Classes(SaveRecords.Write(SaveSamples.Game())).Concat(Classes(SaveRecords.Write(SaveSamples.Profile())));
        // The first record of the name is enough, since the row checks names and order, not
        // values.
        var found = classes.FirstOrDefault(c => c.TypeName.FullName == record);

        Assert.NotNull(found);
        Assert.Equal(SaveRecords.LibraryName, found.TypeName.AssemblyName?.Name);
        // The comparison covers order as well as names, so swapping two fields fails even when no
        // name changes.
        Assert.Equal(members.Split(' '), found.MemberNames);
    }

    [Theory]
    [InlineData(typeof(GameSaveData))]
    [InlineData(typeof(GameStats))]
    [InlineData(typeof(CellSaveData))]
    [InlineData(typeof(UnitSaveData))]
    [InlineData(typeof(BuildingSaveData))]
    [InlineData(typeof(POISaveData))]
    [InlineData(typeof(ProfileSaveData))]
    public void A_new_record_written_at_once_reads_back_with_empty_lists_and_null_arrays(Type type)
    {
        var written = Activator.CreateInstance(type)!;
        // The reader and writer are used directly because SaveRecords.ReadGame refuses a save
        // without a generator, and an untouched GameSaveData has none.
        var read = new NrbfReader(SaveRecords.Registry).Read(new MemoryStream(new NrbfWriter(SaveRecords.Registry).Write(written)), type);

        // Fields fall into three groups: arrays must come back null, lists must come back empty
        // and not null, and other references, such as strings and nested records, must be null.
        // Plain value fields are not checked here.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(read);
            if (field.FieldType.IsArray)
            {
                Assert.True(value is null, $"{field.Name} should be null");
            }
            else if (field.FieldType.IsGenericType)
            {
                Assert.True(value is IList { Count: 0 }, $"{field.Name} should be an empty list");
            }
            else if (!field.FieldType.IsValueType)
            {
                Assert.Null(value);
            }
        }
    }

    [Fact]
    public void A_run_round_trips_to_equal_records_with_its_sharing_its_empty_places_and_its_nested_buildings()
    {
        var written = SaveSamples.Game();

        var read = SaveRecords.ReadGame(SaveRecords.Write(written));

        // This covers values and sharing throughout the graph. The asserts that follow name the
        // cases a restored run depends on, so that a failure there explains itself.
        GraphAssert.Equivalent(written, read);

        // One flood record, counted down once a day, reaches every holder after a load as before.
        var flood = read.globalJourneyMods[0];
        var camp = read.cells[1];
        Assert.Same(flood, camp.burning[0]);
        Assert.Same(flood, camp.building!.activeMods[0]);
        // Empty places are null and are skipped; the remaining units must hold the very same flood
        // object, not an equal one. With separate copies, counting down one would leave the others
        // at their old duration.
        Assert.All(camp.units.Where(u => u is not null), u => Assert.Same(flood, u!.activeMods[0]));
        // The encounter is reachable from its cell and from the run's own list, and both must lead
        // to one object.
        Assert.Same(read.cells[2].encounter, read.encounters![0]);

        // Empty standing places stay empty at their index; the seventh unit stays after the six.
        Assert.Equal([false, true, false, true, false, false, true], camp.units.Select(u => u is not null));
        Assert.Equal(6, read.cells[2].units.Count);

        // This building lies two levels below the camp, so reading it back shows that nesting is
        // followed beyond the first level.
        Assert.Equal(12, camp.building.subBuildings[0].subBuildings[0].id);

        // The generator continues exactly where it stopped.
        var expected = SaveSamples.Game().rng!;
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => expected.Next()), Enumerable.Range(0, 20).Select(_ => read.rng!.Next()));
    }

    [Fact]
    public void Writing_a_read_save_again_gives_the_same_bytes()
    {
        var bytes = SaveRecords.Write(SaveSamples.Game());

        // Equal bytes say more than equal graphs: the order in which records are written and
        // numbered must also survive a load. This relies on the writer giving the same bytes for
        // the same graph.
        Assert.Equal(bytes, SaveRecords.Write(SaveRecords.ReadGame(bytes)));
    }

    [Fact]
    public void A_copy_writes_the_same_bytes_and_keeps_them_whatever_later_changes_the_original()
    {
        var save = SaveSamples.Game();
        var bytes = SaveRecords.Write(save);

        // The copy has to be deep. A copy that shared even one list, array or record with the
        // running game would pick up the later changes below.
        var copy = SaveRecords.Registry.Copy(save);

        Assert.Equal(bytes, SaveRecords.Write(copy));
        // What the running game goes on changing after the autosave: its generator, statistics,
        // shared modifiers, lists and arrays.
        save.rng!.Next();
        // Each change touches a different kind of holder: a nested record, a shared modifier, a
        // list, an array, and a list inside a nested building. A copy that missed one of these
        // levels would write different bytes.
        save.stats!.karma = 40;
        save.globalUnitMods[0].duration = 9;
        save.cells[1].units.Add(null);
        save.stockByResourceValue![0] = 99;
        save.cells[1].building!.workers.Add(5);
        Assert.Equal(bytes, SaveRecords.Write(copy));
        // A record reached twice is still one record in the copy.
        Assert.Same(copy.cells[1].units[1]!.activeMods[0], copy.cells[1].units[3]!.activeMods[0]);
        // Sharing is kept inside the copy, but it must not reach back into the original, or a
        // modifier counted down in play would change the saved one too.
        Assert.NotSame(save.cells[1].units[1]!.activeMods[0], copy.cells[1].units[1]!.activeMods[0]);
    }

    [Fact]
    public void A_profile_round_trips_to_an_equal_record()
    {
        var written = SaveSamples.Profile();

        // The profile is checked with the same graph comparison as the run, so floats must match
        // to the bit here as well.
        GraphAssert.Equivalent(written, SaveRecords.ReadProfile(SaveRecords.Write(written)));
    }

    [Fact]
    public void A_border_cell_keeps_only_its_address_and_rotation()
    {
        // The first cell of the sample is the border. Comparing it with a new record that has just
        // two fields set shows that the other public fields, lists included, are still at their
        // initial values.
        var border = SaveRecords.ReadGame(SaveRecords.Write(SaveSamples.Game())).cells[0];

        // The border's address names the first set even in a run of another tribe's set.
        GraphAssert.Equivalent(new CellSaveData { path = "Set1/none/none/0", yAngle = 60f }, border);
    }

    [Fact]
    public void Small_value_records_give_back_their_values_and_a_colour_comes_back_opaque()
    {
        // SavedColor stores r, g and b but no alpha, so the 0.5 given here is lost and the colour
        // comes back with alpha 1.
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), new SavedColor(new Color(0.25f, 0.5f, 0.75f, 0.5f)).ToColor());
        Assert.Equal(new Vector3(1.5f, -2f, 3f), new SavedVector3(new Vector3(1.5f, -2f, 3f)).ToVector3());
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), new SavedVector4(new Vector4(1f, 2f, 3f, 4f)).ToVector4());
        // Despite its name, ToVector2 gives back a Vector2Int, negative parts included.
        Assert.Equal(new Vector2Int(-4, 7), new SavedVector2Int(new Vector2Int(-4, 7)).ToVector2());
    }

    [Fact]
    public void Settings_and_custom_set_up_start_at_their_defaults()
    {
        var settings = new SettingsSaveData();
        // The two tuples are matched by position, so the order of the values has to follow the
        // order of the fields below: 500 belongs to activationDelay and 5 to unitSpeed.
        Assert.Equal(
            (50f, 100f, 100f, 100f, 100f, 1, 0, true, true, true, false, 500f, 5f),
            (settings.master, settings.music, settings.sound, settings.ui, settings.ambient, settings.language, settings.tutoLevel,
                settings.confineMouseToWindow, settings.selectInactiveOnAssign, settings.simultAutoMove, settings.focusOnActivate,
                settings.activationDelay, settings.unitSpeed));

        var custom = new CustomSaveData();
        Assert.Equal((3f, 10f, 1f, 1f, 0f, true, true, 5f), (custom.nbPupil, custom.startingRation, custom.posTrait, custom.negTrait, custom.randTrait, custom.food, custom.alea, custom.journeyLenght));
    }

    private static IEnumerable<ClassRecord> Classes(byte[] bytes)
    {
        // The out dictionary holds the records of the whole stream, not just the root, so nested
        // records are found without walking the graph. Filtering by ClassRecord leaves out arrays
        // and strings, which have no member names.
        NrbfDecoder.Decode(new MemoryStream(bytes), out var records);
        return records.Values.OfType<ClassRecord>();
    }
}

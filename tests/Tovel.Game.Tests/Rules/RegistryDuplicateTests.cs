/*
 * Registers two entries that clash on one key and pins which of them the lookup keeps, whether a
 * line is logged and whether registering throws. _cases maps a lookup's name to a factory that
 * builds the pair and returns how to register it and how to read back the survivor; the theory's
 * rows repeat those names with the expected outcome. The theory clears the statics, calls the
 * factory, registers under log capture and then reads the lookup. Covering another lookup takes
 * both an entry in _cases and a row. Two further tests cover what a skipped bonus leaves behind
 * and the preload scene.
 */
using Tovel.Engine.Logging;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.UI;
using Tovel.Engine.Core;
using Tovel.Rules;

namespace Tovel.Game.Tests.Rules;

/// <summary>Two entries with the same key, registered in order: which one the lookup keeps, and what is said.</summary>
[Collection("Static")]
public sealed class RegistryDuplicateTests
{
    public enum Outcome
    {
        /// <summary>
        /// The second entry is dropped, an Info line names the clash, and registering ends without
        /// an exception.
        /// </summary>
        FirstKeptAndLogged,
        /// <summary>
        /// The second entry overwrites the first, and the test also requires that no Info line was
        /// written.
        /// </summary>
        LastKeptSilently,
        /// <summary>
        /// Registering throws an ArgumentException, which is what Dictionary.Add does on a repeated
        /// key.
        /// </summary>
        Failed,
        /// <summary>
        /// The collection is filled by position and has no key to clash on, so both entries stay in
        /// the order given.
        /// </summary>
        Appended,
    }

    /// <summary>
    /// The two sprites share one white texture and differ in name, which is all the icon cases need
    /// to tell which entry was kept.
    /// </summary>
    private static readonly Sprite _spriteA = new("a", UITexture.White);
    private static readonly Sprite _spriteB = new("b", UITexture.White);

    /// <summary>
    /// The values are functions, so each row builds fresh entries that no other row has registered.
    /// Kept is a delegate because the lookup is filled only when Register runs. First and Second
    /// are what Kept is compared with: usually the entries themselves, but the sprites inside them
    /// for the icon lookups.
    /// </summary>
    private static readonly Dictionary<string, Func<(Action Register, Func<object?> Kept, object First, object Second)>> _cases = new()
    {
        ["jobBonusById"] = () =>
        {
            // In the full id 12203 the last three digits are level 2 and id 03, and the 12 in
            // front belongs to the job. All three parts have to match for two bonuses to clash.
            var (a, b) = (new JobBonusSO { name = "a", job = Job.hunter, level = 2, id = 3 }, new JobBonusSO { name = "b", job = Job.hunter, level = 2, id = 3 });
            return (() => new JobsAssetBank { jobBonus = [a, b] }.Register(), () => SJobsAssetBank.jobBonusById[12203], a, b);
        },
        ["traitById"] = () =>
        {
            // Traits are looked up by their plain id, with nothing added for type or level.
            var (a, b) = (new TraitSO { name = "a", id = 7 }, new TraitSO { name = "b", id = 7 });
            return (() => new JobsAssetBank { traits = [a, b] }.Register(), () => SJobsAssetBank.traitById[7], a, b);
        },
        ["morphingById"] = () =>
        {
            // Morphings reach the lookup through the job bonuses that enable them. The second
            // bonus has id 1, so the bonuses do not clash with each other; if they did, the second
            // would be skipped and its morphing would never be compared.
            var (a, b) = (new CellMorphing { id = 4, actionKey = "a" }, new CellMorphing { id = 4, actionKey = "b" });
            return (() => new JobsAssetBank { jobBonus = [new JobBonusSO { name = "x", job = Job.grower, level = 1, enabledMorphing = [a] },
                new JobBonusSO { name = "y", job = Job.grower, level = 1, id = 1, enabledMorphing = [b] }] }.Register(),
                () => SJobsAssetBank.morphingById[4], a, b);
        },
        ["bonusByGuild"] = () =>
        {
            // A guild bonus finds its guild by id: 2 is read back as Guild.scout. Job and level
            // are left unset.
            var (a, b) = (new JobBonusSO { name = "a", id = 2 }, new JobBonusSO { name = "b", id = 2 });
            return (() => new JobsAssetBank { guilds = [a, b] }.Register(), () => SJobsAssetBank.bonusByGuild[Guild.scout], a, b);
        },
        ["restrictionByResource"] = () =>
        {
            // The level is not part of the key, so two restrictions on one resource clash even
            // when they ask for different levels.
            var (a, b) = (new JobRestriction { resource = ResourceType.ore, level = 1 }, new JobRestriction { resource = ResourceType.ore, level = 2 });
            return (() => new JobsAssetBank { jobRestrictions = [a, b] }.Register(), () => SJobsAssetBank.restrictionByResource[ResourceType.ore], a, b);
        },
        ["restrictionByPoI"] = () =>
        {
            // Setting poiAnalysis in place of resource files the restriction in a separate lookup;
            // here too the level does not keep the two apart.
            var (a, b) = (new JobRestriction { poiAnalysis = PoIType.aura, level = 1 }, new JobRestriction { poiAnalysis = PoIType.aura, level = 2 });
            return (() => new JobsAssetBank { jobRestrictions = [a, b] }.Register(), () => SJobsAssetBank.restrictionByPoI[PoIType.aura], a, b);
        },
        ["recipeByName"] = () =>
        {
            // Recipes also arrive through job bonuses, so the bonuses again need different ids for
            // both recipes to get as far as the lookup. Unlike a morphing, the later recipe
            // replaces the earlier one.
            var (a, b) = (new Recipe { nameKey = "R" }, new Recipe { nameKey = "R" });
            return (() => new JobsAssetBank { jobBonus = [new JobBonusSO { name = "x", job = Job.baker, level = 1, recipes = [a] },
                new JobBonusSO { name = "y", job = Job.baker, level = 1, id = 1, recipes = [b] }] }.Register(),
                () => SJobsAssetBank.recipeByName["R"], a, b);
        },
        ["customizationDataByJob"] = () =>
        {
            // Assert.Equal goes through Equals, so the second entry gets a material: if the type
            // compares by value, two identical entries would not show which was kept.
            var (a, b) = (new JobCustomizationData { job = Job.cook }, new JobCustomizationData { job = Job.cook, bodyMat = new Material() });
            return (() => new JobsAssetBank { jobCustomization = [a, b] }.Register(), () => SJobsAssetBank.customizationDataByJob[Job.cook], a, b);
        },
        ["materialByBuilding"] = () =>
        {
            // The colours differ for the same reason and are not part of the key.
            var (a, b) = (new WorkerData { building = BuildingType.farm, color = Color.Red }, new WorkerData { building = BuildingType.farm, color = Color.Blue });
            return (() => new JobsAssetBank { workerMaterials = [a, b] }.Register(), () => SJobsAssetBank.materialByBuilding[BuildingType.farm], a, b);
        },
        ["buildingDataByType"] = () =>
        {
            // The building type alone is the key; the different names do not prevent the clash.
            var (a, b) = (new BuildingDataSO { name = "a", type = BuildingType.farm }, new BuildingDataSO { name = "b", type = BuildingType.farm });
            return (() => new BuildingsAssetBank { buildingDatas = [a, b] }.Register(), () => SBuildingsAssetBank.buildingDataByType[BuildingType.farm], a, b);
        },
        ["buildingBonusById"] = () =>
        {
            // 9201 is built like a job bonus id: 9 for the building, then level 2, then id 01.
            var (a, b) = (new BuildingBonusSO { name = "a", building = BuildingType.dispensary, level = 2, id = 1 },
                new BuildingBonusSO { name = "b", building = BuildingType.dispensary, level = 2, id = 1 });
            return (() => new BuildingsAssetBank { buildingBonus = [a, b] }.Register(), () => SBuildingsAssetBank.buildingBonusById[9201], a, b);
        },
        ["instantBonusByFullId"] = () =>
        {
            // Positive instant bonuses are numbered from 2000000, so id 7 becomes 2000007.
            var (a, b) = (new InstantBonusSO { name = "a", type = InstantBonusType.positive, id = 7 }, new InstantBonusSO { name = "b", type = InstantBonusType.positive, id = 7 });
            return (() => new GameEffectBank { instant = [a, b] }.Register(), () => SGameEffectBank.instantBonusByFullId[2000007], a, b);
        },
        ["permaBonusByFullId"] = () =>
        {
            // The same scheme for permanent bonuses: the aura type contributes 1000000 and the id
            // 3. Instant and permanent bonuses have separate lookups, so their numbers may
            // overlap.
            var (a, b) = (new PermanentBonusSO { name = "a", type = PermanentBonusType.aura, id = 3 }, new PermanentBonusSO { name = "b", type = PermanentBonusType.aura, id = 3 });
            return (() => new GameEffectBank { permanent = [a, b] }.Register(), () => SGameEffectBank.permaBonusByFullId[1000003], a, b);
        },
        ["aleaById"] = () =>
        {
            // Aleas are looked up by the bare id, unlike the other effects in this bank.
            var (a, b) = (new AleaSO { name = "a", id = 105 }, new AleaSO { name = "b", id = 105 });
            return (() => new GameEffectBank { aleas = [a, b] }.Register(), () => SGameEffectBank.aleaById[105], a, b);
        },
        ["encounterEffectByFullId"] = () =>
        {
            // The recruit type contributes 2000000 and the id 4, giving 2000004.
            var (a, b) = (new EncounterEffectSO { name = "a", type = EncounterType.recruit, id = 4 }, new EncounterEffectSO { name = "b", type = EncounterType.recruit, id = 4 });
            return (() => new EncounterEffectBank { effects = [a, b] }.Register(), () => SEncounterEffectBank.encounterEffectByFullId[2000004], a, b);
        },
        ["knowledgeById"] = () =>
        {
            // Type and category together contribute 2006000 and the id adds 14, so two entries
            // clash only when the sum of all three parts is the same.
            var (a, b) = (new KnowledgeSO { name = "a", type = KnowledgeType.caravan, category = KnowledgeCategory.caravan, id = 14 },
                new KnowledgeSO { name = "b", type = KnowledgeType.caravan, category = KnowledgeCategory.caravan, id = 14 });
            return (() => new KnowledgeAssetBank { knowledges = [a, b] }.Register(), () => SKnowledgeAssetBank.knowledgeById[2006014], a, b);
        },
        ["inventoryObjectByResource"] = () =>
        {
            // The second one also names a building: a resource wins, so it still collides by resource.
            var (a, b) = (new InventoryObjectSO { name = "a", resource = ResourceType.wood }, new InventoryObjectSO { name = "b", resource = ResourceType.wood, building = BuildingType.farm });
            return (() => new InventoryBank { inventoryObjects = [a, b] }.Register(), () => SInventoryBank.inventoryObjectByResource[ResourceType.wood], a, b);
        },
        ["inventoryObjectByBuilding"] = () =>
        {
            // With no resource set, the object is filed by its building instead.
            var (a, b) = (new InventoryObjectSO { name = "a", building = BuildingType.farm }, new InventoryObjectSO { name = "b", building = BuildingType.farm });
            return (() => new InventoryBank { inventoryObjects = [a, b] }.Register(), () => SInventoryBank.inventoryObjectByBuilding[BuildingType.farm], a, b);
        },
        ["smallInventoryObjectByBuilding"] = () =>
        {
            // The same kind of pair as above, handed over through smallBuildings, which fills a
            // lookup of its own. Its clash message is worded the same, so the log line alone does
            // not tell which of the two lists was at fault.
            var (a, b) = (new InventoryObjectSO { name = "a", building = BuildingType.farm }, new InventoryObjectSO { name = "b", building = BuildingType.farm });
            return (() => new InventoryBank { smallBuildings = [a, b] }.Register(), () => SInventoryBank.smallInventoryObjectByBuilding[BuildingType.farm], a, b);
        },
        ["inventoryShapes"] = () =>
        {
            // Neither object has a resource or a building. Kept gives null unless exactly two
            // shapes are held, so a dropped or repeated entry fails the comparison and does not
            // end in an index error.
            var (a, b) = (new InventoryObjectSO { name = "a" }, new InventoryObjectSO { name = "b" });
            return (() => new InventoryBank { inventoryObjects = [a, b] }.Register(), () => SInventoryBank.inventoryShapes.Count == 2 ? SInventoryBank.inventoryShapes[1] : null, a, b);
        },
        ["tribeById"] = () =>
        {
            // Tribes use the plain id as well, but a repeat throws where a repeated trait is
            // logged.
            var (a, b) = (new TribeSO { name = "a", id = 2 }, new TribeSO { name = "b", id = 2 });
            return (() => new TribesBank { tribes = [a, b] }.Register(), () => STribesBank.tribeById[2], a, b);
        },
        ["sizeBySizeId"] = () =>
        {
            // Sizes are keyed by their HaltSize value and carry no separate id here.
            var (a, b) = (new HaltSizeSO { name = "a", type = HaltSize.big }, new HaltSizeSO { name = "b", type = HaltSize.big });
            return (() => new HaltBank { sizes = [a, b] }.Register(), () => SHaltBank.sizeBySizeId[HaltSize.big], a, b);
        },
        ["genericIconByType"] = () => (() => new IconBank { genericIcons = [new() { type = IconType.fire, icon = _spriteA }, new() { type = IconType.fire, icon = _spriteB }] }.Register(),
            () => SIconBank.genericIconByType[IconType.fire], _spriteA, _spriteB),
        ["resourceIconByType"] = () => (() => new IconBank { resourceIcons = [new() { type = ResourceType.ore, icon = _spriteA }, new() { type = ResourceType.ore, icon = _spriteB }] }.Register(),
            () => SIconBank.resourceIconByType[ResourceType.ore], _spriteA, _spriteB),
        ["buildingIconByType"] = () => (() => new IconBank { buildingIcons = [new() { type = BuildingType.mine, icon = _spriteA }, new() { type = BuildingType.mine, icon = _spriteB }] }.Register(),
            () => SIconBank.buildingIconByType[BuildingType.mine], _spriteA, _spriteB),
        ["terrainIconByType"] = () => (() => new IconBank { terrainIcons = [new() { type = CellType.bog, icon = _spriteA }, new() { type = CellType.bog, icon = _spriteB }] }.Register(),
            () => SIconBank.terrainIconByType[CellType.bog], _spriteA, _spriteB),
        ["gatherIconByType"] = () => (() => new IconBank { gatherIcons = [new() { type = ResourceType.wood, icon = _spriteA }, new() { type = ResourceType.wood, icon = _spriteB }] }.Register(),
            () => SIconBank.gatherIconByType[ResourceType.wood], _spriteA, _spriteB),
        ["jobIconByJob"] = () => (() => new IconBank { jobIcons = [new() { job = Job.druid, icon = _spriteA }, new() { job = Job.druid, icon = _spriteB }] }.Register(),
            () => SIconBank.jobIconByJob[Job.druid].icon, _spriteA, _spriteB),
        // The glyph code of an in-text icon is its name's value above the first private-use code point.
        ["inTextIconByCode"] = () => (() => new IconBank { inTextIcons = [new() { name = InTextIconName.wood, icon = _spriteA }, new() { name = InTextIconName.wood, icon = _spriteB }] }.Register(),
            () => SIconBank.inTextIconByCode[57345].icon, _spriteA, _spriteB),
        ["trapIconByResource"] = () => (() => new IconBank { trapIcons = [new() { type = ResourceType.fish, icon = _spriteA }, new() { type = ResourceType.fish, icon = _spriteB }] }.Register(),
            () => SIconBank.trapIconByResource[ResourceType.fish], _spriteA, _spriteB),
    };

    /// <summary>
    /// A lookup name must exist in _cases, or the test stops at the indexer. The log line is given
    /// for the FirstKeptAndLogged rows and is null elsewhere. Where a message names both entries,
    /// the rejected one comes first: "Bonus b and a" means that b was dropped.
    /// </summary>
    [Theory]
    [InlineData("jobBonusById", Outcome.FirstKeptAndLogged, "Bonus b and a have the same full id !")]
    [InlineData("traitById", Outcome.FirstKeptAndLogged, "Trait b and a have the same id !")]
    [InlineData("morphingById", Outcome.FirstKeptAndLogged, "Morphing with id 4 already exist !")]
    [InlineData("bonusByGuild", Outcome.FirstKeptAndLogged, "Bonus b and a have the same guild id !")]
    [InlineData("restrictionByResource", Outcome.FirstKeptAndLogged, "Restriction already added for resource ore !")]
    [InlineData("restrictionByPoI", Outcome.FirstKeptAndLogged, "Restriction already added for analysis of aura !")]
    [InlineData("recipeByName", Outcome.LastKeptSilently, null)]
    [InlineData("customizationDataByJob", Outcome.LastKeptSilently, null)]
    [InlineData("materialByBuilding", Outcome.LastKeptSilently, null)]
    [InlineData("buildingDataByType", Outcome.Failed, null)]
    [InlineData("buildingBonusById", Outcome.Failed, null)]
    [InlineData("instantBonusByFullId", Outcome.Failed, null)]
    [InlineData("permaBonusByFullId", Outcome.Failed, null)]
    [InlineData("aleaById", Outcome.Failed, null)]
    [InlineData("encounterEffectByFullId", Outcome.Failed, null)]
    [InlineData("knowledgeById", Outcome.FirstKeptAndLogged, "Knowledge b and a have the same full id !")]
    [InlineData("inventoryObjectByResource", Outcome.FirstKeptAndLogged, "Inventory Object with resource wood has already been added (b)!")]
    [InlineData("inventoryObjectByBuilding", Outcome.FirstKeptAndLogged, "Inventory Object with building farm has already been added (b)!")]
    [InlineData("smallInventoryObjectByBuilding", Outcome.FirstKeptAndLogged, "Inventory Object with building farm has already been added (b)!")]
    [InlineData("inventoryShapes", Outcome.Appended, null)]
    [InlineData("tribeById", Outcome.Failed, null)]
    [InlineData("sizeBySizeId", Outcome.Failed, null)]
    [InlineData("genericIconByType", Outcome.Failed, null)]
    [InlineData("resourceIconByType", Outcome.Failed, null)]
    [InlineData("buildingIconByType", Outcome.Failed, null)]
    [InlineData("terrainIconByType", Outcome.Failed, null)]
    [InlineData("gatherIconByType", Outcome.Failed, null)]
    [InlineData("jobIconByJob", Outcome.Failed, null)]
    [InlineData("inTextIconByCode", Outcome.Failed, null)]
    [InlineData("trapIconByResource", Outcome.Failed, null)]
    public void A_duplicate_key_is_handled_as_the_lookup_says(string lookup, Outcome outcome, string? logLine)
    {
        // The pair has to meet empty lookups; an entry left over from another test could take the
        // key first and be the one that is kept.
        RulesFixture.Reset();
        // Calling the factory only builds the entries and delegates; nothing is registered until
        // register runs below.
        var (register, kept, first, second) = _cases[lookup]();
        // Capture has to be open before registering, or the line about the clash would be missed.
        using var log = Log.Capture();

        // Record.Exception returns the exception, or null if there was none, so the same call
        // serves the outcomes that throw and those that do not.
        var error = Record.Exception(register);

        // Only Info messages are kept, so a clash reported at another level would fail the
        // FirstKeptAndLogged rows.
        var infos = log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();
        switch (outcome)
        {
            case Outcome.FirstKeptAndLogged:
                Assert.Null(error);
                Assert.Equal(first, kept());
                // This looks for a list element equal to the whole line, not for a fragment, so
                // any change in wording has to be made in the row too.
                Assert.Contains(logLine!, infos);
                break;
            case Outcome.LastKeptSilently:
                Assert.Null(error);
                Assert.Equal(second, kept());
                Assert.Empty(infos);
                break;
            case Outcome.Failed:
                // The first one stays registered; filling stops at the second.
                Assert.IsType<ArgumentException>(error);
                Assert.Equal(first, kept());
                break;
            case Outcome.Appended:
                Assert.Null(error);
                // Here kept() reads index 1 of a list of exactly two, so this pins the order as
                // well as the count.
                Assert.Equal(second, kept());
                break;
        }
    }

    [Fact]
    public void A_skipped_job_bonus_is_not_a_starting_bonus_and_brings_no_recipe()
    {
        RulesFixture.Reset();
        // Neither bonus sets a level or an id, so both come to the same full id and the second is
        // skipped. Only the second carries a recipe and a morphing, so finding either in a lookup
        // would mean that it was read before being rejected.
        var first = new JobBonusSO { name = "a", job = Job.gatherer };
        var second = new JobBonusSO { name = "b", job = Job.gatherer, recipes = [new Recipe { nameKey = "R" }], enabledMorphing = [new CellMorphing { id = 9 }] };

        new JobsAssetBank { jobBonus = [first, second] }.Register();

        // The starting bonuses are a separate list that a skipped entry could slip into even when
        // jobBonusById is right, so it is checked on its own.
        Assert.Equal([first], SJobsAssetBank.startingBonus);
        Assert.Empty(SJobsAssetBank.recipeByName);
        Assert.Empty(SJobsAssetBank.morphingById);
    }

    [Fact]
    public void A_bank_in_the_preload_scene_registers_then_removes_itself()
    {
        RulesFixture.Reset();
        // LoadNow finds the build step by this name, so the scene must be registered before it is
        // loaded.
        SceneManager.Register("Preload", scene => Tovel.Scenes.PreloadScene.Build(scene, DataLoader.DefaultDataDir()));

        var scene = SceneManager.LoadNow("Preload");
        // A bank's removal takes effect when the pending destroys are processed; searching the
        // scene before this could still find it.
        SceneObjects.ProcessDestroys();

        Assert.NotEmpty(SJobsAssetBank.jobBonusById);
        Assert.NotEmpty(SHaltBank.typeById);
        // The lookups are static and outlive the bank object that filled them. Removal is not
        // general: TribesBank is expected to remain in the scene.
        Assert.Null(scene.Find<JobsAssetBank>());
        Assert.NotNull(scene.Find<TribesBank>());
    }
}

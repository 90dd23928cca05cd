/*
 * Walks a loaded DataSet and appends a DataProblem for each broken rule, changing nothing in the
 * data itself. Run creates one Checker for the DataSet and the problem list, calls its four public
 * passes in turn, then hands the same two objects to the campaign's chapter checks. The Checker
 * models registration with its own dictionaries, in which the first entry under a key wins, and
 * compares later entries with it by reference. Findings go through the two Problem helpers: one
 * locates a definition by its recorded origin, the other takes a bank file and JSON path directly.
 * HasEffects stands apart and uses reflection to compare a job bonus with an untouched one.
 */
using System.Globalization;
using System.Reflection;

namespace Tovel.Rules;

/// <summary>
/// The checks of the designer data once every reference is resolved: ids within the ranges their
/// full ids need, keys that two entries of one registry share, job bonuses at level 0 that carry
/// effects, cycles of sub-effects, and pick pools the game draws from that would be empty.
/// </summary>
internal static class DataChecks
{
    /// <summary>Fields of a job bonus that say what it is, not what it does.</summary>
    private static readonly HashSet<string> _bonusIdentity = new(StringComparer.Ordinal)
    {
        nameof(Definition.name), nameof(JobBonusSO.job), nameof(JobBonusSO.level), nameof(JobBonusSO.id), nameof(JobBonusSO.icon),
        nameof(JobBonusSO.permanent), nameof(JobBonusSO.special), nameof(JobBonusSO.speDescKey), nameof(JobBonusSO.caravanOnly),
        nameof(JobBonusSO.pupilOnly), nameof(JobBonusSO.whenBuilding), nameof(JobBonusSO.whenRepairing),
    };

    /// <summary>
    /// Holds the value each field has on a new job bonus, which HasEffects takes to mean "no
    /// effect". It is shared by all calls, so nothing may write to it: a changed field here would
    /// shift that baseline for every bonus checked afterwards.
    /// </summary>
    private static readonly JobBonusSO _emptyBonus = new();

    /// <summary>
    /// References must already be resolved, because the passes follow them from one definition to
    /// another. The passes do not depend on each other's results, so their order only sets the
    /// order of the report. Problems are added to the caller's list, after whatever loading already
    /// put there.
    /// </summary>
    public static void Run(DataSet data, List<DataProblem> problems)
    {
        var checks = new Checker(data, problems);
        checks.Ranges();
        checks.Banks();
        checks.Cycles();
        checks.Spawns();
        Tovel.Campaign.ChapterChecks.Run(data, problems);
    }

    /// <summary>True when a job bonus changes anything about the unit that gets it.</summary>
    internal static bool HasEffects(JobBonusSO bonus)
    {
        // Reading the fields by reflection means a public field added to JobBonusSO counts as an
        // effect without any change here. If the new field only describes the bonus, its name must
        // go into _bonusIdentity, or level 0 bonuses that set it will be reported. Properties and
        // non-public fields are not looked at.
        foreach (var field in typeof(JobBonusSO).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            // A recipe is offered only in its own building: a starting bonus may teach one, which is
            // how a pupil with no level cooks the basics.
            if (_bonusIdentity.Contains(field.Name) || field.Name == nameof(JobBonusSO.recipes))
            {
                continue;
            }
            var value = field.GetValue(bonus);
            // One item in a collection is enough to count as an effect. An empty collection
            // matches none of the three tests and the loop moves on to the next field.
            if (value is System.Collections.ICollection { Count: > 0 })
            {
                return true;
            }
            // An inventory is judged by the size of its shape alone, so it is kept away from the
            // general comparison below. A default size means no effect, whatever else the object
            // holds.
            if (value is InventoryInfo info)
            {
                if (info.invShape.size != default)
                {
                    return true;
                }
                continue;
            }
            // The boxed values are compared with Equals, so a number equal to its default is no
            // effect. Collections must stay excluded: two separate empty lists are different
            // objects, Equals would say they differ, and every bonus with an empty list would seem
            // to have an effect.
            if (value is not System.Collections.ICollection && !Equals(value, field.GetValue(_emptyBonus)))
            {
                return true;
            }
        }
        return false;
    }

    private sealed class Checker(DataSet data, List<DataProblem> problems)
    {
        /// <summary>
        /// Maps a full id to the first job bonus that some giver hands out without the registry
        /// holding that id. It lives as long as the Checker because Given runs once for traits,
        /// once for knowledge and once for building upgrades, and two unlisted bonuses can share an
        /// id across those calls.
        /// </summary>
        private readonly Dictionary<int, JobBonusSO> _unregistered = [];

        /// <summary>
        /// Places the problem at the definition's own origin. With an origin path of "$" and the
        /// field "level" the path becomes "$.level"; an empty field leaves "$", which suits
        /// problems about the whole entry, such as a duplicate key.
        /// </summary>
        private void Problem(Definition d, string field, string message)
        {
            var origin = data.OriginOf(d);
            var path = field.Length == 0 ? origin.Path : origin.Path + "." + field;
            problems.Add(new DataProblem(origin.File, path, origin.Line, message));
        }

        /// <summary>
        /// For problems that belong to a bank as a whole, such as a missing entry, where no
        /// definition gives a position. The line is therefore 0.
        /// </summary>
        private void Problem(string file, string path, string message) => problems.Add(new DataProblem(file, path, 0, message));

        /// <summary>
        /// The upper bound is exclusive, while the message shows the last allowed value. With
        /// bounds 0 and 100, an id of 99 passes and an id of 100 is reported as needing "0 to 99".
        /// </summary>
        private void Range(Definition d, string field, int value, int min, int maxExclusive)
        {
            if (value < min || value >= maxExclusive)
            {
                Problem(d, field, string.Create(CultureInfo.InvariantCulture,
                    $"id out of range: {field} is {value}, its full id needs {min} to {maxExclusive - 1}"));
            }
        }

        /// <summary>
        /// Goes through all loaded definitions of each type, not the lists of the banks, so a job
        /// bonus that only a trait refers to is checked as well.
        /// </summary>
        public void Ranges()
        {
            foreach (var b in data.All<JobBonusSO>())
            {
                // The + 1 makes MAX_LEVEL itself a valid level, since Range excludes its upper
                // bound. MAX_TIER is treated the same way for building bonuses.
                Range(b, nameof(b.level), b.level, 0, Constants.MAX_LEVEL + 1);
                Range(b, nameof(b.id), b.id, 0, 100);
            }
            foreach (var b in data.All<BuildingBonusSO>())
            {
                Range(b, nameof(b.level), b.level, 0, Constants.MAX_TIER + 1);
                Range(b, nameof(b.id), b.id, 0, 100);
            }
            foreach (var k in data.All<KnowledgeSO>())
            {
                Range(k, nameof(k.level), k.level, 0, 10);
                Range(k, nameof(k.id), k.id, 0, 100);
            }
            foreach (var b in data.All<InstantBonusSO>())
            {
                Range(b, nameof(b.id), b.id, 0, 1000);
                // A subId of 0 is valid and has a meaning of its own: Banks treats those bonuses
                // as the top-level ones that the pick pools are made of.
                Range(b, nameof(b.subId), b.subId, 0, 1000);
            }
            foreach (var b in data.All<PermanentBonusSO>())
            {
                Range(b, nameof(b.id), b.id, 0, Constants.EFFECTS_TYPE_ID_MULT);
            }
            foreach (var e in data.All<EncounterEffectSO>())
            {
                Range(e, nameof(e.id), e.id, 0, Constants.EFFECTS_TYPE_ID_MULT);
            }
            foreach (var a in data.All<AleaSO>())
            {
                // 0 means "no event" in a save.
                Range(a, nameof(a.id), a.id, 1, int.MaxValue);
                Signs(a);
            }
            foreach (var t in data.All<TraitSO>())
            {
                // Here the range only rules out zero and negative ids; in practice there is no
                // upper limit.
                Range(t, nameof(t.id), t.id, 1, int.MaxValue);
            }
        }

        // The rules add these fields as they are: a harm is a negative change (health, knowledge
        // points, movement, vision, days of the halt), and the next travel's cost is multiplied.
        private void Signs(AleaSO a)
        {
            // Zero passes, as it means the event does no such harm. A damage of -5 passes too,
            // while 3 is reported.
            void Harm(string field, float value)
            {
                if (value > 0f)
                {
                    Problem(a, field, string.Create(CultureInfo.InvariantCulture,
                        $"wrong sign: {field} is {value}, a harm to the tribe is negative"));
                }
            }
            Harm(nameof(a.damage), a.damage);
            Harm(nameof(a.KPLoss), a.KPLoss);
            Harm(nameof(a.MPLoss), a.MPLoss);
            Harm(nameof(a.reduceVision), a.reduceVision);
            Harm(nameof(a.reducedHaltTime), a.reducedHaltTime);
            // Zero counts as "not set" and passes. Otherwise a factor that targets no resource
            // must be at least 1: 1.5 passes and 0.5 is reported. An event that lists target
            // resources is exempt, so 0.5 is accepted there.
            if (a.increaseNextTravelCost != 0f && a.targetResources.Count == 0 && a.increaseNextTravelCost < 1f)
            {
                Problem(a, nameof(a.increaseNextTravelCost), string.Create(CultureInfo.InvariantCulture,
                    $"wrong sign: increaseNextTravelCost is {a.increaseNextTravelCost}, it multiplies the next travel's cost and must be at least 1"));
            }
        }

        /// <summary>
        /// A bank that is absent from the data comes back as null, and its section is skipped.
        /// Knowledge and buildings are fetched before the jobs section because the job bonuses they
        /// give are checked there, against the ids collected from the jobs bank.
        /// </summary>
        public void Banks()
        {
            var jobs = data.Bank<JobsAssetBank>();
            var knowledge = data.Bank<KnowledgeAssetBank>();
            var buildings = data.Bank<BuildingsAssetBank>();
            if (jobs is not null)
            {
                if (jobs.caravanBaseBonus is null)
                {
                    Problem("banks/jobs.json", "$.caravanBaseBonus", "missing reference: the caravan needs its own bonus");
                }
                // Full id to the first job bonus that claims it. The loop below must finish before
                // Given and the restriction checks read this map, or bonuses later in the list
                // would look unregistered.
                var taken = new Dictionary<int, JobBonusSO>();
                // The caravan's bonus goes first, so when a listed bonus has the same full id, the
                // listed one is reported as the duplicate.
                foreach (var b in (jobs.caravanBaseBonus is null ? [] : new[] { jobs.caravanBaseBonus }).Concat(jobs.jobBonus))
                {
                    Unique(taken, b.GetFullId, b, "full id");
                    // The caravan's own bonus may sit at level 0 and carry effects, because it is
                    // not handed to pupils.
                    if (b.level == 0 && b != jobs.caravanBaseBonus && HasEffects(b))
                    {
                        Problem(b, nameof(b.level), "a job bonus at level 0 is given to every pupil: it must carry no effect");
                    }
                }
                Given(taken, jobs.traits.SelectMany(t => t.effects.Select(e => (Giver: (Definition)t, Field: nameof(t.effects), Bonus: e))));
                if (knowledge is not null)
                {
                    // Most of the care here is in the filter: a knowledge without a caravan worker
                    // bonus is legal and has to be dropped before the null-forgiving access.
                    Given(taken, knowledge.knowledges.Where(k => k.caravanWorkerMod is not null)
                        .Select(k => (Giver: (Definition)k, Field: nameof(k.caravanWorkerMod), Bonus: k.caravanWorkerMod!)));
                }
                if (buildings is not null)
                {
                    Given(taken, buildings.buildingBonus.SelectMany(b => b.workerBonus.Select(w => (Giver: (Definition)b, Field: nameof(b.workerBonus), Bonus: w))));
                }
                Taught(jobs);
                // A job change reads the look of the new job and of the worker's place with no test.
                foreach (var job in Enum.GetValues<Job>().Where(j => j != Job.length && !jobs.jobCustomization.Any(c => c.job == j)))
                {
                    Problem("banks/jobs.json", "$.jobCustomization", "missing job look: no entry for job " + job);
                }
                // No building value is left out, so BuildingType.none needs an entry too.
                foreach (var building in Enum.GetValues<BuildingType>().Where(b => !jobs.workerMaterials.Any(w => w.building == b)))
                {
                    Problem("banks/jobs.json", "$.workerMaterials", "missing worker look: no entry for " + building);
                }
                var morphings = new Dictionary<int, JobBonusSO>();
                foreach (var b in jobs.jobBonus)
                {
                    foreach (var m in b.enabledMorphing)
                    {
                        // The first bonus to give a morphing id keeps it. The same bonus may list
                        // that id twice without a report, but a second bonus giving it is a
                        // duplicate.
                        if (!morphings.TryAdd(m.id, b) && morphings[m.id] != b)
                        {
                            Problem(b, nameof(b.enabledMorphing), string.Create(CultureInfo.InvariantCulture,
                                $"duplicate morphing id {m.id}: already given by {morphings[m.id].name}"));
                        }
                    }
                }
                Unique(new Dictionary<int, TraitSO>(), jobs.traits, t => t.id, "trait id");
                var guilds = new Dictionary<int, JobBonusSO>();
                foreach (var g in jobs.guilds)
                {
                    // Guild ids run from 1 to one below Guild.length, so 0 is refused. Guilds have
                    // their own dictionary, and their ids are only compared with each other.
                    Range(g, nameof(g.id), g.id, 1, (int)Guild.length);
                    Unique(guilds, g.id, g, "guild id");
                }
                var restrictions = new HashSet<(ResourceType, PoIType)>();
                for (var i = 0; i < jobs.jobRestrictions.Count; i++)
                {
                    var r = jobs.jobRestrictions[i];
                    // A resource takes precedence over a point of interest. Two entries for the
                    // same resource collide even if their poiAnalysis differs, because both reduce
                    // to the pair of that resource and PoIType.none. The point of interest only
                    // counts when the resource is none.
                    var key = r.resource != ResourceType.none ? (r.resource, PoIType.none) : (ResourceType.none, r.poiAnalysis);
                    if (!restrictions.Add(key))
                    {
                        Problem("banks/jobs.json", string.Create(CultureInfo.InvariantCulture, $"$.jobRestrictions[{i}]"), "duplicate restriction for " + key);
                    }
                    // A bonusid of 0 means the entry names no bonus, so there is nothing to look
                    // up. Any other value must be a full id collected in taken.
                    if (r.bonusid != 0 && !taken.ContainsKey(r.bonusid))
                    {
                        Problem("banks/jobs.json", string.Create(CultureInfo.InvariantCulture, $"$.jobRestrictions[{i}].bonusid"),
                            string.Create(CultureInfo.InvariantCulture, $"dangling reference: no registered job bonus has the full id {r.bonusid}"));
                    }
                }
                foreach (var poi in new[] { PoIType.remains, PoIType.temple })
                {
                    // The analysis of these asks whether the pupil holds the bonus: 0 names none a pupil can hold.
                    if (!jobs.jobRestrictions.Any(r => r.resource == ResourceType.none && r.poiAnalysis == poi && r.bonusid != 0))
                    {
                        Problem("banks/jobs.json", "$.jobRestrictions", "missing restriction: analysing " + poi + " needs an entry with the job bonus it asks for (bonusid)");
                    }
                }
                // The pool is tested by exclusion, with "not negative" here and "not positive" on
                // the next line. A trait also has to be listed in Constants.baseTraits and have an
                // id below 1000 to count.
                Pool(jobs.traits.Where(t => t.id < 1000 && Constants.baseTraits.Contains(t.id) && t.type != TraitType.negative), "banks/jobs.json", "$.traits", "positive traits a new profile can draw");
                Pool(jobs.traits.Where(t => t.id < 1000 && Constants.baseTraits.Contains(t.id) && t.type != TraitType.positive), "banks/jobs.json", "$.traits", "negative traits a new profile can draw");
            }
            var effects = data.Bank<GameEffectBank>();
            if (effects is not null)
            {
                // Instant bonuses, permanent bonuses and aleas each get a fresh dictionary, so the
                // same number may appear once in each kind.
                Unique(new Dictionary<int, InstantBonusSO>(), effects.instant, b => b.GetFullId, "full id");
                Unique(new Dictionary<int, PermanentBonusSO>(), effects.permanent, b => b.GetFullId, "full id");
                Unique(new Dictionary<int, AleaSO>(), effects.aleas, a => a.id, "alea id");
                var top = effects.instant.Where(b => b.subId == 0).ToList();
                Pool(top.Where(b => b.type == InstantBonusType.positive), "banks/gameEffects.json", "$.instant", "top-level positive instant bonuses");
                Pool(top.Where(b => b.type == InstantBonusType.negative), "banks/gameEffects.json", "$.instant", "top-level negative instant bonuses");
                // Pool only asks for one candidate, but the game start needs three, so these are
                // counted. Only top-level positive bonuses whose special type is in GameStartTypes
                // count: two are reported, three pass.
                var starts = top.Count(b => b.type == InstantBonusType.positive && SGameEffectBank.GameStartTypes.Contains(b.specialType));
                if (starts < 3)
                {
                    Problem("banks/gameEffects.json", "$.instant", string.Create(CultureInfo.InvariantCulture,
                        $"empty pick pool: the game start offers 3 bonuses but only {starts} positive bonuses are of a start kind"));
                }
                Pool(effects.aleas.Where(a => a.id < 100), "banks/gameEffects.json", "$.aleas", "major aleas (id below 100)");
                // The two alea pools split at id 100: 99 is major and 100 is minor. An id of 10000
                // or more belongs to neither, so it cannot fill an empty pool.
                Pool(effects.aleas.Where(a => a.id is >= 100 and <= 9999), "banks/gameEffects.json", "$.aleas", "minor aleas (id 100 to 9999)");
            }
            if (buildings is not null)
            {
                Unique(new Dictionary<BuildingType, BuildingDataSO>(), buildings.buildingDatas, b => b.type, "building type");
                Unique(new Dictionary<int, BuildingBonusSO>(), buildings.buildingBonus, b => b.GetFullId, "full id");
            }
            var encounters = data.Bank<EncounterEffectBank>();
            if (encounters is not null)
            {
                Unique(new Dictionary<int, EncounterEffectSO>(), encounters.effects, e => e.GetFullId, "full id");
                for (var type = EncounterType.shareStories; type < EncounterType.length; type++)
                {
                    // The loop variable of a for statement is shared by all lambdas made in it;
                    // the copy gives each filter its own value.
                    var t = type;
                    Pool(encounters.effects.Where(e => e.type == t), "banks/encounterEffects.json", "$.effects", "encounter effects of type " + t);
                }
            }
            if (knowledge is not null)
            {
                Unique(new Dictionary<int, KnowledgeSO>(), knowledge.knowledges, k => k.GetFullId, "full id");
            }
            var inventory = data.Bank<InventoryBank>();
            if (inventory is not null)
            {
                Unique(new Dictionary<ResourceType, InventoryObjectSO>(), inventory.inventoryObjects.Where(o => o.resource != ResourceType.none).ToList(), o => o.resource, "inventory resource");
                // An object with a resource is keyed by the resource alone, even if it names a
                // building as well. Only objects without a resource are keyed by building, and
                // those with neither are left out. Small buildings are compared separately, so a
                // building may have one object in each list.
                Unique(new Dictionary<BuildingType, InventoryObjectSO>(), inventory.inventoryObjects.Where(o => o.resource == ResourceType.none && o.building != BuildingType.none).ToList(), o => o.building, "inventory building");
                Unique(new Dictionary<BuildingType, InventoryObjectSO>(), inventory.smallBuildings, o => o.building, "small inventory building");
            }
            var tribes = data.Bank<TribesBank>();
            if (tribes is not null)
            {
                Unique(new Dictionary<int, TribeSO>(), [.. tribes.tribes], t => t.id, "tribe id");
            }
            var halts = data.Bank<HaltBank>();
            if (halts is not null)
            {
                if (halts.start is null)
                {
                    Problem("banks/halts.json", "$.start", "missing reference: free play needs a start halt type");
                }
                Unique(new Dictionary<HaltSize, HaltSizeSO>(), [.. halts.sizes], s => s.type, "halt size");
                // With the duplicate check above, this asks for one definition for each size from
                // tiny up to, but not including, length.
                for (var size = HaltSize.tiny; size < HaltSize.length; size++)
                {
                    if (!halts.sizes.Any(s => s.type == size))
                    {
                        Problem("banks/halts.json", "$.sizes", "missing halt size " + size);
                    }
                }
                Pool(halts.types, "banks/halts.json", "$.types", "halt types");
                Pool(halts.paths.Take(1000), "banks/halts.json", "$.paths", "road kinds (below index 1000)");
            }
        }

        /// <summary>
        /// A job bonus that a trait, a knowledge or a building upgrade gives becomes a modifier that
        /// names it by full id, so the registry must hold that very bonus under it.
        /// </summary>
        private void Given(Dictionary<int, JobBonusSO> registered, IEnumerable<(Definition Giver, string Field, JobBonusSO Bonus)> given)
        {
            foreach (var (giver, field, bonus) in given)
            {
                if (!registered.TryGetValue(bonus.GetFullId, out var kept))
                {
                    Problem(giver, field, string.Create(CultureInfo.InvariantCulture,
                        $"unregistered job bonus: {bonus.name} (full id {bonus.GetFullId}) is given by {giver.name}, but banks/jobs.json does not list it"));
                    // The first unlisted bonus with this id is remembered. If the same object is
                    // given again, only the message above is repeated; a different object with the
                    // same id also gets a duplicate report, because listing both would still leave
                    // them in conflict.
                    if (!_unregistered.TryAdd(bonus.GetFullId, bonus) && !ReferenceEquals(_unregistered[bonus.GetFullId], bonus))
                    {
                        Problem(giver, field, string.Create(CultureInfo.InvariantCulture,
                            $"duplicate full id {bonus.GetFullId}: {bonus.name}, given by {giver.name}, collides with {_unregistered[bonus.GetFullId].name}"));
                    }
                }
                else if (!ReferenceEquals(kept, bonus))
                {
                    Problem(giver, field, string.Create(CultureInfo.InvariantCulture,
                        $"duplicate full id {bonus.GetFullId}: {bonus.name}, given by {giver.name}, collides with {kept.name}, registered first"));
                }
            }
        }

        /// <summary>
        /// The recipes and cell transformations the registry keeps come only from the registered job
        /// bonuses of the bank's list; one written anywhere else can never be crafted or chosen.
        /// </summary>
        private void Taught(JobsAssetBank jobs)
        {
            // Replays registration by full id. The caravan's bonus takes its id first but is not
            // put in the registered list, so recipes and transformations written on it do not
            // count as taught.
            var ids = new HashSet<int>();
            var registered = new List<JobBonusSO>();
            if (jobs.caravanBaseBonus is not null)
            {
                ids.Add(jobs.caravanBaseBonus.GetFullId);
            }
            foreach (var b in jobs.jobBonus)
            {
                // Add returns false for an id already taken, so a later bonus with the same full
                // id is left out and what it alone teaches is reported below.
                if (ids.Add(b.GetFullId))
                {
                    registered.Add(b);
                }
            }
            // Recipes are matched by nameKey, not by object. An unregistered bonus may therefore
            // repeat a recipe that a registered one teaches; only a key found nowhere among the
            // registered bonuses is unreachable. Transformations work the same way by id.
            var recipes = registered.SelectMany(b => b.recipes).Select(r => r.nameKey).ToHashSet(StringComparer.Ordinal);
            var morphings = registered.SelectMany(b => b.enabledMorphing).Select(m => m.id).ToHashSet();
            foreach (var b in data.All<JobBonusSO>())
            {
                for (var i = 0; i < b.recipes.Count; i++)
                {
                    if (!registered.Contains(b) && !recipes.Contains(b.recipes[i].nameKey))
                    {
                        Problem(b, string.Create(CultureInfo.InvariantCulture, $"recipes[{i}]"),
                            "unreachable recipe " + b.recipes[i].nameKey + ": only the registered bonuses of the bank's jobBonus list teach recipes");
                    }
                }
                for (var i = 0; i < b.enabledMorphing.Count; i++)
                {
                    if (!registered.Contains(b) && !morphings.Contains(b.enabledMorphing[i].id))
                    {
                        Problem(b, string.Create(CultureInfo.InvariantCulture, $"enabledMorphing[{i}]"), string.Create(CultureInfo.InvariantCulture,
                            $"unreachable cell transformation {b.enabledMorphing[i].id}: only the registered bonuses of the bank's jobBonus list enable them"));
                    }
                }
            }
        }

        /// <summary>
        /// A resource a cell type is guaranteed must not also be one of its odds: a cell turned into
        /// that type would draw its quantity twice, the later draw overwriting the first.
        /// </summary>
        public void Spawns()
        {
            foreach (var halt in data.All<HaltTypeSO>())
            {
                var entries = halt.generatorConfig.resourceSpawnData.cellResourceSpawnData;
                for (var i = 0; i < entries.Length; i++)
                {
                    // The set is rebuilt for each entry, so a resource guaranteed in one entry may
                    // be among the odds of another. It is only reported when both lists of the
                    // same entry contain it.
                    var guaranteed = entries[i].guaranteed.Select(g => g.resource).ToHashSet();
                    for (var j = 0; j < entries[i].resources.Length; j++)
                    {
                        var resource = entries[i].resources[j].resource;
                        if (guaranteed.Contains(resource))
                        {
                            Problem(halt, string.Create(CultureInfo.InvariantCulture, $"generatorConfig.resourceSpawnData.cellResourceSpawnData[{i}].resources[{j}]"),
                                $"repeated resource: {resource} is guaranteed on {entries[i].cell} and listed again among its odds");
                        }
                    }
                }
            }
        }

        public void Cycles()
        {
            Cycle(data.All<InstantBonusSO>(), b => b.subEffects, "subEffects");
            Cycle(data.All<AleaSO>(), a => a.subEffects, "subEffects");
            Cycle(data.All<TraitSO>(), t => t.subTraits, "subTraits");
            Cycle(data.All<KnowledgeSO>(), k => k.subs, "subs");
        }

        /// <summary>
        /// A depth-first search over one kind of reference. The states are kept across all roots,
        /// so a definition reached from several parents has its children walked only once. Keys are
        /// compared by reference, so two definitions with equal content remain separate nodes.
        /// </summary>
        private void Cycle<T>(IEnumerable<T> all, Func<T, IEnumerable<T?>> children, string field) where T : Definition
        {
            // 0 unvisited, 1 on the current path, 2 done.
            var state = new Dictionary<T, int>(ReferenceEqualityComparer.Instance);
            foreach (var root in all)
            {
                Visit(root, []);
            }

            void Visit(T node, List<T> path)
            {
                // A node not seen before is missing from the dictionary, which leaves s at 0.
                state.TryGetValue(node, out var s);
                if (s == 2)
                {
                    return;
                }
                if (s == 1)
                {
                    // Cuts off the part of the path that leads into the loop. For A -> B -> C -> B
                    // the path is A, B, C when B is met again; skipping up to B and appending it
                    // gives "B -> C -> B", reported on B.
                    var loop = path.Skip(path.IndexOf(node)).Append(node).Select(n => n.name);
                    Problem(node, field, "cycle of sub-effects: " + string.Join(" -> ", loop));
                    return;
                }
                state[node] = 1;
                path.Add(node);
                foreach (var child in children(node))
                {
                    if (child is not null)
                    {
                        Visit(child, path);
                    }
                }
                // Undoes the Add above, so siblings see only their real ancestors. The node
                // becomes done only after its children: marking it earlier would make a reference
                // back to it look finished and hide the cycle.
                path.RemoveAt(path.Count - 1);
                state[node] = 2;
            }
        }

        /// <summary>
        /// The first definition under a key stays, and every later one is compared with it. The
        /// same object listed twice is no conflict, so only a different definition with that key is
        /// reported. The caller owns the dictionary and can go on using it as a lookup.
        /// </summary>
        private void Unique<TKey, T>(Dictionary<TKey, T> taken, TKey key, T d, string what) where TKey : notnull where T : Definition
        {
            if (taken.TryGetValue(key, out var first))
            {
                if (!ReferenceEquals(first, d))
                {
                    Problem(d, string.Empty, string.Create(CultureInfo.InvariantCulture,
                        $"duplicate {what} {key}: {d.name} collides with {first.name}, registered first"));
                }
                return;
            }
            taken.Add(key, d);
        }

        private void Unique<TKey, T>(Dictionary<TKey, T> taken, IReadOnlyList<T> list, Func<T, TKey> key, string what) where TKey : notnull where T : Definition
        {
            foreach (var d in list)
            {
                Unique(taken, key(d), d, what);
            }
        }

        /// <summary>
        /// Any stops at the first match, so this only proves that a draw has at least one
        /// candidate, not how many there are.
        /// </summary>
        private void Pool<T>(IEnumerable<T> candidates, string file, string path, string what)
        {
            if (!candidates.Any())
            {
                Problem(file, path, "empty pick pool: the game draws from " + what + " and the data has none");
            }
        }
    }
}

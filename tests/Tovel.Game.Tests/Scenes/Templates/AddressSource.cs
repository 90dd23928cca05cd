using Tovel.Rules;
using Tovel.Scenes.Templates;

namespace Tovel.Game.Tests.Scenes.Templates;

/// <summary>
/// Every template address that the shipped rule tables and halt types can make the game ask for:
/// map generation (resource rolls of every halt type's biomes), cell transformations (random
/// events, the pupils' morphings and depleted resources), the cell changes saved in place (a
/// cleared forest, a planted plain, the terrain under a point of interest), for every tribe's set.
/// </summary>
internal sealed class AddressSource
{
    public HashSet<string> Terrain { get; } = new(StringComparer.Ordinal);

    public HashSet<CellType> CellTypes { get; } = [];

    public List<int> Sets { get; } = [];

    public static AddressSource FromShippedData()
    {
        var data = DataLoader.Load(DataLoader.DefaultDataDir(), []);
        var source = new AddressSource();
        source.Sets.AddRange(data.All<TribeSO>().Select(t => t.id + 1).Distinct().Order());
        Assert.NotEmpty(source.Sets);

        var morphs = data.All<JobBonusSO>().SelectMany(b => b.enabledMorphing).ToList();
        var depleted = data.All<JobBonusSO>().SelectMany(b => b.transfomationsOnResourceDepleted).Select(t => t.newType).ToList();
        var aleas = data.All<AleaSO>().ToList();
        var transformTargets = new HashSet<CellType>(depleted);
        if (aleas.Exists(a => a.turnIntoJungle))
        {
            transformTargets.Add(CellType.jungle);
        }
        if (aleas.Exists(a => a.waterSpread))
        {
            transformTargets.Add(CellType.lake);
            transformTargets.Add(CellType.bog);
        }

        var kinds = new List<(CellType Type, List<ResourceType> Resources)>();
        foreach (var halt in data.All<HaltTypeSO>())
        {
            var spawn = new Dictionary<CellType, CellResourceSpawnData>();
            foreach (var entry in halt.generatorConfig.resourceSpawnData.cellResourceSpawnData)
            {
                spawn[entry.cell] = entry;
            }
            var generated = halt.generatorConfig.Biomes.SelectMany(b => b.Cells).Select(c => c.Type).Distinct();
            foreach (var type in generated)
            {
                foreach (var mix in Rolls(spawn.TryGetValue(type, out var e) ? e : null, transform: false))
                {
                    kinds.Add((type, mix));
                }
            }
            foreach (var type in transformTargets)
            {
                foreach (var mix in Rolls(spawn.TryGetValue(type, out var e) ? e : null, transform: true))
                {
                    kinds.Add((type, mix));
                }
            }
            foreach (var morph in morphs)
            {
                kinds.Add((morph.result, [.. morph.resources]));
            }
        }

        var pointTypes = new[] { PoIType.remains, PoIType.aura, PoIType.temple }
            .SelectMany(k => PointOfInterestTemplates.GenerationCellTypes(k)).Distinct().ToList();
        foreach (var (type, raw) in kinds)
        {
            var resources = raw.Select(r => Constants.finalResources.GetValueOrDefault(r, r)).Distinct().ToList();
            var combination = Helper.GetResourceCombinedId(resources);
            foreach (var set in source.Sets)
            {
                source.Add(set, type, combination, resources);
                // Saved in place: a plain showing wood is saved as a forest (a jungle with spice or
                // mushrooms too), and a forest or jungle that lost its wood as a plain.
                if (type == CellType.plain && resources.Contains(ResourceType.wood))
                {
                    source.Add(set, resources.Contains(ResourceType.spice) || resources.Contains(ResourceType.mush) ? CellType.jungle : CellType.forest, combination, resources);
                }
                if (type is CellType.forest or CellType.jungle)
                {
                    source.Add(set, CellType.plain, combination, resources);
                }
                // A point of interest keeps the terrain under it, and the cell is saved with that type.
                if (type is CellType.remains or CellType.temple or CellType.aura)
                {
                    foreach (var under in pointTypes)
                    {
                        source.Add(set, under, type == CellType.aura ? 0 : combination, resources);
                    }
                }
            }
        }
        return source;
    }

    private void Add(int set, CellType type, int combination, List<ResourceType> resources)
    {
        CellTypes.Add(type);
        if (type == CellType.aura)
        {
            Terrain.Add(TemplateAddresses.AuraCell(set));
            return;
        }
        var variations = type == CellType.plain && resources.Count == 0 ? TemplateAddresses.PlainVariations : 1;
        for (var v = 0; v < variations; v++)
        {
            Terrain.Add(TemplateAddresses.Terrain(set, type, combination, v));
        }
    }

    /// <summary>Every set of kinds a roll (or a transformation's choice) can give a cell with this spawn entry.</summary>
    private static IEnumerable<List<ResourceType>> Rolls(CellResourceSpawnData? entry, bool transform)
    {
        if (entry is not { } found || found.cell == CellType.none)
        {
            yield return [];
            yield break;
        }
        var guaranteed = found.guaranteed.Select(g => g.resource).Distinct().ToList();
        var optional = found.resources.Select(r => r.resource).Distinct().ToList();
        if (guaranteed.Count >= 3)
        {
            if (transform)
            {
                yield return guaranteed;
            }
            foreach (var a in guaranteed)
            {
                foreach (var b in guaranteed.Where(b => b != a))
                {
                    yield return [a, b];
                }
            }
            yield break;
        }
        if (guaranteed.Count == 2)
        {
            yield return guaranteed;
            yield break;
        }
        if (guaranteed.Count == 1)
        {
            yield return guaranteed;
            foreach (var r in optional.Where(r => r != guaranteed[0]))
            {
                yield return [guaranteed[0], r];
            }
            yield break;
        }
        yield return [];
        foreach (var a in optional)
        {
            yield return [a];
            foreach (var b in optional.Where(b => b != a))
            {
                yield return [a, b];
            }
        }
    }
}

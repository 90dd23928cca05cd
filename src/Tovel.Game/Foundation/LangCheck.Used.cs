using System.Globalization;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Tovel.Rules;

namespace Tovel.Foundation;

/// <summary>
/// The keys the game really asks for, as opposed to the whole fixed list that later parts of the
/// game will fill: every key the game's code names, every key it composes from a prefix and a
/// name, and every key the shipped designer data names or composes. <c>check-lang --used</c>
/// lists those that have no English text.
/// </summary>
public static partial class LangCheck
{
    /// <summary>
    /// Keys the code composes: the job names are "JOB_" and every job (the healer is one the
    /// fixed list does not hold), the journey map's tips are numbered, and each counter of the
    /// resource bar has its resource's description.
    /// </summary>
    public static IEnumerable<string> ComposedKeys() =>
        Enum.GetValues<Job>().Where(j => j != Job.length).Select(j => Constants.jobAffix + Upper(j))
            .Concat(Tovel.Hud.JourneyDisplay.TipKeys())
            .Concat(Tovel.Scenes.HudWidgets.BarResources.Select(Tovel.Hud.ResourceDisplay.TooltipKey))
            .Concat(Tovel.Shell.CustomGameDisplay.JourneyKeys())
            .Concat(Tovel.Scenes.SettingsWidgets.TextKeys()).Concat(Tovel.Scenes.CustomGameWidgets.TextKeys()).Concat(Tovel.Scenes.CreditWidgets.TextKeys());

    /// <summary>Prints the used keys that lack an English text; 0 when there is none.</summary>
    public static int RunUsed(string folder, TextWriter output) => RunUsed(folder, DataLoader.DefaultDataDir(), output);

    /// <summary>The same, for the designer data of a folder.</summary>
    public static int RunUsed(string folder, string dataDir, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var path = Path.Combine(folder, Reference + ".json");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var problem = File.Exists(path) ? LangFile.Read(File.ReadAllText(path), texts.TryAdd) : "no file " + path;
        if (problem != null)
        {
            output.WriteLine($"{Reference}: BROKEN: {problem}");
            return 1;
        }
        var used = UsedKeys(DataLoader.Load(dataDir, []));
        var lacking = used.Where(k => !texts.TryGetValue(k, out var text) || string.IsNullOrWhiteSpace(text)).Order(StringComparer.Ordinal).ToList();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Reference}: {used.Count} keys used by the code and the data, {lacking.Count} without a text"));
        if (lacking.Count > 0)
        {
            output.WriteLine("  without a text: " + string.Join(", ", lacking));
        }
        return lacking.Count == 0 ? 0 : 1;
    }

    /// <summary>Every key the code and the given designer data name or compose.</summary>
    public static HashSet<string> UsedKeys(DataSet data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var keys = CodeKeys();
        keys.UnionWith(ComposedKeys());
        keys.UnionWith(DataKeys(data).Where(static k => !string.IsNullOrEmpty(k)));
        keys.Remove(BrixTools.Lang.KEY_MISSING);
        keys.Remove(BrixTools.Lang.KEY_DYNAMIC);
        return keys;
    }

    /// <summary>
    /// The fixed keys the game's code names: every text literal of the game's assembly that is a
    /// fixed key, which is what <c>nameof(LangKeys.X)</c> and a written key both leave there.
    /// </summary>
    private static HashSet<string> CodeKeys()
    {
        var fixedKeys = Enum.GetNames<LangKeys>().ToHashSet(StringComparer.Ordinal);
        var found = new HashSet<string>(StringComparer.Ordinal);
        var assembly = Path.Combine(AppContext.BaseDirectory, typeof(LangCheck).Assembly.GetName().Name + ".dll");
        using var stream = File.OpenRead(assembly);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        for (var handle = MetadataTokens.UserStringHandle(1); !handle.IsNil; handle = reader.GetNextHandle(handle))
        {
            var literal = reader.GetUserString(handle);
            if (fixedKeys.Contains(literal))
            {
                found.Add(literal);
            }
        }
        return found;
    }

    /// <summary>The keys the designer data names, and those the code composes from it.</summary>
    private static IEnumerable<string> DataKeys(DataSet data)
    {
        foreach (var t in data.All<TraitSO>())
        {
            var n = (t.id < 1000 ? t.id : t.id / 1000).ToString("D3", CultureInfo.InvariantCulture);
            yield return Constants.traitAffix + n;
            yield return Constants.traitDescAffix + n;
        }
        if (data.Bank<JobsAssetBank>() is { } jobs)
        {
            // The jobs window offers the bonuses of levels 1 to 3; special bonuses carry their own key.
            foreach (var b in jobs.jobBonus.Concat(jobs.guilds).Where(b => b.special || b.level > 0))
            {
                yield return SJobsAssetBank.GetBonusDescription(b);
            }
            if (jobs.caravanBaseBonus is { special: true } caravan)
            {
                yield return caravan.speDescKey;
            }
        }
        foreach (var b in data.All<JobBonusSO>())
        {
            foreach (var r in b.recipes)
            {
                yield return r.nameKey;
            }
            foreach (var m in b.enabledMorphing)
            {
                yield return m.actionKey;
                yield return Constants.cellAffix + Upper(m.result);
            }
            foreach (var change in b.transfomationsOnResourceDepleted)
            {
                yield return Constants.cellAffix + Upper(change.newType);
            }
        }
        foreach (var b in data.All<InstantBonusSO>())
        {
            yield return b.nameKey;
            yield return b.analyseKey;
            yield return b.exploreKey;
            yield return b.effectKey;
        }
        foreach (var k in data.All<KnowledgeSO>())
        {
            yield return k.nameKey;
            yield return k.descKey;
        }
        foreach (var a in data.All<AleaSO>())
        {
            yield return Constants.aleaTitleAffix + a.nameKey;
            yield return Constants.aleaDescAffix + a.nameKey;
            // The weather an event brings over the map shows on the cells it makes.
            if (a.turnIntoJungle)
            {
                yield return Constants.cellAffix + Upper(CellType.jungle);
            }
            if (a.waterSpread)
            {
                yield return Constants.cellAffix + Upper(CellType.lake);
                yield return Constants.cellAffix + Upper(CellType.bog);
            }
        }
        foreach (var e in data.All<EncounterEffectSO>())
        {
            yield return e.loreKey;
            // A recruit's nameKey is the newcomer's name, not a text.
            if (e.type != EncounterType.recruit)
            {
                yield return e.nameKey;
            }
        }
        foreach (var t in data.All<TribeSO>())
        {
            yield return t.nameKey!;
            yield return t.loreKey!;
        }
        foreach (var h in data.All<HaltTypeSO>())
        {
            yield return h.nameKey;
            // A cell's tooltip is titled with its terrain.
            foreach (var cell in h.generatorConfig.Biomes.SelectMany(b => b.Cells))
            {
                yield return Constants.cellAffix + Upper(cell.Type);
            }
        }
        foreach (var s in data.All<HaltSizeSO>())
        {
            yield return s.nameKey;
        }
        foreach (var p in data.All<HaltPathSO>())
        {
            yield return p.nameKey;
        }
        // The upgrade tooltip of upgrade t names the tier bonus it brings.
        foreach (var b in data.All<BuildingBonusSO>().Where(b => b.id == 0 && b.level > 1))
        {
            yield return Constants.buildingBonusAffix + Upper(b.building) + "_" + (b.level - 1).ToString(CultureInfo.InvariantCulture);
        }
        foreach (var b in data.All<BuildingDataSO>())
        {
            yield return Constants.buildingAffix + Upper(b.type);
            yield return Constants.buildingDescAffix + Upper(b.type);
        }
    }

    private static string Upper<T>(T value) where T : struct, Enum => value.ToString().ToUpperInvariant();
}

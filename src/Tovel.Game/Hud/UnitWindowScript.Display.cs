using System.Globalization;
using Tovel.Engine.UI;
using Tovel.Campaign;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Shell;

namespace Tovel.Hud;

public partial class UnitWindowScript
{
    /// <summary>Height of the trait frame.</summary>
    public const float TraitFrameHeight = 40f;

    /// <summary>The frame's margin around its trait icons.</summary>
    public const float TraitFrameMargin = 8f;

    // Building types whose missing worker look was reported: once each, not at every display.
    private static readonly HashSet<BuildingType> _missingLooks = [];

    /// <summary>A job as the window lists it: its level and whether no one of the tribe does better.</summary>
    public readonly record struct JobEntry(Job job, int level, bool best);

    /// <summary>A health bar's status: its colour, icon (none for a plain one), count and tooltip.</summary>
    public readonly record struct HealthStatus(Color color, IconType? icon, int count, string tooltip);

    /// <summary>Fills the window with the unit and shows it.</summary>
    public void DisplayUnitInfo(UnitData unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        u = unit;
        HideParts();
        title?.SetTextOrKey(unit.GameObject.Name);
        if (title is not null && title.locKey != Lang.KEY_DYNAMIC)
        {
            // A name that happens to be a text key is still a name.
            title.Content = unit.GameObject.Name;
            title.ChangeKey(Lang.KEY_DYNAMIC);
        }
        subtitle?.GameObject.SetActive(true);
        var max = UnitManager.GetMaxMP(unit);
        Stat(0, Generic(IconType.mp), MovementText(max - unit.MPSpent, max), nameof(LangKeys.GAMEPLAY_MP));
        switch (unit.type)
        {
            case UnitType.caravan:
                ShowCaravan(unit);
                break;
            case UnitType.encounter:
                ShowEncounter(unit);
                break;
            default:
                ShowPupil(unit);
                break;
        }
        Show();
        RefreshDynamicButtonsRestrictions();
    }

    /// <summary>Movement points as the window writes them: left, a slash, the maximum.</summary>
    public static string MovementText(int left, int max) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", left, max);

    private void ShowCaravan(UnitData caravan)
    {
        overMainIcon?.Set(null, null, Generic(IconType.caravan), true, null, false, WorkerSprite(BuildingType.caravan, false));
        if (overMainIcon is not null)
        {
            overMainIcon.Interactable = false;
        }
        title?.SetTextOrKey(nameof(LangKeys.BUILDINGTYPE_CARAVAN));
        subtitle?.GameObject.SetActive(false);
        statPanel?.GameObject.SetActive(true);
        for (var i = 0; i < actions.Length && i < 2; i++)
        {
            actions[i].Hide();
        }
        ShowSettle(caravan);
        RefreshTribeButton();
    }

    private void ShowEncounter(UnitData unit)
    {
        overMainIcon?.Set(null, null, Generic(IconType.friendlyCaravan), true, null, false, WorkerSprite(BuildingType.caravan, false));
        if (overMainIcon is not null)
        {
            overMainIcon.Interactable = false;
        }
        subtitle?.SetTextOrKey(nameof(LangKeys.MEET_FRIENDLYCARAVAN));
        statPanel?.GameObject.SetActive(true);
        var met = EncounterOf(unit)?.met ?? false;
        Stat(1, Generic(met ? IconType.met : IconType.notMet), string.Empty,
            met ? nameof(LangKeys.GAMEPLAY_ENCOUNTER_MET) : nameof(LangKeys.GAMEPLAY_ENCOUNTER_NOTMET));
    }

    /// <summary>The encounter whose unit this is: the one on its cell.</summary>
    public static EncounterData? EncounterOf(UnitData unit)
        => unit.currentCell?.encounter is { } e && ReferenceEquals(e.unit, unit) ? e : null;

    private void ShowPupil(UnitData pupil)
    {
        if (color is not null)
        {
            color.GameObject.SetActive(true);
            color.SetIconColor(UnitManager.GetColor(pupil));
        }

        SIconBank.jobIconByJob.TryGetValue(pupil.currentJob, out var jobIcon);
        maskedMainIcon?.Set(ToggleJobs, null, jobIcon.icon, true, null, false, JobBackground(pupil, jobIcon.bg));

        ShowTraits(pupil);

        var status = GetHealthStatus(pupil);
        var maxHealth = UnitManager.GetMaxHealth(pupil);
        var hp = maxHealth - pupil.damage;
        health?.Set(hp, maxHealth, MovementText(hp, maxHealth), status.color, status.icon is { } icon ? Generic(icon) : null, status.count, status.tooltip);

        subtitle?.SetTextOrKey(Subtitle(pupil.currentActionKey, pupil.workingTime));

        statPanel?.GameObject.SetActive(true);
        ShowTransport(pupil);

        ShowBuildEntry(pupil);
        ShowWorkplaceEntry(pupil);
        var list = GetJobEntries(pupil);
        var shown = Math.Min(list.Count, jobs.Length);
        for (var i = 0; i < jobs.Length; i++)
        {
            if (i < shown)
            {
                jobs[i].Set(list[i].job, list[i].level, list[i].best);
            }
            else
            {
                jobs[i].Hide();
            }
        }
        jobPanel?.GameObject.SetActive(true);
    }

    private void ShowTraits(UnitData pupil)
    {
        var list = GetTraits(pupil);
        var shown = Math.Min(list.Count, traits.Length);
        if (traitFrame is not null)
        {
            var entry = traits.Length > 0 ? (traits[0].tr ?? traits[0].RectTransform).Size.X : 0f;
            traitFrame.SetWidth(TraitFrameWidth(entry, shown));
            traitFrame.SetSizeWithCurrentAnchors(Axis.Vertical, TraitFrameHeight);
            traitFrame.GameObject.SetActive(true);
        }
        for (var i = 0; i < traits.Length; i++)
        {
            if (i >= shown)
            {
                traits[i].Hide();
                continue;
            }
            var trait = list[i];
            var icon = ShellSprites.Find(trait.icon);
            // A trait drawn without a picture of its own still shows, as a square of its kind's colour.
            traits[i].Set(null, null, icon, true, SJobsAssetBank.GetTraitsInfo(trait), false, null, icon is null ? TraitColor(trait.type) : Color.Clear);
        }
    }

    /// <summary>The square a trait without a picture shows: green for a gift, red for a flaw, grey otherwise.</summary>
    public static Color TraitColor(TraitType kind) => kind switch
    {
        TraitType.positive => Constants.green,
        TraitType.negative => Constants.broken,
        _ => new Color(0.55f, 0.55f, 0.6f, 1f),
    };

    /// <summary>Width of the trait frame for <paramref name="count"/> entries <paramref name="entryWidth"/> wide.</summary>
    public static float TraitFrameWidth(float entryWidth, int count) => ((entryWidth + 1f) * count) + TraitFrameMargin;

    /// <summary>The pupil's own traits, in the order it received them; ids missing from the bank are skipped.</summary>
    public static List<TraitSO> GetTraits(UnitData pupil)
    {
        var list = new List<TraitSO>();
        foreach (var m in pupil.activeMods)
        {
            if (m.type == ModifierType.trait && SJobsAssetBank.traitById.TryGetValue(m.id, out var t))
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>
    /// The health bar's status, first match: sick, a burning cell (its longest remaining fire), a
    /// burning building on the cell (its counter), else plain.
    /// </summary>
    public static HealthStatus GetHealthStatus(UnitData pupil)
    {
        if (pupil.sick >= 1)
        {
            return new HealthStatus(Constants.sick, IconType.sick, pupil.sick, nameof(LangKeys.GAMEPLAY_SICK));
        }
        if (pupil.currentCell is { } cell)
        {
            if (cell.burning.Count > 0)
            {
                return new HealthStatus(Constants.fire, IconType.fire, cell.burning.Max(static m => m.duration), nameof(LangKeys.ALEA_DESC_FIRE));
            }
            if (cell.building is { IsBurning: true } b)
            {
                return new HealthStatus(Constants.fire, IconType.fire, b.burning, nameof(LangKeys.ALEA_DESC_FIRE));
            }
        }
        return new HealthStatus(Constants.normal, null, 0, string.Empty);
    }

    /// <summary>
    /// The activity line: a text key alone while no working time remains (it follows the language);
    /// otherwise a literal text, the key's text (or the value itself) followed by the days left.
    /// </summary>
    public static string Subtitle(string? actionKey, int workingTime)
    {
        actionKey ??= string.Empty;
        var valid = Lang.IsKeyValid(actionKey);
        if (valid && workingTime == 0)
        {
            return actionKey;
        }
        var text = valid ? Lang.GetText(actionKey) : actionKey;
        return workingTime == 0 ? text : string.Format(CultureInfo.InvariantCulture, "{0} ({1} [img:nextday])", text, workingTime);
    }

    private void ShowTransport(UnitData pupil)
    {
        if (pupil.workingBuilding is { constructing: false } b
            && Constants.resourcesByBuilding.TryGetValue(b.type, out var gathered) && gathered.Count > 0)
        {
            Stat(1, SIconBank.resourceIconByType.GetValueOrDefault(gathered[0]), pupil.resourceTransported.ToString(CultureInfo.InvariantCulture),
                nameof(LangKeys.GAMEPLAY_TRANSPORT));
        }
        else if (CampaignManager.currentGameIsCampaign && pupil.resourceTransportedType != ResourceType.none)
        {
            Stat(1, SIconBank.resourceIconByType.GetValueOrDefault(pupil.resourceTransportedType), string.Empty, nameof(LangKeys.GAMEPLAY_TRANSPORT));
        }
        else if (stats.Length > 1)
        {
            stats[1].Hide();
        }
    }

    /// <summary>
    /// The building type whose worker background the job icon sits on when the job has none: the
    /// workplace's own type for work in a finished building but a repair, the caravan for building
    /// or repairing a permanent building, the virtual engineer for a mobile one, none without a workplace.
    /// </summary>
    public static BuildingType JobBackgroundType(UnitData pupil)
    {
        if (pupil.workingBuilding is not { } b)
        {
            return BuildingType.none;
        }
        if (!b.constructing && pupil.currentRecipeKey != Constants.REPAIR_RECIPEKEY)
        {
            return b.type;
        }
        return b.permanent ? BuildingType.caravan : BuildingType.virtualEngineer;
    }

    private static Sprite? JobBackground(UnitData pupil, Sprite? jobBg) => jobBg ?? WorkerSprite(JobBackgroundType(pupil), false);

    /// <summary>
    /// A picture of a building type's worker look: its workplace picture or its background. A type
    /// without a look shows none, and says so once in the log.
    /// </summary>
    public static Sprite? WorkerSprite(BuildingType building, bool workplace)
    {
        if (!SJobsAssetBank.materialByBuilding.TryGetValue(building, out var look))
        {
            if (_missingLooks.Add(building))
            {
                Log.Warning("No worker look for the building type " + building + "; the unit window shows no picture for it.");
            }
            return null;
        }
        return ShellSprites.Find(workplace ? look.workplace : look.background);
    }

    /// <summary>
    /// The jobs a pupil lists, in the order shown: for each base job, its specialisations of level
    /// 1 or more, else the base job itself at level 1 or more; the best jobs first, then the
    /// specialisations, then the base jobs, each by level, highest first, equal levels in table order.
    /// </summary>
    public static List<JobEntry> GetJobEntries(UnitData pupil)
    {
        var best = new List<JobEntry>();
        var children = new List<JobEntry>();
        var parents = new List<JobEntry>();
        foreach (var (parent, list) in SJobsAssetBank.childrenByJob)
        {
            var anyChild = false;
            foreach (var child in list)
            {
                var level = UnitManager.GetJobLevel(pupil, child);
                if (level < 1)
                {
                    continue;
                }
                anyChild = true;
                var isBest = level == UnitManager.GetHighestLevel(child);
                (isBest ? best : children).Add(new JobEntry(child, level, isBest));
            }
            if (anyChild)
            {
                continue;
            }
            var parentLevel = UnitManager.GetJobLevel(pupil, parent);
            if (parentLevel >= 1)
            {
                var isBest = parentLevel == UnitManager.GetHighestLevel(parent);
                (isBest ? best : parents).Add(new JobEntry(parent, parentLevel, isBest));
            }
        }
        // OrderByDescending is a stable sort: equal levels keep the table's order.
        return [.. best.OrderByDescending(static e => e.level), .. children.OrderByDescending(static e => e.level), .. parents.OrderByDescending(static e => e.level)];
    }

    private void Stat(int index, Sprite? icon, string value, string tooltip)
    {
        if (index < stats.Length)
        {
            stats[index].Set(icon, value, tooltip);
        }
    }

    private static Sprite? Generic(IconType icon) => SIconBank.genericIconByType.GetValueOrDefault(icon);
}

using System.Globalization;
using Tovel.Effects;
using Tovel.Events;

namespace Tovel.Pupils;

// What every unit rule calls to show a unit's state: its action text and idle markers, its colour,
// its sickness effect, its animations and hand trails, its tooltip; and the default handlers of
// the registry's events.
public static partial class UnitManager
{
    /// <summary>The material colour property of the unit's own colour.</summary>
    public static readonly int BaseColorId = Material.PropertyToId("_BaseColor");

    /// <summary>Stores the unit's action text (a key or a composed text) and shows the idle markers when it does nothing.</summary>
    public static void SetActionKey(UnitData u, string actionKey)
    {
        u.currentActionKey = actionKey;
        var idle = actionKey == nameof(LangKeys.GAMEPLAY_ACTION_NOTHING);
        SetAnimBool(u, Constants.jobHash, !idle);
        if (u.type == UnitType.encounter)
        {
            return;
        }
        if (idle && u.flag != null)
        {
            u.flag.SetActive(false);
        }
        u.inactiveFx?.SetActive(idle);
    }

    /// <summary>Tints the unit's own colour material and gives it to every renderer that takes the unit's colour.</summary>
    public static void SetColor(UnitData u, Color color)
    {
        if (u.pupilColor == null)
        {
            return;
        }
        u.pupilColor.SetColor(BaseColorId, color);
        foreach (var r in u.pColorables)
        {
            if (r != null)
            {
                r.SharedMaterial = u.pupilColor;
            }
        }
    }

    /// <summary>The unit's colour, as its colour material holds it; black without one.</summary>
    public static Color GetColor(UnitData u) => u.pupilColor?.GetColor(BaseColorId) ?? new Color(0f, 0f, 0f, 1f);

    /// <summary>Shows or hides the sickness effect and, on the next frame, the sick pose; nothing without an effect.</summary>
    public static void SetSickFx(UnitData u, bool on)
    {
        if (u.sickFx == null)
        {
            return;
        }
        u.sickFx.SetActive(on);
        TimerManager.CallNextUpdate(() =>
        {
            if (u)
            {
                SetAnimBool(u, Constants.sickHash, on);
            }
        });
    }

    /// <summary>Sets an animator boolean on the body and the head and tail parts; "Action" also drives the hand trails. Nothing while the unit is not in the scene.</summary>
    public static void SetAnimBool(UnitData u, int id, bool value)
    {
        if (!u.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (id == Constants.actionHash)
        {
            SetHandTrails(u, value);
        }
        u.animator?.SetBool(id, value);
        PartAnimator(u.head)?.SetBool(id, value);
        PartAnimator(u.tail)?.SetBool(id, value);
    }

    /// <summary>Sets an animator trigger on the body and the head and tail parts; nothing while the unit is not in the scene.</summary>
    public static void SetAnimTrigger(UnitData u, int id)
    {
        if (!u.GameObject.ActiveInHierarchy)
        {
            return;
        }
        u.animator?.SetTrigger(id);
        PartAnimator(u.head)?.SetTrigger(id);
        PartAnimator(u.tail)?.SetTrigger(id);
    }

    /// <summary>Sets an animator integer on the body only; nothing while the unit is not in the scene.</summary>
    public static void SetAnimInt(UnitData u, int id, int value)
    {
        if (!u.GameObject.ActiveInHierarchy)
        {
            return;
        }
        u.animator?.SetInteger(id, value);
    }

    /// <summary>Holds the unit still for the given seconds (also while the game is paused).</summary>
    public static void SetInAnimation(UnitData u, float seconds)
    {
        u.inAnimation = true;
        Constants.Log(u.GameObject.Name + " entered animation, duration : " + seconds.ToString(CultureInfo.InvariantCulture));
        TimerManager.NewTimer(seconds, () => u.inAnimation = false, false, false);
    }

    /// <summary>Shows or hides every hand trail.</summary>
    public static void SetHandTrails(UnitData u, bool on)
    {
        foreach (var t in u.handTrails)
        {
            t?.GameObject.SetActive(on);
        }
    }

    /// <summary>Gives every hand trail a new material, copied from the first trail's, glowing in the colour.</summary>
    public static void SetHandTrailsColor(UnitData u, Color color)
    {
        if (u.handTrails is not [{ } first, ..])
        {
            return;
        }
        var material = first.Material?.Clone() ?? new Material("Hand trail");
        material.SetColor(UnitData.EmissionColor, color);
        foreach (var t in u.handTrails)
        {
            if (t != null)
            {
                t.Material = material;
            }
        }
    }

    /// <summary>The unit's tooltip: its name, then what it is, then what it does (or, for a foreign unit, whether it was met).</summary>
    public static string GetTooltipData(UnitData u)
    {
        string second;
        string third;
        switch (u.type)
        {
            case UnitType.caravan:
                second = Lang.GetText(nameof(LangKeys.BUILDINGTYPE_CARAVAN));
                third = ActionText(u);
                break;
            case UnitType.encounter:
                second = Lang.GetText(nameof(LangKeys.MEET_FRIENDLYCARAVAN));
                // TODO: whether its encounter was met comes with the encounter rules.
                third = Lang.GetText(nameof(LangKeys.GAMEPLAY_ENCOUNTER_NOTMET));
                break;
            default:
                second = Lang.GetText("JOB_" + u.currentJob.ToString().ToUpperInvariant());
                third = ActionText(u);
                break;
        }
        return u.GameObject.Name + "\n" + second + "\n" + third;
    }

    // A composed action text is shown as it is.
    private static string ActionText(UnitData u) => Lang.IsKeyValid(u.currentActionKey) ? Lang.GetText(u.currentActionKey) : u.currentActionKey;

    private static Animator? PartAnimator(AttachableHighlightable? part) => part ? part!.GameObject.GetComponent<Animator>() : null;

    private static void SetSickFxOn(UnitData u) => SetSickFx(u, true);

    private static void OnNewWorkingPoI(UnitData u, PointOfInterestData? p) => CheckWorkersHousing();

    private static void OnLevelGained(UnitData u, Job job)
    {
        u.levelUpFx?.SetActive(true);
        SetInAnimation(u, 2f);
        SetAnimTrigger(u, Constants.levelHash);
    }

    // The action text of a unit that takes a workplace: what it goes to do there.
    private static void OnNewWorkingBuilding(UnitData u, BuildingData? b)
    {
        CheckWorkersHousing();
        if (b == null || u.workingBuilding == null)
        {
            return;
        }
        string text;
        if (b.constructing || u.currentRecipeKey == "repair")
        {
            var job = b.permanent ? Job.architect : Job.engineer;
            if (SJobsAssetBank.parentByJob.TryGetValue(job, out var parent) && GetJobLevel(u, job) <= 0)
            {
                job = parent;
            }
            text = GoWorkplace(job);
        }
        else if (u.currentRecipeKey is "healp" or "heals")
        {
            text = nameof(LangKeys.GAMEPLAY_ACTION_GOHEAL);
        }
        else
        {
            var suffix = string.Empty;
            if (u.currentRecipeKey.Length == 0 && FirstGathered(b) is { } r && r != ResourceType.potion)
            {
                suffix = " [img:" + r + "]";
            }
            text = GoWorkplace(GetWorkplaceJob(u)) + suffix;
        }
        SetActionKey(u, text);
    }

    private static string GoWorkplace(Job job) =>
        Lang.GetText(nameof(LangKeys.GAMEPLAY_ACTION_GOWORKPLACE)).Replace("[0]", Lang.GetText("JOB_" + job.ToString().ToUpperInvariant()), StringComparison.Ordinal);
}

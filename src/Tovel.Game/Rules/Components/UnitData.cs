using System.Numerics;
using Tovel.Effects;
using Tovel.Flow;

#pragma warning disable IDE0130 // The entity components and their records sit with the rule tables in the rules' namespace.
namespace Tovel.Rules;
#pragma warning restore IDE0130

/// <summary>
/// A unit on the map: a pupil of the tribe, the tribe's caravan, or the unit of a foreign caravan.
/// It stores the unit's identity, its own share of each statistic, its visual parts and its state;
/// the unit rules change all of it. It answers three state predicates and pulses its highlight
/// while it is the selected unit.
/// </summary>
/// <remarks>
/// Fields marked [NotCopied] are run-time state: a unit made from a template starts them at their
/// initial value whatever the template holds.
/// </remarks>
public class UnitData : Behaviour
{
    /// <summary>The engine's handle of the material colour "_EmissionColor".</summary>
    public static readonly int EmissionColor = Material.PropertyToId("_EmissionColor");

    private const float PulseStep = 0.1f;

    // Stats: the unit's own share of each statistic; the unit rules fold in the modifiers.

    /// <summary>Unit id, unique among the live units, given by the unit registry.</summary>
    [NotCopied] public int id;

    /// <summary>Kind of unit.</summary>
    public UnitType type = UnitType.pupil;

    /// <summary>Modifiers attached to this unit (traits, job bonuses, event effects, knowledge).</summary>
    [NotCopied] public List<ModifierData> activeMods = [];

    /// <summary>Movement points per day.</summary>
    public int maxMP = 2;

    /// <summary>Maximum health.</summary>
    public int maxHealth = 100;

    /// <summary>Distance in cells within which the unit reveals cells.</summary>
    public int viewDistance = 1;

    /// <summary>Change of movement points while the unit carries resources.</summary>
    public int MPModIfTransporting = -1;

    /// <summary>Change of the build time of permanent buildings, in days.</summary>
    public int permaBuildTimeMod;

    /// <summary>Change of the build time of mobile buildings, in days.</summary>
    public int mobileBuildTimeMod;

    /// <summary>Change of the deploy time of mobile buildings, in days.</summary>
    public int unpackTimeMod;

    /// <summary>Multiplier of all build costs.</summary>
    public float buildCostMultiplier = 1f;

    /// <summary>Multiplier of all repair costs.</summary>
    public float repairCostMultiplier = 1f;

    /// <summary>Building health repaired per day.</summary>
    public int repairEfficiency = 10;

    /// <summary>Multiplier of the unit's daily food consumption.</summary>
    public float foodConsumptionMultiplier = 1f;

    /// <summary>Proportion of a gathered amount actually removed from the cell (1 = all of it; lower is better).</summary>
    public float resourceEfficiencyMultiplier = 1f;

    /// <summary>Multiplier of experience gained.</summary>
    public float xpMultiplier = 1f;

    /// <summary>Knowledge points earned per day.</summary>
    public int KPPerTurn;

    /// <summary>Knowledge points earned per completed work cycle.</summary>
    public int KPPerCycle;

    /// <summary>Change of the gather time.</summary>
    public int workTimeMod;

    /// <summary>Change of the taming time.</summary>
    public int tamingTimeMod;

    /// <summary>Change of the time to analyse remains.</summary>
    public int remainsAnalysisTime;

    /// <summary>Change of the time to analyse a sacred site.</summary>
    public int sacredSiteAnalysisTime;

    /// <summary>Change of the time to calm an aura.</summary>
    public int auraCalmTime;

    /// <summary>Multiplier of resources obtained from points of interest; 0, unlike the other multipliers.</summary>
    public float poiResourceMultiplier;

    /// <summary>The unit needs housing.</summary>
    public bool needsRoof = true;

    /// <summary>The unit can fall sick.</summary>
    public bool canBeSick = true;

    /// <summary>Multiplier of the resources that a recipe yields.</summary>
    public float recipeResultMultiplier = 1f;

    /// <summary>Change of the movement cost per cell type; the unit set-up adds every cell type with 0.</summary>
    public Dictionary<CellType, int> movementModifiers = [];

    /// <summary>Carry capacity per resource type; the pupil set-up adds every resource type with 0.</summary>
    public Dictionary<ResourceType, int> transportCapacityByResource = [];

    /// <summary>Experience gathered per job; the pupil set-up adds every job with 0.</summary>
    public Dictionary<Job, int> xpByJob = [];

    // Graphics: references to parts of the unit's object, set on the template.

    /// <summary>The string and balloon over the unit; cut loose when the unit dies.</summary>
    public SmoothChainScript? balloon;

    /// <summary>Gathering effect, switched on while the unit gathers.</summary>
    public GatherFXController? gatherFx;

    /// <summary>Crafting effect, switched on while the unit makes a recipe.</summary>
    public CraftFXController? craftFx;

    /// <summary>The unit's animation controller.</summary>
    public Animator? animator;

    /// <summary>Attachment point of the job's head piece.</summary>
    public Transform? headRoot;

    /// <summary>Attachment point of the job's tail piece.</summary>
    public Transform? tailRoot;

    /// <summary>Attachment point of the right hand tool.</summary>
    public Transform? rHandRoot;

    /// <summary>Attachment point of the left hand tool.</summary>
    public Transform? lHandRoot;

    /// <summary>The pupil colour material; the unit set-up replaces it by a private copy tinted with the unit's colour.</summary>
    public Material? pupilColor;

    /// <summary>Renderers that take the pupil colour material.</summary>
    public MeshRenderer?[] pColorables = [];

    /// <summary>Marker placed on the destination of a move order; detached from the unit by the set-up.</summary>
    public GameObject? flag;

    /// <summary>The job's head piece currently worn.</summary>
    public AttachableHighlightable? head;

    /// <summary>The job's tail piece currently worn.</summary>
    public AttachableHighlightable? tail;

    /// <summary>The job's right hand tool currently held.</summary>
    public AttachableHighlightable? rHandTool;

    /// <summary>The job's left hand tool currently held.</summary>
    public AttachableHighlightable? lHandTool;

    /// <summary>Body renderer, which takes the job's materials.</summary>
    public MeshRenderer? body;

    /// <summary>Collar renderer, which takes the job's materials.</summary>
    public MeshRenderer? collar;

    /// <summary>Renderers whose emission pulses while the unit is selected.</summary>
    public MeshRenderer?[] colorables = [];

    /// <summary>One visual of a carried load per resource type.</summary>
    public ResourceObject[] resourceBalloon = [];

    /// <summary>The load visual of each resource type, filled from <see cref="resourceBalloon"/> by the set-up.</summary>
    public Dictionary<ResourceType, GameObject?> balloonByResource = [];

    /// <summary>The load visual currently shown; none while nothing is carried.</summary>
    public GameObject? currentBalloon;

    /// <summary>Hand trail renderers, coloured per job.</summary>
    public TrailRenderer?[] handTrails = [];

    /// <summary>Effect shown on level up.</summary>
    public GameObject? levelUpFx;

    /// <summary>Effect shown while sick.</summary>
    public GameObject? sickFx;

    /// <summary>Effect shown on healing.</summary>
    public GameObject? healFx;

    /// <summary>Effect shown on death.</summary>
    public GameObject? deathFx;

    /// <summary>Effect shown while idle.</summary>
    public GameObject? inactiveFx;

    /// <summary>Effect shown on a hit.</summary>
    public GameObject? hitFx;

    /// <summary>True while the job-change animation plays; the walk waits for it.</summary>
    public bool inAnimation;

    /// <summary>The unit's sound player.</summary>
    public VadrelSoundPlayer? sound;

    // Current status.

    /// <summary>The unit belongs to the player's tribe (false for encounter units).</summary>
    public bool owned = true;

    /// <summary>Days of sickness left; 0 = healthy.</summary>
    public int sick;

    /// <summary>Movement points spent today.</summary>
    public int MPSpent;

    /// <summary>Health lost; current health is the maximum health minus this.</summary>
    public int damage;

    /// <summary>Damage points absorbed before health.</summary>
    public int shield;

    /// <summary>Damage points that are taken twice.</summary>
    public int doubleDamage;

    /// <summary>Days left of the current timed task (a recipe, an analysis).</summary>
    public int workingTime;

    /// <summary>Amount carried.</summary>
    public int resourceTransported;

    /// <summary>Type of the carried resource.</summary>
    public ResourceType resourceTransportedType = ResourceType.none;

    /// <summary>Id of the cell transformation the unit works on; 0 = none.</summary>
    public int cellMorphingId;

    /// <summary>Key of the recipe the unit is making; empty = none.</summary>
    public string currentRecipeKey = string.Empty;

    /// <summary>The unit's job.</summary>
    [NotCopied] public Job currentJob = Job.none;

    /// <summary>World position the unit walks toward.</summary>
    [NotCopied] public Vector3 targetPos;

    /// <summary>Column and row of the cell the unit was ordered to reach.</summary>
    [NotCopied] public Vector2Int targetCell;

    /// <summary>The cell the unit stands on.</summary>
    [NotCopied] public CellInfo? currentCell;

    /// <summary>The unit's workplace.</summary>
    [NotCopied] public BuildingData? workingBuilding;

    /// <summary>The point of interest the unit analyses, explores or calms.</summary>
    [NotCopied] public PointOfInterestData? workingPoI;

    /// <summary>The unit this unit goes to (an encounter's unit).</summary>
    [NotCopied] public UnitData? targetUnit;

    /// <summary>Language key of the unit's current action.</summary>
    [NotCopied] public string currentActionKey = nameof(LangKeys.GAMEPLAY_ACTION_NOTHING);

    /// <summary>Days during which the unit cannot change job.</summary>
    [NotCopied] public int cannotChangeJob;

    // One wait object reused by every step of the pulse.
    [NotCopied] private readonly WaitSeconds _highlightDelay = new(PulseStep);

    // True while the pulse routine runs.
    [NotCopied] private bool _isLighted;

    // The pulse started last. A routine takes its first step later in the frame, so until then
    // only this tells that a pulse is already on its way.
    [NotCopied] private Routine? _pulse;

    // Set once the pulsing renderers hold this unit's own material copies, so the emission is never
    // written into a material that other units share.
    [NotCopied] private bool _ownMaterials;

    /// <summary>The unit's object is switched on and the unit belongs to the tribe.</summary>
    public bool Owned => GameObject.ActiveSelf && owned;

    /// <summary>The unit's object is switched on, or the unit is foreign (foreign units always count as active).</summary>
    public bool Active => GameObject.ActiveSelf || !owned;

    /// <summary>Active, and busy with a workplace, a point of interest, a unit, a cell transformation or a recipe.</summary>
    public bool IsWorking => Active
        && (workingBuilding != null
            || workingPoI != null
            || targetUnit != null
            || cellMorphingId != 0
            || !string.IsNullOrEmpty(currentRecipeKey));

    /// <summary>Follows the selection: pulses while this unit is the selected one.</summary>
    public void OnSelected() => SetHighlight(SelectionManager.selectedUnit == this);

    /// <summary>Starts the selection pulse, or clears the emission when no pulse runs.</summary>
    public void SetHighlight(bool isHighlighted)
    {
        if (_isLighted || _pulse is { IsDone: false })
        {
            // A running pulse notices a deselection by itself and ends.
            return;
        }
        if (isHighlighted)
        {
            _pulse = StartRoutine(HighlightCoroutine());
            return;
        }
        foreach (var r in colorables)
        {
            SetEmission(r, 0f);
        }
    }

    /// <summary>
    /// The selection pulse: the first renderer of <see cref="colorables"/> falls from 1 to about 0
    /// in steps of 0.1 every 0.1 s, climbs back in the same steps and repeats while the unit stays
    /// selected; the rise always runs to its end. Then every renderer goes dark.
    /// </summary>
    public IEnumerator<object?> HighlightCoroutine()
    {
        if (_isLighted)
        {
            yield return null;
        }
        _isLighted = true;
        foreach (var r in colorables)
        {
            if (r == null)
            {
                continue;
            }
            var intensity = 1f;
            while (SelectionManager.selectedUnit == this)
            {
                SetEmission(r, intensity);
                if (intensity > 0f)
                {
                    intensity -= PulseStep;
                }
                else
                {
                    // The rise does not look at the selection: a deselected unit still climbs back to full.
                    while (intensity < 1f)
                    {
                        intensity += PulseStep;
                        SetEmission(r, intensity);
                        yield return _highlightDelay;
                    }
                }
                yield return _highlightDelay;
            }
            SetEmission(r, 0f);
            _isLighted = false;
        }
    }

    /// <summary>The unit died: it stops following the selection.</summary>
    public void Death() => StopFollowingSelection();

    /// <inheritdoc/>
    protected override void OnStart()
    {
        SelectionManager.onSelect += OnSelected;
        foreach (var r in colorables)
        {
            if (r == null)
            {
                continue;
            }
            // A private copy per unit, so that no two units share an emission state.
            r.SharedMaterial = r.SharedMaterial?.Clone() ?? new Material();
        }
        _ownMaterials = true;
        foreach (var r in colorables)
        {
            SetEmission(r, 0f);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        // A routine ends when its object is switched off, before the pulse could go dark and lower
        // its flag. Ending it here, as a deselection would, keeps the unit from staying lit, and
        // lets it pulse again once it is back and selected.
        if (_pulse is { IsDone: false } || _isLighted)
        {
            StopRoutine(_pulse);
            _pulse = null;
            _isLighted = false;
            foreach (var r in colorables)
            {
                SetEmission(r, 0f);
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => StopFollowingSelection();

    // Removing a handler that is no longer there does nothing; the event never becomes null.
    private void StopFollowingSelection() => SelectionManager.onSelect = (SelectionManager.onSelect - OnSelected) ?? (static () => { });

    private void SetEmission(MeshRenderer? r, float intensity)
    {
        if (r == null || !_ownMaterials)
        {
            return;
        }
        r.SharedMaterial?.SetColor(EmissionColor, new Color(intensity, intensity, intensity, intensity));
    }
}

using System.Numerics;
using Tovel.Engine.UI;
using System.Globalization;
using Tovel.Buildings;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Shell;

namespace Tovel.Hud;

/// <summary>
/// The turn bar: the flood and caravan gauges with the water marker, the warning lines (the
/// tribe's food, what each crafting building uses, low food, the days left, today's aleas), the
/// running major and a marker per known alea, and the pupil strip. Its rebuild is also the day's
/// forecast: it asks the event rules to reveal what lies within the horizon.
/// </summary>
public class TurnProgressionDisplay : Behaviour
{
    /// <summary>The marker moved along the gauge by the day count.</summary>
    public RectTransform? water;

    /// <summary>The flood gauge; only its tooltip is set here.</summary>
    public DynamicButtonScript? wave;

    /// <summary>The caravan gauge; only its tooltip is set here.</summary>
    public DynamicButtonScript? caravan;

    /// <summary>The running major's marker, and the template the alea markers are copied from.</summary>
    public EventDisplay? currentEvent;

    /// <summary>The alea markers, grown on demand.</summary>
    public List<EventDisplay> events = [];

    /// <summary>The warning lines' container.</summary>
    public RectTransform? warningRoot;

    /// <summary>The warning lines; element 0 is the template.</summary>
    public List<DynamicButtonScript> warningPool = [];

    /// <summary>Left offset of the gauge and right margin.</summary>
    public Vector2 offsets = new(30f, 260f);

    /// <summary>The pupil strip's background, widened with its entries.</summary>
    public RectTransform? pupilBar;

    /// <summary>The pupil strip's buttons; element 0 is the template.</summary>
    public List<DynamicButtonScript> pupilPool = [];

    /// <summary>Shown or hidden together by <see cref="ShowProgressionGauge"/>.</summary>
    public GameObject[] gaugeElements = [];

    /// <summary>Width of one day on the gauge.</summary>
    public float step;

    /// <summary>Unit id highlighted on the strip and the cursor of the selection cycle.</summary>
    public int selectedId;

    /// <summary>The unit window's buttons hold the gamepad focus.</summary>
    public bool hasSelectedAction;

    /// <summary>The info window's buttons hold the gamepad focus.</summary>
    public bool hasSelectedLand;

    [NotCopied] private Action? _register;
    [NotCopied] private Action? _refresh;
    [NotCopied] private Action? _refreshPupils;
    [NotCopied] private Action? _selectCurrent;
    [NotCopied] private Action<int>? _langChange;
    [NotCopied] private Action<int>? _recalculate;
    [NotCopied] private Action<InGameEventData>? _onKnown;
    [NotCopied] private Action<UnitData>? _onSecondary;
    [NotCopied] private Action<UnitData>? _refreshOnUnit;
    [NotCopied] private Action<UnitData, BuildingData?>? _refreshOnWork;
    [NotCopied] private Action<UnitData, Job>? _pupilsOnJob;
    [NotCopied] private Action<BuildingData>? _pupilsOnSettled;
    [NotCopied] private Action<UnitData, string>? _onDeath;

    protected override void OnAwake()
    {
        _register ??= Register;
        _langChange ??= Refresh;
        Lang.onLangChange = (Lang.onLangChange - _langChange) + _langChange;
        GameManager.onGameStart = (GameManager.onGameStart - _register) + _register;
    }

    protected override void OnDestroy()
    {
        if (_refresh is not null && InGameEventManager.refreshBar == _refresh)
        {
            InGameEventManager.refreshBar = InGameEventManager.RevealKnown;
        }
        Lang.onLangChange = (Lang.onLangChange - _langChange) ?? (static _ => { });
        GameManager.onGameStart = (GameManager.onGameStart - _register) ?? (static () => { });
        Unsubscribe();
    }

    /// <summary>Every game start: the day's rebuild registered, the scale computed, the bar and strip rebuilt, the subscriptions made again.</summary>
    public void Register()
    {
        _refresh ??= Refresh;
        _refreshPupils ??= RefreshPupils;
        _selectCurrent ??= SelectCurrentUnit;
        _recalculate ??= Recalculate;
        _onKnown ??= Refresh;
        _onSecondary ??= OnSelectPool;
        _refreshOnUnit ??= Refresh;
        _refreshOnWork ??= Refresh;
        _pupilsOnJob ??= RefreshPupils;
        _pupilsOnSettled ??= RefreshPupils;
        _onDeath ??= RefreshOnDeath;
        // The day's rebuild is registered by the event rules, which call this bar's.
        InGameEventManager.refreshBar = _refresh;
        step = Step(CanvasData.Width(), TurnManager.maxTurn);
        Refresh();
        RefreshPupils();
        if (SelectionManager.selectedUnit is null)
        {
            SelectNext();
        }
        Unsubscribe();
        GameManager.onHaltStart += _refresh;
        GameManager.onHaltStart += _refreshPupils;
        GameManager.onHaltStart += _selectCurrent;
        SelectionManager.onSelect += _selectCurrent;
        SelectionManager.onSecondaryOnUnit += _onSecondary;
        SelectionManager.onSelect += _refresh;
        SelectionManager.onSelect += _refreshPupils;
        TurnManager.onMaxTurnChange += _recalculate;
        UnitManager.onJobChange += _pupilsOnJob;
        UnitManager.onNewWorkingBuilding += _refreshOnWork;
        UnitManager.onJobBonusChosen += _refreshOnUnit;
        UnitManager.onMoveOrder += _refreshOnUnit;
        InGameEventManager.onEventKnown += _onKnown;
        BuildingManager.onCaravanSettled += _pupilsOnSettled;
        UnitManager.onUnitDeath += _onDeath;
    }

    private void Unsubscribe()
    {
        GameManager.onHaltStart = (GameManager.onHaltStart - _refresh - _refreshPupils - _selectCurrent) ?? (static () => { });
        SelectionManager.onSelect = (SelectionManager.onSelect - _selectCurrent - _refresh - _refreshPupils) ?? (static () => { });
        SelectionManager.onSecondaryOnUnit = (SelectionManager.onSecondaryOnUnit - _onSecondary) ?? (static _ => { });
        TurnManager.onMaxTurnChange = (TurnManager.onMaxTurnChange - _recalculate) ?? (static _ => { });
        UnitManager.onJobChange = (UnitManager.onJobChange - _pupilsOnJob) ?? (static (_, _) => { });
        UnitManager.onNewWorkingBuilding = (UnitManager.onNewWorkingBuilding - _refreshOnWork) ?? (static (_, _) => { });
        UnitManager.onJobBonusChosen = (UnitManager.onJobBonusChosen - _refreshOnUnit) ?? (static _ => { });
        UnitManager.onMoveOrder = (UnitManager.onMoveOrder - _refreshOnUnit) ?? (static _ => { });
        InGameEventManager.onEventKnown = (InGameEventManager.onEventKnown - _onKnown) ?? (static _ => { });
        BuildingManager.onCaravanSettled = (BuildingManager.onCaravanSettled - _pupilsOnSettled) ?? (static _ => { });
        UnitManager.onUnitDeath = (UnitManager.onUnitDeath - _onDeath) ?? (static (_, _) => { });
    }

    /// <summary>The width of one day: the canvas less both offsets, over the turn limit.</summary>
    public static float Step(float canvasWidth, int maxTurn, float left = 30f, float right = 260f) =>
        maxTurn <= 0 ? 0f : (canvasWidth - (right + left)) / maxTurn;

    /// <summary>A new turn limit: the scale first, then the rebuild.</summary>
    public void Recalculate(int maxTurn)
    {
        step = Step(CanvasData.Width(), maxTurn, offsets.X, offsets.Y);
        Refresh();
    }

    public void Refresh(InGameEventData e) => Refresh();

    public void Refresh(UnitData u) => Refresh();

    public void Refresh(UnitData u, BuildingData? b) => Refresh();

    public void Refresh(int lang) => Refresh();

    public void RefreshPupils(UnitData u, Job j) => RefreshPupils();

    public void RefreshPupils(BuildingData b) => RefreshPupils();

    public void RefreshOnDeath(UnitData u, string reason) => RefreshPupils();

    /// <summary>
    /// The full rebuild: the feed line, one line per crafting building, low food, the gauges'
    /// tooltips and the water marker, the days left, the running major, today's aleas and a
    /// marker per known alea, once the forecast has revealed what lies within its horizon.
    /// </summary>
    public void Refresh()
    {
        if (GameManager.currentGame?.map is null)
        {
            return;
        }
        var now = TurnManager.currentMapTurnCount;
        var left = TurnManager.maxTurn - now;
        warningRoot?.GameObject.SetActive(false);
        var w = 0;
        var feed = UnitManager.GetFeedCost();
        Warning(w++).Set(null, ResourceLine(feed), SIconBank.genericIconByType.GetValueOrDefault(IconType.pupil), true, null);
        foreach (var (building, list) in Consumption())
        {
            var shown = building.parentBuilding ?? building;
            var line = Warning(w++);
            var icon = SJobsAssetBank.materialByBuilding.TryGetValue(shown.type, out var m) ? ShellSprites.Find(m.workplace) : null;
            line.Set(() => SelectionManager.Select(shown), ResourceLine(list), icon, true,
                "BUILDINGTYPE_" + shown.type.ToString().ToUpperInvariant());
        }
        if (!ResourceManager.CheckCost(feed, false, false, true))
        {
            Warning(w++).Set(null, Lang.GetText("GAMEPLAY_BUILDCAT_FOOD") + " " + Lang.GetText("GENERIC_LOW_F"),
                SIconBank.resourceIconByType.GetValueOrDefault(ResourceType.ration), false, null);
        }
        var dayWord = DayWord(left);
        wave?.SetDesc(Helper.CFormat(Lang.GetText("TOOLTIP_FLOOD"), left, dayWord));
        caravan?.SetDesc(Helper.CFormat(Lang.GetText("TOOLTIP_GAUGE_CARAVAN"), left, dayWord));
        if (water is not null)
        {
            water.AnchoredPosition = new Vector2(WaterX(step, now, offsets.X), water.AnchoredPosition.Y);
        }
        if (left <= 20)
        {
            Warning(w++).Set(null, string.Format(CultureInfo.InvariantCulture, "{0} {1}", left, dayWord),
                SIconBank.genericIconByType.GetValueOrDefault(IconType.wave), false, null);
        }
        if (InGameEventManager.currentMajor is { alea: { } major } running)
        {
            if (GameManager.currentGame is { } game && now - running.turn > game.stats.maxInMajorAlea)
            {
                game.stats.maxInMajorAlea = now - running.turn;
            }
            currentEvent?.Set(ShellSprites.Find(major.icon), InGameEventManager.GetDesc(major));
        }
        else
        {
            currentEvent?.GameObject.SetActive(false);
        }
        // The forecast first: a listener's nested rebuild then finds nothing left to reveal.
        InGameEventManager.RevealKnown();
        var marker = 0;
        foreach (var e in InGameEventManager.events.ToList())
        {
            if (e.alea is not { } alea)
            {
                continue;
            }
            var d = e.turn - now;
            if (d == 0)
            {
                var title = Lang.GetText("ALEA_TITLE_" + alea.nameKey);
                Warning(w++).Set(null, title, ShellSprites.Find(alea.icon), false, "<b>" + title + "</b>\n" + InGameEventManager.GetDesc(alea));
            }
            if (d < 0 || !e.known)
            {
                continue;
            }
            Marker(marker++)?.Set(e);
        }
        warningRoot?.GameObject.SetActive(true);
        for (var i = marker; i < events.Count; i++)
        {
            events[i].GameObject.SetActive(false);
        }
        for (var i = w; i < warningPool.Count; i++)
        {
            warningPool[i].Hide();
        }
    }

    /// <summary>The water marker's x on day <paramref name="day"/>.</summary>
    public static float WaterX(float step, int day, float left = 30f) => (step * day) + left;

    /// <summary>"day" for one, "days" otherwise.</summary>
    public static string DayWord(int left) => Lang.GetText(left == 1 ? "GENERIC_TURN" : "GENERIC_TURNS");

    /// <summary>
    /// What each worked crafting building uses today, in the order the buildings were met: the
    /// building's own use once, then every crafter's recipe, merged per resource.
    /// </summary>
    public static List<(BuildingData building, List<ResourceQuantity> list)> Consumption()
    {
        var result = new List<(BuildingData, List<ResourceQuantity>)>();
        foreach (var u in UnitManager.units.Values)
        {
            if (!u || u.workingBuilding is not { } b || string.IsNullOrEmpty(u.currentRecipeKey)
                || !SJobsAssetBank.recipeByName.TryGetValue(u.currentRecipeKey, out var recipe))
            {
                continue;
            }
            var index = result.FindIndex(x => x.Item1 == b);
            if (index < 0)
            {
                var own = new List<ResourceQuantity>();
                foreach (var q in BuildingManager.GetResourceConsumption(b))
                {
                    Helper.AddUnique(own, q);
                }
                result.Add((b, own));
                index = result.Count - 1;
            }
            foreach (var q in recipe.ingredients)
            {
                Helper.AddUnique(result[index].Item2, q);
            }
        }
        return result;
    }

    private static string ResourceLine(List<ResourceQuantity> list) => string.Join(" ", list.Select(static q => q.ImagedDesc));

    private DynamicButtonScript Warning(int i)
    {
        while (warningPool.Count <= i && warningPool.Count > 0)
        {
            var t = warningPool[0];
            warningPool.Add(EngineObject.Instantiate(t, t.Transform.Parent!));
        }
        return warningPool[i];
    }

    private EventDisplay? Marker(int i)
    {
        if (currentEvent is null)
        {
            return null;
        }
        while (events.Count <= i)
        {
            events.Add(EngineObject.Instantiate(currentEvent, currentEvent.Transform.Parent!));
        }
        return events[i];
    }

    /// <summary>The pupil strip: one button per owned unit by id, the selected one larger.</summary>
    public void RefreshPupils()
    {
        if (pupilPool.Count == 0)
        {
            return;
        }
        var owned = UnitManager.units.Values.Where(static u => u && u.Owned).OrderBy(static u => u.id).ToList();
        for (var i = 0; i < owned.Count; i++)
        {
            while (pupilPool.Count <= i)
            {
                pupilPool.Add(EngineObject.Instantiate(pupilPool[0], pupilPool[0].Transform.Parent!));
            }
            var u = owned[i];
            var b = pupilPool[i];
            var icon = u.type == UnitType.caravan
                ? SIconBank.genericIconByType.GetValueOrDefault(IconType.caravan)
                : SIconBank.jobIconByJob.TryGetValue(u.currentJob, out var ji) ? ji.icon : null;
            b.Set(() =>
            {
                if (TurnManager.CurrentPhase == TurnPhase.planning && u)
                {
                    SelectionManager.Select(u);
                    GameManager.currentGame?.cam?.FocusOnPos(u.Transform.Position, false);
                }
            }, null, icon, true, u.GameObject.Name);
            if (b.otherObjects.Length > 0)
            {
                b.otherObjects[0].SetActive(u.type != UnitType.caravan);
            }
            if (u.type != UnitType.caravan && b.otherGraphics.Length > 0 && u.pupilColor is { } mat)
            {
                b.otherGraphics[0].Color = mat.GetColor(Constants.baseColor);
            }
            if (b.Transform is RectTransform rt)
            {
                rt.AnchoredPosition = new Vector2(80f * i, 0f);
                var scale = u.id == selectedId ? 1.4f : 1f;
                rt.LocalScale = new Vector3(scale, scale, 1f);
            }
        }
        if (pupilBar is not null)
        {
            pupilBar.SizeDelta = new Vector2((160f * owned.Count) + 185f, pupilBar.SizeDelta.Y);
        }
        for (var i = owned.Count; i < pupilPool.Count; i++)
        {
            pupilPool[i].Hide();
        }
    }

    /// <summary>Selects a pupil from the strip or a secondary click: an active owned unit not already selected.</summary>
    public void OnSelectPool(UnitData u)
    {
        if (!u || !u.Owned || SelectionManager.selectedUnit == u)
        {
            return;
        }
        SelectionManager.Select(u);
        GameManager.currentGame?.cam?.FocusOnPos(u.Transform.Position, false);
        Selector.SetPositionToCell(u.currentCell);
        RefreshPupils();
    }

    /// <summary>The next pupil by id, wrapping; after one full cycle without a pupil nothing changes.</summary>
    public void SelectNext() => Cycle(1);

    /// <summary>The previous pupil by id, wrapping.</summary>
    public void SelectPrevious() => Cycle(-1);

    private void Cycle(int direction)
    {
        if (UnitManager.units.Count == 0)
        {
            return;
        }
        var highest = UnitManager.units.Keys.Max();
        var start = selectedId;
        for (var n = 0; n <= highest; n++)
        {
            selectedId += direction;
            if (selectedId > highest)
            {
                selectedId = 0;
            }
            else if (selectedId < 0)
            {
                selectedId = highest;
            }
            if (UnitManager.units.TryGetValue(selectedId, out var u) && u && u.type == UnitType.pupil)
            {
                OnSelectPool(u);
                return;
            }
        }
        selectedId = start;
    }

    /// <summary>Records the selected unit's id.</summary>
    public void SelectCurrentUnit()
    {
        selectedId = 0;
        if (SelectionManager.selectedUnit is { } s)
        {
            foreach (var (id, u) in UnitManager.units)
            {
                if (u == s)
                {
                    selectedId = id;
                    break;
                }
            }
        }
    }

    /// <summary>The unit window's buttons take the gamepad focus.</summary>
    public void SelectAction() => hasSelectedAction = true;

    /// <summary>The info window's buttons take the gamepad focus.</summary>
    public void SelectLand() => hasSelectedLand = true;

    /// <summary>Gives the gamepad focus back from a window's buttons.</summary>
    public void UnSelect()
    {
        if (hasSelectedAction)
        {
            hasSelectedAction = false;
        }
        else if (hasSelectedLand)
        {
            hasSelectedLand = false;
        }
    }

    /// <summary>Shows or hides the gauge's objects together.</summary>
    public void ShowProgressionGauge(bool show)
    {
        foreach (var g in gaugeElements)
        {
            g.SetActive(show);
        }
    }

    /// <summary>The flood gauge's rectangle.</summary>
    public RectTransform? WaveRect => wave?.Transform as RectTransform;

    /// <summary>The caravan gauge's rectangle.</summary>
    public RectTransform? CaravanRect => caravan?.Transform as RectTransform;
}

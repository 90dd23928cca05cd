using System.Globalization;
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Hud;

/// <summary>A tutorial step with a goal line on the goal panel: its language key.</summary>
public interface IGoalStep
{
    /// <summary>The language key of the step's goal line.</summary>
    string goalKey { get; }
}

/// <summary>
/// The small draggable panel that tells the player what to aim for. Its first line is the travel
/// goal chosen on the journey map: the road's cost as stock against price per resource and the
/// jobs the road asks for, each green when met and red when not, so the player reads there why the
/// caravan cannot leave yet. Below come the goal lines of the open tutorial steps, or those of the
/// campaign chapter. Once everything the goal needs is in stock, <see cref="onGoalReached"/> is
/// raised, once per goal.
/// </summary>
public class GoalDisplay : DraggableWindow
{
    /// <summary>Stock that falls short of a price, or a job not met.</summary>
    public const string Missing = "#FF4444";

    /// <summary>Stock that covers a price, or a job met.</summary>
    public const string Met = "#44FF44";

    /// <summary>Raised once per goal when all its needs are met, with the goal (null for the end of the journey).</summary>
    public static Action<HaltData?> onGoalReached = static _ => { };

    /// <summary>The template of a panel line.</summary>
    public DynamicButtonScript? goalPrefab;

    /// <summary>The panel shown and hidden by <see cref="Show"/>; the component's own object when none is set.</summary>
    public GameObject? panel;

    /// <summary>A travel goal is shown.</summary>
    public bool goalSet;

    /// <summary>The goal halt; null for the end of the journey.</summary>
    public HaltData? currentData;

    /// <summary>The open tutorial steps' goal lines.</summary>
    public List<IGoalStep> goals = [];

    /// <summary>The campaign chapter's goal lines (language keys).</summary>
    public List<string> cGoalKeys = [];

    /// <summary>Entry 0 is the goal line, entries 1 and on the goal lines.</summary>
    public List<DynamicButtonScript> buttonPool = [];

    /// <summary><see cref="onGoalReached"/> was raised already for the current goal.</summary>
    public bool hadCost;

    [NotCopied] private Action? _refreshMain;
    [NotCopied] private Action<UnitData, Job>? _onLevel;
    [NotCopied] private Action<int>? _onLang;
    [NotCopied] private Action? _onGameStart;

    /// <summary>The goal line's text as written last.</summary>
    public string MainText { get; private set; } = string.Empty;

    /// <summary>The goal lines' keys as written last, in their order.</summary>
    public IReadOnlyList<string> LineKeys { get; private set; } = [];

    internal static void Reset() => onGoalReached = static _ => { };

    protected override void OnAwake()
    {
        _refreshMain ??= RefreshMainGoal;
        _onLevel ??= (_, _) => RefreshMainGoal();
        _onLang ??= _ => RefreshGoals();
        _onGameStart ??= Subscribe;
        Subscribe();
        Lang.onLangChange += _onLang;
        GameManager.onGameStart = (GameManager.onGameStart - _onGameStart) + _onGameStart;
        RefreshGoals();
    }

    protected override void OnDestroy()
    {
        if (_refreshMain is null)
        {
            return;
        }
        ResourceManager.onResourceChange = (ResourceManager.onResourceChange - _refreshMain) ?? (static () => { });
        UnitManager.onLevelGained = (UnitManager.onLevelGained - _onLevel) ?? (static (_, _) => { });
        Lang.onLangChange = (Lang.onLangChange - _onLang) ?? (static _ => { });
        GameManager.onGameStart = (GameManager.onGameStart - _onGameStart) ?? (static () => { });
    }

    // The stock and the levels are followed once, whoever emptied their events before.
    private void Subscribe()
    {
        ResourceManager.onResourceChange = (ResourceManager.onResourceChange - _refreshMain) + _refreshMain!;
        UnitManager.onLevelGained = (UnitManager.onLevelGained - _onLevel) + _onLevel!;
        RefreshGoals();
    }

    private static GoalDisplay? Running() => GameManager.currentGame?.gameUI?.goalDisplay is { IsAlive: true } panel ? panel : null;

    /// <summary>Shows <paramref name="data"/> (null = the end of the journey) as the goal on the running game's panel.</summary>
    public static void NewGoal(HaltData? data) => Running()?.Set(data);

    /// <summary>Adds a tutorial step's goal line to the running game's panel.</summary>
    public static void AddTutoGoal(IGoalStep step) => Running()?.Add(step);

    /// <summary>Removes a tutorial step's goal line from the running game's panel.</summary>
    public static void RemoveTutoGoal(IGoalStep step) => Running()?.Remove(step);

    /// <summary>Empties the running game's panel of its goal lines.</summary>
    public static void ClearTutoGoals() => Running()?.ClearTuto();

    /// <summary>The tutorial's triggers ask nothing of the panel.</summary>
    public static void Trigger(int trigger) => _ = trigger;

    /// <summary>Makes <paramref name="data"/> the goal; the goal already shown changes nothing.</summary>
    public void Set(HaltData? data)
    {
        if (goalSet && currentData == data)
        {
            return;
        }
        hadCost = false;
        goalSet = true;
        currentData = data;
        RefreshGoals();
    }

    /// <summary>Clears the goal shown and the journey's goal road, and tells the goal's listeners.</summary>
    public void Unset()
    {
        currentData = null;
        goalSet = false;
        hadCost = false;
        JourneyManager.currentGoal = -1;
        JourneyManager.onGoalSet(null);
        RefreshGoals();
    }

    public void Add(IGoalStep step)
    {
        goals.Add(step);
        RefreshGoals();
    }

    public void Remove(IGoalStep step)
    {
        goals.Remove(step);
        RefreshGoals();
    }

    public void Add(string key)
    {
        cGoalKeys.Add(key);
        RefreshGoals();
    }

    public void Remove(string key)
    {
        cGoalKeys.Remove(key);
        RefreshGoals();
    }

    /// <summary>Empties both the tutorial's and the campaign's goal lines.</summary>
    public void ClearTuto()
    {
        goals.Clear();
        cGoalKeys.Clear();
        RefreshGoals();
    }

    /// <summary>Shows or hides the panel; its lines are written either way.</summary>
    public void Show(bool show)
    {
        (panel ?? GameObject).SetActive(show);
        RefreshMainGoal();
        RefreshGoals();
    }

    /// <summary>Writes the goal lines (the campaign's in a chapter, else the tutorial's), then the goal line.</summary>
    public void RefreshGoals()
    {
        var keys = CampaignManager.currentGameIsCampaign ? [.. cGoalKeys] : goals.Select(static g => g.goalKey).ToList();
        LineKeys = keys;
        var used = 1;
        for (var i = 0; i < keys.Count; i++)
        {
            if (Line(i + 1) is { } line)
            {
                line.Set(null, keys[i], null, false, null, false, null, Color.Clear, true, null);
                used = i + 2;
            }
        }
        for (var i = used; i < buttonPool.Count; i++)
        {
            buttonPool[i].Hide();
        }
        RefreshMainGoal();
    }

    /// <summary>Writes the goal line, and raises <see cref="onGoalReached"/> the first time everything it needs is met.</summary>
    public void RefreshMainGoal()
    {
        var text = MainGoalText();
        MainText = text;
        if (Line(0) is { } line)
        {
            line.Set(null, text, null, false, null, false, null, Color.Clear, true, null);
            UpdateSize();
            line.buttonLabel?.ForceRebuild();
        }
    }

    // The goal line's text; clears a goal the current halt has no road to.
    private string MainGoalText()
    {
        var game = GameManager.currentGame;
        if (!goalSet || game?.mapRoot is null || game.journey?.CurrentHalt is not { } here)
        {
            return Lang.GetText(nameof(LangKeys.GAMEPLAY_NOGOAL));
        }
        var cost = JourneyManager.TotalCost(here, currentData, out var index);
        if (cost is null)
        {
            Unset();
            return Lang.GetText(nameof(LangKeys.GAMEPLAY_NOGOAL));
        }
        var desc = currentData is null ? Lang.GetText(nameof(LangKeys.GENERIC_THEEYE)) : currentData.Desc;
        var text = new System.Text.StringBuilder()
            .Append("<b>").Append(Lang.GetText(nameof(LangKeys.GAMEPLAY_GOALS))).Append("</b> <i>(").Append(desc).Append(")</i>").Append('\n');
        var all = true;
        for (var k = 0; k < cost.Count; k++)
        {
            var q = Math.Abs(cost[k].quantity);
            var s = ResourceManager.GetResource(cost[k].resource);
            all &= s >= q;
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0}<color={1}>{2}/{3}[img:{4}]</color>",
                k == 0 ? "" : " ", s < q ? Missing : Met, s, q, cost[k].resource));
        }
        var jobs = here.connections[index].path.requiredJobs;
        var anyPath = UnitManager.CanFillAnyPathJob();
        for (var j = 0; j < jobs.Count; j++)
        {
            var met = anyPath || UnitManager.GetHighestLevel(jobs[j].job) >= jobs[j].level;
            all &= met;
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0}<color={1}>{2} {3}</color>",
                j == 0 ? "" : " ", met ? Met : Missing, Lang.GetText(Constants.jobAffix + jobs[j].job.ToString().ToUpperInvariant()), jobs[j].level));
        }
        if (all && !hadCost)
        {
            hadCost = true;
            onGoalReached(currentData);
        }
        return text.ToString();
    }

    /// <summary>Every goal line shown takes its label's height + 20; the goal line keeps its size.</summary>
    public void UpdateSize()
    {
        for (var i = 1; i < buttonPool.Count; i++)
        {
            var b = buttonPool[i];
            if (b.GameObject.ActiveSelf && b.buttonLabel is { } label && b.tr is { } rt)
            {
                rt.SetHeight(label.RectTransform.Size.Y + 20f);
            }
        }
    }

    // Pool entry i, copied from the template under its parent when missing; null without a template.
    private DynamicButtonScript? Line(int i)
    {
        while (buttonPool.Count <= i)
        {
            if (goalPrefab is null)
            {
                return null;
            }
            var copy = Tovel.Engine.Core.EngineObject.Instantiate(goalPrefab.GameObject, goalPrefab.Transform.Parent);
            buttonPool.Add(copy.GetComponent<DynamicButtonScript>()!);
        }
        return buttonPool[i];
    }
}

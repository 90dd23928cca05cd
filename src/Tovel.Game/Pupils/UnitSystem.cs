using System.Numerics;
using Tovel.Flow;

namespace Tovel.Pupils;

/// <summary>
/// The game scene's link between the unit rules and the frames: at the start of every action
/// phase it sets every unit to work, and on every frame that the game is not paused it walks the
/// units' bodies toward the places their steps gave them; each arrival runs the unit's work again.
/// </summary>
/// <remarks>
/// The action-phase call is registered at every game start, because every game start empties the
/// phase tables; it is never registered twice.
/// </remarks>
public class UnitSystem : Behaviour
{
    /// <summary>The walking speed of the bodies in world units per second; the settings write the player's choice into it.</summary>
    public static float unitSpeed = DefaultSpeed;

    /// <summary>The pause between two units' actions in seconds; the settings write the player's delay into it.</summary>
    public static float interval = DefaultInterval;

    /// <summary>The scene's unit system; none before one woke.</summary>
    public static UnitSystem? instance;

    /// <summary>The speed a process starts with.</summary>
    public const float DefaultSpeed = 5f;

    /// <summary>The interval a process starts with: the default delay of 500 ms.</summary>
    public const float DefaultInterval = 0.5f;

    // Squared distance under which a body stands at its target.
    private const float AtTarget = 1e-10f;

    /// <summary>
    /// The start of the action phase: the next-day button unavailable, every shown unit of the tribe
    /// earns its day's knowledge, the phase held while bodies walk, and every active unit starts its work.
    /// </summary>
    public static void ActivateAll()
    {
        if (GameManager.currentGame?.gameUI?.nextTurnButton is { } button)
        {
            button.canBeUsed = false;
        }
        UnitManager.CallOnActiveOwnedUnits(UnitManager.EarnTurnKnowledge);
        TurnManager.softNextPhase = true;
        UnitManager.CallOnActiveUnits(UnitManager.Work);
    }

    /// <summary>One walking step of every active unit, in registry order, with <paramref name="deltaTime"/> seconds of frame; nothing while the game is paused.</summary>
    public static void Walk(float deltaTime)
    {
        if (TimerManager.paused)
        {
            return;
        }
        // PERF: a direct walk over the registry, no copy: a step never adds or removes a unit.
        foreach (var u in UnitManager.units.Values)
        {
            if (u && u.Active)
            {
                WalkStep(u, deltaTime);
            }
        }
    }

    /// <summary>Registers the action-phase call for this game, once; the steps noted in the game before are forgotten.</summary>
    public static void Register()
    {
        // A game that starts (a load above all) has no step of the old units to finish, and a noted
        // old unit would keep the old game alive.
        _stepped.Clear();
        if (TurnManager.actionByPhase.TryGetValue(TurnPhase.action, out var calls)
            && Array.Exists(calls.GetInvocationList(), static d => d.Method.Name == nameof(ActivateAll) && d.Target == null))
        {
            return;
        }
        DaySchedule.Register(nameof(UnitSystem), ActivateAll);
    }

    /// <summary>
    /// Puts a unit system on the game root unless one is awake already, subscribed to the game start
    /// at once: a headless game may start within the frame the system was added in, before it starts.
    /// </summary>
    public static UnitSystem Ensure(GameData game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var system = instance ? instance! : game.GameObject.AddComponent<UnitSystem>();
        Subscribe();
        return system;
    }

    /// <summary>Back to the speed of a new process; for tests and commands.</summary>
    internal static void ResetState()
    {
        unitSpeed = DefaultSpeed;
        interval = DefaultInterval;
        instance = null;
        _stepped = [];
    }

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        instance = this;
        // The game scene's quick game starts within the frame its objects wake in, before any of
        // them starts: subscribed only at the start, the action phase would never set a unit to work.
        Subscribe();
    }

    /// <inheritdoc/>
    protected override void OnStart() => Subscribe();

    /// <inheritdoc/>
    protected override void OnFrame() => Walk(Time.Delta);

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        GameManager.onGameStart = (GameManager.onGameStart - Register) ?? (static () => { });
        if (instance == this)
        {
            instance = null;
        }
    }

    private static void Subscribe() => GameManager.onGameStart = (GameManager.onGameStart - Register) + Register;

    // A step's new place can lie exactly where the body stands (neighbouring cells share the points
    // on their common edge), so the body never walks and would never arrive: each step is noted
    // and a body already at its new place arrives on the next frame all the same.
    private static HashSet<UnitData> _stepped = [];

    /// <summary>A step gave the unit a new place: its body arrives there, walking or not, and its work runs again then.</summary>
    public static void StepTaken(UnitData u) => _stepped.Add(u);

    private static void WalkStep(UnitData u, float deltaTime)
    {
        var position = u.Transform.Position;
        var target = u.targetPos;
        var there = Vector3.DistanceSquared(position, target) < AtTarget;
        if (there && !_stepped.Contains(u))
        {
            return;
        }
        if (u.owned)
        {
            // The action and cleanup phases do not end while a body of the tribe walks.
            TurnManager.softNextPhase = true;
        }
        if (u.inAnimation)
        {
            return;
        }
        if (!there)
        {
            UnitManager.SetAnimBool(u, Constants.walkingHash, true);
            if (u.owned || u.GameObject.ActiveSelf)
            {
                var remaining = MathF.Sqrt(Vector3.DistanceSquared(position, target));
                var t = Math.Clamp(deltaTime * unitSpeed / remaining, 0f, 1f);
                u.Transform.Position = t >= 1f ? target : Vector3.Lerp(position, target, t);
            }
            else
            {
                u.Transform.Position = target;
            }
            if (Vector3.DistanceSquared(u.Transform.Position, target) >= AtTarget)
            {
                return;
            }
        }
        _stepped.Remove(u);
        if (u.IsWorking || u.currentCell == null || u.currentCell.xy != u.targetCell)
        {
            UnitManager.Work(u);
        }
        else
        {
            UnitManager.QueueCleanupRelease(u);
        }
        if (u.inAnimation || Vector3.DistanceSquared(u.Transform.Position, u.targetPos) < AtTarget)
        {
            UnitManager.SetAnimBool(u, Constants.walkingHash, false);
        }
    }
}

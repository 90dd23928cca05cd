using System.Globalization;

namespace Tovel.Pupils;

// The animation operations a job change plays. The unit registry brings the whole family (booleans,
// integers, hand trails, the idle markers); these three are what the job rules call.
public static partial class UnitManager
{
    /// <summary>Sets an animator trigger on the unit's body and on its head and tail pieces; nothing while the unit is not shown.</summary>
    [StandIn("Pupils")]
    public static void SetAnimTrigger(UnitData u, int id)
    {
        if (!u.GameObject.ActiveInHierarchy)
        {
            return;
        }
        u.animator?.SetTrigger(id);
        u.head?.GetComponent<Animator>()?.SetTrigger(id);
        u.tail?.GetComponent<Animator>()?.SetTrigger(id);
    }

    /// <summary>The unit plays an animation for <paramref name="seconds"/> (timed even while the game is paused); it does not walk meanwhile.</summary>
    [StandIn("Pupils")]
    public static void SetInAnimation(UnitData u, float seconds)
    {
        u.inAnimation = true;
        Constants.Log(u.GameObject.Name + " entered animation, duration : " + seconds.ToString(CultureInfo.InvariantCulture));
        TimerManager.NewTimer(seconds, () => u.inAnimation = false, false, false);
    }

    /// <summary>Gives every hand trail of the unit one new material, a copy of the first trail's, glowing in <paramref name="colour"/>.</summary>
    [StandIn("Pupils")]
    public static void SetHandTrailsColor(UnitData u, Color colour)
    {
        var first = Array.Find(u.handTrails, static t => t != null);
        if (first == null)
        {
            return;
        }
        var material = first.Material?.Clone() ?? new Material();
        material.SetColor(UnitData.EmissionColor, colour);
        foreach (var trail in u.handTrails)
        {
            if (trail != null)
            {
                trail.Material = material;
            }
        }
    }
}

using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Tovel.Foundation;

#pragma warning disable IDE0130 // The game's in-house tools keep their own namespace, BrixTools, whatever their folder.
namespace BrixTools;
#pragma warning restore IDE0130

/// <summary>
/// Starts an animation variant: each time its object is enabled it sets one integer parameter of
/// an animator to a fixed value or to a random one of a range, at once or after a delay. Its
/// <see cref="Enable"/> and <see cref="Disable"/> are targets for designer-bound events.
/// </summary>
public class AnimatorControlScript : Behaviour
{
    /// <summary>The animator whose parameter is set.</summary>
    public Animator? animator;

    /// <summary>Name of the integer parameter.</summary>
    public string paramName = "";

    /// <summary>The value, or the lower bound of the range.</summary>
    public int value;

    /// <summary>The upper bound of the range, included; used only when above <see cref="value"/>.</summary>
    public int maxValue;

    /// <summary>Seconds to wait before setting; 0 or less sets at once.</summary>
    public float delay;

    /// <summary>Draw the wait between 0 and <see cref="delay"/>.</summary>
    public bool randomDelay;

    /// <summary>The animator's identifier of <see cref="paramName"/>, computed on wake.</summary>
    public int paramId;

    /// <summary>The object that <see cref="Enable"/> switches on.</summary>
    public GameObject? toenable;

    /// <summary>Sets the parameter on the animator, if it still exists.</summary>
    public void Set(int value)
    {
        if (animator != null)
        {
            animator.SetInteger(paramId, value);
        }
    }

    /// <summary>Switches <see cref="toenable"/> on.</summary>
    public void Enable() => toenable?.SetActive(true);

    /// <summary>Switches this component's own object off.</summary>
    public void Disable() => GameObject.SetActive(false);

    /// <inheritdoc/>
    protected override void OnAwake() => paramId = Animator.StringToHash(paramName);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        // Cosmetic variation: drawn from the unseeded generator, never from the run's.
        var v = value < maxValue ? CosmeticRandom.RangeInclusive(value, maxValue) : value;
        if (delay > 0f)
        {
            var wait = randomDelay ? CosmeticRandom.Range(0f, delay) : delay;
            // The value is fixed now; a timer still pending when the object goes away is left to
            // fire, and then finds no animator.
            TimerManager.NewTimer(wait, () => Set(v), false, false);
        }
        else
        {
            Set(v);
        }
    }
}

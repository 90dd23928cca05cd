using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: its alpha multiplies every graphic below it, interactable off
/// makes every selectable below it non-interactable, blocks pointer off lets the pointer pass
/// through every graphic below it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above this one from counting for its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha of everything under <paramref name="t"/>: the product of the groups above it.</summary>
    public static float GetAlpha(Transform t)
    {
        var a = 1f;
        for (var x = t; x is not null; x = x.Parent)
        {
            foreach (var c in x.GameObject.Components)
            {
                if (c is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    a *= g._alpha;
                    if (g.IgnoreParentGroups)
                    {
                        return a;
                    }
                }
            }
        }
        return a;
    }

    /// <summary>Whether every group above <paramref name="t"/> allows interaction.</summary>
    public static bool AllowsInteraction(Transform t) => Walk(t, static g => g.Interactable);

    /// <summary>Whether every group above <paramref name="t"/> lets its graphics take the pointer.</summary>
    public static bool AllowsRaycasts(Transform t) => Walk(t, static g => g.BlocksRaycasts);

    private static bool Walk(Transform t, Func<CanvasGroup, bool> allows)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            foreach (var c in x.GameObject.Components)
            {
                if (c is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!allows(g))
                    {
                        return false;
                    }
                    if (g.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }
        return true;
    }
}

namespace Tovel.Rules;

/// <summary>Fills <see cref="SEncounterEffectBank"/> when it wakes in the "Preload" scene, then removes itself.</summary>
public class EncounterEffectBank : Behaviour
{
    /// <summary>Every encounter offer.</summary>
    internal List<EncounterEffectSO> effects = [];

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        Register();
        Destroy(this);
    }

    /// <summary>Registers the list in order; a duplicate full id raises and stops the filling there.</summary>
    internal void Register()
    {
        foreach (var effect in effects)
        {
            SEncounterEffectBank.encounterEffectByFullId.Add(effect.GetFullId, effect);
        }
        effects.Clear();
    }
}

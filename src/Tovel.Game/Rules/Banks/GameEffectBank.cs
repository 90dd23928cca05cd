namespace Tovel.Rules;

/// <summary>Fills <see cref="SGameEffectBank"/> when it wakes in the "Preload" scene, then removes itself.</summary>
public class GameEffectBank : Behaviour
{
    /// <summary>Instant bonuses, sub-effects included.</summary>
    internal List<InstantBonusSO> instant = [];

    /// <summary>Permanent bonuses.</summary>
    internal List<PermanentBonusSO> permanent = [];

    /// <summary>Random events, sub-events included.</summary>
    internal List<AleaSO> aleas = [];

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        Register();
        Destroy(this);
    }

    /// <summary>Registers the three lists in order; a duplicate id raises and stops the filling there.</summary>
    internal void Register()
    {
        foreach (var bonus in instant)
        {
            SGameEffectBank.instantBonusByFullId.Add(bonus.GetFullId, bonus);
        }
        foreach (var bonus in permanent)
        {
            SGameEffectBank.permaBonusByFullId.Add(bonus.GetFullId, bonus);
        }
        foreach (var alea in aleas)
        {
            SGameEffectBank.aleaById.Add(alea.id, alea);
        }
        instant.Clear();
        permanent.Clear();
        aleas.Clear();
    }
}

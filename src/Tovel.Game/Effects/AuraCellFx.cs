namespace Tovel.Effects;

/// <summary>
/// The tint of a cell under auras: bonus particles where an aura favours its resources, malus
/// particles where one hinders them.
/// </summary>
public class AuraCellFx : Behaviour
{
    /// <summary>Particles of a favourable aura.</summary>
    public ParticleSystem? bonus;

    /// <summary>Particles of an unfavourable aura.</summary>
    public ParticleSystem? malus;

    /// <summary>The bonus particles play.</summary>
    public bool BonusShown { get; private set; }

    /// <summary>The malus particles play.</summary>
    public bool MalusShown { get; private set; }

    /// <summary>Plays or stops each of the two particle effects.</summary>
    public void Set(bool hasBonus, bool hasMalus)
    {
        BonusShown = hasBonus;
        MalusShown = hasMalus;
        Toggle(bonus, hasBonus);
        Toggle(malus, hasMalus);
    }

    private static void Toggle(ParticleSystem? particles, bool on)
    {
        if (particles == null)
        {
            return;
        }
        if (on)
        {
            particles.Play();
        }
        else
        {
            particles.Stop();
        }
    }
}

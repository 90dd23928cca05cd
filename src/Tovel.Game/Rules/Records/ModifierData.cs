namespace Tovel.Rules;

/// <summary>
/// An effect attached to a unit, building, cell, point of interest, the journey or the tribe: the
/// kind of source, which definition, and the days left. A reference object: every holder sees the
/// same count-down. Two records are equal when their source (type and id) is; the duration does
/// not count.
/// </summary>
[Serializable]
public class ModifierData : IEquatable<ModifierData>
{
    /// <summary>Kind of source of the effect.</summary>
    public ModifierType type;

    /// <summary>Identifier of the source; its meaning depends on <see cref="type"/>.</summary>
    public int id;

    /// <summary>Days left; negative means permanent.</summary>
    public int duration = -1;

    /// <inheritdoc/>
    public bool Equals(ModifierData? other) => other is not null && other.type == type && other.id == id;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is ModifierData other && Equals(other);

    /// <inheritdoc/>
    // Wrapping 32-bit arithmetic, so equal sources hash alike in every process.
    public override int GetHashCode() => ((int)type * -1521134295) + id + 1739296517;
}

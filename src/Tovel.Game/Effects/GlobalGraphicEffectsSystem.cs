using Tovel.Rules.Saves;

namespace Tovel.Effects;

/// <summary>The global weather effects on the cells. Only held by the running game so far, with its path preview and the weather modifiers a save carries.</summary>
[StandIn("Audio and visual effects")]
public class GlobalGraphicEffectsSystem : Behaviour
{
    /// <summary>The wind path that previews a unit's path.</summary>
    public WindPath? pathPreview;

    /// <summary>The weather effects in progress, as modifiers.</summary>
    public List<ModifierData> effectMods = [];

    /// <summary>Starts a map-wide weather effect for the modifier's duration; so far nothing shows.</summary>
    [StandIn("Audio and visual effects")]
    public static void ApplyEffect(GlobalEffects effect, ModifierData mod)
    {
        _ = effect;
        _ = mod;
    }

    /// <summary>An effect that strikes each target: so far the per-target effect runs on every target at once, with no visual.</summary>
    [StandIn("Audio and visual effects")]
    public static void ApplyEffect<T>(GlobalEffects effect, List<T> targets, Action<T> perTarget)
    {
        _ = effect;
        foreach (var t in targets.ToList())
        {
            perTarget(t);
        }
    }

    /// <summary>Writes the weather modifiers (the list itself).</summary>
    public void Serialize(GameSaveData save) => save.effectMods = effectMods;

    /// <summary>Takes the record's weather modifiers; switching the cells' weather on and off comes with the effects.</summary>
    public void Deserialize(GameSaveData save) => effectMods = save.effectMods;
}

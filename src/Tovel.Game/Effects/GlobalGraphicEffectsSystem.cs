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

    /// <summary>Writes the weather modifiers (the list itself).</summary>
    public void Serialize(GameSaveData save) => save.effectMods = effectMods;

    /// <summary>Takes the record's weather modifiers; switching the cells' weather on and off comes with the effects.</summary>
    public void Deserialize(GameSaveData save) => effectMods = save.effectMods;
}

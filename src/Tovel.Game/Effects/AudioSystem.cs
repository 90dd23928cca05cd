using Tovel.Engine.Audio;

namespace Tovel.Effects;

/// <summary>
/// The game's sound. So far only the looping sounds of cells, as plain sources placed under the
/// cell with nothing to play; the clips, the mixer and the interface sounds come with the audio work.
/// </summary>
[StandIn("Audio and visual effects")]
public class AudioSystem : Behaviour
{
    private readonly Dictionary<(CellInfo Cell, CellSoundEffect Effect), AudioSource> _cellSources = [];

    /// <summary>The sound of a cell effect from a source under the cell; a cell that already has one gets that one back.</summary>
    public AudioSource CreateCellSource(CellInfo cell, CellSoundEffect effect)
    {
        if (_cellSources.TryGetValue((cell, effect), out var existing) && existing)
        {
            return existing;
        }
        var go = new GameObject("Sound " + effect);
        go.Transform.SetParent(cell.Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.Loop = true;
        _cellSources[(cell, effect)] = source;
        return source;
    }

    /// <summary>Stops the cell's sound of that effect, if it has one.</summary>
    public void StopCellSource(CellInfo cell, CellSoundEffect effect)
    {
        if (_cellSources.Remove((cell, effect), out var source) && source)
        {
            source.Stop();
            EngineObject.Destroy(source.GameObject);
        }
    }

    /// <summary>Whether the cell gives out the sound of that effect.</summary>
    public bool HasCellSource(CellInfo cell, CellSoundEffect effect) => _cellSources.TryGetValue((cell, effect), out var s) && s;
}

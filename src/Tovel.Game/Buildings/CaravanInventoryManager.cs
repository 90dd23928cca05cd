using Tovel.Rules.Saves;

namespace Tovel.Buildings;

/// <summary>
/// The packing screen shown when the caravan leaves a halt. So far it only keeps the two
/// continuations of a departure and runs exactly one of them, and has no grids to save.
/// </summary>
// TODO: the packing itself, the turn block and the camera switch come with the caravan rules.
[StandIn("Buildings, resources and caravan packing")]
public partial class CaravanInventoryManager : Behaviour
{
    private Action? _close;
    private Action? _validate;

    /// <summary>The screen is open and waits for the player.</summary>
    public bool IsOpen => _close is not null || _validate is not null;

    /// <summary>Opens the screen; <paramref name="validate"/> runs if the player departs, <paramref name="close"/> if they leave the screen.</summary>
    public void Open(Action close, Action validate)
    {
        _close = close;
        _validate = validate;
    }

    /// <summary>The player confirms the departure.</summary>
    public void Validate()
    {
        var validate = _validate;
        _close = null;
        _validate = null;
        validate?.Invoke();
    }

    /// <summary>How many times a pupil's bonus asked for the beasts to be shaved.</summary>
    public int shavings;

    /// <summary>A pupil learnt to shave beasts: the beast grids widen once and give wool. So far only counted.</summary>
    public void ShaveBeasts() => shavings++;

    /// <summary>Writes the inventory's part of the save: no grids and no stacks yet, so the record keeps its empty defaults.</summary>
    public void Serialize(GameSaveData save) => _ = save;

    /// <summary>Restores the inventory from the save: there are no grids yet, so nothing is read.</summary>
    public void Deserialize(GameSaveData save) => _ = save;

    /// <summary>The player leaves the screen without departing.</summary>
    public void Close()
    {
        var close = _close;
        _close = null;
        _validate = null;
        close?.Invoke();
    }
}

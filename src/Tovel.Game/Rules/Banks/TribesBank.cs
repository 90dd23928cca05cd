namespace Tovel.Rules;

/// <summary>Fills <see cref="STribesBank"/> when it wakes in the "Preload" scene; it stays in its scene.</summary>
public class TribesBank : Behaviour
{
    /// <summary>The predefined tribes.</summary>
    internal TribeSO[] tribes = [];

    /// <inheritdoc/>
    protected override void OnAwake() => Register();

    /// <summary>Registers the tribes in order; a duplicate id raises and stops the filling there.</summary>
    internal void Register()
    {
        foreach (var tribe in tribes)
        {
            STribesBank.tribeById.Add(tribe.id, tribe);
        }
    }
}

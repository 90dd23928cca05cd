namespace Tovel.Rules;

/// <summary>
/// Base of every designer definition (the SO types): a named, data-only object that designers
/// author and the game reads. Definitions are shared assets: instantiating a template keeps the
/// reference instead of copying the definition, and nothing changes one after loading.
/// </summary>
public abstract class Definition : ISharedAsset
{
    /// <summary>The definition's unique name within its kind; other definitions refer to it by this name.</summary>
    public string name = string.Empty;

    /// <inheritdoc/>
    public override string ToString() => name;
}

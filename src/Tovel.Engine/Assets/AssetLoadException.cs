namespace Tovel.Engine.Assets;

/// <summary>An address or a set of keys that gave no asset, or an asset of another type than asked.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string message) : base(message) { }

    public AssetLoadException(string message, Exception inner) : base(message, inner) { }

    public AssetLoadException() { }

    /// <summary>The address or keys that were asked.</summary>
    public string Key { get; init; } = "";
}

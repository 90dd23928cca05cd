namespace Tovel.Engine.Assets;

/// <summary>How a load of several keys combines what each key names.</summary>
public enum MergeMode
{
    /// <summary>Everything under any of the keys, in the order of the keys.</summary>
    Union,
    /// <summary>Only what is under every key, in the order of the first key.</summary>
    Intersection,
}

namespace Tovel.Rules;

/// <summary>
/// An integer array indexed by resource value that the data writes as resource names to amounts
/// (<c>{"wood": 30}</c>): it reads as an array long enough for the last named resource, every
/// resource not named 0.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class IndexedByResourceAttribute : Attribute;

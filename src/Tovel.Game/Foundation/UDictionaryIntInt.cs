namespace Tovel.Foundation;

/// <summary>A designer-data dictionary from int to int.</summary>
public class UDictionaryIntInt : UDictionary<int, int>
{
}

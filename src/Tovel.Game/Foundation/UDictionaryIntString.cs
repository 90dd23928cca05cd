namespace Tovel.Foundation;

/// <summary>A designer-data dictionary from int to string.</summary>
public class UDictionaryIntString : UDictionary<int, string>
{
}

namespace Tovel.Foundation;

/// <summary>A designer-data dictionary from int to bool.</summary>
public class UDictionaryIntBool : UDictionary<int, bool>
{
}

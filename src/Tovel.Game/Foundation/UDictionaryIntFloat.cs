namespace Tovel.Foundation;

/// <summary>A designer-data dictionary from int to float.</summary>
public class UDictionaryIntFloat : UDictionary<int, float>
{
}

namespace Tovel.Foundation;

/// <summary>A designer-data dictionary from int to double.</summary>
public class UDictionaryIntDouble : UDictionary<int, double>
{
}

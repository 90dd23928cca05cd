namespace Tovel.Foundation;

/// <summary>A designer-data dictionary from string to double.</summary>
public class UDictionaryStringDouble : UDictionary<string, double>
{
}

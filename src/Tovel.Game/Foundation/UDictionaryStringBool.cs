namespace Tovel.Foundation;

/// <summary>A designer-data dictionary from string to bool.</summary>
public class UDictionaryStringBool : UDictionary<string, bool>
{
}

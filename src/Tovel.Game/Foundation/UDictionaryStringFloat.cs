namespace Tovel.Foundation;

/// <summary>A designer-data dictionary from string to float.</summary>
public class UDictionaryStringFloat : UDictionary<string, float>
{
}

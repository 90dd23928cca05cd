namespace Tovel.Foundation;

/// <summary>A designer-data dictionary from string to int.</summary>
public class UDictionaryStringInt : UDictionary<string, int>
{
}

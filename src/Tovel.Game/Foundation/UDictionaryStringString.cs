namespace Tovel.Foundation;

/// <summary>A designer-data dictionary from string to string.</summary>
public class UDictionaryStringString : UDictionary<string, string>
{
}

using Tovel.Engine.Core;

namespace Tovel.Foundation;

/// <summary>A designer-data dictionary from string to colour.</summary>
public class UDictionaryStringColor : UDictionary<string, Color>
{
}

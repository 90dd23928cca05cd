using Tovel.Engine.Core;

namespace Tovel.Foundation;

/// <summary>A designer-data dictionary from int to colour.</summary>
public class UDictionaryIntColor : UDictionary<int, Color>
{
}

using Tovel.Engine.Core;

namespace Tovel.Foundation;

/// <summary>A designer-data dictionary from int to scene object.</summary>
public class UDictionaryIntObject : UDictionary<int, GameObject>
{
}

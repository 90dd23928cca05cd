using Tovel.Engine.Core;

namespace Tovel.Foundation;

/// <summary>A designer-data dictionary from string to scene object.</summary>
public class UDictionaryStringObject : UDictionary<string, GameObject>
{
}

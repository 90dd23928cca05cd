using Tovel.Foundation;

#pragma warning disable IDE0130 // The game's components share the rules namespace whatever their folder.
namespace Tovel.Rules;
#pragma warning restore IDE0130

/// <summary>The designer's table of building templates by building type.</summary>
public class BuildingsDict : UDictionary<BuildingType, BuildingData>
{
}

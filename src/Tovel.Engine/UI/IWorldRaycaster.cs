using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>
/// Finds the world object under a window point (the map picking implements it). The event system
/// asks the registered casters only when no UI element takes the pointer, nearest hit first, and
/// sends the pointer events to the object's handlers as it does for UI elements.
/// </summary>
public interface IWorldRaycaster
{
    /// <summary>Lower is asked first; the first caster that hits wins.</summary>
    int Priority { get; }

    /// <summary>The hit object and its distance, or null.</summary>
    GameObject? Raycast(Vector2 screenPoint, out float distance);
}

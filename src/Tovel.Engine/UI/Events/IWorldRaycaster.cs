using System.Numerics;
using Tovel.Engine.Rendering;

namespace Tovel.Engine.UI;

/// <summary>
/// Finds the world objects under a window point (the map picking implements it). The event system
/// asks the registered casters only when no UI element takes the pointer, and sends the pointer
/// events to the first hit's handlers (or those of its nearest ancestor that has one) as it does
/// for UI elements.
/// </summary>
public interface IWorldRaycaster
{
    /// <summary>Lower is asked first, and its hits come before those of any later caster.</summary>
    int Priority { get; }

    /// <summary>The camera whose rays the caster casts; a pointer pressed on one of its hits reports it as its press camera.</summary>
    Camera? EventCamera { get; }

    /// <summary>
    /// Appends every hit under the point, each with its distance and its index (the number of
    /// results already in the list). The event system orders one caster's hits by distance and
    /// keeps the caster's order at equal distance.
    /// </summary>
    void Raycast(Vector2 screenPoint, List<RaycastResult> results);
}

using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>
/// One object found under a pointer: a UI element (no module, distance 0) or a world object of a
/// world ray caster, with where the ray met it. <see cref="Index"/> is its place in the list of
/// one cast, so hits at equal distance keep the order their caster gave them.
/// </summary>
public readonly record struct RaycastResult(GameObject GameObject, IWorldRaycaster? Module, float Distance, int Index,
    Vector3 WorldPosition, Vector2 ScreenPosition)
{
    /// <summary>Whether the result names an object (a default result names none).</summary>
    public bool IsValid => GameObject is not null;
}

// TEMPORARY until the engine's core lands on main; deleted at the merge.
#pragma warning disable IDE0130
namespace Tovel.Engine.Core;

public readonly record struct Color(float R, float G, float B, float A = 1f);

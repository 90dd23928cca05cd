using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>One corner of a UI quad: position in the graphic's local units, colour and texture coordinates (0..1, from the bottom left).</summary>
public record struct UIVertex(Vector2 Position, Color Color, Vector2 UV);

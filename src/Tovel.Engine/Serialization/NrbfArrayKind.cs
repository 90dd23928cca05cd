namespace Tovel.Engine.Serialization;

/// <summary>The array kinds of a BinaryArray record, as bytes on the wire.</summary>
internal enum NrbfArrayKind : byte
{
    Single = 0,
    Jagged = 1,
}

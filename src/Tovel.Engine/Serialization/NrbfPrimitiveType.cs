namespace Tovel.Engine.Serialization;

/// <summary>The primitive type tags of the stream, as bytes on the wire.</summary>
internal enum NrbfPrimitiveType : byte
{
    Boolean = 1,
    Byte = 2,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    Single = 11,
}

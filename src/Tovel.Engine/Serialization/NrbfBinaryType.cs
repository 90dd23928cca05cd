namespace Tovel.Engine.Serialization;

/// <summary>The member type tags of a class record's type information, as bytes on the wire.</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

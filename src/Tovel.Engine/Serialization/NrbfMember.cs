namespace Tovel.Engine.Serialization;

/// <summary>
/// One member of a registered save record: the name it carries in the stream and the C# field
/// that holds it. A plain string converts to a member whose field has the same name.
/// </summary>
/// <param name="Name">The member name written to and expected in the stream.</param>
/// <param name="Field">The instance field (public or not) of the registered type.</param>
public readonly record struct NrbfMember(string Name, string Field)
{
    /// <summary>A member stored under its own field name.</summary>
    public static implicit operator NrbfMember(string field) => new(field, field);

    /// <summary>A member stored under its own field name.</summary>
    public static NrbfMember FromString(string field) => new(field, field);
}

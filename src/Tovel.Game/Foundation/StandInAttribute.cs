namespace Tovel.Foundation;

/// <summary>
/// Marks an operation, field or type made as the least behaviour its callers need until the
/// subsystem that owns it is built. The argument names that subsystem (for example "Pupils" or
/// "UI shell and player guidance"); the subsystem's own work replaces the marked code and the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Method | AttributeTargets.Property
    | AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Constructor, AllowMultiple = false, Inherited = false)]
public sealed class StandInAttribute(string subsystem) : Attribute
{
    /// <summary>The subsystem that will replace the marked code.</summary>
    public string Subsystem { get; } = subsystem;
}

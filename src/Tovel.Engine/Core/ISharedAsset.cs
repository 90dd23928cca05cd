namespace Tovel.Engine.Core;

/// <summary>
/// Marks a type whose instances are shared assets (meshes, shared materials, sprites, fonts,
/// clips, designer definitions): instantiating a template keeps references to them instead of
/// copying them.
/// </summary>
public interface ISharedAsset;

/// <summary>Keeps a field's reference as it is when a template is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SharedReferenceAttribute : Attribute;

/// <summary>Leaves a field at its default value in an instantiated copy (run-time caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

#pragma warning disable IDE0130 // The entity components and their records sit with the rule tables in the rules' namespace.
namespace Tovel.Rules;
#pragma warning restore IDE0130

/// <summary>
/// The visual root that shows one resource kind: a cell's resource or trap props, a unit's load
/// balloon. A value, copied on assignment.
/// </summary>
[Serializable]
public struct ResourceObject
{
    /// <summary>The resource kind shown.</summary>
    public ResourceType resource;

    /// <summary>The object that shows it.</summary>
    public GameObject? root;

    /// <summary>A visual root for a resource kind.</summary>
    public ResourceObject(ResourceType resource, GameObject? root)
    {
        this.resource = resource;
        this.root = root;
    }
}

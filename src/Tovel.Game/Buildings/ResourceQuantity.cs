using System.Globalization;
using Tovel.Rules;

namespace Tovel.Buildings;

/// <summary>
/// An amount of one resource. A value: copied on assignment, never shared. Cost lists hold
/// negative quantities.
/// </summary>
[Serializable]
public struct ResourceQuantity
{
    /// <summary>The resource.</summary>
    public ResourceType resource;

    /// <summary>The amount; negative in a cost.</summary>
    public int quantity;

    /// <summary>An amount of a resource.</summary>
    public ResourceQuantity(ResourceType resource, int quantity)
    {
        this.resource = resource;
        this.quantity = quantity;
    }

    /// <summary>The quantity, a no-break space and the resource's icon tag.</summary>
    public readonly string ImagedDesc => quantity.ToString(CultureInfo.InvariantCulture) + "\u00A0[img:" + resource + "]";

    /// <summary>The quantity negated (a cost shown as a positive amount), a no-break space and the icon tag.</summary>
    public readonly string MinusImagedDesc => string.Format(CultureInfo.InvariantCulture, "{0}\u00A0[img:{1}]", -quantity, resource);
}

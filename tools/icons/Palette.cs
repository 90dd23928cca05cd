/*
 * Holds the named colours that the drawing code paints with, so a tint can be changed in one
 * place. Each is a static readonly field, built once through Rgba.Hex from a six-digit hex number
 * and shared from then on. Traits imports the class statically and picks badge rings, the inner
 * disc and motif tints from it, sometimes darkening a colour with Shade where it is used. Changing
 * a value here therefore recolours whatever picture uses that name.
 */
namespace Tovel.Tools.Icons;

/// <summary>The set's colours: earthy, saturated enough to tell apart at 24 px.</summary>
internal static class Palette
{
    /// <summary>
    /// The digits read as red, green and blue pairs: 0xA0673A is red 160, green 103, blue 58.
    /// </summary>
    public static readonly Rgba Wood = Rgba.Hex(0xA0673A);
    public static readonly Rgba WoodLight = Rgba.Hex(0xDDA46A);
    public static readonly Rgba Leaf = Rgba.Hex(0x5DAA48);
    public static readonly Rgba LeafDark = Rgba.Hex(0x3F7F35);
    public static readonly Rgba Red = Rgba.Hex(0xD9453B);
    public static readonly Rgba Stone = Rgba.Hex(0x9DA3A8);
    public static readonly Rgba StoneDark = Rgba.Hex(0x70777D);
    public static readonly Rgba Copper = Rgba.Hex(0xE07B39);
    public static readonly Rgba Water = Rgba.Hex(0x3E8ED0);
    public static readonly Rgba WaterLight = Rgba.Hex(0x8ACBF0);
    public static readonly Rgba Fish = Rgba.Hex(0x6FA8C9);
    public static readonly Rgba Meat = Rgba.Hex(0xC4544A);
    public static readonly Rgba Bone = Rgba.Hex(0xF1E6CF);
    public static readonly Rgba Spice = Rgba.Hex(0xE8772E);
    public static readonly Rgba Aloe = Rgba.Hex(0x6DBE8C);
    public static readonly Rgba Grain = Rgba.Hex(0xE6BE4A);
    public static readonly Rgba Wool = Rgba.Hex(0xF2EEE6);
    public static readonly Rgba Beast = Rgba.Hex(0x8B6A4E);
    public static readonly Rgba Potion = Rgba.Hex(0xC45BC0);
    public static readonly Rgba Poison = Rgba.Hex(0x86C43F);
    public static readonly Rgba Bread = Rgba.Hex(0xD9A55B);
    public static readonly Rgba Book = Rgba.Hex(0x4D6FD1);
    public static readonly Rgba Paper = Rgba.Hex(0xF7F1DF);
    public static readonly Rgba Gold = Rgba.Hex(0xF2C94C);
    /// <summary>
    /// Used for gift badge rings and also for the heal, gift and newcomer motifs, so a change moves
    /// them together.
    /// </summary>
    public static readonly Rgba Green = Rgba.Hex(0x4CAF50);
    /// <summary>
    /// Equal to Water, but a field of its own, so either can change without the other.
    /// </summary>
    public static readonly Rgba Blue = Rgba.Hex(0x3E8ED0);
    public static readonly Rgba Purple = Rgba.Hex(0x8E5BD0);
    public static readonly Rgba Skin = Rgba.Hex(0xE8B48A);
    public static readonly Rgba Cloth = Rgba.Hex(0x4F7CAC);
    public static readonly Rgba Thatch = Rgba.Hex(0xD6B25E);
    public static readonly Rgba Roof = Rgba.Hex(0xB8563B);
    public static readonly Rgba Wall = Rgba.Hex(0xEAD9B8);
    public static readonly Rgba Dark = Rgba.Hex(0x4A3B30);
    public static readonly Rgba Grey = Rgba.Hex(0xB8B8B8);
    public static readonly Rgba White = Rgba.Hex(0xFFFFFF);
    public static readonly Rgba Fire = Rgba.Hex(0xF28C28);
    public static readonly Rgba Flame = Rgba.Hex(0xFFD54A);
    public static readonly Rgba Grass = Rgba.Hex(0x9CCB5B);
    public static readonly Rgba Ice = Rgba.Hex(0xCDEBF7);
    public static readonly Rgba Aura = Rgba.Hex(0xB07FE0);
}

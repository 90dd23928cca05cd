using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>Material swaps by slot on a renderer (a pulsing point of interest, a job's look).</summary>
public static class MaterialSlots
{
    /// <summary>
    /// Puts <paramref name="material"/> in slot <paramref name="slot"/> of the renderer's shared
    /// materials; the array grows when the slot is past its end. Slot 0 drops the renderer's own copy.
    /// </summary>
    public static void SetSharedMaterial(this MeshRenderer renderer, int slot, Material? material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        var materials = renderer.SharedMaterials;
        var copy = new Material?[Math.Max(materials.Length, slot + 1)];
        Array.Copy(materials, copy, materials.Length);
        copy[slot] = material;
        renderer.SharedMaterials = copy;
    }

    /// <summary>The shared material in a slot, or none past the end.</summary>
    public static Material? GetSharedMaterial(this MeshRenderer renderer, int slot)
        => slot >= 0 && slot < renderer.SharedMaterials.Length ? renderer.SharedMaterials[slot] : null;
}

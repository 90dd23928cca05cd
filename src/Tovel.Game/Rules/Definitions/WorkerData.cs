using Tovel.Effects;

namespace Tovel.Rules;

/// <summary>The look of a worker of a building: tools, material, pictures and colour.</summary>
public struct WorkerData
{
    /// <summary>The building.</summary>
    public BuildingType building;

    /// <summary>Tool held in the right hand while working there.</summary>
    public AttachableHighlightable? rHandTool;

    /// <summary>Tool held in the left hand while working there.</summary>
    public AttachableHighlightable? lHandTool;

    /// <summary>Material.</summary>
    public Material? mat;

    /// <summary>Sprite name of the workplace background in windows.</summary>
    public string? background;

    /// <summary>Sprite name of the workplace picture in windows.</summary>
    public string? workplace;

    /// <summary>Colour (no alpha, no high dynamic range).</summary>
    public Color color;
}

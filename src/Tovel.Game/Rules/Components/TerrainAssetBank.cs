using System.Numerics;

#pragma warning disable IDE0130 // The entity components and their records sit with the rule tables in the rules' namespace.
namespace Tovel.Rules;
#pragma warning restore IDE0130

/// <summary>
/// The scene's bank of terrain templates and their effects. So far only the standing places of
/// units inside a cell; the templates and their loads by address come with the object templates.
/// </summary>
public class TerrainAssetBank : Behaviour
{
    /// <summary>The number of standing places in a cell.</summary>
    public const int WAYPOINT_COUNTS = 6;

    /// <summary>The bank of the running scene; set when it wakes, cleared when it is destroyed.</summary>
    public static TerrainAssetBank? instance;

    /// <summary>The standing places of units in a cell, in the cell's local frame.</summary>
    public static readonly Vector3[] waypointsPos =
    [
        new(0f, 0f, -1.5f),
        new(-1.3f, 0f, -0.75f),
        new(1.3f, 0f, -0.75f),
        new(0f, 0f, 1.5f),
        new(1.3f, 0f, 0.75f),
        new(-1.3f, 0f, 0.75f),
    ];

    /// <summary>The world position of standing place <paramref name="index"/> (0 to 5) of the cell whose transform is given.</summary>
    public static Vector3 GetWayPointPos(Transform parent, int index) => parent.TransformPoint(waypointsPos[index]);

    /// <inheritdoc/>
    protected override void OnAwake() => instance = this;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}

namespace Tovel.Rules;

/// <summary>One road of the journey, owned by the connection list of its origin.</summary>
public class Connection
{
    /// <summary>Kind of road: extra costs and required jobs.</summary>
    public HaltPathSO path = null!;

    /// <summary>The halt that owns this connection.</summary>
    public HaltData origin = null!;

    /// <summary>The halt reached; null when the road leads to the end of the journey.</summary>
    public HaltData? destination;

    /// <summary>Grid position of the destination; (9, 2) for the end of the journey.</summary>
    public Vector2Int destxy;
}

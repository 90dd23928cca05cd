namespace Tovel.Rules.Saves;

/// <summary>One slot of the journey grid. An empty slot has <see cref="isActive"/> false and nothing else set.</summary>
[Serializable]
public class HaltSaveData
{
    /// <summary>The slot holds a halt.</summary>
    public bool isActive;

    /// <summary>For each connection of the halt, the id of its path definition (null when the halt has no connection list).</summary>
    public int[]? connectionsId;

    /// <summary>For each connection, the destination's column.</summary>
    public int[]? connectionsPosX;

    /// <summary>For each connection, the destination's row.</summary>
    public int[]? connectionsPosY;

    /// <summary>The halt's column.</summary>
    public int x;

    /// <summary>The halt's row.</summary>
    public int y;

    /// <summary>Id of the halt's type definition.</summary>
    public int id;

    /// <summary>Halt size value of the halt's size.</summary>
    public int type;
}

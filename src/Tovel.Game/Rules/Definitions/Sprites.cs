namespace Tovel.Rules;

/// <summary>A set of pictures, one of which is drawn at random.</summary>
[Serializable]
public class Sprites
{
    /// <summary>Sprite names.</summary>
    public string[] sprites = [];
}

namespace Tovel.Rules.Saves;

/// <summary>A colour in the save file. Its alpha is not kept: a saved colour comes back opaque.</summary>
[Serializable]
public class SavedColor
{
    /// <summary>Red channel.</summary>
    public float r;

    /// <summary>Green channel.</summary>
    public float g;

    /// <summary>Blue channel.</summary>
    public float b;

    /// <summary>Keeps the colour's red, green and blue; the alpha is dropped.</summary>
    public SavedColor(Color color)
    {
        r = color.R;
        g = color.G;
        b = color.B;
    }

    /// <summary>The saved colour with alpha 1.</summary>
    public Color ToColor() => new(r, g, b, 1f);
}

namespace Tovel.Effects;

/// <summary>The looping sounds a cell can give out.</summary>
public enum CellSoundEffect
{
    fire = 0,
    mosquito = 1,
}

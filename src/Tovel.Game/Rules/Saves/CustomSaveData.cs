namespace Tovel.Rules.Saves;

/// <summary>The custom game set-up screen's slider values; kept in memory by that screen, never written.</summary>
public class CustomSaveData
{
    /// <summary>Number of pupils.</summary>
    public float nbPupil = 3f;

    /// <summary>Starting rations.</summary>
    public float startingRation = 10f;

    /// <summary>Positive traits per pupil.</summary>
    public float posTrait = 1f;

    /// <summary>Negative traits per pupil.</summary>
    public float negTrait = 1f;

    /// <summary>Random traits per pupil.</summary>
    public float randTrait;

    /// <summary>Food is needed.</summary>
    public bool food = true;

    /// <summary>Random events happen.</summary>
    public bool alea = true;

    /// <summary>Journey length.</summary>
    public float journeyLenght = 5f;
}

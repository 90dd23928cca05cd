namespace Tovel.Rules;

/// <summary>The profile statistics of one tribe.</summary>
[Serializable]
public class TribeStats
{
    /// <summary>Runs won with this tribe.</summary>
    public int gameWon;

    /// <summary>Wins in a row with this tribe.</summary>
    public int winStreak;

    /// <summary>Best victory score with this tribe.</summary>
    public int highScore;

    /// <summary>Pupils alive at the end of won runs.</summary>
    public int totalPupilSaved;

    /// <summary>Pupils that died in runs of this tribe.</summary>
    public int totalPupilDeath;

    /// <summary>Karma summed over won runs.</summary>
    public int harmony;
}

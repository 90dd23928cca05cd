namespace Tovel.Rules.Saves;

/// <summary>Statistics of the run. Only the type the running game holds is here so far; its counters come with the save records.</summary>
[Serializable]
public class GameStats
{
}

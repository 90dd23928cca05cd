namespace Tovel.Hud;

/// <summary>The in-game UI root: windows, next-day button, displays. Only held by the running game so far.</summary>
public class GameUIScript : Behaviour
{
}

namespace Tovel.Shell;

/// <summary>
/// Marks an element whose tooltip goes beside it, to its right (to its left where the screen has
/// no room), instead of above: for elements under a row of labels the tooltip must not cover.
/// </summary>
public sealed class TooltipBeside : Behaviour
{
}

namespace Tovel.Game.Tests;

/// <summary>
/// Tests that touch the game's static managers (texts, timers, the log) run one at a time in
/// this collection, and reset the managers they use first.
/// </summary>
[CollectionDefinition("Static", DisableParallelization = true)]
public sealed class StaticCollection
{
}

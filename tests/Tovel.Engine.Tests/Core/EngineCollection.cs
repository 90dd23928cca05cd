namespace Tovel.Engine.Tests.Core;

/// <summary>Tests that drive the loop, scenes and input together share one collection.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;

// The engine's state is static (objects, scenes, clock, input): tests in this assembly never run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

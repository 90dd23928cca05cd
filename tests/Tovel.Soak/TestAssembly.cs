// The game's state is static: soak runs never run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

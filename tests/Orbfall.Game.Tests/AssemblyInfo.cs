// One world at a time: the engine's facades reach the running world, so the game's tests run serially.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

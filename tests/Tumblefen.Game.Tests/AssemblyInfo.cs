// The game's class-level singletons (registry, scene handler) make game tests share state.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

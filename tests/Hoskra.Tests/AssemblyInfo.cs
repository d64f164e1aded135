// The engine exposes the running instance and the game keeps singletons, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Whole runs share the game's process-wide state (the current engine, debug flags), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The game-state record, the preference store and the engine host are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

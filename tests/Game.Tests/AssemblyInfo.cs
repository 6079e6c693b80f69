// Tests share process-wide state (Preferences, SaveStore, the log, the game's static records).
[assembly: CollectionBehavior(DisableTestParallelization = true)]

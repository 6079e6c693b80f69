// The engine host, Time, Input and the stores are process-wide: tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

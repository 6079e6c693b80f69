// The engine host, Time, the stores and the run's services are process-wide: tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

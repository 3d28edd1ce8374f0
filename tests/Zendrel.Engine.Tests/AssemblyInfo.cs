// The engine host is process-wide current, so tests that run one must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

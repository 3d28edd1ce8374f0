// The facade, the settings and the engine host are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The client run, the engine host and the clipboard are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The engine's facades are process-wide; tests that start engines must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

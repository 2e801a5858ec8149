// Engine statics (resources, stored settings, the random generator) are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The game's statics (stored settings, the client, the records) are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

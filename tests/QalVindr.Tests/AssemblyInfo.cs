// The event bus tables, the singletons and the log sink are process-wide, so tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

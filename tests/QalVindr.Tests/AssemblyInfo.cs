// The event bus tables and the scene singletons are process-wide by design, so the app's tests must not overlap.
// (The platform services are per host and no longer stand in the way.)
[assembly: CollectionBehavior(DisableTestParallelization = true)]

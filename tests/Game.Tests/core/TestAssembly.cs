// The game's process-wide services (data store, save layer, clock, flags) are static: tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

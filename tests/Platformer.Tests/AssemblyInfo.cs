// The kit's event bus and input bindings are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The saved records, the table rows, the timer heaps and the engine are process-wide, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The engine keeps process-wide state (the current engine, the frame loop's context), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

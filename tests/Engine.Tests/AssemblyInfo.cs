// The engine keeps process-wide state (file roots, the log, the current preference store).
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Every test plays the whole game in this process, and the host keeps process-wide boot state: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

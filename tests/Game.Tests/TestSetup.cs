// The game keeps one process-wide state record, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

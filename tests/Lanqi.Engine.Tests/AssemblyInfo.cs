// Stages register themselves as the current stage; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

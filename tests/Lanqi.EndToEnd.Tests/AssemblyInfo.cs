// One window and one app per process: the tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

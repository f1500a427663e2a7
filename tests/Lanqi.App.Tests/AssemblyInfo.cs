// The app keeps one stage, one panel stack and one HTTP transport per run: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

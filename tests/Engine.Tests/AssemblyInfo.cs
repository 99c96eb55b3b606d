// The engine runtime is process-wide, so tests take turns.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

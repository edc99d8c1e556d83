// The engine keeps one world per process (as a game does), so tests that drive it take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

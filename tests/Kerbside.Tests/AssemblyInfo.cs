// The engine's clocks, scenes and store are process-wide, as in a running game: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

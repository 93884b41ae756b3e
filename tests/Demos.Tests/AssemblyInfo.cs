// The engine is a process-wide singleton; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

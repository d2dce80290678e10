// The game keeps its state in static classes, as a single-threaded game does; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

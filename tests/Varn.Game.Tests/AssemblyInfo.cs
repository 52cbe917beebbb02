// The engine keeps its world, clock and log in static state, so test classes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The game keeps its shared instances and progress in class-wide values, as the design asks:
// tests that start the game must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The engine runtime, the clock and the log are process-wide, as the game's statics are.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

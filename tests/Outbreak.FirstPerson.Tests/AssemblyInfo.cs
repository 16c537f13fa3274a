// World.Current and the log sinks are static, so tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

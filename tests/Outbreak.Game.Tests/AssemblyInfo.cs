// World.Current and the game's single instances are static: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

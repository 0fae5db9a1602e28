// The game's registry is process-wide: applications are built one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

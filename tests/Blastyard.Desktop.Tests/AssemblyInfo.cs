// The headless runs start the real game, whose class-level state belongs to one program at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

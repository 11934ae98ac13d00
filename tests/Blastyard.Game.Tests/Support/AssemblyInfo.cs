// Class-level game state is per program; game tests start a fresh program each and so run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

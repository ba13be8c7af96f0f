// the game keeps its state in class-level fields: tests run one at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]

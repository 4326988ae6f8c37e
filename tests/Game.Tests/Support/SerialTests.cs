// Game code reaches the running engine and its settings through process-wide statics, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Game code reaches one world and its long-lived objects through statics, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The engine and the game keep static state: one test at a time, each from a reset engine.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

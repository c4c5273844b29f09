// The engine and the game keep static state and raylib has one window per process: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The servers of a test hold a port and a database each; one test at a time keeps their logs and timings apart.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

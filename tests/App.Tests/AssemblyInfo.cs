// Every test here runs a whole runtime, and the running runtime and the log are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
